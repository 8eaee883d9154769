using System.Buffers.Binary;
using System.Globalization;
using App;
using Engine.Application;
using Engine.Core;
using Engine.Scene;
using Kelvane;

namespace App.Tests;

/// <summary>
/// The demo's platform screens booted headless on the test clock: the sign-in screen before the table (the
/// stand-in file decides the answer), the sound bar's volumes across two starts on one home, the share button.
/// </summary>
public sealed class PlatformDemoTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("platform-demo-").FullName;

    public void Dispose()
    {
        Reset();
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    private static void Reset()
    {
        LOG.UnregLogHander();
        LogToFile.OnDestory();
        AppConst.ResetToDefaults();
    }

    private static object? Lua(string expression)
    {
        var lua = LuaHelper.GetLuaManager()!.lua!;
        var r = lua.DoString("__value = " + expression, "=test");
        Assert.True(r.Ok, r.Error);
        return lua.GetGlobal("__value");
    }

    private static void Do(string code)
    {
        var r = LuaHelper.GetLuaManager()!.lua!.DoString(code, "=test");
        Assert.True(r.Ok, r.Error);
    }

    private Runtime Boot(string shipped, string home)
    {
        Reset();
        var runtime = new Runtime(new RuntimeOptions
        {
            Clock = new TestClock(1 / 30.0),
            Application = new ApplicationOptions { HomeDirectory = home, StreamingAssetsPath = shipped, UrlOpener = "true" },
            Presentation = new NullPresentation(1920, 1080),
        });
        FirstScene.Register(runtime);
        runtime.Scenes.LoadScene(0);
        // the update check before the scripts waits for the network: frames, then time
        var since = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; (i < 600 || App.LuaTestRunner.KeepBooting(i, since)) && SceneObject.Find("TitlePanel") is null; i++)
        {
            runtime.Step();
        }
        Assert.NotNull(SceneObject.Find("TitlePanel"));
        // nobody at the controls would move on to the table by itself
        Do("TitlePanel.clicks = 1");
        return runtime;
    }

    private static void StepUntil(Runtime runtime, Func<bool> done, int frames = 120)
    {
        for (int i = 0; i < frames && !done(); i++)
        {
            runtime.Step();
        }
    }

    [Fact]
    public void Sign_in_volumes_across_two_starts_and_share()
    {
        string repo = Content.ContentFolder.RepositoryRoot();
        string shipped = Path.Combine(_root, "app", "StreamingAssets");
        var errors = new StringWriter();
        Assert.True(global::Content.ContentTool.Run(["build", Path.Combine(repo, "demo"), shipped], TextWriter.Null, errors) == 0, errors.ToString());
        File.Copy(Path.Combine(repo, "demo", "StreamingAssets", "config.txt"), Path.Combine(shipped, "config.txt"));
        string home = Directory.CreateDirectory(Path.Combine(_root, "home")).FullName;
        string standIn = Path.Combine(home, SdkStandIn.FileName);

        using (var runtime = Boot(shipped, home))
        {
            // music in the lobby at the first start's stored volume, the sound bar shows it
            var sound = LuaHelper.GetSoundManager()!;
            Assert.True(sound.BgmAudioSource!.IsPlaying);
            Assert.Equal(0.5f, sound.BgmAudioSource.Volume);
            Assert.Equal(0.5, Convert.ToDouble(Lua("SoundBar.music.value"), CultureInfo.InvariantCulture), 3);

            // the table is behind the sign-in screen; a failing guest login shows the notice dialog
            File.WriteAllText(standIn, "{\"LoginGuest\":{\"answer\":\"failure\"}}");
            Do("Kelvane.Util.Get(Engine.Scene.SceneObject.Find('TitlePanel'), 'TableButton', 'Engine.UI.Button').onClick:Invoke()");
            runtime.Step(2);
            Assert.NotNull(SceneObject.Find("LoginPanel"));
            Do("Kelvane.Util.Get(Engine.Scene.SceneObject.Find('LoginPanel'), 'GuestButton', 'Engine.UI.Button').onClick:Invoke()");
            StepUntil(runtime, () => Abonormal.ShownMessage.Length > 0);
            Assert.Equal("Login failed: login failed", Abonormal.ShownMessage);
            Assert.NotNull(SceneObject.Find("LoginPanel"));
            Assert.NotEqual(true, Lua("Lobby.opened"));

            // the next try succeeds and the lobby opens
            File.WriteAllText(standIn, "{\"LoginGuest\":{\"answer\":\"success\",\"delay\":0.2}}");
            Do("Kelvane.Util.Get(Engine.Scene.SceneObject.Find('LoginPanel'), 'GuestButton', 'Engine.UI.Button').onClick:Invoke()");
            StepUntil(runtime, () => Lua("Lobby.opened") is true);
            Assert.Equal(true, Lua("LoginPanel.signedIn"));
            runtime.Step(2);
            Assert.Null(SceneObject.Find("LoginPanel"));

            // signed in once, the way to the lobby goes straight on
            Do("LoginPanel.Open(Lobby.Open)");
            Assert.Equal(true, Lua("Lobby.opened"));
            Assert.Null(SceneObject.Find("LoginPanel"));

            // the sliders store the volumes and the channels follow
            Do("SoundBar.music.value = 0.2; SoundBar.effects.value = 0.3");
            Assert.Equal(0.2f, sound.BgmAudioSource.Volume, 3);
            Assert.Equal(0.3f, sound.sourceList[1].Volume, 3);

            // share: a 1280 x 720 PNG in the data folder, handed to the bridge's share
            Do("SoundBar.Share()");
            StepUntil(runtime, () => Lua("SoundBar.status.text") is "Shared");
            Assert.Equal("Shared", Lua("SoundBar.status.text"));
            string png = Path.Combine(home, CaptrueScreenShot.FolderName, "share.png");
            var bytes = File.ReadAllBytes(png);
            Assert.Equal((1280, 720), (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20))));
        }

        using (var again = Boot(shipped, home))
        {
            var sound = LuaHelper.GetSoundManager()!;
            Assert.Equal(0.2f, sound.BgmAudioSource!.Volume, 3);
            Assert.Equal(0.2, Convert.ToDouble(Lua("SoundBar.music.value"), CultureInfo.InvariantCulture), 3);
            Assert.Equal(0.3, Convert.ToDouble(Lua("SoundBar.effects.value"), CultureInfo.InvariantCulture), 3);
        }
    }
}
