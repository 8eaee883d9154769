using System.Text.RegularExpressions;

namespace Kelvane;

/// <summary>
/// Deployment settings of the native bridge's web login: the WeChat and QQ application ids, secrets and
/// keys, and the hosts of their open-platform APIs and of the registration server the QQ login returns to.
/// They come from "config.txt" (see <see cref="ConfigKeys"/>), are checked when set (an empty value means
/// "not configured") and are never logged. Process-wide like the other deployment settings.
/// </summary>
public static partial class SdkSettings
{
    public const string DefaultWechatApiHost = "https://api.weixin.qq.com";
    public const string DefaultQQApiHost = "https://graph.qq.com";

    private static volatile string s_wechatAppId = string.Empty;
    private static volatile string s_wechatAppSecret = string.Empty;
    private static volatile string s_qqAppId = string.Empty;
    private static volatile string s_qqAppKey = string.Empty;
    private static volatile string s_wechatApiHost = DefaultWechatApiHost;
    private static volatile string s_qqApiHost = DefaultQQApiHost;
    private static volatile string s_qqRedirectHost = string.Empty;

    /// <summary>"wx" followed by 16 hexadecimal digits.</summary>
    public static string WechatAPPID
    {
        get => s_wechatAppId;
        set => s_wechatAppId = Check(value, WechatIdPattern(), nameof(WechatAPPID), "\"wx\" and 16 hexadecimal digits");
    }

    /// <summary>32 hexadecimal digits.</summary>
    public static string WechatAPPSecret
    {
        get => s_wechatAppSecret;
        set => s_wechatAppSecret = Check(value, Hex32Pattern(), nameof(WechatAPPSecret), "32 hexadecimal digits");
    }

    /// <summary>9 decimal digits.</summary>
    public static string QQAPPID
    {
        get => s_qqAppId;
        set => s_qqAppId = Check(value, QQIdPattern(), nameof(QQAPPID), "9 decimal digits");
    }

    /// <summary>32 hexadecimal digits.</summary>
    public static string QQAPPKey
    {
        get => s_qqAppKey;
        set => s_qqAppKey = Check(value, Hex32Pattern(), nameof(QQAPPKey), "32 hexadecimal digits");
    }

    public static string WechatApiHost
    {
        get => s_wechatApiHost;
        set => s_wechatApiHost = CheckHost(value, nameof(WechatApiHost));
    }

    public static string QQApiHost
    {
        get => s_qqApiHost;
        set => s_qqApiHost = CheckHost(value, nameof(QQApiHost));
    }

    /// <summary>The registration server the QQ login redirects to; none by default.</summary>
    public static string QQRedirectHost
    {
        get => s_qqRedirectHost;
        set => s_qqRedirectHost = value is null or "" ? string.Empty : CheckHost(value, nameof(QQRedirectHost));
    }

    public static void Reset()
    {
        s_wechatAppId = s_wechatAppSecret = s_qqAppId = s_qqAppKey = string.Empty;
        s_wechatApiHost = DefaultWechatApiHost;
        s_qqApiHost = DefaultQQApiHost;
        s_qqRedirectHost = string.Empty;
    }

    private static string Check(string? value, Regex pattern, string name, string what)
    {
        value ??= string.Empty;
        if (value.Length != 0 && !pattern.IsMatch(value))
        {
            throw new ArgumentException(name + " must be " + what, nameof(value));
        }
        return value;
    }

    private static string CheckHost(string? value, string name)
    {
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)
            || uri.Query.Length != 0 || uri.AbsolutePath != "/")
        {
            throw new ArgumentException(name + " must be an http(s) address without a path", nameof(value));
        }
        return value!.TrimEnd('/');
    }

    [GeneratedRegex("^wx[0-9a-fA-F]{16}$")]
    private static partial Regex WechatIdPattern();

    [GeneratedRegex("^[0-9a-fA-F]{32}$")]
    private static partial Regex Hex32Pattern();

    [GeneratedRegex("^[0-9]{9}$")]
    private static partial Regex QQIdPattern();
}
