/*
 * Drives GameManager.RequestStopServerState against servers on the loopback address and checks
 * which answers let the start go on. Each test starts the managers, points CheckStopServerUrl at
 * its server, counts the "oninitialize" lines logged so far and steps frames until another
 * appears, the sign that the update check went on. Only error code 0 together with a stop notice
 * opens the Abonormal panel, and then the start waits for its confirm button.
 */
using Engine.UI;
using System.Net;
using Engine.Scene;
using Kelvane;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Shell.Tests.Core;

/// <summary>The stop-server request against a real server on the loopback address.</summary>
[Collection(ShellStatics.Name)]
public sealed class StopServerTests
{
    /// <summary>
    /// Answers every request, whatever its path, with the one status and body it was given, and
    /// records method and query string for the test.
    /// </summary>
    private sealed class Server : IAsyncDisposable
    {
        private readonly WebApplication _app;
        public readonly List<string> Queries = new();

        public Server(int status, string body)
        {
            var builder = WebApplication.CreateSlimBuilder();
            builder.Logging.ClearProviders();
            // Port 0 lets the system pick a free port, so tests need no fixed one; the real port
            // is known only after the start.
            builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
            _app = builder.Build();
            _app.Run(async ctx =>
            {
                // Requests are handled on server threads, and List is not made for concurrent
                // writes.
                lock (Queries)
                {
                    Queries.Add(ctx.Request.Method + " " + ctx.Request.QueryString.Value);
                }
                ctx.Response.StatusCode = status;
                await ctx.Response.WriteAsync(body);
            });
            // A constructor can't await, so it blocks until the server listens. Only then does the
            // address read below hold the assigned port.
            _app.StartAsync().GetAwaiter().GetResult();
            Url = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First() + "/game_manager/GMServlet";
        }

        public string Url { get; }

        public async ValueTask DisposeAsync() => await _app.DisposeAsync();
    }

    /// <summary>
    /// Needs an existing ShellFixture, as the scene object and the facade belong to the current
    /// runtime. This start logs "oninitialize" itself, so callers take their count afterwards.
    /// </summary>
    private static GameManager StartManagers(ShellFixture f)
    {
        AppConst.UpdateMode = false;
        var gm = new SceneObject("GameManager");
        AppFacade.Instance.StartUp();
        f.Step();
        return gm.GetComponent<GameManager>()!;
    }

    /// <summary>
    /// The limit is 20 s of real time, because sockets don't follow the test clock. The condition
    /// is evaluated once more at the end, so it must be free of side effects; on failure the log so
    /// far becomes the message.
    /// </summary>
    private static void StepUntil(ShellFixture f, Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!done() && DateTime.UtcNow < until)
        {
            f.Step();
            Thread.Sleep(5);
        }
        Assert.True(done(), "timed out:\n" + string.Join("\n", f.Messages));
    }

    /// <summary>
    /// Covers another error code, a body that isn't JSON, code 0 without a notice, and an HTTP
    /// error. The third row shows that code 0 alone is no stop. A null in the last column means
    /// that no log line is checked.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"error_code\":1,\"stop_notify\":[]}", "code 1")]
    [InlineData(200, "not json", null)]
    [InlineData(200, "{\"error_code\":0}", null)]
    [InlineData(500, "oops", "http请求错误 StatusCode = 500, url = ")]
    public async Task Every_answer_but_a_stop_goes_on_with_the_update_check(int status, string body, string? logged)
    {
        await using var server = new Server(status, body);
        using var f = new ShellFixture();
        var gm = StartManagers(f);
        // Has to follow the creation of the fixture, which resets AppConst.
        AppConst.CheckStopServerUrl = server.Url;
        int before = f.Messages.Count(m => m == "oninitialize");

        gm.RequestStopServerState();
        StepUntil(f, () => f.Messages.Count(m => m == "oninitialize") > before);

        // Single also proves that the server was asked exactly once.
        Assert.Equal("GET ?cmd=stop_notify&param=", Assert.Single(server.Queries));
        if (logged is not null)
        {
            // Only the start is compared, as the HTTP error line goes on with a URL whose port
            // changes from run to run.
            Assert.Contains(f.Messages, m => m.StartsWith(logged, StringComparison.Ordinal));
        }
        Assert.Null(Abonormal.Panel);
    }

    [Fact]
    public async Task An_answer_that_never_ends_is_cut_at_its_bound_and_the_update_check_goes_on()
    {
        string served = Directory.CreateTempSubdirectory("stop-served-").FullName;
        var server = DevServer.UpdateServer.Start(new DevServer.UpdateServerOptions { UpdateFolder = served });
        try
        {
            // The answer's body never ends, so only the client's own bound of 1048576 bytes (1024
            // * 1024) can finish the request.
            server.Faults.Set("/game_manager/GMServlet", new DevServer.FaultRule { Endless = true });
            // Declared inside the try block, so the runtime is disposed before the finally block
            // stops the server.
            using var f = new ShellFixture();
            var gm = StartManagers(f);
            AppConst.CheckStopServerUrl = server.ReleaseUrl;
            int before = f.Messages.Count(m => m == "oninitialize");

            gm.RequestStopServerState();
            StepUntil(f, () => f.Messages.Count(m => m == "oninitialize") > before);

            Assert.Contains(f.Messages, m => m.StartsWith("stop-server notice refused: the answer of " + server.ReleaseUrl + " is larger than 1048576 bytes", StringComparison.Ordinal));
            Assert.Null(Abonormal.Panel);
        }
        finally
        {
            // The server stops before the folder it serves is deleted.
            await server.DisposeAsync();
            Directory.Delete(served, true);
        }
    }

    [Fact]
    public async Task An_unreachable_server_is_logged_and_the_update_check_goes_on()
    {
        using var f = new ShellFixture();
        var gm = StartManagers(f);
        string url;
        // Starting a server and disposing it at the end of this block yields a well-formed address
        // on which it no longer listens.
        await using (var gone = new Server(200, "{}"))
        {
            url = gone.Url;
        }
        AppConst.CheckStopServerUrl = url;
        int before = f.Messages.Count(m => m == "oninitialize");

        gm.RequestStopServerState();
        StepUntil(f, () => f.Messages.Count(m => m == "oninitialize") > before);

        Assert.Contains("http请求错误 CheckStopServerUrl = " + url, f.Messages);
    }

    [Fact]
    public async Task A_stopped_server_shows_its_notice_and_confirm_goes_on_with_the_update_check()
    {
        await using var server = new Server(200, "{\"error_code\":0,\"stop_notify\":[{\"title\":\"维护\",\"content\":\"back at 10\"}]}");
        using var f = new ShellFixture();
        var gm = StartManagers(f);
        // This test doesn't boot the first scene, so it builds the chain AppMain, UIRoot, Canvas,
        // FX_NOTICE by hand.
        var layer = new SceneObject("AppMain");
        var ui = new SceneObject("UIRoot");
        ui.Transform.SetParent(layer.Transform);
        var canvas = new SceneObject("Canvas");
        canvas.Transform.SetParent(ui.Transform);
        new SceneObject("FX_NOTICE").Transform.SetParent(canvas.Transform);
        // The template and its confirm2 child must be in place before the request, as the notice
        // opens while frames are stepped.
        var template = SceneObject.CreateTemplate("AbnormalPanel");
        SceneObject.CreateTemplate("confirm2").Transform.SetParent(template.Transform);
        Abonormal.PanelTemplate = template;
        AppConst.CheckStopServerUrl = server.Url;
        int before = f.Messages.Count(m => m == "oninitialize");

        gm.RequestStopServerState();
        StepUntil(f, () => Abonormal.Panel is not null);

        // Title and message come from the answer's stop_notify entry; the button label and the
        // alignment are not in the answer and are set by the client.
        Assert.Equal(("维护", "back at 10", "config", TextAnchor.MiddleLeft), (Abonormal.ShownTitle, Abonormal.ShownMessage, Abonormal.Confirm2Label, Abonormal.ShownAlignment));
        // While the panel is open the start is held: no new "oninitialize" line may appear before
        // the confirm.
        Assert.Equal(before, f.Messages.Count(m => m == "oninitialize"));
        Abonormal.ClickConfirm2();
        Assert.Null(Abonormal.Panel);
        // the update check asks its server first (none answers here), then the start goes on
        StepUntil(f, () => f.Messages.Count(m => m == "oninitialize") > before);
        // StepUntil would also accept two new lines; this check makes sure that confirming
        // continues the start only once.
        Assert.Equal(before + 1, f.Messages.Count(m => m == "oninitialize"));
    }
}
