/*
 * Drives the first-start update through its notice dialogs by clicking their buttons, as a player
 * would. PublishedDemo supplies the common steps: building the shipped, home and update folders,
 * booting, stepping until a condition holds, and clicking an object by its path. Both tests
 * prepare the update folder or server first, then load the first scene, wait for the dialog,
 * click, and wait for the title. The title text tells which content is running: "(updated)"
 * appears only when the update was applied.
 */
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
        // Runs after the test method has disposed its servers and runtime, so nothing is still
        // using the state being reset.
        ClientState.Reset();
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    private (string Shipped, string Home, string Update) BuildDemo() => PublishedDemo.Build(_root);

    private static Runtime Boot(string shipped, string home) => PublishedDemo.Boot(shipped, home);

    /// <summary>
    /// Steps frame by frame up to the limit and reports whether the condition was met, so callers
    /// assert on the result.
    /// </summary>
    private static bool StepUntil(Runtime runtime, Func<bool> done, int frames) => PublishedDemo.StepUntil(runtime, done, frames);

    private static void Click(Runtime runtime, string path) => PublishedDemo.Click(runtime, path);

    /// <summary>
    /// Path of the dialog in the scene; tests append the button, "/confirm" or "/cancel".
    /// </summary>
    private const string DialogPath = Abonormal.LayerPath + "/" + Abonormal.PanelName;

    [Fact]
    public void A_failed_archive_download_is_retried_by_a_click_on_the_dialog_and_the_update_then_applies()
    {
        var (shipped, home, update) = BuildDemo();
        using var runtime = Boot(shipped, home);
        var log = new StringWriter();
        // Started before the scene loads, so that the update check already finds the local
        // server's address. Being declared after the runtime, it is also disposed before it.
        using var servers = DevServers.Start(CommandLine.Parse(Array.Empty<string>()), runtime, log, update);
        Assert.True(servers?.Update is not null, log.ToString());
        // Only the archive answers 503. The release check still succeeds, so the client gets as
        // far as the download before it fails.
        servers!.Update!.Faults.Set("/hotres/" + AppConst.BundleDataName, new DevServer.FaultRule { Status = 503 });
        FirstScene.Register(runtime);
        runtime.Scenes.LoadScene(0);

        Assert.True(StepUntil(runtime, () => Abonormal.Panel is not null, 600), "no dialog");
        Assert.Equal(Version.CheckGameVersion.NetworkUnstableText, Abonormal.ShownMessage);
        // The loading stage is still up and there is no title: the client waits for an answer and
        // does not go on with the old content.
        Assert.NotNull(LoadingStage.panel);
        Assert.Null(SceneObject.Find("TitlePanel"));
        runtime.Step(2);

        // Cleared before the click, because the click starts the retry and that must reach a
        // working server.
        servers.Update.Faults.Clear();
        Click(runtime, DialogPath + "/confirm");
        Assert.True(StepUntil(runtime, () => SceneObject.Find("TitlePanel") is not null, 600), "no title screen after the retry");
        runtime.Step(2);
        Assert.Equal("Fish Client (updated)", SceneObject.Find("TitlePanel/Title")!.GetComponent<Label>()!.Text);
        // Loading stage and dialog must both be gone, not merely covered by the title.
        Assert.Null(LoadingStage.panel);
        Assert.Null(Abonormal.Panel);
    }

    [Fact]
    public void An_optional_installer_update_is_skipped_by_a_click_and_the_installed_content_starts()
    {
        var (shipped, home, update) = BuildDemo();
        string release = Path.Combine(update, "release.json");
        // Offers 9.9.9 in place of 1.0.5.1201, which leads to the installer question instead of a
        // content update. It must be written before the client asks for the release.
        File.WriteAllText(release, File.ReadAllText(release).Replace("\"1.0.5.1201\"", "\"9.9.9\"", StringComparison.Ordinal));
        using var runtime = Boot(shipped, home);
        var log = new StringWriter();
        using var servers = DevServers.Start(CommandLine.Parse(Array.Empty<string>()), runtime, log, update);
        Assert.True(servers?.Update is not null, log.ToString());
        FirstScene.Register(runtime);
        runtime.Scenes.LoadScene(0);

        Assert.True(StepUntil(runtime, () => Abonormal.Panel is not null, 600), "no dialog");
        // The cancel button carries the label "skip", so skipping is a click on "/cancel" below.
        Assert.Equal(("Version update", "skip", "update"), (Abonormal.ShownTitle, Abonormal.CancelLabel, Abonormal.ConfirmLabel));
        runtime.Step(2);
        Click(runtime, DialogPath + "/cancel");
        Assert.True(StepUntil(runtime, () => SceneObject.Find("TitlePanel") is not null, 600), "no title screen after the skip");
        runtime.Step(2);
        // The plain title shows that the shipped content is running and that the published update
        // was not applied.
        Assert.Equal("Fish Client", SceneObject.Find("TitlePanel/Title")!.GetComponent<Label>()!.Text);
        // Skipping must lead into the game; it is not a way out of it.
        Assert.False(runtime.Application.IsQuitting);
    }
}
