/*
 * Checks the analytics reports over real HTTP: a small web server on a loopback port records each
 * posted form and answers with scripted replies. Fixture points the static AppConst settings at
 * that port, so the tests share state with other shell tests and run in their collection. A report
 * makes progress while the shell is stepped, so a test starts one, calls StepUntil until its
 * completion has run, and then inspects the recorded JSON, the log messages and the counts in
 * WebPost.Instance.countdic.
 */
using System.Net;
using System.Text.Json;
using Kelvane;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Shell.Tests.Core;

namespace Shell.Tests.Net;

/// <summary>The analytics reports against a log endpoint of the test on 127.0.0.1.</summary>
[Collection(ShellStatics.Name)]
public sealed class WebPostTests
{
    /// <summary>Records every report and answers each with the next reply of its list (the last one repeats).</summary>
    private sealed class LogEndpoint : IAsyncDisposable
    {
        private readonly WebApplication _app;
        private readonly Queue<string> _replies;

        /// <summary>
        /// Needs at least one reply, because Peek throws on an empty queue. The constructor returns
        /// only once the server is listening, so Port is valid straight away.
        /// </summary>
        public LogEndpoint(params string[] replies)
        {
            _replies = new Queue<string>(replies);
            var builder = WebApplication.CreateSlimBuilder();
            builder.Logging.ClearProviders();
            builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
            _app = builder.Build();
            _app.MapPost("/game_manager/TslogServlet", async ctx =>
            {
                var form = await ctx.Request.ReadFormAsync();
                string reply;
                // Requests are handled on server threads, so one lock covers both the list and the
                // queue and keeps each report paired with its reply.
                lock (Reports)
                {
                    Reports.Add((form["cmd"].ToString(), form["param"].ToString()));
                    // The last reply is never removed: with replies A and B, three reports get A,
                    // B and B.
                    reply = _replies.Count > 1 ? _replies.Dequeue() : _replies.Peek();
                }
                await ctx.Response.WriteAsync(reply);
            });
            _app.StartAsync().GetAwaiter().GetResult();
            // The server was bound to port 0, so the real port is known only from the address it
            // publishes after starting.
            var uri = new Uri(_app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
            Port = uri.Port;
        }

        public List<(string Cmd, string Param)> Reports { get; } = new();

        public int Port { get; }

        public async ValueTask DisposeAsync() => await _app.DisposeAsync();
    }

    private static ShellFixture Fixture(int port, bool enabled = true)
    {
        var f = new ShellFixture();
        AppConst.WebIp = "127.0.0.1";
        AppConst.WebPort = port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        AppConst.isGameDotEnable = enabled;
        return f;
    }

    /// <summary>
    /// Steps the shell for up to ten seconds; the short sleep leaves the server and the network
    /// time to work. On a timeout the assertion prints the collected log, which usually tells where
    /// the report got stuck.
    /// </summary>
    private static void StepUntil(ShellFixture f, Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < until)
        {
            f.Step();
            Thread.Sleep(2);
        }
        Assert.True(done(), "timed out: " + string.Join(" | ", f.Messages));
    }

    [Fact]
    public void With_reporting_off_the_completion_runs_at_once_and_nothing_is_sent()
    {
        using var f = Fixture(1, enabled: false);
        int called = 0;
        Util.GameDotWithCB(1, () => called++);
        // No step has run yet, so the completion was called inside GameDotWithCB itself.
        Assert.Equal(1, called);
        Assert.Empty(WebPost.Instance.countdic);
    }

    /// <summary>
    /// Each row gives the reply to the first report and the count expected in the second. After
    /// error_code 0 the counts are 1 and 2; after another code, a missing code or unreadable text
    /// the second report says 1 again. The completion runs in all four cases.
    /// </summary>
    [Theory]
    [InlineData("{\"error_code\":0}", 2)]
    [InlineData("{\"error_code\":3}", 1)]
    [InlineData("{\"no_code\":0}", 1)]
    [InlineData("not json", 1)]
    public async Task The_count_advances_only_after_an_acknowledged_report(string firstReply, int secondCount)
    {
        await using var endpoint = new LogEndpoint(firstReply, "{\"error_code\":0}");
        using var f = Fixture(endpoint.Port);
        int done = 0;
        Util.GameDotWithCB(7, () => done++);
        StepUntil(f, () => done == 1);
        Util.GameDotWithCB(7, () => done++);
        StepUntil(f, () => done == 2);

        Assert.Equal(2, endpoint.Reports.Count);
        Assert.All(endpoint.Reports, r => Assert.Equal("login_before", r.Cmd));
        var counts = endpoint.Reports.Select(r => JsonDocument.Parse(r.Param).RootElement.GetProperty("count").GetString()).ToArray();
        // The count travels as a JSON string, so it is compared as text.
        Assert.Equal(new[] { "1", secondCount.ToString(System.Globalization.CultureInfo.InvariantCulture) }, counts);
        Assert.Contains("WebPost result " + firstReply, f.Messages);
        if (firstReply.Contains("error_code\":3", StringComparison.Ordinal))
        {
            Assert.Contains(f.Messages, m => m.StartsWith("打点失败:: error_code = 3    ntype = 7    szparam = {\"channel_id\":", StringComparison.Ordinal));
        }
        // Covers two rows: valid JSON without the field is logged as a parsing failure just like
        // text that is no JSON.
        if (!firstReply.Contains("error_code", StringComparison.Ordinal))
        {
            Assert.Contains(f.Messages, m => m.StartsWith("解析失败", StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task A_report_carries_the_entries_in_order_as_valid_JSON()
    {
        await using var endpoint = new LogEndpoint("{\"error_code\":0}");
        using var f = Fixture(endpoint.Port);
        // The quote and the backslash have to be escaped for the JSON to stay valid, while the
        // non-ASCII character has to survive unchanged.
        AppConst.Channel = "chan\"nel\\鱼";
        bool done = false;
        Util.GameDotWithCB(2, () => done = true);
        StepUntil(f, () => done);
        using var doc = JsonDocument.Parse(endpoint.Reports[0].Param);
        var keys = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        // The comparison includes the order, so a new or moved entry in the report has to be
        // repeated here.
        Assert.Equal(new[] { "channel_id", "channel", "type", "platform_name", "system_info", "device_name", "unique_id", "use_astc", "count" }, keys);
        Assert.Equal("chan\"nel\\鱼", doc.RootElement.GetProperty("channel").GetString());
        Assert.Equal("2", doc.RootElement.GetProperty("type").GetString());
        Assert.Equal("False", doc.RootElement.GetProperty("use_astc").GetString()); // headless: no GPU

        // the GPU's own answer, the one the update check takes its content branch by
        Engine.Rendering.RenderWorld.For(f.Runtime).Device = new Shell.Tests.Update.CheckGameVersionTests.AstcDevice(true);
        done = false;
        // Sent after the device was replaced in the same run: use_astc is determined anew for this
        // report and not kept from the first.
        Util.GameDotWithCB(2, () => done = true);
        StepUntil(f, () => done);
        Assert.Equal("True", JsonDocument.Parse(endpoint.Reports[1].Param).RootElement.GetProperty("use_astc").GetString());
        // plain text comes out as it went in
        Assert.Contains("\"channel\":\"chan\\\"nel\\\\鱼\"", endpoint.Reports[0].Param, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unreachable_endpoint_is_logged_and_the_completion_still_runs()
    {
        int port;
        using (var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0))
        {
            // The listener is started and stopped only to find a port on which nothing answers.
            l.Start();
            port = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
        }
        using var f = Fixture(port);
        bool done = false;
        Util.GameDotWithCB(1, () => done = true);
        StepUntil(f, () => done);
        Assert.Contains("打点url连不上:: url = http://127.0.0.1:" + port + "/game_manager/TslogServlet", f.Messages);
        // A failed post leaves the count at 1, in keeping with the rule that only an acknowledged
        // report advances it.
        Assert.Equal(1, WebPost.Instance.countdic[1]);
    }

    [Fact]
    public async Task The_step_routine_posts_without_channel_and_count()
    {
        await using var endpoint = new LogEndpoint("{\"error_code\":0}");
        // Reporting is switched off here, and the report still arrives: the routine does not
        // depend on that switch as GameDotWithCB does.
        using var f = Fixture(endpoint.Port, enabled: false);
        var routine = WebPost.Instance.StartRoutine(Util.CorGameDot(5));
        // This path takes no completion callback, so the end of the routine itself is awaited.
        StepUntil(f, () => routine.IsDone);
        var keys = JsonDocument.Parse(endpoint.Reports.Single().Param).RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(new[] { "channel_id", "type", "platform_name", "system_info", "device_name", "unique_id", "use_astc" }, keys);
        Assert.Contains("WebPost Upload success...", f.Messages);
        Assert.Empty(WebPost.Instance.countdic);
    }

    [Theory]
    [InlineData("{\"error_code\":0}")]
    [InlineData("not json")]
    public async Task The_start_up_report_gates_the_boot_objects(string reply)
    {
        await using var endpoint = new LogEndpoint(reply);
        // Uses the plain fixture because the settings have to come from the shipped config.txt,
        // which must be written before Boot reads it.
        using var f = new ShellFixture();
        var config = ConfigText.Full();
        config["isGameDotEnable"] = "true";
        config["isDotBeforeLogin"] = "true";
        config["WebIp"] = "127.0.0.1";
        config["WebPort"] = endpoint.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        config["UpdateMode"] = "false";
        f.WriteShipped("config.txt", ConfigText.Json(config));
        f.Boot();
        StepUntil(f, () => Engine.Scene.SceneObject.Find("GameManager") is not null);
        // By the time GameManager exists exactly one report has arrived. The unreadable reply
        // gives the same result, so start-up waits for the report to finish, not for it to
        // succeed.
        var report = Assert.Single(endpoint.Reports);
        Assert.Equal("1", JsonDocument.Parse(report.Param).RootElement.GetProperty("type").GetString());
        Assert.Contains("WebPost result " + reply, f.Messages);
    }

    [Fact]
    public void PostForm_escapes_keys_and_values_and_nests_a_form_as_text()
    {
        var inner = new WebPost.PostForm();
        inner.Add("a", "1");
        var form = new WebPost.PostForm();
        form.Add("plain", "value 1");
        form.Add("q\"k", "line\nbreak");
        form.Add("n", 12);
        form.Add("f", inner);
        // The number 12 is written as the string "12". The nested form is first turned into its
        // own text and then escaped as a value, so a reader gets a string and has to parse it a
        // second time.
        Assert.Equal("{\"plain\":\"value 1\",\"q\\\"k\":\"line\\nbreak\",\"n\":\"12\",\"f\":\"{\\\"a\\\":\\\"1\\\"}\"}", form.ToString());
        using var doc = JsonDocument.Parse(form.ToString());
        Assert.Equal("{\"a\":\"1\"}", doc.RootElement.GetProperty("f").GetString());
        // Clean drops the entries but leaves the form usable, and an empty form is still valid
        // JSON.
        form.Clean();
        Assert.Equal("{}", form.ToString());
    }
}
