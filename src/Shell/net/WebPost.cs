using System.Collections;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Core;
using Engine.Logging;
using Engine.Scene;
using Engine.Web;

namespace Kelvane;

/// <summary>
/// Reports numbered progress events to the game's log endpoint, one HTTP POST per event (fields
/// "cmd" = "login_before" and "param" = the event's JSON). A per-type counter advances only when the
/// endpoint acknowledges a report with error_code 0. Lives on its own scene object "WebPost".
/// </summary>
public sealed class WebPost : Component
{
    public const string ObjectName = "WebPost";

    /// <summary>The endpoint's path on the web server of the configuration.</summary>
    public const string UrlFormat = "http://{0}:{1}/game_manager/TslogServlet";

    private static readonly CompositeFormat ServerUrlFormat = CompositeFormat.Parse(UrlFormat);

    /// <summary>The endpoint of the current run, built from <see cref="AppConst.WebIp"/> and <see cref="AppConst.WebPort"/> when its instance is made.</summary>
    public static string serverURL
    {
        get => Run(Runtime.Current).Url;
        private set => Run(Runtime.Current).Url = value;
    }

    /// <summary>Per event type, the sequence number of its next report.</summary>
    public readonly Dictionary<int, int> countdic = new();

    /// <summary>The instance of the current run, made on first use.</summary>
    public static WebPost Instance
    {
        get
        {
            var rt = Runtime.Current;
            var run = Run(rt);
            if (run.Post is { IsDestroyed: false } w && w.SceneObject.Runtime == rt)
            {
                return w;
            }
            var obj = new SceneObject(ObjectName);
            obj.SurviveSceneLoads();
            run.Post = obj.AddComponent<WebPost>();
            run.Url = string.Format(System.Globalization.CultureInfo.InvariantCulture, ServerUrlFormat, AppConst.WebIp, AppConst.WebPort);
            return run.Post;
        }
    }

    public void Post(int ntype, Action? onComplete) => NewPost(ntype, onComplete);

    /// <summary>Sends the report of <paramref name="ntype"/>; <paramref name="onComplete"/> runs when it ends, whatever the outcome.</summary>
    public void NewPost(int ntype, Action? onComplete)
    {
        if (!AppConst.isGameDotEnable)
        {
            onComplete?.Invoke();
            return;
        }
        countdic.TryAdd(ntype, 1);
        var form = BaseForm(ntype, full: true);
        string szparam = form.ToString();
        var request = WebRequest.Post(serverURL, new WebForm().AddField("cmd", "login_before").AddField("param", szparam));
        request.ConnectTimeout = 4;
        request.Timeout = 10;
        try
        {
            request.Send(r => Completed(r, ntype, szparam, onComplete));
        }
        catch (Exception ex)
        {
            Log.Warning("打点url连不上:: url = " + serverURL + " (" + ex.Message + ")");
            request.Dispose();
            onComplete?.Invoke();
        }
    }

    private void Completed(WebRequest request, int ntype, string szparam, Action? onComplete)
    {
        try
        {
            if (request.Result != WebRequestResult.InProgress && request.ResponseCode == 200 && !request.IsNetworkError)
            {
                string body = request.Text;
                Log.Info("WebPost result " + body);
                try
                {
                    using var doc = JsonDocument.Parse(body);
                    if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("error_code", out var codeElement))
                    {
                        Log.Warning("解析失败: no error_code in the reply");
                    }
                    else
                    {
                        long code = codeElement.ValueKind == JsonValueKind.Number ? codeElement.GetInt64()
                            : long.Parse(codeElement.GetString() ?? "", System.Globalization.CultureInfo.InvariantCulture);
                        Log.Info("code " + code);
                        if (code != 0)
                        {
                            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "打点失败:: error_code = {0}    ntype = {1}    szparam = {2}", code, ntype, szparam));
                        }
                        else
                        {
                            countdic[ntype] = countdic.GetValueOrDefault(ntype, 1) + 1;
                        }
                    }
                }
                catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or OverflowException)
                {
                    Log.Warning("解析失败: " + ex.Message);
                }
            }
            else
            {
                Log.Warning("打点url连不上:: url = " + serverURL);
            }
        }
        finally
        {
            request.Dispose();
            onComplete?.Invoke();
        }
    }

    /// <summary>A routine that posts the report of <paramref name="ntype"/> without the counter; the caller runs it over frames.</summary>
    public IEnumerator CorPost(int ntype) => Upload(ntype);

    private IEnumerator Upload(int ntype)
    {
        var form = BaseForm(ntype, full: false);
        using var request = WebRequest.Post(serverURL, new WebForm().AddField("cmd", "login_before").AddField("param", form.ToString()));
        request.ConnectTimeout = 4;
        request.Timeout = 10;
        request.Send();
        while (!request.IsDone)
        {
            yield return null;
        }
        if (request.Result == WebRequestResult.Success)
        {
            Log.Info("WebPost Upload success...");
        }
        else
        {
            Log.Warning("打点url连不上:: url = " + serverURL);
        }
    }

    private PostForm BaseForm(int ntype, bool full)
    {
        var app = (SceneObject?.Runtime ?? Runtime.Current)?.Application;
        var form = new PostForm();
        form.Add("channel_id", AppConst.ChannelCode);
        if (full)
        {
            form.Add("channel", AppConst.Channel);
        }
        form.Add("type", ntype);
        form.Add("platform_name", app?.Platform.ToString() ?? string.Empty);
        form.Add("system_info", RuntimeInformation.OSDescription);
        form.Add("device_name", app?.DeviceModel ?? string.Empty);
        form.Add("unique_id", app?.DeviceUniqueIdentifier ?? string.Empty);
        // the same answer the update check takes its content branch by
        form.Add("use_astc", TextureSupport.Astc8x8Rgba(SceneObject?.Runtime ?? Runtime.Current));
        if (full)
        {
            form.Add("count", countdic[ntype]);
        }
        return form;
    }

    protected override void OnDestroyed()
    {
        var run = Run(SceneObject.Runtime);
        if (run.Post == this)
        {
            run.Post = null;
        }
    }

    /// <summary>
    /// The report's JSON object: string keys and values in insertion order. Keys and values are
    /// written as JSON strings (quotes, backslashes and control characters escaped; other text as it is).
    /// </summary>
    public sealed class PostForm
    {
        private static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

        private readonly List<KeyValuePair<string, string>> _entries = new();

        public int Count => _entries.Count;

        public void Add(string key, string value) => Set(key, value ?? string.Empty);

        /// <summary>Any value as its text (bools as "True"/"False", numbers invariantly).</summary>
        public void Add(string key, object? value) => Set(key, value switch
        {
            null => string.Empty,
            PostForm f => f.ToString(),
            IFormattable x => x.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
            _ => value.ToString() ?? string.Empty,
        });

        public void Add(string key, PostForm value) => Set(key, value?.ToString() ?? string.Empty);

        public void Clean() => _entries.Clear();

        public override string ToString()
        {
            var sb = new StringBuilder("{");
            for (int i = 0; i < _entries.Count; i++)
            {
                if (i > 0)
                {
                    sb.Append(',');
                }
                sb.Append('"').Append(Encoder.Encode(_entries[i].Key)).Append("\":\"").Append(Encoder.Encode(_entries[i].Value)).Append('"');
            }
            return sb.Append('}').ToString();
        }

        private void Set(string key, string value)
        {
            ArgumentNullException.ThrowIfNull(key);
            int at = _entries.FindIndex(e => e.Key == key);
            if (at >= 0)
            {
                _entries[at] = new KeyValuePair<string, string>(key, value);
            }
            else
            {
                _entries.Add(new KeyValuePair<string, string>(key, value));
            }
        }
    }

    private static RunSlot Run(Runtime? runtime) => RunState.For(runtime, static _ => new RunSlot());

    // the reporter of one run and its endpoint
    private sealed class RunSlot
    {
        public WebPost? Post;
        public string Url = string.Empty;
    }
}
