/*
 * Exercises desktop components inside a running client: the screenshot component, the game-master
 * panel, the browser helper, kept objects and the café code reader. Most tests build scene
 * objects, drive them from Lua or by stepping frames, and then look at scene state, Lua globals
 * and logged messages. Screenshots use a fake graphics device whose pixel colours encode their own
 * position. The café tests start a second Runtime through StartCafe and afterwards make the
 * fixture's runtime current again, while the code they read stays in WangBaMain's static fields.
 */
using System.Buffers.Binary;
using Engine;
using Engine.Application;
using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Kelvane;
using Shell.Tests.Core;
using Shell.Tests.Script;

namespace Shell.Tests.Platform;

/// <summary>Screenshots, the game-master panel, the net-café code file and kept objects.</summary>
[Collection(ShellStatics.Name)]
public sealed class DesktopComponentTests : IDisposable
{
    /// <summary>A screen whose every pixel tells where it is: red/green = column, blue/alpha = row (bottom-up).</summary>
    private sealed class CoordinateScreen : IGraphicsDevice
    {
        public List<(Camera Camera, RenderTexture? Target)> Rendered { get; } = new();

        public RenderTexture? ReadFrom { get; private set; }

        public (int X, int Y, int W, int H) LastRead { get; private set; }

        public bool HasPixels => true;

        /// <summary>
        /// The target is noted at the time of the call, because the camera has it taken away again
        /// once the shot is done.
        /// </summary>
        public void RenderCamera(Camera camera) => Rendered.Add((camera, camera.TargetTexture));

        public bool ReadPixels(RenderTexture? source, int x, int y, int width, int height, Span<Color32> into)
        {
            ReadFrom = source;
            LastRead = (x, y, width, height);
            for (int row = 0; row < height; row++)
            {
                for (int col = 0; col < width; col++)
                {
                    // The low byte and the high byte of each coordinate go into separate channels,
                    // since screen coordinates exceed 255. Column 320 becomes 64 and 1, and row
                    // 719 becomes 207 and 2.
                    int sx = x + col, sy = y + row;
                    into[row * width + col] = new Color32((byte)(sx & 0xFF), (byte)(sx >> 8), (byte)(sy & 0xFF), (byte)(sy >> 8));
                }
            }
            return true;
        }
    }

    private readonly LuaHostFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_1280_by_720_shot_of_a_1920_wide_screen_reads_columns_320_to_1599_of_the_bottom_rows()
    {
        var rt = _f.Shell.Runtime;
        ((NullPresentation)rt.Presentation).ScreenWidth = 1920;
        ((NullPresentation)rt.Presentation).ScreenHeight = 1080;
        var screen = new CoordinateScreen();
        // The device must be in place before the script asks for the shot, since the camera is
        // rendered during that call.
        RenderWorld.For(rt).Device = screen;
        var camObject = new SceneObject("ShotCamera");
        var camera = camObject.AddComponent<Camera>();
        _f.Manager.lua!.SetGlobal("cam", camera);
        _f.Run("""
            local go = Engine.Scene.SceneObject.New("Share")
            shooter = go:AddComponent("CaptrueScreenShot")
            shooter:CaptureShot(cam, Rect.New(5, 7, 1280, 720), function(img) shot = img end)
            """);
        Assert.Single(screen.Rendered);
        var target = screen.Rendered[0].Target!;
        // The camera is drawn at the full screen size; the requested size only decides which part
        // is read.
        Assert.Equal((1920, 1080, 24), (target.Width, target.Height, target.DepthBits));
        Assert.Null(_f.Global("shot")); // the pixels are read at the end of the frame
        _f.Step();

        var shot = Assert.IsType<Texture2D>(_f.Global("shot"));
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.Same(target, screen.ReadFrom);
        // The read is centred across and starts at the bottom row: (1920 - 1280) / 2 = 320. The
        // position 5, 7 in the script's rectangle has no effect.
        Assert.Equal((320, 0, 1280, 720), screen.LastRead);
        var px = shot.GetPixels32();
        Assert.Equal(new Color32(320 & 0xFF, 320 >> 8, 0, 0), px[0]);
        // The last column is 320 + 1280 - 1 = 1599 and the last row 720 - 1 = 719, so the first
        // and last pixels together fix all edges of the area.
        Assert.Equal(new Color32(1599 & 0xFF, 1599 >> 8, 719 & 0xFF, 719 >> 8), px[^1]);
        // After the shot the camera draws to the screen again and the temporary target is
        // released, so repeated shots do not pile up textures.
        Assert.Null(camera.TargetTexture);
        Assert.Null(RenderTexture.Active);
        Assert.False(target.IsCreated);

        // what the share button saves: a PNG of the requested size
        byte[] png = shot.EncodeToPNG();
        // In a PNG the width and height are big-endian integers at bytes 16 and 20, after the
        // signature and the header chunk's length and type.
        Assert.Equal((1280, 720), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));

        // the Lua function goes with the component
        var shooter = (CaptrueScreenShot)_f.Global("shooter")!;
        // The component holds a Lua function, and destroying its object must drop that reference;
        // the field is checked before and after to show the change.
        Assert.NotNull(shooter.function);
        SceneObject.DestroyImmediate(shooter.SceneObject);
        Assert.Null(shooter.function);
    }

    [Fact]
    public void Without_a_window_the_shot_is_black_and_a_missing_camera_is_an_error_line()
    {
        _f.Run("""
            local go = Engine.Scene.SceneObject.New("Share")
            shooter = go:AddComponent("CaptrueScreenShot")
            shooter:CaptureShot(nil, Rect.New(0, 0, 64, 32), function(img) shot = img end)
            """);
        Assert.Contains("CaptrueScreenShot: no camera to capture", _f.Messages);
        var camera = new SceneObject("cam").AddComponent<Camera>();
        _f.Manager.lua!.SetGlobal("cam", camera);
        // The same component is used again, so the refused call without a camera must not block a
        // later one.
        _f.Run("shooter:CaptureShot(cam, Rect.New(0, 0, 64, 32), function(img) shot = img end)");
        _f.Step();
        var shot = Assert.IsType<Texture2D>(_f.Global("shot"));
        Assert.Equal((64, 32), (shot.Width, shot.Height));
        Assert.Contains("CaptrueScreenShot: there are no pixels to read (no window); the image is black", _f.Messages);
    }

    [Fact]
    public void The_game_master_panel_is_activated_in_the_first_frame_it_exists_and_never_again()
    {
        var holder = new SceneObject("Hall");
        _f.Manager.lua!.SetGlobal("holder", holder);
        // The second call must find the component already on the object and add no other.
        _f.Run("Kelvane.Util.AddGMEasterEgg(holder); Kelvane.Util.AddGMEasterEgg(holder)");
        var egg = Assert.Single(holder.GetComponents<GMEasterEgg>());
        // With no panel in the scene the component keeps looking frame after frame and finds
        // nothing, without giving up.
        _f.Step(3);
        Assert.Null(egg.GM);

        var canvas = new SceneObject("Canvas");
        // The names form the path Canvas/HallPanel/Panel/GM at which the component finds the
        // panel, so they must match exactly.
        var gm = Path(canvas, "HallPanel", "Panel", "GM");
        _f.Step();
        Assert.Same(gm, egg.GM);
        Assert.True(gm.ActiveSelf);
        // Once found, the panel belongs to whoever hides it: three more frames must not switch it
        // on again.
        gm.SetActive(false);
        _f.Step(3);
        Assert.False(gm.ActiveSelf);
        // The holder was moved to the surviving scene, so the component is not lost when another
        // scene loads.
        Assert.Same(_f.Shell.Runtime.Scenes.Surviving, holder.Scene);
    }

    /// <summary>
    /// Creates a chain of nested objects below the root and returns the innermost. Its name hides
    /// System.IO.Path in this class, which is why file paths here are written with the full type
    /// name.
    /// </summary>
    private static SceneObject Path(SceneObject root, params string[] names)
    {
        var at = root;
        foreach (var n in names)
        {
            var child = new SceneObject(n);
            child.Transform.SetParent(at.Transform);
            at = child;
        }
        return at;
    }

    [Fact]
    public void The_browser_helper_has_no_web_view_and_opens_only_web_addresses()
    {
        var holder = new SceneObject("Browser");
        var browser = new SceneObject("Embedded");
        browser.Transform.SetParent(holder.Transform);
        // The holder is inactive while the component is added, so that embeddedBrowser is set
        // before it wakes; activating the holder then lets it hide that object.
        holder.SetActive(false);
        var helper = holder.AddComponent<BrowserHelper>();
        // The field only needs some component on the browser object, so that its object can be
        // reached.
        helper.embeddedBrowser = browser.AddComponent<DontDestroyObject>();
        holder.SetActive(true);
        Assert.False(browser.ActiveSelf);
        Assert.Contains("BrowserHelper: no web view on the desktop; pages open in the system browser", _f.Messages);
        _f.Manager.lua!.SetGlobal("helper", helper);
        // A refused address gives false and a log line and raises no Lua error, so a calling
        // script carries on.
        _f.Run("assert(helper:GetWebView() == nil); opened = helper:LoadPage('file:///etc/passwd')");
        Assert.Equal(false, _f.Global("opened"));
        Assert.Contains("BrowserHelper: not a web address, not opened: file:///etc/passwd", _f.Messages);
    }

    [Fact]
    public void DontDestroyObject_keeps_its_object_across_a_scene_load()
    {
        var kept = new SceneObject("kept");
        kept.AddComponent<DontDestroyObject>();
        // Adding the component is enough to move the object, with no frame stepped in between.
        Assert.Same(_f.Shell.Runtime.Scenes.Surviving, kept.Scene);
    }

    /// <summary>
    /// Climbs from the build output folder towards the root until a Fixtures/Platform folder holds
    /// the file, so the tests do not depend on how deep the output lies. Without a match it throws
    /// and names the starting folder.
    /// </summary>
    private static string FixtureFile(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = System.IO.Path.Combine(dir.FullName, "Fixtures", "Platform", name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException("Fixtures/Platform/" + name + " not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Starts a café installation (data folder ".../qelmo_Data") on <paramref name="platform"/> and adds the component.</summary>
    private (WangBaMain Component, Label Text, List<string> Log) StartCafe(RuntimePlatform platform, bool withCodeFile)
    {
        string install = System.IO.Path.Combine(_f.Shell.Home, "cafe");
        string data = System.IO.Path.Combine(install, "qelmo_Data");
        Directory.CreateDirectory(data);
        string file = WangBaMain.CodeFilePath(data);
        // The code file lies beside the data folder, not inside it: .../cafe/qelmo_Data leads to
        // .../cafe/Mono/Others/ch.
        Assert.Equal(System.IO.Path.Combine(install, "Mono", "Others", "ch"), file);
        // Passing false does not remove a file copied by an earlier call in the same test, so the
        // case without a file has to come first.
        if (withCodeFile)
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
            File.Copy(FixtureFile("ch"), file, true);
        }
        var log = new List<string>();
        void OnLog(LogEntry e) => log.Add(e.Message);
        // Subscribed before the runtime is built, so lines logged during its start are collected
        // too.
        Log.ReceivedThreaded += OnLog;
        // This runtime is disposed after the finally block has made the fixture's runtime current
        // again. Callers therefore inspect the returned component and label when their own runtime
        // is already gone.
        using var runtime = new Runtime(new RuntimeOptions
        {
            Clock = new TestClock(1.0 / 60.0),
            Application = new ApplicationOptions { HomeDirectory = System.IO.Path.Combine(_f.Shell.Home, "cafe-home"), DataPath = data, Platform = platform },
        });
        try
        {
            var obj = new SceneObject("WangBa");
            var label = new SceneObject("code").AddComponent<Label>();
            // the scene data gives the text before the component wakes (with its object)
            obj.SetActive(false);
            var wb = obj.AddComponent<WangBaMain>();
            wb.txText = label;
            obj.SetActive(true);
            return (wb, label, log);
        }
        finally
        {
            // The event is static, so a handler left on it would go on collecting lines from later
            // tests. This also runs when the component throws.
            Log.ReceivedThreaded -= OnLog;
            _f.Shell.Runtime.MakeCurrent();
        }
    }

    [Fact]
    public void The_cafe_code_is_read_from_the_encrypted_file_beside_the_data_folder()
    {
        var (wb, label, log) = StartCafe(RuntimePlatform.WindowsPlayer, withCodeFile: true);
        Assert.True(WangBaMain.IsTrue);
        Assert.Equal("WB-3141-5926", WangBaMain.code);
        Assert.Equal("WB-3141-5926", label.Text);
        // The text is filled in but its object hidden, so the code is there for scripts without
        // being shown.
        Assert.False(label.SceneObject.ActiveSelf);
        Assert.Contains("Wang ba initile", log);
        Assert.Contains("wangba code::WB-3141-5926", log);
        // Lua runs in the fixture's runtime, not the café's, and still sees the code because it is
        // held in static fields.
        _f.Run("assert(Kelvane.WangBaMain.code == 'WB-3141-5926' and Kelvane.WangBaMain.IsTrue)");
    }

    [Fact]
    public void A_missing_file_or_another_key_leaves_the_code_empty_with_one_error_line_and_other_platforms_only_hide_the_text()
    {
        var (_, _, log) = StartCafe(RuntimePlatform.WindowsPlayer, withCodeFile: false);
        Assert.Equal(string.Empty, WangBaMain.code);
        Assert.Contains(log, m => m.StartsWith("WangBaMain ch file is not exists  path::", StringComparison.Ordinal) && m.EndsWith("ch", StringComparison.Ordinal));

        // The static results of the previous run are cleared, so the empty code below comes from
        // this run.
        WangBaMain.Reset();
        SecuritySettings.CafeFileKey = "Zz9YxW8v";
        (_, _, log) = StartCafe(RuntimePlatform.WindowsPlayer, withCodeFile: true);
        Assert.Equal(string.Empty, WangBaMain.code);
        Assert.Contains(log, m => m.StartsWith("WangBaMain: the café code file does not decrypt with the configured key (CafeFileKey)", StringComparison.Ordinal));
        // The failure message may name the setting but must not contain the key itself.
        Assert.DoesNotContain(log, m => m.Contains("Zz9YxW8v", StringComparison.Ordinal));

        WangBaMain.Reset();
        // The normal key is back and the file is present, so only the platform can be the reason
        // that the last run reads no code.
        SecuritySettings.Reset();
        var (_, label, linuxLog) = StartCafe(RuntimePlatform.LinuxPlayer, withCodeFile: true);
        Assert.False(WangBaMain.IsTrue);
        Assert.Equal(string.Empty, WangBaMain.code);
        Assert.False(label.SceneObject.ActiveSelf);
        // The absence of the start line shows that the reading was not even begun on this
        // platform, while the label was still hidden.
        Assert.DoesNotContain("Wang ba initile", linuxLog);
    }
}
