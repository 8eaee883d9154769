using Engine.Logging;
using Engine.Scene;
using Kelvane;

namespace Shell.Tests.Core;

/// <summary>The first scene with the demo's shipped configuration, 240 frames headless in a temporary home.</summary>
[Collection(ShellStatics.Name)]
public sealed class FirstSceneEndToEndTests
{
    private static string ShippedConfig()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "demo", "StreamingAssets", "config.txt");
            if (File.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Client.sln")))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException("demo/StreamingAssets/config.txt not found above the test folder");
    }

    [Fact]
    public void The_demo_boots_in_240_frames_and_its_log_file_shows_the_start()
    {
        using var f = new ShellFixture();
        File.Copy(ShippedConfig(), Path.Combine(f.StreamingAssets, "config.txt"));

        f.Boot();
        f.Step(240);

        Assert.DoesNotContain(f.Messages, m => m.StartsWith("AppMain.LoadConfig err", StringComparison.Ordinal));
        Assert.True(AppConst.UpdateMode);
        string[] lines = f.LogFileMessages();
        Assert.Contains(lines, l => l.StartsWith("AppMain Awake", StringComparison.Ordinal));
        Assert.Contains("oninitialize", lines);
        Assert.Contains("GameInitComplete=============================", lines);
        Assert.True(GameManager.initialize);
        // 240 frames, and those stepped while the update check waited for its server
        Assert.True(f.Runtime.Time.FrameCount >= 240, f.Runtime.Time.FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture));

        // the boot objects outlive a scene load
        f.Runtime.Scenes.Register("Other", s => _ = new SceneObject("x"));
        f.Runtime.Scenes.LoadScene("Other");
        f.Step();
        Assert.NotNull(SceneObject.Find("GameManager"));
        Assert.NotNull(AppMain.Instance);
        Assert.True(MainThreadDispatcher.Exists());

        // destroying the boot object tells the managers and logs it; destroying AppMain closes the file
        SceneObject.Destroy(SceneObject.Find("GameManager")!);
        SceneObject.Destroy(AppMain.Instance!.SceneObject);
        f.Step();
        Assert.Contains("~GameManager was destroyed", f.Messages);
        Assert.False(LogToFile.IsOpen);
        Assert.Contains("~GameManager was destroyed", f.LogFileMessagesAfterClose());
    }
}
