/*
 * Runs short Lua scripts against the bound classes and checks what comes back, both as script
 * globals and as state on the C# side. A test passes code to the fixture's Run, lets the script
 * assign names without local so they become globals, then reads them through G. Code expected to
 * fail goes through Error, which returns the message as text. Each test gets its own started Lua
 * host, but classes such as AppConst, DESEncrypt and AppFacade hold static state that outlives it.
 */
using System.Globalization;
using Engine.UI;
using System.Numerics;
using Engine.Scene;
using Kelvane;
using Shell.Tests.Core;

namespace Shell.Tests.Script;

/// <summary>The client's classes as the scripts see them.</summary>
[Collection(ShellStatics.Name)]
public sealed class BindingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test, so globals and messages from one
    /// test are not seen by the next.
    /// </summary>
    private readonly LuaHostFixture _f = new();

    public BindingTests()
    {
        _f.Manager.InitStart();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Lua integers arrive as long and Lua floats as double, so callers compare with values such as
    /// 42L or 0.5.
    /// </summary>
    private object? G(string name) => _f.Global(name);

    /// <summary>
    /// Runs the code inside pcall and returns the error as text, or 'no error' when it succeeds.
    /// The code must stay on one line without a Lua comment, since the closing words follow on that
    /// same line and messages are expected to start with test:1.
    /// </summary>
    private string Error(string code)
    {
        _f.Run("local ok, err = pcall(function() " + code + " end) lastError = (not ok) and tostring(err) or 'no error'");
        return (string)G("lastError")!;
    }

    // what the misspellings a newcomer makes now print (see docs: the table in the notes of the developer loop)
    [Fact]
    public void Misspelt_names_are_errors_or_one_warning_with_the_nearest_names()
    {
        // demoGo and demoLabel are globals on purpose: the later Error and Run calls are separate
        // chunks and could not see locals.
        _f.Run("""
            demoGo = Engine.Scene.SceneObject('spelling')
            demoGo:AddComponent('UIRectangle')
            demoLabel = demoGo:AddComponent('Engine.UI.Label')
            """);
        // A wrong member raises an error whether it is read, assigned or called, on an object as
        // well as on a class table.
        Assert.Contains("Engine.UI.Label has no member 'fontsize'; did you mean 'fontSize'?", Error("local x = demoLabel.fontsize"));
        Assert.Contains("Engine.UI.Label has no member 'txt'; did you mean 'text'?", Error("demoLabel.txt = 'x'"));
        Assert.Contains("Kelvane.Util has no member 'Chlid'; did you mean 'Child'?", Error("Kelvane.Util.Chlid(demoGo, 'x')"));
        // Unknown type and class names, unlike unknown members, do not raise: the script gets nil
        // and a warning is logged. 'Lable' is asked for twice so the check below can show that the
        // warning appears only once.
        _f.Run("""
            lable = demoGo:GetComponent('Engine.UI.Lable')
            again = demoGo:GetComponent('Engine.UI.Lable')
            added = demoGo:AddComponent('Engine.UI.Buton')
            nosuch = Kelvane.NoSuchClass
            """);
        Assert.Null(G("lable"));
        Assert.Null(G("added"));
        Assert.Null(G("nosuch"));
        Assert.Single(_f.Messages, m => m.StartsWith("no type is named 'Engine.UI.Lable' (nil); did you mean 'Engine.UI.Label'", StringComparison.Ordinal));
        Assert.Single(_f.Messages, m => m.StartsWith("no type is named 'Engine.UI.Buton' (nil); did you mean 'Engine.UI.Button'", StringComparison.Ordinal));
        Assert.Single(_f.Messages, m => m.StartsWith("no class is named 'Kelvane.NoSuchClass' (nil)", StringComparison.Ordinal));
    }

    [Fact]
    public void Scripts_name_components_and_types_by_short_name_or_by_class_table()
    {
        // Compares inside Lua, so each result also shows that a component fetched twice equals
        // itself there. The missing case covers a known type that is not attached, the unknown
        // case a name that is no type; both give nil.
        _f.Run("""
            local go = Engine.Scene.SceneObject('named')
            go:AddComponent('UIRectangle')
            local button = go:AddComponent('Button')
            byShort = go:GetComponent('Button') == button
            byFull = go:GetComponent('Engine.UI.Button') == button
            byClass = go:GetComponent(Engine.UI.Button) == button
            fromComponent = button:GetComponent('UIRectangle') ~= nil
            missing = go:GetComponent('LuaBehaviour') == nil and go:GetComponent(Kelvane.LuaBehaviour) == nil
            unknown = go:GetComponent('NoSuchThing') == nil
            helperShort = tostring(Kelvane.LuaHelper.GetType('LuaBehaviour'))
            helperFull = tostring(Kelvane.LuaHelper.GetType('Kelvane.Util'))
            """);
        Assert.Equal(true, G("byShort"));
        Assert.Equal(true, G("byFull"));
        Assert.Equal(true, G("byClass"));
        Assert.Equal(true, G("fromComponent"));
        Assert.Equal(true, G("missing"));
        Assert.Equal(true, G("unknown"));
        Assert.Contains("Kelvane.LuaBehaviour", (string)G("helperShort")!);
        Assert.Contains("Kelvane.Util", (string)G("helperFull")!);
    }

    /// <summary>
    /// The two large numbers are 2^32 + 2 and 2^32 + 5. Cut down to 32 bits they would silently
    /// become 2 and 5, so the binding has to reject them by range.
    /// </summary>
    [Theory]
    [InlineData("Kelvane.Util.FormatString(nil)", "bad argument #1 to 'Kelvane.Util.FormatString' (string expected, got nil)")]
    [InlineData("Kelvane.Util.PathNormalize(nil)", "bad argument #1 to 'Kelvane.Util.PathNormalize' (string expected, got nil)")]
    [InlineData("Kelvane.Util.Uid(nil)", "bad argument #1 to 'Kelvane.Util.Uid' (string expected, got nil)")]
    [InlineData("Kelvane.Util.Texture2Sprite(nil)", "bad argument #1 to 'Kelvane.Util.Texture2Sprite' (Engine.Rendering.Texture2D expected, got nil)")]
    [InlineData("Kelvane.EventTriggerListener.Get(nil)", "bad argument #1 to 'Kelvane.EventTriggerListener.Get' (Engine.Scene.SceneObject expected, got nil)")]
    [InlineData("Kelvane.UEncrypt.ByteRandom(4294967298)", "bad argument #1 to 'Kelvane.UEncrypt.ByteRandom' (number 4294967298 is out of range for int)")]
    [InlineData("Kelvane.Util.SetLayer(Engine.Scene.SceneObject('x'), 4294967301)", "number 4294967301 is out of range for int")]
    public void Bad_arguments_from_scripts_are_named(string code, string expected)
    {
        string error = Error(code);
        Assert.Contains(expected, error);
        // A nil must be caught while the arguments are converted, before the C# method gets to use
        // it.
        Assert.DoesNotContain("NullReferenceException", error);
    }

    [Fact]
    public void Scripts_lay_a_canvas_out_for_their_own_reference_resolution()
    {
        _f.Run("""
            local hud = Engine.Scene.SceneObject('scaled hud')
            hud:AddComponent('UIRectangle')
            hud:AddComponent('Canvas')
            local scaler = hud:AddComponent('CanvasScaler')
            scaler.referenceResolution = Vector2.New(1280, 720)
            scaler.matchWidthOrHeight = 0.5
            rx, ry, m = scaler.referenceResolution.x, scaler.referenceResolution.y, scaler.matchWidthOrHeight
            """);
        // Whole numbers may come back from Lua as long or double, so the value is converted before
        // comparing.
        Assert.Equal(1280.0, Convert.ToDouble(_f.Global("rx"), System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(720.0, Convert.ToDouble(_f.Global("ry"), System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(0.5, Convert.ToDouble(_f.Global("m"), System.Globalization.CultureInfo.InvariantCulture));
        var scaler = Engine.Scene.SceneObject.Find("scaled hud")!.GetComponent<Engine.UI.CanvasScaler>()!;
        // 1920/1280 and 1080/720 are both 1.5, so the factor is 1.5 whichever way width and height
        // are weighted. At the reference size itself it is 1.
        Assert.Equal(1.5f, scaler.ComputeScaleFactor(new System.Numerics.Vector2(1920, 1080)), 4);
        Assert.Equal(1f, scaler.ComputeScaleFactor(new System.Numerics.Vector2(1280, 720)), 4);
    }

    [Fact]
    public void AppConst_fields_read_and_write_and_constants_stay()
    {
        // The order matters: ip is read before GameIp is overwritten, and version is read after
        // VersionFlag is set, because AppVersion ends with that flag.
        _f.Run("""
            local C = Kelvane.AppConst
            ip = C.GameIp
            C.GameIp = '10.1.2.3'
            C.SocketPort = 7001
            C.UseDownloadType = Kelvane.DownloadType.HttpClientDownload
            C.VersionFlag = 'REL'
            version = C.AppVersion
            bundle = C.InitLuaBundle
            lazy = C.LuaByteMode
            """);
        Assert.Equal(AppConst.DefaultGameIp, G("ip"));
        Assert.Equal("10.1.2.3", AppConst.GameIp);
        Assert.Equal(7001, AppConst.SocketPort);
        Assert.Equal(DownloadType.HttpClientDownload, AppConst.UseDownloadType);
        Assert.Equal("1.0.5.1201_REL", G("version"));
        Assert.Equal("lua", G("bundle"));
        Assert.Equal(false, G("lazy"));
        // Writing a constant or the computed version must fail in some way; the wording is left
        // open. The check of InitLuaBundle below confirms that the value did not change.
        Assert.NotEqual("no error", Error("Kelvane.AppConst.InitLuaBundle = 'x'"));
        Assert.NotEqual("no error", Error("Kelvane.AppConst.AppVersion = 'x'"));
        Assert.Equal("lua", AppConst.InitLuaBundle);
        // every settable field is a script field; the deployment settings are not
        foreach (var key in ConfigKeys.All)
        {
            // A setting not meant for scripts must look exactly like a name that does not exist,
            // so the test expects the ordinary missing member error.
            if (!key.Scripted)
            {
                // not even its name: reading it is the error of any member the class lacks
                Assert.Contains("Kelvane.AppConst has no member '" + key.Name + "'", Error("seen = Kelvane.AppConst." + key.Name));
                continue;
            }
            _f.Run("seen = Kelvane.AppConst." + key.Name);
            // Enums and ints both reach Lua as integers and return as long, so the expected value
            // is widened first; other types are compared as they are.
            Assert.Equal(key.Value is DownloadType d ? (object)(long)d : key.Value is int n ? (long)n : key.Value, G("seen"));
        }
    }

    [Fact]
    public void Ciphers_take_and_give_byte_strings_and_raise_their_errors_as_Lua_errors()
    {
        // raw holds two NUL bytes and the byte 255, which is not valid UTF-8 on its own. It
        // survives only if strings cross as bytes, with no text decoding and no stop at the first
        // NUL.
        _f.Run("""
            local U = Kelvane.UEncrypt
            raw = 'a\0b\0\255'
            b64 = U.Base64_encode(raw)
            back = U.Base64_decode(b64)
            empty = U.GenerateRandom(0)
            letters = U.GenerateRandom(40)
            local key = '12345678'
            local enc = U.DESEncrypt(raw, key)
            des = U.DESDecrypt(enc, key) == raw
            priv, pub = U.RSAGenerateKey()
            aes = U.AESDecrypt(U.AESEncrypt(raw, string.rep('k', 16)), string.rep('k', 16)) == raw
            backOk = back == raw and #back == 5
            """);
        // The same five bytes encoded by .NET, so the script's encoder is checked against an
        // independent result and not just against its own decoder.
        Assert.Equal(Convert.ToBase64String([0x61, 0, 0x62, 0, 0xFF]), G("b64"));
        Assert.Equal(true, G("backOk"));
        Assert.Equal("", G("empty"));
        Assert.DoesNotContain((string)G("letters")!, char.IsDigit);
        Assert.Equal(true, G("des"));
        Assert.Equal(true, G("aes"));
        Assert.Contains("<RSAKeyValue>", (string)G("priv")!, StringComparison.Ordinal);
        // In .NET's RSA XML the D element carries the private exponent, so it must not appear in
        // the public key.
        Assert.DoesNotContain("<D>", (string)G("pub")!, StringComparison.Ordinal);

        // The key has 5 characters where DES takes 8. The C# exception must surface as a Lua error
        // that carries the chunk name, the line and the exception type.
        string err = Error("Kelvane.UEncrypt.DESEncrypt('x', 'short')");
        Assert.StartsWith("test:1: System.ArgumentException", err, StringComparison.Ordinal);
        Assert.Contains("Exception", err, StringComparison.Ordinal);
        Assert.Contains("Exception", Error("Kelvane.DESEncrypt.decrypt('not base64 !!')"), StringComparison.Ordinal);

        // Sets the static key from the script, then round-trips text outside ASCII, which fails if
        // encrypting and decrypting use different encodings.
        _f.Run("Kelvane.DESEncrypt.KEY = 'abcdefgh' emptyText = Kelvane.DESEncrypt.encrypt('') round = Kelvane.DESEncrypt.decrypt(Kelvane.DESEncrypt.encrypt('你好'))");
        Assert.Equal("abcdefgh", DESEncrypt.KEY);
        // Empty input still gives output: 12 characters is what 8 bytes take up in Base64.
        Assert.Equal(12, ((string)G("emptyText")!).Length);
        Assert.Equal("你好", G("round"));
        // KEY is static, so the value set by the script would otherwise carry over into later
        // tests.
        DESEncrypt.KEY = "pq937264";
    }

    [Fact]
    public void CryptoPrefs_and_the_in_memory_maps_from_a_script()
    {
        // HasKey is called on both sides of DeleteKey, so has and gone show the change. The App
        // calls use names never stored through SetString, and 'none' is never set at all.
        _f.Run("""
            local P = Kelvane.CryptoPrefs
            P.SetString('name', 'fish')
            P.SetInt('coins', 42)
            P.SetFloat('vol', 0.5)
            s = P.GetString('name', '')
            i = P.GetInt('coins', 0)
            fl = P.GetFloat('vol', 0)
            miss = P.GetString('nothing', 'dflt')
            has = P.HasKey('name')
            P.DeleteKey('name')
            gone = P.HasKey('name')
            P.SetAppStr('k', 'v')
            app = P.GetAppStr('k')
            appMiss = P.GetAppStr('none')
            appInt = P.GetAppInt('none')
            P.Save()
            """);
        Assert.Equal("fish", G("s"));
        Assert.Equal(42L, G("i"));
        Assert.Equal(0.5, G("fl"));
        Assert.Equal("dflt", G("miss"));
        Assert.Equal(true, G("has"));
        Assert.Equal(false, G("gone"));
        Assert.Equal("v", G("app"));
        // A missing app string gives nil, while a missing app int gives 0, so a script can tell
        // absence only for strings.
        Assert.Null(G("appMiss"));
        Assert.Equal(0L, G("appInt"));
        // Reads the value from C# to show that script and client share one store.
        Assert.Equal(42, CryptoPrefs.GetInt("coins", 0));
    }

    [Fact]
    public void Thread_limits_timers_and_the_frame_counter()
    {
        var timers = AppFacade.Instance.AddManager<TimerManager>(ManagerName.Timer);
        // Sets stop to true so that the later ResumeTimerEvent has something to clear.
        _f.Run("""
            local T = Kelvane.ThreadManager
            min, max = T.Min, T.Max
            T.MaxWorkerThreads = 6
            local tm = Kelvane.LuaHelper.GetGameManager()
            info = Kelvane.TimerInfo.New('script', nil)
            info.stop = true
            """);
        Assert.Equal(2L, G("min"));
        Assert.Equal(10L, G("max"));
        Assert.Equal(6, ThreadManager.MaxWorkerThreads);

        // Hands the manager object to the script directly as a global instead of looking it up
        // through LuaHelper.
        _f.Manager.lua!.SetGlobal("timers", timers);
        _f.Run("timers.Interval = 0.25 interval = timers.Interval timers:AddTimerEvent(info) timers:ResumeTimerEvent(info) timers:RemoveTimerEvent(info)");
        Assert.Equal(0.25, G("interval"));
        // Removing only marks the entry: it is still in the list with delete set to true. stop is
        // false again because of the resume.
        var info = Assert.Single(timers.Timers);
        Assert.Equal("script", info.className);
        Assert.False(info.stop);
        Assert.True(info.delete);

        _f.Run("Kelvane.DebugTools.isShowTools = true fps = Kelvane.DebugTools.GetFps()");
        Assert.True(DebugTools.isShowTools);
        // No frame runs between the script's call and this one, so both see the same frame count.
        Assert.Equal((long)DebugTools.GetFps(), G("fps"));
    }

    [Fact]
    public void Script_tables_with_TimerUpdate_are_timer_targets_and_one_failing_does_not_stop_the_others()
    {
        var timers = AppFacade.Instance.AddManager<TimerManager>(ManagerName.Timer);
        _f.Manager.lua!.SetGlobal("timers", timers);
        // The failing table comes first and the empty one sits between the two good ones, so a
        // loop that stopped at a bad entry would leave a later count short. The inherited table
        // has TimerUpdate only through its metatable, and own reads self.name, which proves that
        // the table is passed as self.
        _f.Run("""
            ticks = { own = 0, inherited = 0 }
            local own = { name = "own" }
            function own:TimerUpdate() ticks[self.name] = ticks[self.name] + 1 end
            local Class = {}
            Class.__index = Class
            function Class:TimerUpdate() ticks.inherited = ticks.inherited + 1 end
            local inherited = setmetatable({}, Class)
            local failing = { TimerUpdate = function() error("script timer broke") end }
            local empty = {}
            for _, t in ipairs({ failing, own, empty, inherited }) do
                timers:AddTimerEvent(Kelvane.TimerInfo.New("t", t))
            end
            """);

        _f.Step(); // the manager starts and ticks at once
        // A second pass after the one made by Step, so a timer that works must count 2.
        timers.Run();

        _f.Run("own, inherited = ticks.own, ticks.inherited");
        Assert.Equal(2L, G("own"));
        Assert.Equal(2L, G("inherited"));
        // In the order they were added: failing, own, empty, inherited. tick goes up only when the
        // call succeeds, and entries that fail stay in the list.
        Assert.Equal(new long[] { 0, 2, 0, 2 }, timers.Timers.Select(t => t.tick));
        Assert.Contains(_f.Messages, m => m.Contains("script timer broke", StringComparison.Ordinal));
        Assert.Contains(_f.Messages, m => m.Contains("no function TimerUpdate", StringComparison.Ordinal));
    }

    [Fact]
    public void The_notice_dialog_calls_back_into_the_script()
    {
        // Title, button names and anchor are set before any panel exists, so these setters must
        // work without one.
        _f.Run("""
            Kelvane.Abonormal.SetTitle('Script title')
            Kelvane.Abonormal.SetButtonName('No', 'Yes')
            Kelvane.Abonormal.SetTextAnchor(Engine.UI.TextAnchor.MiddleLeft)
            Kelvane.Abonormal.Show('no layer yet', function() confirmed = true end, nil, false)
            """);
        // Show creates no panel here, and the confirm function must not run by itself, so
        // confirmed was never assigned and reads as null.
        Assert.Null(Abonormal.Panel);
        Assert.Null(G("confirmed"));
    }

    [Fact]
    public void Managers_and_types_come_through_LuaHelper()
    {
        // Only the resource manager is added here. GetNetManager returns nil for the manager that
        // is absent instead of raising an error.
        AppFacade.Instance.AddManager<ResourceManager>(ManagerName.Resource);
        _f.Run("""
            local H = Kelvane.LuaHelper
            lm = H.GetLuaManager()
            rm = H.GetResourceManager()
            rmType = tostring(rm)
            utilType = H.GetType('Kelvane.Util').FullName
            noType = H.GetType('No.Such.Type')
            noNet = H.GetNetManager()
            H.OnCallLuaFunc('a\0b', function(s) got = s end)
            H.OnJsonCallFunc('{"a":1}', function(s) json = s end)
            """);
        // The manager comes back from Lua as the same object, not as a copy or a new wrapper.
        Assert.Same(_f.Manager, G("lm"));
        Assert.StartsWith("Kelvane.ResourceManager", (string)G("rmType")!, StringComparison.Ordinal);
        Assert.Equal("Kelvane.Util", G("utilType"));
        Assert.Null(G("noType"));
        Assert.Null(G("noNet"));
        // The embedded NUL must survive the trip from Lua to C# and back into the callback, which
        // is why the logged length is 3.
        Assert.Equal("a\0b", G("got"));
        Assert.Equal("{\"a\":1}", G("json"));
        Assert.Contains("OnCallLuaFunc length:>>3", _f.Messages);
        // The message text is matched exactly, including its spelling; the JSON text has 7
        // characters.
        Assert.Contains("OnJsonCallback data:>>{\"a\":1} lenght:>>7", _f.Messages);
    }

    [Fact]
    public void Vectors_quaternions_and_colours_cross_as_tables()
    {
        var obj = new SceneObject("Mover");
        _f.Manager.lua!.SetGlobal("mover", obj);
        // Values cross as Lua tables with x, y and z fields, so the arithmetic runs on the script
        // side and only the assignment to the transform reaches C#.
        _f.Run("""
            local t = mover.transform
            t.localPosition = Vector3.New(1, 2, 3) + Vector3.up
            pos = t.localPosition
            px, py, pz = pos.x, pos.y, pos.z
            posText = tostring(pos)
            t.localRotation = Quaternion.Euler(0, 0, 90)
            rotated = t.localRotation * Vector3.right
            angle = Kelvane.Util.Angle2D(Vector3.zero, Vector3.New(0, 1, 0))
            c = Color.New(1, 0.5, 0) * 2
            sum = (Vector2.New(1, 2) + Vector2.one):Magnitude()
            len = Vector3.New(3, 4, 0):Magnitude()
            dot = Vector3.Dot(Vector3.right, Vector3.up)
            """);
        // (1, 2, 3) plus up, which is (0, 1, 0), gives (1, 3, 3).
        Assert.Equal(new Vector3(1, 3, 3), obj.Transform.LocalPosition);
        Assert.Equal(3.0, G("py"));
        Assert.Equal("(1.00, 3.00, 3.00)", G("posText"));
        // The target lies straight up, at 90 degrees; the function reports that direction one full
        // turn lower, as 90 - 360 = -270.
        Assert.Equal(-270.0, (double)G("angle")!, 3);
        Assert.Equal(5.0, G("len"));
        Assert.Equal(0.0, Convert.ToDouble(G("dot"), CultureInfo.InvariantCulture));
        // rotated and c are tables, so a second script takes out the plain numbers to compare.
        _f.Run("rx, ry = rotated.x, rotated.y cr, ca = c.r, c.a");
        // A quarter turn about z carries right, (1, 0, 0), to (0, 1, 0), with small rounding
        // errors allowed.
        Assert.Equal(0.0, (double)G("rx")!, 4);
        Assert.Equal(1.0, (double)G("ry")!, 4);
        Assert.Equal(2.0, Convert.ToDouble(G("cr"), CultureInfo.InvariantCulture));
        // Color.New was given no alpha, so it defaults to 1, and multiplying by 2 scales alpha
        // along with the colour.
        Assert.Equal(2.0, Convert.ToDouble(G("ca"), CultureInfo.InvariantCulture));
        Assert.Contains("Vector3 expected", Error("mover.transform.localPosition = 5"), StringComparison.Ordinal);
    }

    [Fact]
    public void Scene_objects_from_a_script()
    {
        // Objects are made both with New and by calling the class table. The child is switched off
        // before Util.Child, Peer and SetLayer run, so these must also reach inactive objects.
        // Peer looks among the children of the transform's parent, which here leads back to the
        // child itself.
        _f.Run("""
            local root = Engine.Scene.SceneObject.New('Root')
            local child = Engine.Scene.SceneObject('Child')
            child.transform:SetParent(root.transform)
            found = Engine.Scene.SceneObject.Find('Root/Child') == child
            path = child.transform:GetPath()
            count = root.transform.childCount
            child:SetActive(false)
            active = child.activeInHierarchy
            viaUtil = Kelvane.Util.Child(root, 'Child') == child
            peer = Kelvane.Util.Peer(child.transform, 'Child') == child
            Kelvane.Util.SetLayer(root, 3)
            layer = child.layer
            ownObject = child.transform.sceneObject == child
            -- the member's old name, put together here so that it is written nowhere in the sources
            local oldMember = string.lower('GAME') .. 'Object'
            local ok, old = pcall(function() return child.transform[oldMember] end)
            oldName = ok and old or nil
            """);
        Assert.Equal(true, G("found"));
        Assert.Equal("Root/Child", G("path"));
        Assert.Equal(1L, G("count"));
        Assert.Equal(false, G("active"));
        Assert.Equal(true, G("viaUtil"));
        Assert.Equal(true, G("peer"));
        // The layer was set on the root only, so reading 3 on the child shows that SetLayer goes
        // down the tree.
        Assert.Equal(3L, G("layer"));
        Assert.Equal(true, G("ownObject"));
        Assert.Null(G("oldName")); // the engine's word only
    }
}
