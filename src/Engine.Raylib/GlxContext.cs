using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// The window's OpenGL context under X11 (GLX), taken off the thread that made it and made current on
/// another. The window is opened on a thread of its own while the start goes on (opening it under a
/// software renderer takes a good part of the start); drawing then happens on the main thread, so the
/// context moves once, after the opening thread is done with it. Only GLX contexts move this way; on other
/// window systems <see cref="TakeFromThisThread"/> finds none and the window is opened on the main thread.
/// </summary>
internal sealed unsafe class GlxContext
{
    private readonly delegate* unmanaged<IntPtr, IntPtr, IntPtr, int> _makeCurrent;
    private readonly IntPtr _display;
    private readonly IntPtr _drawable;
    private readonly IntPtr _context;

    private GlxContext(delegate* unmanaged<IntPtr, IntPtr, IntPtr, int> makeCurrent, IntPtr display, IntPtr drawable, IntPtr context)
    {
        _makeCurrent = makeCurrent;
        _display = display;
        _drawable = drawable;
        _context = context;
    }

    /// <summary>
    /// Releases the GLX context current on the calling thread and returns it, so another thread can make it
    /// current; none (and the context stays where it is) when the thread has no GLX context.
    /// </summary>
    public static GlxContext? TakeFromThisThread()
    {
        if (!OperatingSystem.IsLinux()
            || !NativeLibrary.TryLoad("libGL.so.1", out var lib)
            || !NativeLibrary.TryGetExport(lib, "glXGetCurrentContext", out var getContext)
            || !NativeLibrary.TryGetExport(lib, "glXGetCurrentDisplay", out var getDisplay)
            || !NativeLibrary.TryGetExport(lib, "glXGetCurrentDrawable", out var getDrawable)
            || !NativeLibrary.TryGetExport(lib, "glXMakeCurrent", out var makeCurrent))
        {
            return null;
        }
        IntPtr context = ((delegate* unmanaged<IntPtr>)getContext)();
        IntPtr display = ((delegate* unmanaged<IntPtr>)getDisplay)();
        IntPtr drawable = ((delegate* unmanaged<IntPtr>)getDrawable)();
        if (context == IntPtr.Zero || display == IntPtr.Zero || drawable == IntPtr.Zero)
        {
            return null;
        }
        var make = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int>)makeCurrent;
        if (make(display, IntPtr.Zero, IntPtr.Zero) == 0)
        {
            return null;
        }
        return new GlxContext(make, display, drawable, context);
    }

    /// <summary>Makes the context current on the calling thread; false when GLX refuses.</summary>
    public bool MakeCurrent() => _makeCurrent(_display, _drawable, _context) != 0;
}
