/*
 * Runs Lua in the client's VM through LuaHostFixture and checks the effects from C#. A test
 * usually prepares objects, hands them over as globals with Set, runs a script that leaves its
 * findings in globals, steps frames or waits with StepUntil, and reads the findings with G. The
 * scroll view test uses a LuaUIScene with its own globals instead. The download tests serve a
 * temporary folder from a local UpdateServer. AppConst is static, so the class joins the
 * ShellStatics collection, whose classes xUnit does not run in parallel with each other.
 */
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using DevServer;
using Engine.Scene;
using Kelvane;
using Shell.Tests.Core;
using Shell.Tests.Script;

namespace Shell.Tests.Boundary;

/// <summary>The names scripts could not reach before, called from Lua in the client's VM with the behaviour their subsystems give them.</summary>
[Collection(ShellStatics.Name)]
public sealed class BoundaryLuaTests : IDisposable
{
    private readonly LuaHostFixture _host = new();

    public BoundaryLuaTests()
    {
        AppConst.Environment = "DEV";
        AppConst.UpdateMode = true;
        // Main.lua is put in place before InitStart, with both functions empty, so that start-up
        // has an entry script that does nothing to disturb the tests.
        _host.Script("Main.lua", "function Main() end function OnLevelWasLoaded(level) end");
        _host.Manager.InitStart();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private void Set(string name, object? value) => _host.Manager.lua!.SetGlobal(name, value);

    private object? G(string name) => _host.Global(name);

    /// <summary>
    /// Steps frames until a Lua expression holds or the wall-clock limit passes. The condition is
    /// tested before each step, so one that already holds costs no frame. On a timeout the test
    /// fails with the condition and the last 30 messages of the host.
    /// </summary>
    private void StepUntil(string luaCondition, int seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            // The "and true or false" turns any Lua value into a boolean: nil gives false and an
            // object gives true, so the "is true" test below works for conditions that do not
            // yield a boolean themselves. The text must be an expression, not a statement.
            _host.Run("__done = (" + luaCondition + ") and true or false");
            if (G("__done") is true)
            {
                return;
            }
            _host.Step();
            // The short sleep leaves time for work on other threads, such as downloads and file
            // copies, instead of spinning through frames.
            Thread.Sleep(1);
        }
        Assert.Fail("timed out waiting for " + luaCondition + "\n" + string.Join("\n", _host.Messages.TakeLast(30)));
    }

    [Fact]
    public void Way_point_arrays_are_one_object_read_and_written_in_place()
    {
        // The x values 0, 2 and 4 differ, so each result names the element it came from. Lua
        // counts from 1: wayPoints[2] is points[1], with x = 2, and the valid indices are 1 to 3.
        var points = new[] { new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(4, 1, 0) };
        var data = PathMgr.Instance.AddPath(31, 1f, points, Array.Empty<string?>(), new[] { 1f, 1f, 1f }, false);
        var fish = new SceneObject("Fish_31").AddComponent<PathComp>();
        Set("fish", fish.SceneObject);
        // The order of steps matters: the walk with ipairs comes before the write to index 3, so
        // it still sees x = 4. Reading index 0 or 4 gives nil, while writing index 9 raises an
        // error, which pcall catches so that its text can be checked. Flipping negates x, which
        // turns 2 into -2. Once handed is true it stays true, so one matching call-back is enough.
        _host.Run("""
            local pd = Kelvane.PathMgr.Instance:GetPathData(31)
            same = pd.wayPoints == pd.wayPoints and pd:GetCurWayPoints() == pd.wayPoints
            count = #pd.wayPoints .. ' ' .. pd.wayPoints.Length
            second = pd.wayPoints[2].x
            outside = pd.wayPoints[4] == nil and pd.wayPoints[0] == nil
            local xs = {}
            for i, p in ipairs(pd.wayPoints) do xs[#xs + 1] = p.x end
            walked = table.concat(xs, ',')
            pd.wayPoints[3] = Vector3(6, 1, 0)
            local ok, err = pcall(function() pd.wayPoints[9] = Vector3(1, 1, 1) end)
            refused = not ok and tostring(err):find('outside 1..3', 1, true) ~= nil
            flip = pd:GetFlipWayPoints()
            sameFlip = flip == pd:GetFlipWayPoints() and pd.flipWayPoints == flip and flip[2].x == -2
            -- a view goes back wherever an array is taken
            Kelvane.PathMgr.Instance:AddPath(32, 1, pd.wayPoints, {}, {1, 1, 1}, false)
            -- the way-point call-back is handed the same object
            local pc = fish:AddComponent(Kelvane.PathComp)
            classTable = tostring(Kelvane.PathComp) .. ' ' .. Kelvane.PathComp.CurveType.CatmullRom .. ' ' .. Kelvane.PathComp.s_RotSpeed
            pc.onWaypointChange = function(i, speed, ev, wps) handed = handed or (wps == pd:GetCurWayPoints()) end
            pc:InitPathData(31, Kelvane.FacingMode.FacingTopDown)
            """);
        // The way-point call-back is raised while frames run, so handed can be read after these
        // steps and not right after the script.
        _host.Step(3);
        Assert.Equal(true, G("same"));
        Assert.Equal("3 3", G("count"));
        Assert.Equal(2.0, Convert.ToDouble(G("second"), CultureInfo.InvariantCulture));
        Assert.Equal(true, G("outside"));
        // Still 4.0 at the end, because the list was joined before the script wrote 6 into the
        // third element.
        Assert.Equal("0.0,2.0,4.0", G("walked"));
        Assert.Equal(new Vector3(6, 1, 0), points[2]); // written in the array itself
        Assert.Same(points, data.wayPoints);
        Assert.Equal(true, G("refused"));
        Assert.Equal(true, G("sameFlip"));
        // Path 32 was added with the view a script got from path 31. The same array must arrive
        // here, which shows that the view is unwrapped and its elements are not copied.
        Assert.Same(points, PathMgr.Instance.GetPathData(32)!.wayPoints);
        Assert.Equal(true, G("handed"));
        Assert.Equal("class Kelvane.PathComp 1 250.0", G("classTable"));
        // Assigning a Lua table replaces the whole array, here by one with a single element. This
        // runs last because the checks above rely on the three-element array.
        _host.Run("local pd = Kelvane.PathMgr.Instance:GetPathData(31); pd.wayPoints = { Vector3(1, 2, 3) }; n = #pd.wayPoints");
        Assert.Equal(1L, G("n"));
    }

    [Fact]
    public void The_curve_classes_and_their_building_blocks()
    {
        // Four points with a bend at the third make the curves longer than the straight 30 between
        // the ends. Where a value can be reached in two ways, such as by segment and local
        // parameter or by position on the whole curve, the script computes both and compares them
        // within a small tolerance, since floating-point results need not match exactly.
        _host.Run("""
            local pts = { Vector3(0, 0, 0), Vector3(10, 0, 0), Vector3(20, 5, 0), Vector3(30, 0, 0) }
            local c = Kelvane.Curve(false, Kelvane.InterpolationMode.Hermite, pts, 5)
            local index, lp = c:RecalculateParam(0.5)
            seg = index .. ' ' .. string.format('%.3f', lp)
            local direct = c:getPositionIn(index, lp)
            local via = c:GetPositionOnCurve(0.5)
            agree = math.abs(direct.x - via.x) < 1e-4 and math.abs(direct.y - via.y) < 1e-4
            normal = c:getNormalIn(0, 0.5).y
            nodes = c.curveLength.nodePosInCurve[1] .. ' ' .. c.curveLength.nodePosInCurve[4]
            length = c.curveLength.lengthOfCurve > 20
            wrap = Kelvane.Curve.GetNodeIndex(-1, 4, true, 0) .. ' ' .. Kelvane.Curve.GetNodeIndex(-1, 4, false, 0)
            local fresh = Kelvane.CurveLength()
            fresh:CalculateLength(c)
            sameTable = math.abs(fresh.lengthOfCurve - c.curveLength.lengthOfCurve) < 1e-3
            local cr = Kelvane.CatmullRomCurve(pts, 10)
            cr:FinalizePath(false)
            crLength = cr.length > 30 and #cr.wpLengths == 4 and cr.wpLengths[1] == 0 and #cr.timesTable > 0
            local cps = cr.controlPoints
            local a, b = Kelvane.CatmullRomCurve.GetPoint(0.3, pts, cps), cr:GetPoint(0.3)
            phantoms = #cps .. ' ' .. tostring(math.abs(a.x - b.x) < 1e-4 and math.abs(a.y - b.y) < 1e-4) .. ' ' .. cps[1].b.x
            local mid = Kelvane.UiMeshCurve.CalculateBezier(Vector3(0, 0, 0), Vector3(10, 0, 0), Vector3(5, 10, 0), 0.5)
            bezier = mid.x .. ' ' .. mid.y
            md5 = Kelvane.GameMath.getMd5Hash('abc')
            local pd = Kelvane.PathMgr.Instance:AddPath(33, 1, pts, {}, {1, 1, 1, 1}, false)
            before = pd.curve == nil and pd.catmullCurve == nil
            cached = pd:GetCurve() == pd.curve and pd:GetCatmullRomCurve() == pd.catmullCurve and pd.flipCurve == nil
            """);
        Assert.StartsWith("1 0.", (string)G("seg")!); // the middle of the length lies in the second segment
        Assert.Equal(true, G("agree"));
        Assert.Equal(1.0, Convert.ToDouble(G("normal"), CultureInfo.InvariantCulture));
        // Node positions are fractions of the whole length, so the first of the four nodes lies at
        // 0 and the last at 1.
        Assert.Equal("0.0 1.0", G("nodes"));
        Assert.Equal(true, G("length"));
        // Index -1 of 4 nodes wraps round to 3 when the third argument is true and is clamped to 0
        // when it is false.
        Assert.Equal("3 0", G("wrap"));
        Assert.Equal(true, G("sameTable"));
        Assert.Equal(true, G("crLength"));
        Assert.Equal("2 true 0.0", G("phantoms"));
        // The third vector is the control point. At t = 0.5 the weights are 0.25, 0.5 and 0.25, so
        // x = 0.5 * 5 + 0.25 * 10 = 5 and y = 0.5 * 10 = 5.
        Assert.Equal("5.0 5.0", G("bezier"));
        // The well-known MD5 of "abc" in lowercase hex, so both the digest and its letter case are
        // checked.
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", G("md5"));
        Assert.Equal(true, G("before"));
        // The curve objects are built on demand: both fields are nil after AddPath, and each
        // getter fills its own field and returns that same object. The flipped curve stays nil
        // because nothing asked for it.
        Assert.Equal(true, G("cached"));
    }

    [Fact]
    public void Animation_events_reach_the_effect_components_and_the_listener_hears_each_frame()
    {
        var tex = new Engine.Rendering.Texture2D(8, 4);
        var frames = new[] { new Engine.Rendering.Sprite(tex, new Engine.Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f)), new Engine.Rendering.Sprite(tex, new Engine.Rect(4, 0, 4, 4), new Vector2(0.5f, 0.5f)) };
        // Two frames at 10 per second make a clip of 0.2 s. The events at 0.05 s and 0.15 s fall
        // between frame boundaries, so with steps of 0.1 s each lands inside a different step.
        var clip = new Engine.Animation.SpriteClip("glow", frames, 10f, loop: true);
        clip.Events.Add(new Engine.Animation.AnimationEvent(0.05f, "UpdateWorldPosition"));
        clip.Events.Add(new Engine.Animation.AnimationEvent(0.15f, "UpdateQueue"));
        var go = new SceneObject("Glow");
        var renderer = go.AddComponent<Engine.Rendering.SpriteRenderer>();
        renderer.Material = new Engine.Rendering.Material("Sprites/Default");
        Set("go", go);
        // The script attaches the queue component and the listener before the animator exists, so
        // both are in place when the clip starts to play.
        _host.Run("""
            applied = 0
            local q = go:AddComponent('Kelvane.SetRenderQueue')
            q.m_queue = 3100
            local l = Kelvane.ObjectEventListener.Get(go)
            l.onAnimationApplied = function() applied = applied + 1 end
            """);
        _host.Step(); // the queue component's start applies the queue once
        // Overwrites the queue that the component's start applied. The 3100 expected below can
        // then come from the UpdateQueue event and not from the start.
        renderer.Material.RenderQueue = 2000;
        var animator = go.AddComponent<Engine.Animation.Animator>();
        animator.Controller = new Engine.Animation.AnimatorController().Add(new Engine.Animation.AnimatorState("Glow", clip));
        _host.Shell.Clock.FrameStep = 0.1;
        _host.Step(2); // 0.2 s of the clip: both events, two frames written
        Assert.Equal(3100, renderer.Material.RenderQueue);
        // The test itself does not move the object, so this position shows that the
        // UpdateWorldPosition event took effect.
        Assert.Equal(new Vector3(10, 10, 0), go.Transform.Position);
        Assert.True(Convert.ToInt64(G("applied"), CultureInfo.InvariantCulture) >= 2);
    }

    [Fact]
    public void Pointer_handlers_called_by_hand_with_a_record_the_script_made()
    {
        var go = new SceneObject("Button");
        go.AddComponent<Engine.UI.UIRectangle>();
        Set("go", go);
        // One event record serves all the handlers. The log is a global table because a second
        // script joins it below, and the button animation is driven first, so its click entry
        // precedes the down and up entries. IsPointerDown is sampled between press and release,
        // the moment at which it must be true.
        _host.Run("""
            log = {}
            local ev = Engine.Input.PointerEventData()
            ev.position = Vector2(10, 20)
            ev.delta = Vector2(3, 0)
            ev.pointerPress = go
            filled = ev.position.x .. ' ' .. ev.delta.x .. ' ' .. ev.pointerPress.name
            local anim = go:AddComponent(Kelvane.ButtonAnimation)
            anim.Click = function(obj) log[#log + 1] = 'click ' .. obj.name end
            anim:OnPointerDown(ev)
            anim:OnPointerUp(ev)
            anim:OnPointerClick(ev)
            local down = go:AddComponent(Kelvane.ButtonPointDown)
            down.onPressDown = function() log[#log + 1] = 'down' end
            down.onPressUp = function() log[#log + 1] = 'up' end
            down:OnPointerDown(ev)
            pressed = down:IsPointerDown()
            down:OnPointerUp(ev)
            local drag = go:AddComponent(Kelvane.MyDrag)
            drag:OnPointerDown(ev)
            drag:OnDrag(ev)
            drag:OnEndDrag(ev)
            drag:OnPointerUp(ev)
            state = drag.fingerTouchState
            """);
        Assert.Equal("10.0 3.0 Button", G("filled"));
        _host.Run("text = table.concat(log, ',')");
        // One click entry followed directly by "down" shows that the press, release and click of
        // the animation together raised its call-back a single time.
        Assert.StartsWith("click Button,down", (string)G("text")!);
        Assert.Contains("up", (string)G("text")!);
        Assert.Equal(true, G("pressed"));
    }

    [Fact]
    public void A_scroll_view_is_dragged_by_hand_and_its_call_backs_read_back()
    {
        var ui = new LuaUIScene();
        try
        {
            var view = ui.Rect("Scroll", null, Vector2.Zero, new Vector2(400, 300), image: true);
            var content = ui.Rect("Content", view.Transform, Vector2.Zero, new Vector2(400, 300), image: false);
            var scroll = view.AddComponent<Engine.UI.ScrollArea>();
            scroll.Content = (Engine.UI.UIRectangle)content.Transform;
            // With horizontal scrolling off, the drag the script makes is purely vertical: from y
            // = 540 to y = 600, with a matching delta of 60.
            scroll.Horizontal = false;
            var sv = view.AddComponent<ScrollView>();
            var template = ui.Rect("Cell", content.Transform, Vector2.Zero, new Vector2(100, 100), image: true);
            sv.template = template;
            ui.SetGlobal("sv", sv);
            ui.SetGlobal("pageView", new SceneObject("Pages").AddComponent<PageView>());
            // Lua compares functions by identity, so readBack is true only if each property
            // returns the very function that was assigned and not a new wrapper round it. The
            // call-backs are assigned before OnBeginDrag, or the start of the drag would go
            // unheard.
            ui.Run("""
                local setElement = function(t, i) end
                local started = function() startedDrag = true end
                sv.SetElement = setElement
                sv.OnStartDrag = started
                local changed = function(i) end
                local dragging = function(on) end
                pageView.OnPageChanged = changed
                pageView.IsOnDrag = dragging
                readBack = sv.SetElement == setElement and sv.OnStartDrag == started and pageView.OnPageChanged == changed and pageView.IsOnDrag == dragging
                local ev = Engine.Input.PointerEventData()
                ev.position = Vector2(960, 540)
                ev.pressPosition = Vector2(960, 540)
                sv:OnBeginDrag(ev)
                ev.position = Vector2(960, 600)
                ev.delta = Vector2(0, 60)
                sv:OnDrag(ev)
                sv:OnEndDrag(ev)
                """);
            Assert.Equal(true, ui.Global("readBack"));
            Assert.Equal(true, ui.Global("startedDrag"));
        }
        finally
        {
            ui.Dispose();
        }
    }

    [Fact]
    public void Tasks_and_routines_run_from_Lua_and_their_results_are_read_while_they_run()
    {
        string from = Path.Combine(_host.Shell.Persistent, "copy-from");
        string to = Path.Combine(_host.Shell.Persistent, "copy-to");
        // The file sits one folder down, so the copy has to recreate the sub-folder as well.
        Directory.CreateDirectory(Path.Combine(from, "sub"));
        File.WriteAllText(Path.Combine(from, "sub", "a.txt"), "alpha");
        byte[] zip;
        using (var ms = new MemoryStream())
        {
            // The archive leaves the stream open and is closed by the end of this block.
            // ZipArchive writes its central directory when disposed, so taking the bytes any
            // earlier would give an incomplete zip.
            using (var z = new ZipArchive(ms, ZipArchiveMode.Create, true))
            {
                using var e = z.CreateEntry("unpacked.txt").Open();
                e.Write(Encoding.UTF8.GetBytes("beta"));
            }
            zip = ms.ToArray();
        }
        Directory.CreateDirectory(AppPaths.DataZipPath);
        File.WriteAllBytes(AppPaths.DataZipPath + "/u.zip", zip);
        // The hash is taken from the same bytes that were written to disk, so verification must
        // succeed. Unpacking goes to savePath, which is where unpacked.txt is looked for at the
        // end.
        var entity = new FileEntity { fileName = "u.zip", filePath = AppPaths.DataZipPath + "/u.zip", savePath = AppPaths.DataPath, md5 = Convert.ToHexStringLower(MD5.HashData(zip)) };
        Set("entity", entity);
        Set("from", from);
        Set("to", to);
        Set("runner", new SceneObject("Runner").AddComponent<PathComp>());
        // The copy runs beside a Lua coroutine that verifies the list first and unpacks it
        // afterwards. Each coroutine.step yields for a frame, which lets the script poll isDone or
        // finish while the C# routine advances.
        _host.Run("""
            copy = Kelvane.CopyTask(from, to)
            copyRun = runner:StartRoutine(copy)
            local list = { entity }
            verify = Kelvane.VerifyCompressFilesTask(list)
            unpack = Kelvane.DecompressTask(list)
            coroutine.start(function()
              local r = runner:StartRoutine(verify)
              while not r.isDone do coroutine.step() end
              verified = verify.verify
              local u = runner:StartRoutine(unpack)
              while not unpack.finish do coroutine.step() end
              unpacked = unpack.error == nil
            end)
            """);
        // The script sets unpacked as its last act, to true or false. Waiting for "not nil"
        // therefore also ends when unpacking reports an error, and the assertion below shows it
        // without a timeout.
        StepUntil("copy.finish and copyRun.isDone and unpacked ~= nil");
        Assert.Null(G("__copy_error"));
        Assert.Equal("alpha", File.ReadAllText(Path.Combine(to, "sub", "a.txt")));
        Assert.Equal(true, G("verified"));
        Assert.Equal(true, G("unpacked"));
        Assert.Equal("beta", File.ReadAllText(AppPaths.DataPath + "/unpacked.txt"));
    }

    [Fact]
    public async Task The_downloader_runs_as_a_routine_from_Lua_and_raises_its_events_and_the_fetch_component_its_own()
    {
        string served = Directory.CreateTempSubdirectory("boundary-served-").FullName;
        var server = UpdateServer.Start(new UpdateServerOptions { UpdateFolder = served });
        try
        {
            var zips = new List<FileEntity>();
            using var packed = new MemoryStream();
            for (int i = 0; i < 3; i++)
            {
                byte[] body = Encoding.UTF8.GetBytes(new string((char)('a' + i), 1000 + i));
                // The record is made before the body is written, while Position is still the start
                // of the file in the pack. endPos is inclusive: the sizes 1000, 1001 and 1002 give
                // the ranges 0 to 999, 1000 to 2000 and 2001 to 3002.
                zips.Add(new FileEntity
                {
                    fileName = $"m{i}.zip", md5 = Convert.ToHexStringLower(MD5.HashData(body)), size = body.Length,
                    startPos = (uint)packed.Position, endPos = (uint)(packed.Position + body.Length - 1),
                });
                packed.Write(body);
                File.WriteAllBytes(Path.Combine(served, $"m{i}.zip"), body);
            }
            // The server offers the same bytes twice, as one pack addressed by the ranges above
            // and as separate zips.
            File.WriteAllBytes(Path.Combine(served, AppConst.BundleDataName), packed.ToArray());
            File.WriteAllText(Path.Combine(served, "note.txt"), "fetched");
            // Points the game's reports at the local server, whose port is taken from its address.
            // This must precede the script, which starts the reporting routine.
            AppConst.isGameDotEnable = true;
            AppConst.WebIp = "127.0.0.1";
            AppConst.WebPort = new Uri(server.BaseUrl).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Set("files", zips);
            Set("url", server.FilesUrl);
            Set("save", AppPaths.DataZipPath);
            // Three routines run side by side: the download, the fetch of note.txt and the report.
            // Handlers are attached before each start so that no event is lost, and they are kept
            // in locals to check that the properties return the same functions.
            _host.Run("""
                events = {}
                local d = Download.HotResDownloader.Get()
                d:SetDownloadFiles(files, url, save)
                local progress = function(size) lastSize = size end
                d.OnProgress = progress
                d.OnFileComplete = function(name, bytes, data) events[#events + 1] = 'file ' .. name end
                d.OnFileError = function() events[#events + 1] = 'error' end
                local complete = function(ok) events[#events + 1] = 'complete ' .. tostring(ok) end
                d.OnComplete = complete
                readBack = d.OnProgress == progress and d.OnComplete == complete
                routine = d.sceneObject:GetComponent('Download.HotResDownloader'):StartRoutine(d:StartWithCor())
                downloader = d

                local fetch = Kelvane.EngineDownloadComp.Get()
                fetch:CreateWebRequest()
                fetch.url = url .. '/note.txt'
                local handler = function(www) fetched = www.text end
                fetch.onCompelete = handler
                fetchReadBack = fetch.onCompelete == handler
                fetch:Download()

                dot = Kelvane.Util.CorGameDot(5)
                dotRun = d:StartRoutine(dot)
                """);
            // All three must be finished before the results are read, since they end in no fixed
            // order.
            StepUntil("routine.isDone and fetched ~= nil and dotRun.isDone");
            _host.Run("text = table.concat(events, ',')");
            string text = (string)G("text")!;
            // The completion event must come last, after the file events, and carry true.
            Assert.EndsWith("complete true", text);
            Assert.Contains("file ", text);
            Assert.DoesNotContain("error", text);
            Assert.Equal(true, G("readBack"));
            // The last progress report equals the total of all three files: 1000 + 1001 + 1002 =
            // 3003.
            Assert.Equal(3003L, Convert.ToInt64(G("lastSize"), CultureInfo.InvariantCulture));
            Assert.Equal(true, G("fetchReadBack"));
            Assert.Equal("fetched", G("fetched"));
            foreach (var z in zips)
            {
                Assert.True(File.Exists(AppPaths.DataZipPath + "/" + z.fileName));
            }
            // the routine Util.CorGameDot handed over posted its report when the script ran it
            var until = DateTime.UtcNow.AddSeconds(10);
            // The server records the report on its own time, so its list is polled for up to ten
            // seconds. No frames are stepped here because the routine that sent it is already
            // done.
            while (server.Analytics.Events.Count == 0 && DateTime.UtcNow < until)
            {
                Thread.Sleep(5);
            }
            Assert.Contains(server.Analytics.Events, e => e.Param.Contains("\"type\":\"5\"", StringComparison.Ordinal));
        }
        finally
        {
            // The server is stopped before the folder it serves is deleted, and both happen even
            // when an assertion fails.
            await server.DisposeAsync();
            Directory.Delete(served, true);
        }
    }

    [Fact]
    public async Task The_update_list_task_and_the_download_task_run_from_Lua_as_the_update_driver_runs_them()
    {
        string served = Directory.CreateTempSubdirectory("boundary-list-").FullName;
        var server = UpdateServer.Start(new UpdateServerOptions { UpdateFolder = served });
        try
        {
            var records = new List<FileEntity>();
            long at = 0;
            for (int i = 0; i < 2; i++)
            {
                byte[] body = Encoding.UTF8.GetBytes(new string((char)('k' + i), 300000 + i));
                File.WriteAllBytes(Path.Combine(served, $"part{i}.zip"), body);
                // The ranges follow each other without a gap: 0 to 299999 and 300000 to 600000,
                // both ends included. The running total therefore ends at 600001.
                records.Add(new FileEntity
                {
                    fileName = $"part{i}.zip", md5 = Convert.ToHexStringLower(MD5.HashData(body)), size = body.Length, check = "c" + i,
                    startPos = (uint)at, endPos = (uint)(at + body.Length - 1),
                });
                at += body.Length;
            }
            File.WriteAllBytes(Path.Combine(served, "version.txt"), VersionList.Write(records));
            File.WriteAllText(Path.Combine(served, "version_num.txt"), "stamp-2");
            Directory.CreateDirectory(AppPaths.DataPath);
            Directory.CreateDirectory(AppPaths.DataZipPath);
            // The local lists are empty and the local stamp differs from the served one, so both
            // served files count as updates.
            File.WriteAllBytes(AppPaths.DataPath + "/version.txt", VersionList.Write(Array.Empty<FileEntity>()));
            File.WriteAllBytes(AppPaths.DataPath + "/version_remote.txt", VersionList.Write(Array.Empty<FileEntity>()));
            File.WriteAllText(AppPaths.DataPath + "/version_num.txt", "stamp-1");
            Set("url", server.FilesUrl);
            Set("zips", AppPaths.DataZipPath);
            Set("runner", new SceneObject("Runner").AddComponent<PathComp>());
            // The list task must finish first, because its updateFiles are the input of the
            // download task. While the download runs, the script records currentSize in each
            // frame. A call-back without an error stores 'none', which tells it apart from a
            // call-back that was not raised, where listError would stay nil.
            _host.Run("""
                sizes = {}
                coroutine.start(function()
                  local list = Kelvane.GetUpdateFilesTask(url, zips, 'stamp-2')
                  list.OnCompelete = function(err) listError = err or 'none' end
                  local r = runner:StartRoutine(list)
                  while not r.isDone do coroutine.step() end
                  count = #list.updateFiles .. ' ' .. list.totalSize .. ' ' .. tostring(list.hasUpdate)
                  local download = Kelvane.DownloadFilesTask(list.updateFiles)
                  local d = runner:StartRoutine(download)
                  while not d.isDone do
                    sizes[#sizes + 1] = download.currentSize
                    coroutine.step()
                  end
                  downloaded = download.currentSize .. '/' .. download.allSize .. ' failed ' .. #download.failedList
                end)
                """);
            StepUntil("downloaded ~= nil", 30);
            Assert.Equal("none", G("listError"));
            Assert.Equal("2 600001 true", G("count"));
            Assert.Equal("600001/600001 failed 0", G("downloaded"));
            _host.Run("firstSize = sizes[1] or -1; samples = #sizes");
            // At least one sample means that the script read the size while the routine was still
            // running and not just after its end.
            Assert.True(Convert.ToInt64(G("samples"), CultureInfo.InvariantCulture) >= 1);
            foreach (var r in records)
            {
                Assert.Equal(r.size, new FileInfo(AppPaths.DataZipPath + "/" + r.fileName).Length);
            }
        }
        finally
        {
            await server.DisposeAsync();
            Directory.Delete(served, true);
        }
    }

    [Fact]
    public async Task The_requests_of_a_multi_file_fetch_reach_the_script_as_a_readable_sequence()
    {
        string served = Directory.CreateTempSubdirectory("boundary-www-").FullName;
        File.WriteAllText(Path.Combine(served, "one.txt"), "one");
        File.WriteAllText(Path.Combine(served, "two.txt"), "two");
        var server = UpdateServer.Start(new UpdateServerOptions { UpdateFolder = served });
        try
        {
            Set("url", server.FilesUrl);
            Set("go", new SceneObject("www"));
            // The missing file stands between two that exist, which shows that a failed request
            // neither stops the later ones nor drops out of the list, and that results keep the
            // order of the addresses.
            _host.Run("""
                Kelvane.WWWComp.DownloadFiles(go, { url .. '/one.txt', url .. '/missing.txt', url .. '/two.txt' }, function(list)
                  local parts = {}
                  for i, r in ipairs(list) do parts[#parts + 1] = tostring(r.responseCode) .. ':' .. tostring(r.text) end
                  got = #list .. ' ' .. table.concat(parts, ',')
                end)
                """);
            StepUntil("got ~= nil");
            string got = (string)G("got")!;
            // The text that comes with the 404 is left open: one check covers what stands before
            // it and the other what follows it.
            Assert.StartsWith("3 200:one,404:", got);
            Assert.EndsWith(",200:two", got);
        }
        finally
        {
            await server.DisposeAsync();
            Directory.Delete(served, true);
        }
    }

    [Fact]
    public void The_scene_load_operation_handed_to_the_loading_view_is_read_and_released_from_Lua()
    {
        AppConst.UpdateCheck = true;
        _host.Shell.Runtime.Scenes.Register("Loading", _ => { });
        // The scene's builder creates TableRoot, so finding that object proves that the scene was
        // really activated. Register returns the index that the loader is given below.
        int next = _host.Shell.Runtime.Scenes.Register("Table", s => _ = new SceneObject("TableRoot"));
        _host.Shell.Runtime.Scenes.LoadScene(0);
        _host.Step();
        // These tables take the place of the loading view and must exist before the loader starts.
        // StartLoadingRes keeps the operation in a global, which is how the test gets hold of it.
        _host.Run("""
            LoadingView = { StartLoadingRes = function(op) operation = op end, InitSlider = function() end }
            LoadingCtrl = { LoadPanel = function() end }
            """);
        // The target scene is passed through static fields, so they are set before the component
        // that reads them is created.
        AsynLoadSceneGlobe.nextSceneIndex = next;
        AsynLoadSceneGlobe.hotres = 0;
        var loader = new SceneObject("Loader").AddComponent<AsynLoadScene>();
        Set("loader", loader);
        StepUntil("operation ~= nil");
        _host.Step(5);
        // The state is captured before activation is allowed, in the same script. A held load
        // rests at progress 0.9 with isDone false, and setting allowSceneActivation to true
        // releases it.
        _host.Run("""
            running = tostring(loader.loadCoroutine ~= nil and not loader.loadCoroutine.isDone)
            held = tostring(operation.allowSceneActivation) .. ' ' .. string.format('%.1f', operation.progress) .. ' ' .. tostring(operation.isDone)
            operation.allowSceneActivation = true
            """);
        Assert.Equal("true", G("running"));
        Assert.Equal("false 0.9 false", G("held"));
        var until = DateTime.UtcNow.AddSeconds(10);
        // Activation needs further frames after the release, so the loop steps until the object
        // appears or ten seconds pass. The assertion after it reports the timeout.
        while (SceneObject.Find("TableRoot") is null && DateTime.UtcNow < until)
        {
            _host.Step();
        }
        Assert.NotNull(SceneObject.Find("TableRoot"));
    }
}
