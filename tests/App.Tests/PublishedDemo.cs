using Engine.Application;
using Engine.Core;
using Engine.Input;
using Engine.Scene;
using Engine.UI;
using Kelvane;

namespace App.Tests;

/// <summary>
/// The demo as the App's build makes it, booted headless on the test clock and driven by pointer input: the
/// shared set-up of the tests that play the published demo through its first-start update.
/// </summary>
internal static class PublishedDemo
{
    /// <summary>
    /// Builds the bundles with the baseline's lists into "app/StreamingAssets" under <paramref name="root"/>, the
    /// newer update (a changed script and image) that the development update server offers into "update", and a
    /// home whose sign-in stand-in lets a guest in.
    /// </summary>
    public static (string Shipped, string Home, string Update) Build(string root)
    {
        ClientState.Reset();
        string repo = ClientState.RepositoryRoot();
        string shipped = Path.Combine(root, "app", "StreamingAssets");
        var errors = new StringWriter();
        Assert.True(global::Content.ContentTool.Run(["build", Path.Combine(repo, "demo"), shipped], TextWriter.Null, errors) == 0, errors.ToString());
        string baseline = Path.Combine(root, "baseline"), update = Path.Combine(root, "update");
        Assert.True(global::Content.ContentTool.Run(["publish", Path.Combine(repo, "demo"), baseline, "--shipped", shipped], TextWriter.Null, errors) == 0, errors.ToString());
        Assert.True(global::Content.ContentTool.Run(["publish", Path.Combine(repo, "demo"), update, "--overlay", Path.Combine(repo, "demo", "update"), "--previous", baseline], TextWriter.Null, errors) == 0, errors.ToString());
        File.Copy(Path.Combine(repo, "demo", "StreamingAssets", "config.txt"), Path.Combine(shipped, "config.txt"));
        string home = Directory.CreateDirectory(Path.Combine(root, "home")).FullName;
        File.WriteAllText(Path.Combine(home, SdkStandIn.FileName), "{\"LoginGuest\":{\"answer\":\"success\",\"delay\":0.2}}");
        return (shipped, home, update);
    }

    public static Runtime Boot(string shipped, string home) => new(new RuntimeOptions
    {
        Clock = new TestClock(1 / 30.0),
        Application = new ApplicationOptions { HomeDirectory = home, StreamingAssetsPath = shipped },
        Presentation = new NullPresentation(1920, 1080),
    });

    /// <summary>Steps up to <paramref name="frames"/> frames until <paramref name="done"/>; frames stepped while the update check waits for its server (real time) do not count.</summary>
    public static bool StepUntil(Runtime runtime, Func<bool> done, int frames)
    {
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

    /// <summary>A left click through the pointer input on the object at <paramref name="path"/>.</summary>
    public static void Click(Runtime runtime, string path)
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
}
