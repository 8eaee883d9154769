using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// A connection of our own to the X display named by DISPLAY, made before raylib opens its window: raylib
/// crashes the process when its window system does not start, so a display that cannot be reached must
/// be found out first. An X server that has just lost its last client resets and refuses connections for
/// a moment (a window closed and another opened at once), so connecting is retried for a while; holding
/// this connection while the window opens keeps the server from resetting under it.
/// </summary>
internal sealed unsafe class X11Connection : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(3);

    private readonly delegate* unmanaged<IntPtr, int> _close;
    private IntPtr _display;

    private X11Connection(IntPtr display, delegate* unmanaged<IntPtr, int> close)
    {
        _display = display;
        _close = close;
    }

    /// <summary>Connects to the display named by DISPLAY, or returns none with the reason.</summary>
    public static X11Connection? TryConnect(out string? error)
    {
        string name = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)
            || !NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
        {
            error = "no display: the X11 client library (libX11.so.6, package libx11-6) is missing";
            return null;
        }
        var openDisplay = (delegate* unmanaged<byte*, IntPtr>)open;
        var started = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            IntPtr display;
            fixed (byte* n = System.Text.Encoding.UTF8.GetBytes(name + "\0"))
            {
                display = openDisplay(n);
            }
            if (display != IntPtr.Zero)
            {
                error = null;
                return new X11Connection(display, (delegate* unmanaged<IntPtr, int>)close);
            }
            if (started.Elapsed >= Patience)
            {
                error = $"no display: the X display \"{name}\" cannot be reached (run under a desktop session or xvfb-run, or pass --headless)";
                return null;
            }
            Thread.Sleep(50);
        }
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero)
        {
            _close(_display);
            _display = IntPtr.Zero;
        }
    }
}
