/*
 * Drives the bridge's WeChat and QQ login exchange against a small Kestrel server that the
 * constructor starts and the static SdkSettings point at. The handlers note each request's path
 * and any wrong query in shared lists, then send a canned answer. A test runs a script line in the
 * harness, steps it until an answer or a log line turns up, and then checks the answers, the paths
 * and the log. The answer override and the stall are read while a request is handled, so a test
 * sets them before it runs the script.
 */
using System.Net;
using Kelvane;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Shell.Tests.Core;

namespace Shell.Tests.Platform;

/// <summary>The WeChat and QQ code-for-token exchange against open-platform endpoints of the test on 127.0.0.1.</summary>
[Collection(ShellStatics.Name)]
public sealed class WebLoginTests : IAsyncDisposable
{
    private const string AppId = "wx0123456789abcdef";
    private const string Secret = "0123456789abcdef0123456789abcdef";
    private const string QQId = "101234567";
    private const string QQKey = "fedcba9876543210fedcba9876543210";

    private readonly WebApplication _app;
    private readonly BridgeHarness _h = new("main");
    /// <summary>
    /// Holds the paths in order of arrival. The handlers run on server threads, so Expect locks
    /// this list to guard both it and _queryFaults.
    /// </summary>
    private readonly List<string> _requests = new();
    /// <summary>
    /// A failed assert inside a handler would only become an error response, so wrong queries are
    /// collected here and asserted in the test.
    /// </summary>
    private readonly List<string> _queryFaults = new();

    /// <summary>What the token endpoint answers (null: the well-formed answer); a stall makes it wait.</summary>
    private string? _tokenAnswer;
    /// <summary>
    /// Only the WeChat token handler awaits this; zero means no wait.
    /// </summary>
    private int _stallMs;

    public WebLoginTests()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the real one is known only after the start
        // and is read back from the server's address feature.
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
        _app = builder.Build();
        _app.MapGet("/sns/oauth2/access_token", async ctx =>
        {
            Expect(ctx, ("appid", AppId), ("secret", Secret), ("code", "CODE-1"), ("grant_type", "authorization_code"));
            await Stall();
            await ctx.Response.WriteAsync(_tokenAnswer ?? "{\"access_token\":\"TOKEN-W\",\"expires_in\":7200,\"openid\":\"OPEN-W\"}");
        });
        _app.MapGet("/sns/userinfo", async ctx =>
        {
            // Both values come from the token answer above, so this shows that the exchange
            // carried them on to the second request.
            Expect(ctx, ("access_token", "TOKEN-W"), ("openid", "OPEN-W"));
            await ctx.Response.WriteAsync("{\"openid\":\"OPEN-W\",\"nickname\":\"n\",\"unionid\":\"UNION-W\"}");
        });
        _app.MapGet("/oauth2.0/token", async ctx =>
        {
            Expect(ctx, ("grant_type", "authorization_code"), ("client_id", QQId), ("client_secret", QQKey), ("code", "CODE-Q"),
                ("redirect_uri", "https://reg.example/thirdparty/qq/callback.do"));
            // The QQ token comes as form-style pairs, not as JSON like the WeChat one, so the two
            // go through different parsing.
            await ctx.Response.WriteAsync(_tokenAnswer ?? "access_token=TOKEN-Q&expires_in=7776000&refresh_token=R");
        });
        _app.MapGet("/oauth2.0/me", async ctx =>
        {
            Expect(ctx, ("access_token", "TOKEN-Q"), ("unionid", "1"));
            // The JSON sits inside a callback( ... ); wrapper with a line break after it, which
            // has to be stripped before it can be parsed.
            await ctx.Response.WriteAsync("callback( {\"client_id\":\"" + QQId + "\",\"openid\":\"OPEN-Q\",\"unionid\":\"UNION-Q\"} );\n");
        });
        // A constructor cannot await, so it blocks here; the address read next exists only once
        // the server listens.
        _app.StartAsync().GetAwaiter().GetResult();
        var uri = new Uri(_app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
        string host = "http://127.0.0.1:" + uri.Port;
        // The settings are static, while xUnit builds a new instance for each test. Writing them
        // all here undoes what an earlier test changed, such as the emptied secret.
        SdkSettings.WechatAPPID = AppId;
        SdkSettings.WechatAPPSecret = Secret;
        SdkSettings.QQAPPID = QQId;
        SdkSettings.QQAPPKey = QQKey;
        SdkSettings.WechatApiHost = host;
        SdkSettings.QQApiHost = host;
        SdkSettings.QQRedirectHost = "https://reg.example";
    }

    public async ValueTask DisposeAsync()
    {
        _h.Dispose();
        await _app.DisposeAsync();
    }

    /// <summary>
    /// Requires exactly the given keys: equal counts plus a match on each key leave no room for an
    /// extra one. A missing key reads as an empty string and a repeated one as its values joined by
    /// commas, so either is noted as a fault. With four keys expected, a request with five adds "5
    /// query keys".
    /// </summary>
    private void Expect(HttpContext ctx, params (string Key, string Value)[] keys)
    {
        lock (_requests)
        {
            _requests.Add(ctx.Request.Path);
            var q = ctx.Request.Query;
            if (q.Count != keys.Length)
            {
                _queryFaults.Add(ctx.Request.Path + ": " + q.Count + " query keys");
            }
            foreach (var (key, value) in keys)
            {
                if (q[key].ToString() != value)
                {
                    _queryFaults.Add(ctx.Request.Path + ": " + key + "=" + q[key]);
                }
            }
        }
    }

    private Task Stall() => _stallMs > 0 ? Task.Delay(_stallMs) : Task.CompletedTask;

    [Fact]
    public void A_WeChat_code_becomes_a_login_with_token_platform_unionid_and_openid_in_that_order()
    {
        // The harness answers the native login call with this payload, so the code reaches the
        // bridge through its callback and not straight from the script.
        _h.StandIn("{\"wechat\":{\"payload\":\"CODE-1\"}}");
        _h.Run("bridge:WeChatLogin('state-1')");
        Assert.True(_h.StepUntil(() => _h.Answers().Length > 0));
        // The whole text is compared, so a change in the order of the JSON keys fails too.
        Assert.Equal(["LoginCallback|{\"access_token\":\"TOKEN-W\",\"platform\":\"weixin\",\"unionid\":\"UNION-W\",\"openid\":\"OPEN-W\"}"], _h.Answers());
        Assert.Equal(["/sns/oauth2/access_token", "/sns/userinfo"], _requests);
        Assert.Empty(_queryFaults);
        Assert.Equal(new object[] { AppId, "state-1", NativeBridge.ObjectName, "WechatLoginCallback" }, _h.Calls.Single(c => c.Method == "LoginWechat").Args);
        Assert.Contains("微信登录,用户已授权:", _h.Messages);
        // The logged URL has to end at the path, which shows that the query with the secret and
        // the code was left out.
        Assert.Contains(_h.Messages, m => m.StartsWith("IEGetToken url:", StringComparison.Ordinal) && m.EndsWith("/sns/oauth2/access_token", StringComparison.Ordinal));
        Assert.Contains(_h.Messages, m => m.StartsWith("IEGetUnionId url:", StringComparison.Ordinal) && m.EndsWith("/sns/userinfo", StringComparison.Ordinal));
        // neither the secret, the code nor the token reaches the log
        Assert.DoesNotContain(_h.Messages, m => m.Contains(Secret, StringComparison.Ordinal) || m.Contains("CODE-1", StringComparison.Ordinal) || m.Contains("TOKEN-W", StringComparison.Ordinal));
    }

    [Fact]
    public void A_QQ_code_becomes_a_login_through_the_call_wrapped_identity_answer()
    {
        // With currType at 0 the code goes to the QQ endpoints; the script calls GetAccessToken
        // directly, without a native login first.
        _h.Run("bridge.currType = 0; bridge:GetAccessToken('CODE-Q')");
        Assert.True(_h.StepUntil(() => _h.Answers().Length > 0));
        Assert.Equal(["LoginCallback|{\"access_token\":\"TOKEN-Q\",\"platform\":\"qq\",\"unionid\":\"UNION-Q\",\"openid\":\"OPEN-Q\"}"], _h.Answers());
        Assert.Equal(["/oauth2.0/token", "/oauth2.0/me"], _requests);
        Assert.Empty(_queryFaults);
        Assert.DoesNotContain(_h.Messages, m => m.Contains(QQKey, StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows cover text that is no JSON, an error object without a token, and valid JSON that is
    /// an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("<html>bad gateway</html>", "NativeBridge: the token answer is not a JSON object")]
    [InlineData("{\"errcode\":40029,\"errmsg\":\"invalid code\"}", "NativeBridge: the WeChat token answer holds no access_token")]
    [InlineData("[1,2]", "NativeBridge: the token answer is not a JSON object")]
    public void A_garbage_token_answer_ends_the_login_with_a_log_line(string answer, string logLine)
    {
        _tokenAnswer = answer;
        _h.Run("bridge:WechatLoginCallback('CODE-1')");
        Assert.True(_h.StepUntil(() => _h.Messages.Contains(logLine)));
        // Further steps after the log line give a wrongly continued login time to show itself; the
        // path list then proves that userinfo was not asked.
        _h.Step(5);
        Assert.Empty(_h.Answers());
        Assert.Equal(["/sns/oauth2/access_token"], _requests);
    }

    [Fact]
    public void A_QQ_token_answer_without_a_token_ends_the_login_with_a_log_line()
    {
        _tokenAnswer = "<html>gateway</html>";
        _h.Run("bridge.currType = 0; bridge:GetAccessToken('CODE-Q')");
        Assert.True(_h.StepUntil(() => _h.Messages.Contains("NativeBridge: the QQ token answer holds no token")));
        _h.Step(5);
        Assert.Empty(_h.Answers());
        Assert.Equal(["/oauth2.0/token"], _requests);
    }

    [Fact]
    public void A_token_endpoint_that_does_not_answer_in_time_ends_the_login_with_a_log_line()
    {
        // The handler waits 3000 ms, far longer than the timeout set next, so the answer cannot
        // arrive first.
        _stallMs = 3000;
        _h.Bridge.TokenTimeout = 0.3f;
        _h.Run("bridge:WechatLoginCallback('CODE-1')");
        Assert.True(_h.StepUntil(() => _h.Messages.Any(m => m.StartsWith("NativeBridge: the token request failed", StringComparison.Ordinal)), 5));
        Assert.Empty(_h.Answers());
    }

    [Fact]
    public void Outside_the_main_scene_or_unconfigured_the_exchange_does_not_start()
    {
        SdkSettings.WechatAPPSecret = string.Empty;
        _h.Run("bridge:WechatLoginCallback('CODE-1')");
        Assert.Contains("NativeBridge: the WeChat login is not configured (WechatAPPID, WechatAPPSecret)", _h.Messages);

        // A second harness in another scene must not even log the start of a token request. The
        // last check on the path list covers both harnesses.
        using var elsewhere = new BridgeHarness("lobby");
        elsewhere.Run("bridge:WechatLoginCallback('CODE-1')");
        elsewhere.Step(5);
        Assert.DoesNotContain(elsewhere.Messages, m => m.StartsWith("IEGetToken", StringComparison.Ordinal));
        Assert.Empty(_requests);
    }

    /// <summary>
    /// The message has to name the key so that the setting can be found, but must not show the
    /// value, since some of these settings are secrets.
    /// </summary>
    [Theory]
    [InlineData("WechatAPPID", "wx0123")]
    [InlineData("WechatAPPSecret", "not-hex-not-hex-not-hex-not-hex!")]
    [InlineData("QQAPPID", "12345")]
    [InlineData("QQAPPKey", "zz")]
    [InlineData("WechatApiHost", "ftp://x")]
    public void Malformed_settings_are_refused_by_name_without_their_value(string key, string value)
    {
        var row = ConfigKeys.Find(key)!;
        var ex = Assert.ThrowsAny<ArgumentException>(() => row.SetText(value));
        Assert.Contains(key, ex.Message);
        Assert.DoesNotContain(value, ex.Message);
    }
}
