/*
 * Drives the static Util helpers from C# and from Lua scripts, covering dates, module calls,
 * files, scene objects, bundles and application state. A test that runs Lua builds a
 * LuaHostFixture, starts its Manager before the script, then reads the results back as Lua
 * globals; tests that need no scripts mostly use a ShellFixture, which has no Lua host. Log output
 * is checked through the fixture's Messages and Entries. Test files are created inside the
 * fixture's own folders. Scene destruction is checked after a Step of the fixture.
 */
using System.Text;
using Engine.Application;
using Engine.Assets;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Kelvane;
using Shell.Tests.Core;

namespace Shell.Tests.Script;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. That matters here
/// because Util is static and is not handed a fixture, so two live fixtures could answer for each
/// other.
/// </summary>
[Collection(ShellStatics.Name)]
public sealed class UtilHostTests
{
    /// <summary>
    /// Test device that draws nothing and reads no pixels, so the release requests are the only
    /// thing it records.
    /// </summary>
    private sealed class CountingDevice : IGraphicsDevice
    {
        /// <summary>
        /// Goes up by one per release request and is not reset, so a test needs a new device to
        /// count from zero.
        /// </summary>
        public int Releases;

        public bool HasPixels => false;

        public void RenderCamera(Camera camera)
        {
        }

        /// <summary>
        /// Returns false without touching the span, in line with HasPixels.
        /// </summary>
        public bool ReadPixels(RenderTexture? source, int x, int y, int width, int height, Span<Engine.Color32> into) => false;

        public void ReleaseUnusedTextures() => Releases++;
    }

    /// <summary>
    /// Each of the two script calls must reach the device once, hence the exact count of 2. A
    /// helper that skipped the device, or asked it twice, would change the number.
    /// </summary>
    [Fact]
    public void ClearMemory_and_UnloadUnusedAssets_ask_the_graphics_device_to_free_unused_textures()
    {
        using var f = new LuaHostFixture();
        f.Manager.InitStart();
        var device = new CountingDevice();
        // The device has to be in place before the script runs, and on the render world of this
        // fixture's runtime, or the requests would not be counted here.
        RenderWorld.For(f.Shell.Runtime).Device = device;

        f.Run("Kelvane.Util.UnloadUnusedAssets() Kelvane.Util.ClearMemory()");

        Assert.Equal(2, device.Releases);
    }

    /// <summary>
    /// The expected values come from the C# Time2Stamp overload, so the test proves that the script
    /// and C# entry points agree in whatever time zone the machine has. UtilTextTests compares the
    /// stamp with the clock itself.
    /// </summary>
    [Fact]
    public void Time2Stamp_takes_a_date_table_or_a_date_text_from_scripts()
    {
        using var f = new LuaHostFixture();
        f.Manager.InitStart();
        // Names without local become Lua globals, which is how the test reads them. pcall turns a
        // raised error into false plus an error value, so errors holds flags at 1, 3 and 5 and
        // messages at 2, 4 and 6. tostring makes the messages readable as strings even if the
        // error value is not one.
        f.Run("""
            local U = Kelvane.Util
            fromTable = U.Time2Stamp({ year = 2024, month = 3, day = 5, hour = 14, min = 7, sec = 9 })
            fromText = U.Time2Stamp("2024-03-05 14:07:09")
            midnight = U.Time2Stamp({ year = 2024, month = 3, day = 5 })
            fromOsDate = U.Time2Stamp(os.date("*t", 1709647629))
            local ok1, e1 = pcall(U.Time2Stamp, { year = 2024, month = 13, day = 1 })
            local ok2, e2 = pcall(U.Time2Stamp, "tomorrow")
            local ok3, e3 = pcall(U.Time2Stamp, { month = 1, day = 1 })
            errors = { ok1, tostring(e1), ok2, tostring(e2), ok3, tostring(e3) }
            badMonth, badText, noYear = errors[2], errors[4], errors[6]
            anyOk = errors[1] or errors[3] or errors[5]
            """);

        long expected = Util.Time2Stamp(new DateTime(2024, 3, 5, 14, 7, 9, DateTimeKind.Local));
        Assert.Equal(expected, f.Global("fromTable"));
        Assert.Equal(expected, f.Global("fromText"));
        // A left-out hour, min or sec counts as zero, unlike Lua's own os.time, which defaults the
        // hour to 12. The cast to long matches the boxed long that Global returns for a Lua
        // integer.
        Assert.Equal((long)Util.Time2Stamp(new DateTime(2024, 3, 5, 0, 0, 0, DateTimeKind.Local)), f.Global("midnight"));
        // os.date("*t") yields local calendar fields, so the expectation converts the same instant
        // to local time. 1709647629 is 14:07:09 UTC on 5 March 2024; a machine in another zone
        // gets other fields on both sides.
        Assert.Equal((long)Util.Time2Stamp(DateTimeOffset.FromUnixTimeSeconds(1709647629).LocalDateTime), f.Global("fromOsDate"));
        // Lua's or returns its last operand when none is true, so false here means that all three
        // bad inputs raised an error.
        Assert.Equal(false, f.Global("anyOk"));
        // The message depends on the cause: month 13 is an invalid date, unreadable text is quoted
        // back, and a table without a year names the key it lacks.
        Assert.Contains("not a valid date", (string)f.Global("badMonth")!);
        Assert.Contains("tomorrow", (string)f.Global("badText")!);
        Assert.Contains("\"year\"", (string)f.Global("noYear")!);
    }

    /// <summary>
    /// The asked counter runs through the whole test: CallMethod makes it 1, CallLuaMethod 2, and
    /// the script's own call through the binding 3. Adding or moving a call to CheckApplicationQuit
    /// shifts the later expected numbers.
    /// </summary>
    [Fact]
    public void CallMethod_calls_module_functions_and_logs_a_miss()
    {
        using var f = new LuaHostFixture();
        f.Manager.InitStart();
        f.Run("""
            Game = {}
            function Game.CheckApplicationQuit() asked = (asked or 0) + 1 end
            function Game.Twice(x) return x * 2 end
            function Game.Greet(s) greeted = s end
            """);

        Util.CallMethod("Game", "CheckApplicationQuit");
        Assert.Equal(1L, f.Global("asked"));
        Util.CallMethod("Game", "Greet", "hello");
        Assert.Equal("hello", f.Global("greeted"));
        // Parameter types come first and the return type last, so this form takes 21 and returns
        // 42.
        Assert.Equal(42, Util.CallMethod<int, int>("Game", "Twice", 21));
        // A function that is not found yields the default of the return type, 0 for int, instead
        // of an exception.
        Assert.Equal(0, Util.CallMethod<int>("Game", "Missing"));

        Util.CallMethod("Game", "Missing");
        // An unknown module behaves like an unknown function: nothing is thrown, and the line
        // carries the joined name NoModule.F.
        Util.CallMethod("NoModule", "F", 1);
        Assert.Contains("LuaManager CallFunction func is null funcName = Game.Missing", f.Messages);
        Assert.Contains("LuaManager CallFunction func is null funcName = NoModule.F", f.Messages);

        // The last argument controls only the logging of a miss: with false an existing function
        // still runs, Quiet must leave no line, and Loud, called with true, must leave one.
        Util.CallLuaMethod("Game", "CheckApplicationQuit", false);
        Assert.Equal(2L, f.Global("asked"));
        Util.CallLuaMethod("Game", "Quiet", false);
        Assert.DoesNotContain(f.Messages, m => m.Contains("Game.Quiet", StringComparison.Ordinal));
        Util.CallLuaMethod("Game", "Loud", true);
        Assert.Contains(f.Messages, m => m.Contains("Game.Loud", StringComparison.Ordinal));

        // The caller owns the returned function object and has to dispose it, hence the using
        // block.
        using (var fn = Util.GetLuaFuncion("Game", "Twice"))
        {
            Assert.Equal(8L, fn!.Invoke<long, long>(4));
        }
        Assert.Null(Util.GetFunction("Game.Nope", false));

        // through the binding, from a script
        f.Run("Kelvane.Util.CallMethod('Game', 'CheckApplicationQuit') twice = Kelvane.Util.CallMethod('Game', 'Twice', 5)");
        Assert.Equal(3L, f.Global("asked"));
        Assert.Equal(10L, f.Global("twice"));
    }

    /// <summary>
    /// Keeps apart a function that cannot be found and one that is found but fails. Deeper calls
    /// itself through Util.CallMethod until Lua raises a C stack overflow, which must be logged
    /// with its traceback and not as "func is null".
    /// </summary>
    [Fact]
    public void A_call_that_fails_for_another_reason_logs_the_real_error_not_a_missing_function()
    {
        using var f = new LuaHostFixture();
        f.Manager.InitStart();
        // each level goes through C#: the C stack runs out long before the Lua stack
        f.Run("""
            Game = {}
            function Game.Deeper(n) depth = n Kelvane.Util.CallMethod('Game', 'Deeper', n + 1) end
            Game.Deeper(1)
            """);

        // depth is assigned before the next call, so it keeps the deepest level entered. The wide
        // range allows for different stack limits, yet still shows that the recursion really ran
        // and that it ended.
        Assert.InRange((long)f.Global("depth")!, 50L, 10_000L);
        Assert.Contains(f.Messages, m => m.Contains("C stack overflow", StringComparison.Ordinal) && m.Contains("stack traceback:", StringComparison.Ordinal));
        Assert.DoesNotContain(f.Messages, m => m.Contains("func is null", StringComparison.Ordinal));

        // a function that is really missing keeps its line
        Util.CallMethod("Game", "Gone", 1);
        // The log line names the entry point that was used, so CallFunction and CallFunctionNoRet
        // are checked separately.
        f.Manager.CallFunctionNoRet("Game.Gone", 1, 2);
        Assert.Contains("LuaManager CallFunction func is null funcName = Game.Gone", f.Messages);
        Assert.Contains("LuaManager CallFunctionNoRet func is null funcName = Game.Gone", f.Messages);
    }

    /// <summary>
    /// With no Lua host the calls fall through to a default result: 0 for int, null for a string
    /// and for function lookups. Asking for a miss to be logged does not change that.
    /// </summary>
    [Fact]
    public void Without_a_Lua_host_the_calls_do_nothing()
    {
        using var f = new ShellFixture();
        Util.CallMethod("Game", "CheckApplicationQuit");
        Util.CallMethod("Game", "X", 1);
        Util.CallLuaMethod("Game", "X", true);
        Assert.Equal(0, Util.CallMethod<int>("Game", "X"));
        Assert.Null(Util.CallMethod<int, string>("Game", "X", 1));
        Assert.Null(Util.GetFunction("Game.X", true));
        Assert.Null(Util.GetLuaFuncion("Game", "X"));
    }

    [Fact]
    public void Script_calls_reach_the_utility_library_with_its_edge_cases()
    {
        using var f = new LuaHostFixture();
        f.Manager.InitStart();
        // Int32ToBytes gives scripts a flag and a new string, because Lua strings are immutable
        // and cannot be filled in place. Three bytes cannot hold an int, so ok3 is false. 513 is
        // 0x0201, so written at index 1 over five zero bytes it gives 0, 1, 2, 0, 0. 16777343 is
        // 0x0100007F, which read from the lowest byte is 127.0.0.1.
        f.Run("""
            local U = Kelvane.Util
            fmt = U.FormatString('1234567.891234')
            unit = U.ToByteUnitFormat(0)
            uid = U.Uid('abc_12_345')
            ip = U.IP2String(16777343)
            ok3 = U.Int32ToBytes(1, '\0\0\0')
            ok4, written = U.Int32ToBytes(513, '\0\0\0\0\0', 1)
            first = U.BuildString('a', '.', nil)
            joined = U.BuildString('a', '.', 'b')
            ri = U.Random(1, 2)
            rf = U.Random(0.5, 0.5)
            key = U.GetVKey(8)
            md5 = U.md5('a')
            dataPath = U.DataPath
            stamp = U.GetTime()
            """);
        Assert.Equal("1,234,567.891", f.Global("fmt"));
        Assert.Equal("0.1", f.Global("unit"));
        Assert.Equal("345", f.Global("uid"));
        Assert.Equal("127.0.0.1", f.Global("ip"));
        Assert.Equal(false, f.Global("ok3"));
        Assert.Equal(true, f.Global("ok4"));
        // Latin-1 maps characters 0 to 255 one to one onto bytes, so the binary string is compared
        // without loss.
        Assert.Equal(new byte[] { 0, 1, 2, 0, 0 }, Encoding.Latin1.GetBytes((string)f.Global("written")!));
        Assert.Equal("a", f.Global("first"));
        Assert.Equal("a.b", f.Global("joined"));
        // Whole numbers use the int range, whose upper end is excluded, so Random(1, 2) can only
        // be 1. For the fractional call the two ends are equal, which leaves 0.5 as the only
        // value.
        Assert.Equal(1L, f.Global("ri"));
        Assert.Equal(0.5, f.Global("rf"));
        Assert.Equal(8, ((string)f.Global("key")!).Length);
        Assert.Equal("0cc175b9c0f1b6a831c399e269772661", f.Global("md5"));
        // Scripts get the folder with forward slashes, whatever separator the platform uses.
        Assert.Equal(f.ScriptFolder.Replace('\\', '/'), f.Global("dataPath"));
        Assert.IsType<long>(f.Global("stamp"));

        // The C# exception reaches Lua as an error that pcall can catch, and its message text must
        // survive the crossing.
        f.Run("local ok, err = pcall(Kelvane.Util.md5file, '/no/such/file') md5err = err");
        Assert.Contains("md5file() fail, error:", (string)f.Global("md5err")!, StringComparison.Ordinal);
    }

    /// <summary>
    /// LoadData takes a name relative to Util.DataPath, which is the fixture's script folder; the
    /// other file helpers are given full paths. None of this needs the Manager to be started.
    /// </summary>
    [Fact]
    public void File_helpers_work_on_the_data_folder()
    {
        using var f = new LuaHostFixture();
        string data = Util.DataPath;
        Assert.Equal(f.ScriptFolder, data);
        File.WriteAllText(Path.Combine(data, "a.txt"), "alpha");
        Assert.True(Util.IsFileExist(Path.Combine(data, "a.txt")));
        Assert.False(Util.IsFileExist(""));
        Assert.False(Util.IsFileExist(null));
        Assert.False(Util.IsFileExist(Path.Combine(data, "none.txt")));
        Assert.Equal("alpha", Util.GetFileText(Path.Combine(data, "a.txt")));
        // An absent file is handled differently by each reader: ReadAllText and LoadData return
        // null, GetFileText throws FileNotFoundException, and md5file throws
        // InvalidOperationException with a fixed prefix. Swapping one reader for another changes
        // what callers must handle.
        Assert.Null(Util.ReadAllText(Path.Combine(data, "none.txt")));
        Assert.Throws<FileNotFoundException>(() => Util.GetFileText(Path.Combine(data, "none.txt")));
        Assert.Equal("alpha"u8.ToArray(), Util.LoadData("a.txt"));
        Assert.Null(Util.LoadData("none.txt"));
        Assert.Equal(5, Util.GetFileSize(Path.Combine(data, "a.txt")));
        Assert.Equal(Util.md5("alpha"), Util.md5file(Path.Combine(data, "a.txt")));
        var md5Error = Assert.Throws<InvalidOperationException>(() => Util.md5file(Path.Combine(data, "none.txt")));
        Assert.StartsWith("md5file() fail, error:", md5Error.Message, StringComparison.Ordinal);
        Assert.Equal(f.Shell.StreamingAssets + "/", Util.GetStreamingAssetUrl());

        string dir = Path.Combine(data, "made", "deep");
        // Both directory helpers run twice to show that a folder already made, or already deleted,
        // is no error. Deleting "made" must also remove the nested "deep".
        Util.CreateDir(dir);
        Util.CreateDir(dir);
        Assert.True(Directory.Exists(dir));
        Util.DeleteDir(Path.Combine(data, "made"));
        Util.DeleteDir(Path.Combine(data, "made"));
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void CopyDirectory_copies_every_level_except_meta_files_and_overwrites()
    {
        using var f = new ShellFixture();
        string from = Path.Combine(f.Home, "from");
        string to = Path.Combine(f.Home, "to");
        Directory.CreateDirectory(Path.Combine(from, "sub", "deeper"));
        File.WriteAllText(Path.Combine(from, "top.txt"), "top");
        File.WriteAllText(Path.Combine(from, "top.txt.meta"), "meta");
        File.WriteAllText(Path.Combine(from, "sub", "deeper", "x.bin"), "new");
        // The target already holds an older x.bin, so the copy has to merge into existing folders
        // and replace the file.
        Directory.CreateDirectory(Path.Combine(to, "sub", "deeper"));
        File.WriteAllText(Path.Combine(to, "sub", "deeper", "x.bin"), "old");

        // The trailing slash on the source must not disturb the paths: the logged source has a
        // single separator, while the logged target is joined with a forward slash.
        Assert.True(Util.CopyDirectory(from + "/", to));

        Assert.Equal("top", File.ReadAllText(Path.Combine(to, "top.txt")));
        Assert.Equal("new", File.ReadAllText(Path.Combine(to, "sub", "deeper", "x.bin")));
        Assert.False(File.Exists(Path.Combine(to, "top.txt.meta")));
        Assert.Contains("开始复制: from=" + Path.Combine(from, "top.txt") + ",to=" + to + "/top.txt", f.Messages);
    }

    [Fact]
    public void IsFileLocked_tells_a_file_held_without_sharing()
    {
        using var f = new ShellFixture();
        string path = Path.Combine(f.Home, "held.bin");
        File.WriteAllBytes(path, [1, 2, 3]);
        Assert.False(Util.IsFileLocked(path));
        // FileShare.None refuses further opens, even from the same process, for as long as the
        // stream lives. Leaving the block releases the file, which the next check relies on.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            Assert.True(Util.IsFileLocked(new FileInfo(path)));
        }
        Assert.False(Util.IsFileLocked(path));
        // A file that does not exist also reports true, so callers cannot take true as proof that
        // it is there.
        Assert.True(Util.IsFileLocked(Path.Combine(f.Home, "missing.bin")));
    }

    /// <summary>
    /// Child resolves its path from the given object, Peer from that object's parent. Peer(button,
    /// "Button") therefore looks inside Panel and finds button again, while Root has no parent and
    /// yields null.
    /// </summary>
    [Fact]
    public void Scene_object_helpers_find_add_clear_and_relayer()
    {
        using var f = new ShellFixture();
        var root = new SceneObject("Root");
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(root.Transform);
        var button = new SceneObject("Button");
        button.Transform.SetParent(panel.Transform);
        var label = new SceneObject("Label");
        label.Transform.SetParent(button.Transform);
        var marker = label.AddComponent<MainThreadDispatcher>();

        Assert.Same(label, Util.Child(root, "Panel/Button/Label"));
        Assert.Same(label, Util.Child(panel.Transform, "Button/Label"));
        Assert.Null(Util.Child(root, "Panel/Nope"));
        Assert.Null(Util.Child((SceneObject?)null, "Panel"));
        Assert.Same(button, Util.Peer(button, "Button"));
        Assert.Same(label, Util.Peer(button.Transform, "Button/Label"));
        Assert.Same(panel, Util.Peer(panel, "Panel"));
        Assert.Null(Util.Peer(root, "Panel"));
        Assert.Same(marker, Util.Get<MainThreadDispatcher>(root, "Panel/Button/Label"));
        Type byType = typeof(MainThreadDispatcher); // the overload the scripts call, with a type
        Assert.Same(marker, Util.Get(root, "Panel/Button/Label", byType));
        Assert.Null(Util.Get<MainThreadDispatcher>(root, "Panel"));
        Assert.Null(Util.Get<MainThreadDispatcher>((SceneObject?)null, "Panel"));

        // Add replaces a component of the same type instead of stacking a second one. The Step
        // comes before the checks so that the pending destruction of the first has taken effect.
        var again = Util.Add<DebugTools>(label);
        var replaced = Util.Add<DebugTools>(label);
        f.Step();
        Assert.Same(replaced, Assert.Single(label.GetComponents<DebugTools>()));
        Assert.True(again!.IsDestroyed);
        Assert.Null(Util.Add<DebugTools>(null));

        Util.SetLayer(root, 5);
        Assert.All(new[] { root, panel, button, label }, o => Assert.Equal(5, o.Layer));

        // With a second direct child, ClearChild has to remove more than one, so skipping a
        // sibling while removing would show up in ChildCount.
        var second = new SceneObject("Second");
        second.Transform.SetParent(root.Transform);
        Util.ClearChild(root);
        f.Step();
        Assert.Equal(0, root.Transform.ChildCount);
        // Label sits three levels below Root, so the destruction has to reach descendants and not
        // only direct children.
        Assert.True(label.IsDestroyed);
        Assert.Equal(f.Runtime.Scenes.ActiveSceneName, Util.SceneName());
    }

    /// <summary>
    /// Name and asset type must both fit. "coin" is a texture, so asking for it as a prefab gives
    /// null, while "nothing" matches no name and logs the miss.
    /// </summary>
    [Fact]
    public void Bundle_asset_helpers_load_by_type_and_log_a_miss()
    {
        using var f = new ShellFixture();
        var tex = new Texture2D(4, 2);
        var writer = new AssetBundleWriter("arts_ui")
            .Add("coin", AssetKind.Texture, tex.EncodeToPNG())
            .Add("note", AssetKind.Text, "hello"u8.ToArray());
        string path = Path.Combine(f.Home, "arts_ui");
        BundleFile.Write(path, writer.ToArray());
        var bundle = AssetBundle.LoadFromFile(path, BundleFile.PrefixLength);

        Assert.Equal("hello", Util.LoadAsset<TextAsset>(bundle, "note")!.Text);
        var loaded = Util.LoadTextureAsset(bundle, "coin");
        Assert.Equal(4, loaded!.Width);
        var sprite = Util.LoadSpriteAsset(bundle, "coin")!;
        // The sprite is made from the texture entry: its rect spans the full 4 by 2 pixels, and
        // its pivot is the centre as a fraction of the size.
        Assert.Equal(new Engine.Rect(0, 0, 4, 2), sprite.Rect);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Null(Util.LoadPrefabAsset(bundle, "coin"));
        Assert.Null(Util.LoadAudioClipAsset(bundle, "nothing"));
        Assert.Contains("not find asset nothing", f.Messages);
        Assert.Contains(f.Messages, m => m.StartsWith("bundle=arts_ui", StringComparison.Ordinal));
        // Loading by bare name, with no bundle given, yields null for these five kinds.
        Assert.Null(Util.LoadPrefab("Prefabs/X"));
        Assert.Null(Util.LoadTexture("x"));
        Assert.Null(Util.LoadSprite("x"));
        Assert.Null(Util.LoadAudioClip("x"));
        Assert.Null(Util.LoadMaterial("x"));
        bundle.Unload(true);
    }

    [Fact]
    public void Device_and_application_queries()
    {
        using var f = new ShellFixture();
        Assert.Equal(f.Runtime.Application.InternetReachability != NetworkReachability.NotReachable, Util.NetAvailable);
        Assert.Equal(f.Runtime.Application.InternetReachability == NetworkReachability.ReachableViaLocalAreaNetwork, Util.IsWifi);
        Util.SetDeviceInformation(DEVICE_NAME.XIAOMI, DEVICE_TYPE.ANDROID);
        Assert.Equal(DEVICE_NAME.XIAOMI, Util.GetDeviceName());
        Assert.Equal(DEVICE_TYPE.ANDROID, Util.GetDeviceType());
        // Device information is static and would outlive this fixture, so it is set to OTHERS
        // again for the tests that follow.
        Util.SetDeviceInformation(DEVICE_NAME.OTHERS, DEVICE_TYPE.OTHERS);
        Assert.Equal(f.Runtime.Application.SystemLanguage, Util.GetSystemLanguage());
        Assert.Equal(0, Util.GetBatteryStatus());

        Util.Log("hello");
        Util.LogWarning("careful");
        Util.LogError("ignored");
        Util.PrintBytes([0x0A, 0xFF, 0x00], "bytes:");
        // The line is a number, a colon and the text. Cutting the six characters of ":hello" must
        // leave a number that parses in the invariant culture.
        Assert.Contains(f.Messages, m => m.EndsWith(":hello", StringComparison.Ordinal) && float.TryParse(m[..^6], System.Globalization.CultureInfo.InvariantCulture, out _));
        Assert.Contains(f.Entries, e => e.Level == LogLevel.Warning && e.Message == "careful");
        Assert.DoesNotContain("ignored", f.Messages);
        // Bytes print as two uppercase hex digits without separators, so 0x0A keeps its leading
        // zero.
        Assert.Contains("bytes:0AFF00", f.Messages);
        Util.ClearMemory();
        Util.UnloadUnusedAssets();

        // Quitting comes last because it changes the state of the runtime that the earlier queries
        // use.
        Util.ApplicationQuit();
        Assert.True(f.Runtime.Application.IsQuitting);
    }
}
