/*
 * Carries calls from the scripts out to an SDK object and brings its answers back. Outgoing
 * methods all end in Call, which hands a method name and arguments to currentActivity. Answers
 * arrive through SendMessage, wait in two lists under one lock, and are handed by OnFrame to
 * ReceiveMessage, whose handlers mostly call the Lua module. A web login runs through
 * GetAccessToken, IEGetToken and IEGetUnionId in that order, fills loginJson on the way and ends
 * in OnLoginCallback. These steps share currType, which must be set before the first and stay
 * unchanged until the last.
 */
using System.Collections;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Logging;
using Engine.Scene;
using Engine.Web;

namespace Kelvane;

/// <summary>
/// The one way from the scripts to the native SDK: login with external accounts, payment, sharing, customer
/// service, phone binding, device identifiers, clipboard, media scan and analytics events. The bridge calls
/// the SDK's methods by name; the SDK answers with string messages to the bridge's scene object, which the
/// bridge hands to the Lua module <c>BridgeSDK</c> on the main thread. The WeChat and QQ web logins exchange
/// the authorisation code for a token over HTTP here. The SDK is chosen when the bridge is created (the
/// desktop SDK on this client). The first bridge of a run is that run's <see cref="Instance"/>.
/// </summary>
public sealed class NativeBridge : Component, INativeMessageSink
{
    public const string ObjectName = "NativeBridge";

    /// <summary>
    /// The templates hold path and query only; GetAccessToken and IEGetToken put the host from
    /// SdkSettings in front. Placeholders are filled by position, so reordering them means
    /// reordering the string.Format arguments too.
    /// </summary>
    public const string UrlWechatGetToken = "/sns/oauth2/access_token?appid={0}&secret={1}&code={2}&grant_type=authorization_code";
    public const string UrlWechatGetInfo = "/sns/userinfo?access_token={0}&openid={1}";
    public const string UrlQQGetToken = "/oauth2.0/token?grant_type=authorization_code&client_id={0}&client_secret={1}&code={2}&redirect_uri={3}";
    public const string UrlQQGetUnionId = "/oauth2.0/me?access_token={0}&unionid=1";

    /// <summary>
    /// Parsed once for all logins. A malformed placeholder in a template therefore throws when the
    /// type is initialised, not when a login reaches that step.
    /// </summary>
    private static readonly CompositeFormat WechatGetTokenFormat = CompositeFormat.Parse(UrlWechatGetToken);
    private static readonly CompositeFormat WechatGetInfoFormat = CompositeFormat.Parse(UrlWechatGetInfo);
    private static readonly CompositeFormat QQGetTokenFormat = CompositeFormat.Parse(UrlQQGetToken);
    private static readonly CompositeFormat QQGetUnionIdFormat = CompositeFormat.Parse(UrlQQGetUnionId);
    /// <summary>
    /// Has no placeholders: it is appended to QQRedirectHost, and the joined address is then
    /// encoded as one query value.
    /// </summary>
    public const string UrlQQRedirect = "/thirdparty/qq/callback.do";

    /// <summary>The scripts' module the answers go to.</summary>
    public const string LuaModule = "BridgeSDK";

    /// <summary>
    /// Guards both lists below, since SendMessage may run on another thread while OnFrame moves and
    /// removes entries.
    /// </summary>
    private readonly object _pendingLock = new();
    /// <summary>
    /// Messages whose waiting time is running; Due is an absolute time on the runtime's real-time
    /// clock, in seconds. Only OnFrame touches this list.
    /// </summary>
    private readonly List<(double Due, string Object, string Method, string Payload)> _pending = new();
    /// <summary>
    /// Messages not yet seen by a frame; Delay is still relative. SendMessage thus never has to
    /// read the runtime's clock from a foreign thread.
    /// </summary>
    private readonly List<(string Object, string Method, string Payload, float Delay)> _incoming = new();

    /// <summary>
    /// The numbers are part of the script interface: the Lua binding casts currType to and from
    /// int, so they must not be renumbered.
    /// </summary>
    public enum WebLoginType
    {
        QQ = 0,
        Wechat = 1,
    }

    /// <summary>The bridge of the current run, or none.</summary>
    public static NativeBridge? Instance =>
        Runtime.Current?.FindLocal<NativeBridge>() is { IsDestroyed: false } b ? b : null;

    /// <summary>Which web login the token and identity steps perform.</summary>
    public WebLoginType currType = WebLoginType.Wechat;

    /// <summary>The login result being assembled; kept across logins.</summary>
    public readonly JsonObject loginJson = new();

    /// <summary>An embedded browser object hidden after a web login, when one is given.</summary>
    public SceneObject? Browserobj;

    /// <summary>The SDK the calls go to.</summary>
    public INativeSdk? currentActivity;

    /// <summary>Seconds each HTTP step of the web login may take.</summary>
    public float TokenTimeout = 15f;

    public string WechatAPPID => SdkSettings.WechatAPPID;

    /// <summary>Creates the run's bridge on its own object that survives scene loads (once per run).</summary>
    public static NativeBridge Create()
    {
        // A live bridge is returned as it is, so repeated calls create no second object. A
        // destroyed one does not count, because Instance filters it out.
        if (Instance is { } existing)
        {
            return existing;
        }
        var obj = new SceneObject(ObjectName);
        obj.SurviveSceneLoads();
        return obj.AddComponent<NativeBridge>();
    }

    protected override void OnCreated()
    {
        // The first bridge takes the run's slot; a later one leaves it alone, so Instance keeps
        // pointing to the first.
        var runtime = SceneObject.Runtime;
        if (runtime is not null && runtime.FindLocal<NativeBridge>() is null)
        {
            runtime.SetLocal(this);
        }
        if (runtime is not null)
        {
            // An SDK assigned beforehand is kept. The desktop SDK receives this bridge as its
            // message sink together with the object's name, which OnFrame later compares with the
            // name on each message.
            currentActivity ??= new DesktopSdk(runtime, this, SceneObject.Name);
        }
        currentActivity?.Call("RequestPermissions", NativeCallKind.Plain);
    }

    protected override void OnDestroyed()
    {
        // The slot is cleared only if it holds this very bridge; otherwise destroying a second
        // bridge would take away the Instance of the first.
        if (SceneObject.Runtime is { } rt && ReferenceEquals(rt.FindLocal<NativeBridge>(), this))
        {
            rt.SetLocal<NativeBridge>(null);
        }
    }

    /// <summary>
    /// Shorthand for plain calls. When the second argument is a NativeCallKind, overload resolution
    /// picks the method below, because the exact type beats a conversion to object; the kind is
    /// therefore not passed on as an argument.
    /// </summary>
    private string? Call(string method, params object[] args) => Call(method, NativeCallKind.Plain, args);

    /// <summary>
    /// Without an SDK the call is a logged no-op that returns null, so callers such as GetDeviceId
    /// can return null as well.
    /// </summary>
    private string? Call(string method, NativeCallKind kind, params object[] args)
    {
        if (currentActivity is null)
        {
            Log.Warning("NativeBridge: no native SDK; " + method + " does nothing");
            return null;
        }
        return currentActivity.Call(method, kind, args);
    }

    // ------------------------------------------------------------------ calls from the scripts

    public void InitSDK()
    {
    }

    public void OpenDeepLinkURL(string url) => Call("PayUsingUpi", url ?? string.Empty);

    public string? GetDeviceId() => Call("GetAndroidId");

    public string? GetIMEI(int slotId) => Call("getIMEI", slotId);

    public string? GetMEID() => Call("getMEID");

    public string? GetInstallSource() => Call("GetInstallSource");

    /// <summary>
    /// The script chooses the SDK method by name; only the call kind is fixed here. Pay and Share
    /// work the same way with their own kinds.
    /// </summary>
    public void Login(string call)
    {
        Log.Info("call " + call);
        Call(call ?? string.Empty, NativeCallKind.Login);
    }

    /// <summary>
    /// The last two arguments tell the SDK where to answer: this object's name and the method name
    /// that ReceiveMessage matches. Renaming the case "WechatLoginCallback" there means changing
    /// this string as well.
    /// </summary>
    public void WeChatLogin(string state) => Call("LoginWechat", SdkSettings.WechatAPPID, state ?? string.Empty, SceneObject.Name, "WechatLoginCallback");

    public void Logout()
    {
        Log.Info("logout");
        Call("Logout");
    }

    public void Customer()
    {
        Log.Info("Customer");
        Call("OnCustomer");
    }

    public void BindPhone()
    {
        Log.Info("BindPhone");
        Call("bindPhone");
    }

    public void Pay(string call, string order)
    {
        Log.Info("order " + call + "," + order);
        Call(call ?? string.Empty, NativeCallKind.Pay, order ?? string.Empty);
    }

    public void Share(string call, string para)
    {
        Log.Info("share " + call + para);
        Call(call ?? string.Empty, NativeCallKind.Share, para ?? string.Empty);
    }

    public void InstallAPK(string apkPath)
    {
        Log.Info("install apk " + apkPath);
        Call("InstallAPK", apkPath ?? string.Empty);
    }

    public void UploadUserInfo(string userInfo)
    {
        Log.Info("upload user info " + userInfo);
        Call("UploadUserInfo", userInfo ?? string.Empty);
    }

    /// <summary>
    /// Lets scripts reach an SDK method that has no wrapper here; NativeCallArgs1 does the same
    /// with a single string argument.
    /// </summary>
    public string? NativeCallNoArgs(string methed)
    {
        Log.Info("native call " + methed);
        return Call(methed ?? string.Empty);
    }

    public string? NativeCallArgs1(string methed, string arg1)
    {
        Log.Info("native call " + methed);
        return Call(methed ?? string.Empty, arg1 ?? string.Empty);
    }

    public void CopyTextToClipboard(string content) => Call("CopyTextToClipboard", content ?? string.Empty);

    public void UpdatePhoto(string fileName) => Call("scanFile", fileName ?? string.Empty);

    public void ShowBrowserUI(int type, Transform? parent)
    {
    }

    /// <summary>
    /// Does nothing when no browser object was given or it has been destroyed already, so the login
    /// can call it unconditionally.
    /// </summary>
    public void HideBrowserUI()
    {
        if (Browserobj is { IsDestroyed: false })
        {
            Browserobj.SetActive(false);
        }
    }

    /// <summary>
    /// The IPv4 addresses of <paramref name="defHostName"/> (the machine's own name when empty) that are not
    /// loopback, in resolver order; when resolution fails, the list ends with the given name.
    /// </summary>
    public static List<string> GetIpList(string defHostName)
    {
        var list = new List<string>();
        try
        {
            string name = string.IsNullOrEmpty(defHostName) ? Dns.GetHostName() : defHostName;
            foreach (var address in Dns.GetHostAddresses(name))
            {
                if (address.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(address))
                {
                    list.Add(address.ToString());
                }
            }
        }
        catch (Exception ex) when (ex is SocketException or ArgumentException)
        {
            // A null name is added as an empty string, so a failed lookup still yields one entry.
            list.Add(defHostName ?? string.Empty);
        }
        return list;
    }

    // ------------------------------------------------------------------ answers of the SDK

    /// <summary>Queues a message of the SDK (any thread); it is handled on the main thread once its delay has passed.</summary>
    public void SendMessage(string objectName, string method, string payload, float delaySeconds = 0f)
    {
        lock (_pendingLock)
        {
            // Nulls become empty strings and a negative delay becomes 0, so OnFrame needs no
            // checks. The delay starts to count at the next frame, not here.
            _incoming.Add((objectName ?? string.Empty, method ?? string.Empty, payload ?? string.Empty, Math.Max(0f, delaySeconds)));
        }
    }

    protected override void OnFrame()
    {
        // Read once, so that all messages of this frame are measured against the same time.
        // Without a runtime it is 0, and a message without delay is still due at once.
        double now = SceneObject.Runtime?.Time.RealtimeSinceStartup ?? 0;
        List<(string, string, string)>? due = null;
        lock (_pendingLock)
        {
            foreach (var m in _incoming)
            {
                // Turns the delay into a due time: a message with delay 0.5 picked up at 10.0 is
                // due at 10.5 and goes out in the first frame at or after that.
                _pending.Add((now + m.Delay, m.Object, m.Method, m.Payload));
            }
            _incoming.Clear();
            // Walks the list in order of arrival, not of due time, so messages that fall due in
            // the same frame are handled in the order they were queued.
            for (int i = 0; i < _pending.Count; i++)
            {
                if (_pending[i].Due <= now)
                {
                    (due ??= new()).Add((_pending[i].Object, _pending[i].Method, _pending[i].Payload));
                    // The next entry slides into the freed index, so i steps back; otherwise that
                    // entry would be skipped until the next frame.
                    _pending.RemoveAt(i--);
                }
            }
        }
        if (due is null)
        {
            return;
        }
        // Handlers run after the lock is released, so other threads can keep queueing meanwhile. A
        // message sent by a handler waits for the next frame.
        foreach (var (obj, method, payload) in due)
        {
            if (obj != SceneObject.Name)
            {
                Log.Error("NativeBridge: a native message for the object \"" + obj + "\" is not this bridge's (" + SceneObject.Name + "); dropped");
                continue;
            }
            // The due messages have already left the queue; catching per message keeps one failing
            // handler from losing those behind it.
            try
            {
                ReceiveMessage(method, payload);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "NativeBridge: " + method);
            }
        }
    }

    /// <summary>Handles one message of the SDK by its method name (main thread).</summary>
    public void ReceiveMessage(string method, string payload)
    {
        // Names are matched exactly, including case. A new SDK answer needs its own case here, or
        // it is logged and dropped.
        switch (method)
        {
            case "OnLoginCallback":
                OnLoginCallback(payload);
                break;
            case "OnPayCallBack":
                OnPayCallBack(payload);
                break;
            case "OnSendMsgCallBack":
                OnSendMsgCallBack(payload);
                break;
            case "OnShareCallBack":
                OnShareCallBack(payload);
                break;
            case "OnExitCallBack":
                OnExitCallBack(payload);
                break;
            case "GAME_MIIT_CALL_BACK":
                GAME_MIIT_CALL_BACK(payload);
                break;
            case "WechatLoginCallback":
                WechatLoginCallback(payload);
                break;
            default:
                Log.Error("NativeBridge: unknown call-back \"" + method + "\"; the message is dropped");
                break;
        }
    }

    public void OnLoginCallback(string result)
    {
        // Logs the label without the payload, which after a web login contains the access token.
        Log.Info("OnLoginCallback,result:");
        Util.CallMethod(LuaModule, "LoginCallback", result ?? string.Empty);
    }

    public void OnPayCallBack(string result)
    {
        Log.Info("OnPayCallBack,result=" + result);
        // Only the exact text "0" counts as success; null, an empty string or another code is
        // reported to the scripts as failure.
        Util.CallMethod(LuaModule, "PayCallback", SuccessJson(result == "0"));
    }

    public void OnSendMsgCallBack(string result)
    {
        Log.Info("OnSendMsgCallBack,result=" + result);
        Util.CallMethod(LuaModule, "OnSendMsgCallBack", result ?? string.Empty);
    }

    public void OnShareCallBack(string result) => Util.CallMethod(LuaModule, "ShareCallback", SuccessJson(result == "0"));

    /// <summary>
    /// The payload is ignored: the message itself ends the application.
    /// </summary>
    public void OnExitCallBack(string result) => SceneObject.Runtime?.Application.Quit();

    public void GAME_MIIT_CALL_BACK(string result) => Util.CallMethod(LuaModule, "MIIT_Callback", result ?? string.Empty);

    /// <summary>
    /// Shared by the payment and share answers; the platform value is constant and does not depend
    /// on which SDK method was called.
    /// </summary>
    private static string SuccessJson(bool success) => success ? "{\"success\":true,\"platform\":\"weixin\"}" : "{\"success\":false,\"platform\":\"weixin\"}";

    // ------------------------------------------------------------------ web login

    public void WechatLoginCallback(string str)
    {
        // Must come before GetAccessToken, which picks the service by currType. Refusal and
        // cancellation are only logged, so the scripts get no LoginCallback for them.
        currType = WebLoginType.Wechat;
        if (str != DesktopSdk.RefusedText && str != DesktopSdk.CancelledText)
        {
            Log.Info("微信登录,用户已授权:");
            GetAccessToken(str);
        }
        else
        {
            Log.Info("微信登录," + str);
        }
    }

    public void GetAccessToken(string code)
    {
        // Outside the lobby scene the code is discarded without a log line and no request starts.
        var runtime = SceneObject.Runtime;
        // the scene data names the lobby scene "main"; the client's first scene is "Main"
        if (runtime is null || !string.Equals(runtime.Scenes.ActiveSceneName, "main", StringComparison.OrdinalIgnoreCase))
        {
            return;
        }
        string url;
        // The QQ branch runs only if currType was changed beforehand; within this class it is
        // assigned only the WeChat value.
        if (currType == WebLoginType.Wechat)
        {
            if (SdkSettings.WechatAPPID.Length == 0 || SdkSettings.WechatAPPSecret.Length == 0)
            {
                Log.Error("NativeBridge: the WeChat login is not configured (WechatAPPID, WechatAPPSecret)");
                return;
            }
            url = SdkSettings.WechatApiHost + string.Format(CultureInfo.InvariantCulture, WechatGetTokenFormat, Q(SdkSettings.WechatAPPID), Q(SdkSettings.WechatAPPSecret), Q(code));
        }
        else
        {
            if (SdkSettings.QQAPPID.Length == 0 || SdkSettings.QQAPPKey.Length == 0 || SdkSettings.QQRedirectHost.Length == 0)
            {
                Log.Error("NativeBridge: the QQ login is not configured (QQAPPID, QQAPPKey, QQRedirectHost)");
                return;
            }
            // Host and callback path are joined first and then encoded, so the path arrives as
            // "%2Fthirdparty%2Fqq%2Fcallback.do" inside the redirect_uri value.
            url = SdkSettings.QQApiHost + string.Format(CultureInfo.InvariantCulture, QQGetTokenFormat, Q(SdkSettings.QQAPPID), Q(SdkSettings.QQAPPKey), Q(code), Q(SdkSettings.QQRedirectHost + UrlQQRedirect));
        }
        StartRoutine(IEGetToken(url));
    }

    private static string Q(string? value) => Uri.EscapeDataString(value ?? string.Empty);

    /// <summary>
    /// Used for logging: the query carries the app secret, code or token, which must not reach the
    /// log. "/sns/userinfo?access_token=a" becomes "/sns/userinfo".
    /// </summary>
    private static string WithoutQuery(string url)
    {
        int q = url.IndexOf('?');
        return q < 0 ? url : url[..q];
    }

    /// <summary>
    /// Each request gets its own full timeout, so with the default of 15 seconds the two steps
    /// together may take about 30.
    /// </summary>
    private Engine.Web.WebRequest Get(string url) => new(url) { Timeout = TokenTimeout, Runtime = SceneObject.Runtime };

    private IEnumerator IEGetToken(string url)
    {
        Log.Info("IEGetToken url:" + WithoutQuery(url));
        using var request = Get(url);
        request.Send();
        // Yields instead of blocking, so frames go on while the request runs; the using
        // declaration disposes the request on every way out.
        while (!request.IsDone)
        {
            yield return null;
        }
        if (request.Result != WebRequestResult.Success)
        {
            Log.Error("NativeBridge: the token request failed (" + request.Error + ")");
            yield break;
        }
        string text = request.Text;
        if (currType == WebLoginType.QQ)
        {
            // The QQ answer is form-encoded and the token is taken by position, so it must be the
            // first pair: "access_token=ABC&expires_in=60" splits into four pieces and pieces[1]
            // is "ABC".
            var pieces = text.Split('=', '&');
            if (pieces.Length < 2 || pieces[1].Length == 0)
            {
                Log.Error("NativeBridge: the QQ token answer holds no token");
                yield break;
            }
            string token = pieces[1];
            loginJson["access_token"] = token;
            loginJson["platform"] = "qq";
            StartRoutine(IEGetUnionId(SdkSettings.QQApiHost + string.Format(CultureInfo.InvariantCulture, QQGetUnionIdFormat, Q(token))));
            yield break;
        }
        JsonObject? answer = ParseObject(text, "token");
        if (answer?["access_token"] is not JsonValue tokenValue || !tokenValue.TryGetValue<string>(out var accessToken))
        {
            // A null answer was already logged by ParseObject; this check avoids a second error
            // for the same failure.
            if (answer is not null)
            {
                Log.Error("NativeBridge: the WeChat token answer holds no access_token");
            }
            yield break;
        }
        // A missing openid does not stop the login here; the request goes out with an empty one,
        // and IEGetUnionId insists on the openid of its own answer.
        string openid = answer["openid"] is JsonValue o && o.TryGetValue<string>(out var oid) ? oid : string.Empty;
        loginJson["access_token"] = accessToken;
        loginJson["platform"] = "weixin";
        StartRoutine(IEGetUnionId(SdkSettings.WechatApiHost + string.Format(CultureInfo.InvariantCulture, WechatGetInfoFormat, Q(accessToken), Q(openid))));
    }

    private IEnumerator IEGetUnionId(string url)
    {
        Log.Info("IEGetUnionId url:" + WithoutQuery(url));
        using var request = Get(url);
        request.Send();
        while (!request.IsDone)
        {
            yield return null;
        }
        if (request.Result != WebRequestResult.Success)
        {
            Log.Error("NativeBridge: the identity request failed (" + request.Error + ")");
            yield break;
        }
        string text = request.Text;
        if (currType == WebLoginType.QQ)
        {
            // The QQ answer wraps its JSON in a call: callback( {"openid":"X"} ); splits at the
            // parentheses, and pieces[1] is the object, whose surrounding spaces the parser
            // accepts.
            var pieces = text.Split('(', ')');
            if (pieces.Length < 2)
            {
                Log.Error("NativeBridge: the QQ identity answer is not a call wrapper around JSON");
                yield break;
            }
            text = pieces[1];
        }
        JsonObject? answer = ParseObject(text, "identity");
        if (answer is null)
        {
            yield break;
        }
        // Both identifiers must be JSON strings. If one is missing, the login ends with a log line
        // and the scripts are not called.
        if (answer["unionid"] is not JsonValue u || !u.TryGetValue<string>(out var unionid))
        {
            Log.Error("NativeBridge: the identity answer holds no unionid");
            yield break;
        }
        loginJson["unionid"] = unionid;
        if (answer["openid"] is not JsonValue o || !o.TryGetValue<string>(out var openid))
        {
            Log.Error("NativeBridge: the identity answer holds no openid");
            yield break;
        }
        loginJson["openid"] = openid;
        HideBrowserUI();
        // Reached only after access_token, platform, unionid and openid have all been written, so
        // values left in loginJson by an earlier login have been replaced.
        OnLoginCallback(loginJson.ToJsonString());
    }

    /// <summary>
    /// Invalid JSON, an empty text and valid JSON of another kind, such as an array, all end in the
    /// one error below and null; callers need not log again.
    /// </summary>
    private static JsonObject? ParseObject(string text, string what)
    {
        try
        {
            if (JsonNode.Parse(text) is JsonObject o)
            {
                return o;
            }
        }
        catch (JsonException)
        {
        }
        Log.Error("NativeBridge: the " + what + " answer is not a JSON object");
        return null;
    }
}
