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

    private static AppMain? instance;

    /// <summary>The names of the boot objects, in the order they are created.</summary>
    public string[] objNames = Array.Empty<string>();

    /// <summary>The living boot component of the current run, or none.</summary>
    public static AppMain? Instance => instance is { IsDestroyed: false } i && i.SceneObject.Runtime is { } rt && rt == Runtime.Current ? i : null;

    protected override void OnCreated()
    {
        objNames = new[] { ManagerName.Game, "EventSystem" };
        if (Instance is not null && Instance != this)
        {
            SceneObject.DestroyImmediate(SceneObject);
            return;
        }
        instance = this;
        var rt = SceneObject.Runtime!;
        SceneObject.SurviveSceneLoads();
        CryptoPrefs.Store = rt.Prefs;
        LOG.RegLogHander(true);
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
        if (instance == this)
        {
            instance = null;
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
        var request = FileReadRequest.Get(rt.Application.StreamingAssetsPath + "/" + ConfigFile);
        yield return request;
        try
        {
            InitConfig(request.Text);
            LocalServers.ApplyTo(rt);
            Log.Info("AppMain LoadConfig CheckInit..." + Since(rt));
            if (AppConst.isGameDotEnable && AppConst.isDotBeforeLogin)
            {
                // analytics event 1 goes first; until the reporter exists the start goes on at once
                Log.Info("GameDot 1: no analytics reporter in this build, start-up continues");
                CheckInit();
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
    /// Reads the configuration text (one JSON object of string values) into <see cref="AppConst"/>, key by
    /// key in a fixed order, then applies the override. A text that is not a JSON object, a missing
    /// required key or a value that is not a string raises an error; the keys before it keep their new values.
    /// </summary>
    public static void InitConfig(string content)
    {
        using var doc = JsonDocument.Parse(content ?? string.Empty);
        var json = doc.RootElement;
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("config: the text is not a JSON object");
        }
        AppConst.Channel = Required(json, "Channel");
        if (Optional(json, "UpdateChannel") is { } updateChannel)
        {
            AppConst.UpdateChannel = updateChannel;
        }
        AppConst.ChannelCode = Required(json, "ChannelCode");
        AppConst.LuaBundleMode = IsTrue(Required(json, "LuaBundleMode"));
        AppConst.UpdateMode = IsTrue(Required(json, "UpdateMode"));
        AppConst.UpdateCheck = IsTrue(Required(json, "UpdateCheck"));
        AppConst.UpdateUrl = Required(json, "UpdateUrl");
        AppConst.CheckStopServerUrl = Required(json, "CheckStopServerUrl");
        AppConst.GM = IsTrue(Required(json, "GM"));
        AppConst.Visitor = IsTrue(Required(json, "Visitor"));
        AppConst.Environment = Required(json, "Environment");
        AppConst.VersionFlag = Required(json, "VersionFlag");
        AppConst.ExcuteEnvironment = Required(json, "ExcuteEnvironment");
        AppConst.isReleaseEnvironment = IsTrue(Required(json, "isReleaseEnvironment"));
        if (Optional(json, "EnableInstallApk") is { } enableInstallApk)
        {
            AppConst.EnableInstallApk = IsTrue(enableInstallApk);
        }
        if (Optional(json, "isDotBeforeLogin") is { } isDotBeforeLogin)
        {
            AppConst.isDotBeforeLogin = IsTrue(isDotBeforeLogin);
        }
        if (Optional(json, "isGameDotEnable") is { } isGameDotEnable)
        {
            AppConst.isGameDotEnable = IsTrue(isGameDotEnable);
        }
        AppConst.GameIp = Required(json, "GameIp");
        AppConst.GamePort = Required(json, "GamePort");
        AppConst.WebIp = Required(json, "WebIp");
        AppConst.WebPort = Required(json, "WebPort");
        if (Optional(json, "Version") is { } version)
        {
            AppConst.Version = version;
        }
        if (Optional(json, "ReferenceChannel") is { } referenceChannel)
        {
            AppConst.ReferenceChannel = referenceChannel;
        }
        if (Optional(json, "UpdateListPublicKey") is { } listKey)
        {
            AppConst.UpdateListPublicKey = listKey;
        }
        ReplaceConfig();
    }

    /// <summary>The keys the stored override may change, in the order they are applied.</summary>
    private static readonly (string Key, Action<string> Apply)[] OverrideKeys =
    {
        ("GM", v => AppConst.GM = IsTrue(v)),
        ("Visitor", v => AppConst.Visitor = IsTrue(v)),
        ("Environment", v => AppConst.Environment = v),
        ("VersionFlag", v => AppConst.VersionFlag = v),
        ("UpdateUrl", v => AppConst.UpdateUrl = v),
        ("CheckStopServerUrl", v => AppConst.CheckStopServerUrl = v),
        ("GameIp", v => AppConst.GameIp = v),
        ("GamePort", v => AppConst.GamePort = v),
        ("WebIp", v => AppConst.WebIp = v),
        ("WebPort", v => AppConst.WebPort = v),
    };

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
            foreach (var (key, apply) in OverrideKeys)
            {
                if (Optional(json, key) is { } value)
                {
                    apply(value);
                }
            }
        }
    }

    /// <summary>A flag of the configuration is set exactly when its text is "true" (case matters).</summary>
    public static bool IsTrue(string value) => string.Equals(value, "true", StringComparison.Ordinal);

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
