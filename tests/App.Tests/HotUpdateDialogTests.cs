using App;
using Engine.Application;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Kelvane;

namespace App.Tests;

/// <summary>
/// The first-start update's dialogs answered through the real UI input (pointer events on the notice dialog's
/// buttons), headless on the test clock, against the development update server the client starts in-process.
/// </summary>
public sealed class HotUpdateDialogTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("hot-update-ui-").FullName;

    public void Dispose()
    {
        ClientState.Reset();
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The demo as the App's build makes it: the bundles with the baseline's lists in StreamingAssets, and the
    /// newer update (a changed script and image) that the development update server offers.
    /// </summary>
    private (string Shipped, string Home, string Update) BuildDemo()
    {
        ClientState.Reset();
        string repo = ClientState.RepositoryRoot();
        string shipped = Path.Combine(_root, "app", "StreamingAssets");
        var errors = new StringWriter();
        Assert.True(global::Content.ContentTool.Run(["build", Path.Combine(repo, "demo"), shipped], TextWriter.Null, errors) == 0, errors.ToString());
        string baseline = Path.Combine(_root, "baseline"), update = Path.Combine(_root, "update");
        Assert.True(global::Content.ContentTool.Run(["publish", Path.Combine(repo, "demo"), baseline, "--shipped", shipped], TextWriter.Null, errors) == 0, errors.ToString());
        Assert.True(global::Content.ContentTool.Run(["publish", Path.Combine(repo, "demo"), update, "--overlay", Path.Combine(repo, "demo", "update"), "--previous", baseline], TextWriter.Null, errors) == 0, errors.ToString());
        File.Copy(Path.Combine(repo, "demo", "StreamingAssets", "config.txt"), Path.Combine(shipped, "config.txt"));
        string home = Directory.CreateDirectory(Path.Combine(_root, "home")).FullName;
        File.WriteAllText(Path.Combine(home, SdkStandIn.FileName), "{\"LoginGuest\":{\"answer\":\"success\",\"delay\":0.2}}");
        return (shipped, home, update);
    }

    private static Runtime Boot(string shipped, string home) => new(new RuntimeOptions
    {
        Clock = new TestClock(1 / 30.0),
        Application = new ApplicationOptions { HomeDirectory = home, StreamingAssetsPath = shipped },
        Presentation = new NullPresentation(1920, 1080),
    });

    private static bool StepUntil(Runtime runtime, Func<bool> done, int frames)
    {
        // frames stepped while the update check works (its server answers in real time) do not count
        var waited = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            if (done())
            {
                return true;
            }
            runtime.Step();
            if (Version.CheckGameVersion.IsBusy(runtime) && waited.Elapsed < TimeSpan.FromSeconds(30))
            {
                Thread.Sleep(1);
                i--;
            }
        }
        return done();
    }

    private static void Click(Runtime runtime, string path)
    {
        var target = SceneObject.Find(path);
        Assert.True(target is not null, path + " is not in the scene");
        var input = InputState.For(runtime);
        input.SetMousePosition(UIConversions.WorldToScreenPoint(null, target!.Transform.Position));
        input.SetMouseButton(PointerButton.Left, true);
        runtime.Step();
        input.SetMouseButton(PointerButton.Left, false);
        runtime.Step();
    }

    private const string DialogPath = Abonormal.LayerPath + "/" + Abonormal.PanelName;

    [Fact]
    public void A_failed_archive_download_is_retried_by_a_click_on_the_dialog_and_the_update_then_applies()
    {
        var (shipped, home, update) = BuildDemo();
        using var runtime = Boot(shipped, home);
        var log = new StringWriter();
        using var servers = DevServers.Start(CommandLine.Parse(Array.Empty<string>()), runtime, log, update);
        Assert.True(servers?.Update is not null, log.ToString());
        servers!.Update!.Faults.Set("/hotres/" + AppConst.BundleDataName, new DevServer.FaultRule { Status = 503 });
        FirstScene.Register(runtime);
        runtime.Scenes.LoadScene(0);

        Assert.True(StepUntil(runtime, () => Abonormal.Panel is not null, 600), "no dialog");
        Assert.Equal(Version.CheckGameVersion.NetworkUnstableText, Abonormal.ShownMessage);
        Assert.NotNull(LoadingStage.panel);
        Assert.Null(SceneObject.Find("TitlePanel"));
        runtime.Step(2);

        servers.Update.Faults.Clear();
        Click(runtime, DialogPath + "/confirm");
        Assert.True(StepUntil(runtime, () => SceneObject.Find("TitlePanel") is not null, 600), "no title screen after the retry");
        runtime.Step(2);
        Assert.Equal("Fish Client (updated)", SceneObject.Find("TitlePanel/Title")!.GetComponent<Label>()!.Text);
        Assert.Null(LoadingStage.panel);
        Assert.Null(Abonormal.Panel);
    }

    [Fact]
    public void An_optional_installer_update_is_skipped_by_a_click_and_the_installed_content_starts()
    {
        var (shipped, home, update) = BuildDemo();
        string release = Path.Combine(update, "release.json");
        File.WriteAllText(release, File.ReadAllText(release).Replace("\"1.0.5.1201\"", "\"9.9.9\"", StringComparison.Ordinal));
        using var runtime = Boot(shipped, home);
        var log = new StringWriter();
        using var servers = DevServers.Start(CommandLine.Parse(Array.Empty<string>()), runtime, log, update);
        Assert.True(servers?.Update is not null, log.ToString());
        FirstScene.Register(runtime);
        runtime.Scenes.LoadScene(0);

        Assert.True(StepUntil(runtime, () => Abonormal.Panel is not null, 600), "no dialog");
        Assert.Equal(("Version update", "skip", "update"), (Abonormal.ShownTitle, Abonormal.CancelLabel, Abonormal.ConfirmLabel));
        runtime.Step(2);
        Click(runtime, DialogPath + "/cancel");
        Assert.True(StepUntil(runtime, () => SceneObject.Find("TitlePanel") is not null, 600), "no title screen after the skip");
        runtime.Step(2);
        Assert.Equal("Fish Client", SceneObject.Find("TitlePanel/Title")!.GetComponent<Label>()!.Text);
        Assert.False(runtime.Application.IsQuitting);
    }
}
