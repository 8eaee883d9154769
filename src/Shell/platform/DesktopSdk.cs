using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Application;
using Engine.Core;
using Engine.Logging;

namespace Kelvane;

/// <summary>
/// The native SDK of the desktop client. What a desktop can do it does: the clipboard (the system's through
/// the window backend), the device identifier (the installation's stored random id; no hardware id is ever
/// read), links and shares opened in the system browser or as a local file, permissions (granted). Media
/// scans and installer installs are skipped with a log line; analytics events go to <see cref="AnalyticsEvent"/>.
/// Login, payment, phone binding, customer service and the WeChat authorisation answer as the stand-in file
/// says (<see cref="SdkStandIn"/>), through the message sink, like a phone's SDK answers the bridge.
/// </summary>
public sealed class DesktopSdk : INativeSdk
{
    public const string RefusedText = "用户拒绝授权";
    public const string CancelledText = "用户取消授权";

    private readonly Runtime _runtime;
    private readonly INativeMessageSink _sink;
    private readonly string _bridgeObject;

    public DesktopSdk(Runtime runtime, INativeMessageSink sink, string bridgeObjectName)
    {
        _runtime = runtime;
        _sink = sink;
        _bridgeObject = bridgeObjectName;
        StandIn = new SdkStandIn(runtime.Application.PersistentDataPath);
        Opener = url => _runtime.Application.OpenURL(url);
    }

    public SdkStandIn StandIn { get; }

    /// <summary>Opens a link or a local file (the system browser by default).</summary>
    public Func<string, bool> Opener { get; set; }

    /// <summary>Analytics events of the native side (method name, JSON text); none by default, each is logged.</summary>
    public event Action<string, string>? AnalyticsEvent;

    public string? Call(string method, NativeCallKind kind, params object[] args)
    {
        string Arg(int i) => i < args.Length ? Convert.ToString(args[i], System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty : string.Empty;
        switch (kind)
        {
            case NativeCallKind.Login:
                AnswerLogin(method);
                return null;
            case NativeCallKind.Pay:
                AnswerCode(method, "pay", "OnPayCallBack");
                return null;
            case NativeCallKind.Share:
                ShareOut(Arg(0));
                AnswerCode(method, "share", "OnShareCallBack");
                return null;
        }
        switch (method)
        {
            case "PayUsingUpi":
                Open(Arg(0));
                return string.Empty;
            case "GetAndroidId":
            case "getIMEI":
            case "getMEID":
                return _runtime.Application.DeviceUniqueIdentifier;
            case "GetInstallSource":
                return "desktop";
            case "LoginWechat":
                AnswerWechat(method, Arg(1), Arg(2), Arg(3));
                return null;
            case "Logout":
                return null;
            case "OnCustomer":
                AnswerMessage(method, "customer");
                return null;
            case "bindPhone":
                AnswerMessage(method, "bindPhone");
                return null;
            case "InstallAPK":
                ShowPackage(Arg(0));
                return null;
            case "UploadUserInfo":
                Log.Info("desktop SDK: user info received (" + Arg(0).Length + " characters)");
                return null;
            case "CopyTextToClipboard":
                _runtime.Application.Clipboard.SetText(Arg(0));
                return null;
            case "scanFile":
                Log.Info("desktop SDK: no media library to scan on the desktop; " + Arg(0) + " stays where it is");
                return null;
            case "RequestPermissions":
                return "granted";
            case "SendAppFlyEvent":
            case "SendFirebaseEvent":
                Log.Info("desktop SDK: analytics event " + method + " " + Arg(0));
                AnalyticsEvent?.Invoke(method, Arg(0));
                return string.Empty;
            default:
                Log.Warning("desktop SDK: no method \"" + method + "\"; the call does nothing");
                return null;
        }
    }

    private void Send(string method, string payload, float delay) => _sink.SendMessage(_bridgeObject, method, payload, delay);

    private void AnswerLogin(string method)
    {
        var a = StandIn.Answer(method, "login");
        string payload = a.Payload ?? a.Outcome switch
        {
            StandInOutcome.Success => new JsonObject
            {
                ["result"] = 0,
                ["platform"] = "guest",
                ["openid"] = _runtime.Application.DeviceUniqueIdentifier,
                ["access_token"] = "desktop-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)),
            }.ToJsonString(),
            StandInOutcome.Cancel => "{\"result\":-2,\"msg\":\"cancelled\"}",
            _ => "{\"result\":-1,\"msg\":\"login failed\"}",
        };
        Send("OnLoginCallback", payload, a.Delay);
    }

    private void AnswerCode(string method, string kind, string callback)
    {
        var a = StandIn.Answer(method, kind);
        Send(callback, a.Payload ?? a.Outcome switch { StandInOutcome.Success => "0", StandInOutcome.Cancel => "-2", _ => "1" }, a.Delay);
    }

    private void AnswerMessage(string method, string kind)
    {
        var a = StandIn.Answer(method, kind);
        int result = a.Outcome switch { StandInOutcome.Success => 0, StandInOutcome.Cancel => -2, _ => -1 };
        Send("OnSendMsgCallBack", a.Payload ?? "{\"type\":\"" + kind + "\",\"result\":" + result + "}", a.Delay);
    }

    private void AnswerWechat(string method, string state, string objectName, string callback)
    {
        var a = StandIn.Answer(method, "wechat");
        string payload = a.Outcome switch
        {
            StandInOutcome.Success => a.Payload ?? "desktop-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)),
            StandInOutcome.Cancel => CancelledText,
            _ => RefusedText,
        };
        _sink.SendMessage(string.IsNullOrEmpty(objectName) ? _bridgeObject : objectName, string.IsNullOrEmpty(callback) ? "WechatLoginCallback" : callback, payload, a.Delay);
    }

    /// <summary>A share on the desktop: a link opens in the browser, a local file opens as itself, other text is written to a file that opens.</summary>
    private void ShareOut(string para)
    {
        string target = para;
        try
        {
            using var doc = JsonDocument.Parse(para);
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
            {
                foreach (var key in new[] { "url", "path", "image" })
                {
                    if (doc.RootElement.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String)
                    {
                        target = v.GetString()!;
                        break;
                    }
                }
            }
        }
        catch (JsonException)
        {
        }
        if (IsWebLink(target) || (Path.IsPathFullyQualified(target) && File.Exists(target)))
        {
            Open(target);
            return;
        }
        string folder = Path.Combine(_runtime.Application.PersistentDataPath, "share");
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, "share.txt");
        File.WriteAllText(file, para);
        Open(file);
    }

    private static bool IsWebLink(string s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// The desktop has no package installer: a package that the checked installer download left in the
    /// application home is shown to the user in its folder. Any other path is refused, so a script cannot
    /// have the desktop open arbitrary files through this call.
    /// </summary>
    private void ShowPackage(string apkPath)
    {
        string home = RealPaths.Resolve(_runtime.Application.PersistentDataPath);
        string? package = null;
        try
        {
            if (!string.IsNullOrWhiteSpace(apkPath) && Path.IsPathFullyQualified(apkPath) && File.Exists(apkPath))
            {
                package = RealPaths.Resolve(apkPath);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            package = null;
        }
        string? folder = package is null ? null : Path.GetDirectoryName(package);
        if (package is null || folder is null || !RealPaths.IsSameOrInside(home, folder))
        {
            Log.Warning("desktop SDK: no downloaded installer at " + apkPath + " in the application home; nothing to install");
            return;
        }
        Log.Info("desktop SDK: installers are not installed by the desktop client; showing " + package + " in its folder");
        Opener(folder);
    }

    private void Open(string target)
    {
        if (string.IsNullOrWhiteSpace(target))
        {
            return;
        }
        if (!IsWebLink(target) && !(Path.IsPathFullyQualified(target) && File.Exists(target)))
        {
            Log.Warning("desktop SDK: not a web link or a local file, not opened: " + target);
            return;
        }
        Opener(target);
    }
}
