using Engine.Prefs;
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Engine.Core;
using Engine.Logging;
using Engine.Scene;

namespace Kelvane;

/// <summary>
/// The boot component on the first scene's object: reads "config.txt", applies the encrypted override,
/// creates the boot objects and so starts everything else. Its object lives for the whole run; other
/// parts start their routines on <see cref="Instance"/>.
/// </summary>
public sealed class AppMain : Component
{
    public const string ConfigFile = "config.txt";
    public const string OverrideKey = "tarvik_buyu_evn_key";

    private Slot? _slot;

    /// <summary>The names of the boot objects, in the order they are created.</summary>
    public string[] objNames = Array.Empty<string>();

    /// <summary>The living boot component of the current run, or none.</summary>
    public static AppMain? Instance => Live(Runtime.Current);

    private static Slot SlotOf(Runtime? runtime) => RunState.For(runtime, static _ => new Slot());

    private static AppMain? Live(Runtime? runtime)
    {
        var main = SlotOf(runtime).Main;
        return main is { IsDestroyed: false } && (runtime is null || main.SceneObject.Runtime == runtime) ? main : null;
    }

    // the boot component of one run
    private sealed class Slot
    {
        public AppMain? Main;
    }

    protected override void OnCreated()
    {
        objNames = new[] { ManagerName.Game, "EventSystem" };
        var rt = SceneObject.Runtime!;
        var slot = _slot = SlotOf(rt);
        if (Live(rt) is { } living && living != this)
        {
            SceneObject.DestroyImmediate(SceneObject);
            return;
        }
        slot.Main = this;
        SceneObject.SurviveSceneLoads();
        // the log file first: reading the preferences can already have something to say
        LOG.RegLogHander(true);
        CryptoPrefs.Store = rt.Prefs;
        Log.Info("AppMain Awake ..." + Since(rt));
        rt.Application.SleepTimeout = -1;
        SceneObject.AddComponent<MainThreadDispatcher>();
        StartRoutine(LoadConfig());
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            LOG.FlushLog();
        }
    }

    protected override void OnDestroyed()
    {
        // a duplicate that removed itself must not close the living instance's log
        if (_slot is { } slot && slot.Main == this)
        {
            slot.Main = null;
            LOG.OnDestory();
        }
    }

    /// <summary>Creates each boot object that does not exist yet from its template, named exactly after it.</summary>
    public void CheckInit()
    {
        foreach (string name in objNames)
        {
            if (SceneObject.Find(name) is not null)
            {
                continue;
            }
            var template = BootObjects.LoadTemplate(BootObjects.PrefabFolder + name);
            if (template is null)
            {
                Log.Error("AppMain CheckInit: no template " + BootObjects.PrefabFolder + name);
                continue;
            }
            var obj = SceneObject.Instantiate(template);
            obj.Name = name;
            BootObjects.Complete(obj);
        }
    }

    private IEnumerator LoadConfig()
    {
        var rt = SceneObject.Runtime!;
        string configPath = rt.Application.StreamingAssetsPath + "/" + ConfigFile;
        var request = FileReadRequest.Get(configPath);
        yield return request;
        try
        {
            if (request.IsError)
            {
                throw File.Exists(configPath) || Directory.Exists(configPath)
                    ? new IOException("config: \"" + ConfigFile + "\" cannot be read at " + configPath + ": " + request.Error)
                    : new FileNotFoundException("config: \"" + ConfigFile + "\" is missing; looked for it at " + configPath);
            }
            InitConfig(request.Text);
            LocalServers.ApplyTo(rt);
            Log.Info("AppMain LoadConfig CheckInit..." + Since(rt));
            if (AppConst.isGameDotEnable && AppConst.isDotBeforeLogin)
            {
                // analytics event 1 goes first; the start goes on when its report has ended, whatever the outcome
                Util.GameDotWithCB(1, CheckInit);
            }
            else
            {
                CheckInit();
            }
        }
        catch (Exception ex)
        {
            Log.Error("AppMain.LoadConfig err " + ex);
            CheckInit();
        }
    }

    /// <summary>
    /// Reads the configuration text (one JSON object of string values) into <see cref="AppConst"/> and the
    /// deployment settings, key by key in the order of <see cref="ConfigKeys"/>, then applies the override.
    /// A text that is not a JSON object, a missing required key, a value that is not a string or a
    /// deployment setting's value it refuses raises an error; the keys before it keep their new values.
    /// </summary>
    public static void InitConfig(string content)
    {
        using var doc = JsonDocument.Parse(content ?? string.Empty);
        var json = doc.RootElement;
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("config: the text is not a JSON object");
        }
        foreach (var key in ConfigKeys.InFile)
        {
            string? text = key.File == ConfigSource.Required ? Required(json, key.Name) : Optional(json, key.Name);
            if (text is not null)
            {
                Set(key, text);
            }
        }
        ReplaceConfig();
    }

    /// <summary>
    /// Applies the override kept in the encrypted preferences under "tarvik_buyu_evn_key" (a JSON object
    /// written by the scripts). Only a fixed set of keys is honoured; an override that does not parse is
    /// logged and ignored.
    /// </summary>
    public static void ReplaceConfig()
    {
        string text = CryptoPrefs.GetString(OverrideKey, "{}");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            Log.Error(ex.Message);
            return;
        }
        using (doc)
        {
            var json = doc.RootElement;
            if (json.ValueKind == JsonValueKind.Null)
            {
                return;
            }
            if (json.ValueKind != JsonValueKind.Object)
            {
                Log.Error("config override: the stored text is not a JSON object");
                return;
            }
            foreach (var key in ConfigKeys.Overridable)
            {
                if (Optional(json, key.Name) is { } value)
                {
                    Set(key, value);
                }
            }
        }
    }

    /// <summary>A flag of the configuration is set exactly when its text is "true" (case matters).</summary>
    public static bool IsTrue(string value) => string.Equals(value, "true", StringComparison.Ordinal);

    // a value a deployment setting refuses is reported by key only: it may be a secret
    private static void Set(ConfigKey key, string text)
    {
        try
        {
            key.SetText(text);
        }
        catch (ArgumentException ex)
        {
            throw new FormatException("config: the value of \"" + key.Name + "\" is not accepted: " + ex.Message, ex);
        }
    }

    private static string Required(JsonElement json, string key) =>
        Optional(json, key) ?? throw new KeyNotFoundException("config: the required key \"" + key + "\" is missing");

    private static string? Optional(JsonElement json, string key)
    {
        if (!json.TryGetProperty(key, out var value))
        {
            return null;
        }
        if (value.ValueKind != JsonValueKind.String)
        {
            throw new FormatException("config: the value of \"" + key + "\" is not a string (" + value.ValueKind + ")");
        }
        return value.GetString()!;
    }

    private static string Since(Runtime rt) => ((float)rt.Time.RealtimeSinceStartup).ToString(CultureInfo.InvariantCulture);
}
