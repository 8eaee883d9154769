using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Input;
using Engine.Logging;
using Engine.Rendering;
using Engine.UI;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using ConfigFlags = Raylib_cs.ConfigFlags;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;
using PixelFormat = Raylib_cs.PixelFormat;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Engine.Raylib;

/// <summary>
/// The window backend: a raylib window that draws the model every frame and feeds mouse, touch and
/// keyboard into the runtime's input state. A frame's drawing ends with a flush, and its buffers are swapped
/// only when the next frame is drawn: a software renderer rasterises on its own threads from the flush on, so
/// the next frame's input, update and physics run meanwhile instead of waiting for the pixels (a hardware
/// driver queues the work the same way). The frame drawn last stays readable (screenshots) until then.
/// </summary>
public sealed unsafe class RaylibPresentation : IPresentation, IGraphicsDevice
{
    private readonly WindowOptions _options;
    private readonly TextureCache _textures = new();
    private readonly ShaderCache _shaders = new();
    private readonly SceneDrawer _drawer;
    private readonly TrueTypeGlyphSource _glyphs;
    private RaylibAudioDevice? _audio;
    private Runtime? _attached;
    private Task<(string? Error, GlxContext? Context)>? _opening;
    private GlxContext? _context;
    private bool _open;
    private bool _frameOpen;
    private bool _disposed;
    private bool[] _mouse = new bool[3];

    private RaylibPresentation(WindowOptions options)
    {
        _options = options;
        _drawer = new SceneDrawer(_textures, _shaders);
        _glyphs = new TrueTypeGlyphSource(options.DefaultFontPath);
    }

    /// <summary>
    /// Opens the window, or returns none with the reason when there is no display or it cannot be reached
    /// (nothing of raylib is touched then, since it crashes after a failed start).
    /// </summary>
    public static RaylibPresentation? TryOpen(WindowOptions options, out string? error)
    {
        if (!ReachDisplay(out var x11, out error))
        {
            return null;
        }
        using (x11)
        {
            error = OpenWindow(options);
        }
        if (error is not null)
        {
            return null;
        }
        var p = new RaylibPresentation(options) { _open = true };
        p.OpenAudio();
        Log.Info($"raylib: window {options.Width} x {options.Height} open");
        return p;
    }

    /// <summary>
    /// Opens the window on a thread of its own and returns at once, or returns none with the reason when there
    /// is no display. The runtime runs frames meanwhile (the start goes on): they are not drawn or paced,
    /// take no input and see the screen at the window's size; the first frame that finds the window open
    /// takes it over (<see cref="IsOpen"/>). When the window system cannot hand its context to another thread
    /// the window is opened again on the main thread then. A window that fails to open ends the run with
    /// <see cref="NoWindowExitCode"/>.
    /// </summary>
    public static RaylibPresentation? BeginOpen(WindowOptions options, out string? error)
    {
        if (!ReachDisplay(out var x11, out error))
        {
            return null;
        }
        // the thread first: everything else here can happen while the window opens
        var opening = Task.Factory.StartNew<(string?, GlxContext?)>(() =>
        {
            using (x11)
            {
                string? failed = OpenWindow(options);
                if (failed is not null)
                {
                    return (failed, null);
                }
                var context = GlxContext.TakeFromThisThread();
                if (context is null)
                {
                    // the context stays on the thread that made it: this window cannot be drawn from the main thread
                    RL.CloseWindow();
                    return (ReopenOnMainThread, null);
                }
                return (null, context);
            }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var p = new RaylibPresentation(options) { _opening = opening };
        p.OpenAudio();
        return p;
    }

    /// <summary>The exit code of a run whose window, opened in the background, failed to open.</summary>
    public const int NoWindowExitCode = 3;

    private const string ReopenOnMainThread = "(reopen)";

    /// <summary>True once the window is open and drawn on this thread; a window opened in the background is open from the first frame that finds it ready.</summary>
    public bool IsOpen => _open;

    /// <summary>Whether the window was opened on another thread and its context moved to this one.</summary>
    internal bool ContextMoved => _open && _context is not null;

    /// <summary>Frames drawn into the window so far.</summary>
    public long FramesPresented { get; private set; }

    /// <summary>Why the window opened in the background did not open, or none.</summary>
    public string? OpenError { get; private set; }

    public bool PacesFrames => _open && !InFastStart;

    /// <summary>Whether the last frame was drawn (a fast start leaves out frames the display could not show).</summary>
    public bool DrewLastFrame { get; private set; }

    /// <summary>The display's refresh interval: a fast start draws at most one frame per interval.</summary>
    public const double RefreshInterval = 1 / 60.0;

    private double _lastDrawn = double.NegativeInfinity;

    // the start's frames before the game sets its rate (bounded in time): unpaced, drawn once per refresh
    private bool InFastStart => _options.FastStart && _attached is { } rt && !rt.Application.TargetFrameRateSet
        && rt.Time.RealtimeSinceStartup < _options.FastStartSeconds;

    // the display check first: raylib takes the process down when its window system does not start
    private static bool ReachDisplay(out X11Connection? x11, out string? error)
    {
        x11 = null;
        error = null;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            error = "no display: DISPLAY is not set (run under a desktop session or xvfb-run, or pass --headless)";
            return false;
        }
        x11 = OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? X11Connection.TryConnect(out error) : null;
        return error is null;
    }

    // opens raylib's window on the calling thread (its context is current there); the reason when it did not open
    private static string? OpenWindow(WindowOptions options)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }
        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
        {
            return "no display: the window could not be opened (pass --headless to run without one)";
        }
        RL.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        RL.SetTargetFPS(0); // the runtime paces the frames
        return null;
    }

    private void OpenAudio()
    {
        if (_options.Audio)
        {
            _audio = RaylibAudioDevice.OpenInBackground();
        }
    }

    /// <summary>True when the window is open on this thread; a background opening that has finished is taken over here.</summary>
    private bool TakeOver()
    {
        if (_open)
        {
            return true;
        }
        if (_opening is not { IsCompleted: true })
        {
            return false;
        }
        string? error = CompleteOpening();
        if (error == ReopenOnMainThread)
        {
            _context = null;
            if (ReachDisplay(out var x11, out error))
            {
                using (x11)
                {
                    error = OpenWindow(_options);
                }
            }
        }
        if (error is not null)
        {
            OpenError = error;
            CloseRequested = true;
            Log.Error("raylib: " + error);
            _attached?.Application.Quit(NoWindowExitCode);
            return false;
        }
        _open = true;
        if (_attached is { } runtime)
        {
            AttachWindow(runtime);
        }
        Log.Info($"raylib: window {_options.Width} x {_options.Height} open");
        return true;
    }

    /// <summary>
    /// Waits for the opening thread and makes the context it handed over current on this one; the reason when
    /// the window cannot be drawn from here (<see cref="ReopenOnMainThread"/> when its context could not move).
    /// </summary>
    private string? CompleteOpening()
    {
        string? error;
        try
        {
            (error, _context) = _opening!.GetAwaiter().GetResult();
        }
        catch (Exception ex)
        {
            error = "the window could not be opened: " + ex.Message;
        }
        _opening = null;
        if (error is null && !_context!.MakeCurrent())
        {
            error = "the window's drawing context could not be moved to the main thread";
        }
        return error;
    }

    public string Name => "raylib";

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public bool CloseRequested { get; private set; }

    public bool HasPixels => true;

    /// <summary>The glyph source text is laid out with.</summary>
    public TrueTypeGlyphSource Glyphs => _glyphs;

    /// <summary>Quads drawn in the last frame (sprites and the like, not UI).</summary>
    public int QuadsDrawn => _drawer.QuadsDrawn;

    /// <summary>GPU copies of textures and frame buffers held now.</summary>
    public int TexturesOnGpu => _textures.Count;

    public void ReleaseUnusedTextures() => _textures.ReleaseUnused();

    private bool? _astc8x8;

    /// <summary>Asked of the driver once the window's context is current here; false before the window is open.</summary>
    public bool SupportsCompressedFormat(CompressedTextureFormat format)
    {
        if (!_open)
        {
            return false;
        }
        return format switch
        {
            CompressedTextureFormat.Astc8x8Rgba => _astc8x8 ??= GlCapabilities.SupportsAstc8x8(),
            _ => false,
        };
    }

    /// <summary>Gives <paramref name="runtime"/> this window's graphics device, glyphs and audio device (when it is built).</summary>
    public void Attach(Runtime runtime)
    {
        if (_attached == runtime)
        {
            return;
        }
        _attached = runtime;
        UISystem.For(runtime).Glyphs = _glyphs;
        if (_audio is not null)
        {
            Engine.Audio.AudioSystem.For(runtime).Device = _audio;
        }
        if (_open)
        {
            AttachWindow(runtime);
        }
        else
        {
            ScreenWidth = _options.Width;
            ScreenHeight = _options.Height;
        }
    }

    // what needs the open window: drawing, the clipboard, the real screen size
    private void AttachWindow(Runtime runtime)
    {
        RenderWorld.For(runtime).Device = this;
        // what the start copied before the window was there goes to the system clipboard
        string copied = runtime.Application.Clipboard is Engine.Application.MemoryClipboard before ? before.GetText() : string.Empty;
        runtime.Application.Clipboard = new RaylibClipboard();
        if (copied.Length > 0)
        {
            runtime.Application.Clipboard.SetText(copied);
        }
        ScreenWidth = RL.GetScreenWidth();
        ScreenHeight = RL.GetScreenHeight();
    }

    public void BeginFrame(Runtime runtime)
    {
        if (!TakeOver())
        {
            // the window is still opening (or failed to): no input, nothing to swap
            _audio?.Update();
            return;
        }
        // the frame drawn last is still being rasterised (a software renderer does that on its own threads
        // after the flush at the end of drawing): it is shown just before the next one is drawn, so the
        // simulation of this frame runs meanwhile
        RL.PollInputEvents();
        CloseRequested = RL.WindowShouldClose();
        ScreenWidth = RL.GetScreenWidth();
        ScreenHeight = RL.GetScreenHeight();
        FeedInput(InputState.For(runtime));
        _audio?.Update();
    }

    private void FeedInput(InputState input)
    {
        float h = ScreenHeight;
        var m = RL.GetMousePosition();
        var mouse = new Vector2(m.X, h - m.Y);
        if (mouse != _lastMouse)
        {
            // fed only when it moved: each feed is a queued action
            _lastMouse = mouse;
            input.SetMousePosition(mouse);
        }
        for (int b = 0; b < 3; b++)
        {
            bool down = RL.IsMouseButtonDown((MouseButton)b);
            if (down != _mouse[b])
            {
                _mouse[b] = down;
                input.SetMouseButton((PointerButton)b, down);
            }
        }
        var wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            input.AddScroll(wheel);
        }
        if (_options.TouchInput)
        {
            FeedTouches(input, h);
        }
        foreach (var (key, rk) in KeyMap.Keys)
        {
            if (RL.IsKeyPressed(rk))
            {
                input.SetKey(key, true);
            }
            if (RL.IsKeyReleased(rk))
            {
                input.SetKey(key, false);
            }
        }
        int c;
        while ((c = RL.GetCharPressed()) != 0)
        {
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
            {
                input.TypeText(char.ConvertFromUtf32(c));
            }
        }
    }

    private readonly HashSet<int> _fingers = new();

    private Vector2 _lastMouse = new(float.NaN, float.NaN);

    private void FeedTouches(InputState input, float h)
    {
        var now = new HashSet<int>();
        int n = RL.GetTouchPointCount();
        for (int i = 0; i < n; i++)
        {
            int id = RL.GetTouchPointId(i);
            var p = RL.GetTouchPosition(i);
            now.Add(id);
            input.SetTouch(id, new Vector2(p.X, h - p.Y), true);
        }
        foreach (var id in _fingers)
        {
            if (!now.Contains(id))
            {
                input.SetTouch(id, Vector2.Zero, false);
            }
        }
        _fingers.Clear();
        _fingers.UnionWith(now);
    }

    public void Present(Runtime runtime)
    {
        DrewLastFrame = false;
        if (!_open)
        {
            // the window is still opening on its thread: other threads first (a wait here, even of a
            // millisecond, would hold back the start's frame-stepped work by as much per frame)
            Thread.Yield();
            return;
        }
        double now = runtime.Time.RealtimeSinceStartup;
        if (InFastStart && now - _lastDrawn < RefreshInterval)
        {
            // a frame the display could not show: not drawn (the one drawn before is shown now); the loop goes on
            // at once, other threads first
            ShowDrawnFrame();
            Thread.Yield();
            return;
        }
        _lastDrawn = now;
        DrewLastFrame = true;
        FramesPresented++;
        ShowDrawnFrame();
        UseOwnBatch();
        RL.BeginDrawing();
        _frameOpen = true;
        Rlgl.DisableBackfaceCulling();
        _drawer.DrawFrame(runtime, ScreenWidth, ScreenHeight);
        _drawer.DrawGui(runtime, ScreenHeight);
        Rlgl.DrawRenderBatchActive();
        GlCapabilities.Flush();
        _textures.Collect();
    }

    private Raylib_cs.RenderBatch* _batch;

    // raylib's own batch has one vertex buffer: refilling it in the middle of a frame waits until the renderer is
    // done with what it held; with several, a full buffer is handed to the renderer and the next one filled meanwhile
    private void UseOwnBatch()
    {
        if (_batch is null)
        {
            _batch = (Raylib_cs.RenderBatch*)NativeMemory.AllocZeroed((nuint)sizeof(Raylib_cs.RenderBatch));
            *_batch = Rlgl.LoadRenderBatch(BatchBuffers, BatchQuads);
        }
        Rlgl.SetRenderBatchActive(_batch); // every frame: code drawing with raylib beside the runtime may have set another
    }

    /// <summary>Vertex buffers of the window's draw batch (raylib's own batch has one).</summary>
    public const int BatchBuffers = 8;

    /// <summary>Quads each vertex buffer of the window's draw batch holds.</summary>
    public const int BatchQuads = 2048;

    /// <summary>
    /// In the first half of a camera's draw list its quads are handed to the renderer every this many (drawn from
    /// the batch and flushed), so a software renderer rasterises them on its threads while the rest is drawn; the
    /// second half goes at the end of the frame, its rasterising overlapping the next frame's update.
    /// </summary>
    public const int FlushQuads = 1024;

    private void ReleaseOwnBatch()
    {
        if (_batch is null)
        {
            return;
        }
        Rlgl.SetRenderBatchActive(null); // raylib's default batch again
        Rlgl.UnloadRenderBatch(*_batch);
        NativeMemory.Free(_batch);
        _batch = null;
    }

    /// <summary>Shows the frame drawn last now (the run does before it waits to pace; otherwise the next frame's drawing does, as it begins).</summary>
    public void FinishFrame() => ShowDrawnFrame();

    // swaps the buffers when a frame was drawn since the last swap (the devices are polled at the frame start)
    private void ShowDrawnFrame()
    {
        if (_frameOpen)
        {
            Rlgl.DrawRenderBatchActive();
            RL.SwapScreenBuffer();
            _frameOpen = false;
        }
    }

    public void RenderCamera(Camera camera)
    {
        var rt = camera.TargetTexture;
        if (rt is null || _attached is null)
        {
            return;
        }
        var target = _textures.Target(rt);
        Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(target);
        Rlgl.DisableBackfaceCulling();
        _drawer.DrawCamera(_attached, camera, rt.Width, rt.Height);
        RL.EndTextureMode();
        rt.NotifyDrawn();
    }

    public bool ReadPixels(RenderTexture? source, int x, int y, int width, int height, Span<Color32> into)
    {
        into.Clear();
        if (width <= 0 || height <= 0)
        {
            return false;
        }
        if (source is null)
        {
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            try
            {
                var px = (Color32*)image.Data;
                for (int row = 0; row < height; row++)
                {
                    int sy = image.Height - 1 - (y + row); // the image runs top-down
                    if (sy < 0 || sy >= image.Height)
                    {
                        continue;
                    }
                    for (int col = 0; col < width; col++)
                    {
                        int sx = x + col;
                        if (sx >= 0 && sx < image.Width)
                        {
                            var p = px[sy * image.Width + sx];
                            into[row * width + col] = new Color32(p.R, p.G, p.B, 255);
                        }
                    }
                }
            }
            finally
            {
                RL.UnloadImage(image);
            }
            return true;
        }
        var target = _textures.Target(source);
        Rlgl.DrawRenderBatchActive();
        var data = (Color32*)Rlgl.ReadTexturePixels(target.Texture.Id, source.Width, source.Height, PixelFormat.UncompressedR8G8B8A8);
        if (data is null)
        {
            return false;
        }
        try
        {
            for (int row = 0; row < height; row++)
            {
                int sy = y + row; // frame buffer rows run bottom-up, as the model's
                if (sy < 0 || sy >= source.Height)
                {
                    continue;
                }
                for (int col = 0; col < width; col++)
                {
                    int sx = x + col;
                    if (sx >= 0 && sx < source.Width)
                    {
                        into[row * width + col] = data[sy * source.Width + sx];
                    }
                }
            }
        }
        finally
        {
            RL.MemFree(data);
        }
        return true;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (!_open && _opening is not null)
        {
            // a window still opening is waited for and closed here (its context comes to this thread first)
            _open = CompleteOpening() is null;
        }
        if (_frameOpen)
        {
            RL.EndDrawing();
            _frameOpen = false;
        }
        if (_attached is not null)
        {
            RenderWorld.For(_attached).Device = NullGraphicsDevice.Instance;
            UISystem.For(_attached).Glyphs = FixedGlyphSource.Instance;
            if (_attached.Application.Clipboard is RaylibClipboard)
            {
                // keep what was last copied, without the window
                var kept = new Engine.Application.MemoryClipboard();
                kept.SetText(_attached.Application.Clipboard.GetText());
                _attached.Application.Clipboard = kept;
            }
        }
        _audio?.Dispose();
        _shaders.Dispose();
        _textures.Dispose();
        if (_open)
        {
            ReleaseOwnBatch();
        }
        _glyphs.Dispose();
        if (_open)
        {
            RL.CloseWindow();
        }
    }
}
