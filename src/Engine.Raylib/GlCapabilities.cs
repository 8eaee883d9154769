using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// What the current OpenGL context can do, asked of the driver: its extension list (glGetStringi) and its
/// list of compressed texture formats (glGetIntegerv). Call on the thread the context is current on.
/// </summary>
internal static unsafe class GlCapabilities
{
    private const int GL_EXTENSIONS = 0x1F03;
    private const int GL_NUM_EXTENSIONS = 0x821D;
    private const int GL_NUM_COMPRESSED_TEXTURE_FORMATS = 0x86A2;
    private const int GL_COMPRESSED_TEXTURE_FORMATS = 0x86A3;

    /// <summary>GL_COMPRESSED_RGBA_ASTC_8x8_KHR.</summary>
    public const int CompressedRgbaAstc8x8 = 0x93B7;

    /// <summary>The extension of ASTC's low dynamic range profile, which has every block size.</summary>
    public const string AstcLdrExtension = "GL_KHR_texture_compression_astc_ldr";

    /// <summary>The context's extension names; empty when they cannot be read.</summary>
    public static IReadOnlyList<string> Extensions()
    {
        var names = new List<string>();
        if (!Resolve("glGetIntegerv", out var getIntegerv) || !Resolve("glGetStringi", out var getStringi))
        {
            return names;
        }
        int count = 0;
        ((delegate* unmanaged<int, int*, void>)getIntegerv)(GL_NUM_EXTENSIONS, &count);
        for (int i = 0; i < count; i++)
        {
            var p = ((delegate* unmanaged<int, uint, byte*>)getStringi)(GL_EXTENSIONS, (uint)i);
            if (p is not null)
            {
                names.Add(Marshal.PtrToStringUTF8((IntPtr)p) ?? string.Empty);
            }
        }
        return names;
    }

    /// <summary>The compressed texture formats the context accepts; empty when they cannot be read.</summary>
    public static IReadOnlyList<int> CompressedFormats()
    {
        if (!Resolve("glGetIntegerv", out var getIntegerv))
        {
            return Array.Empty<int>();
        }
        var get = (delegate* unmanaged<int, int*, void>)getIntegerv;
        int count = 0;
        get(GL_NUM_COMPRESSED_TEXTURE_FORMATS, &count);
        if (count <= 0 || count > 4096)
        {
            return Array.Empty<int>();
        }
        var formats = new int[count];
        fixed (int* f = formats)
        {
            get(GL_COMPRESSED_TEXTURE_FORMATS, f);
        }
        return formats;
    }

    /// <summary>Whether the context samples ASTC 8 x 8 RGBA textures.</summary>
    public static bool SupportsAstc8x8() =>
        Extensions().Contains(AstcLdrExtension) || CompressedFormats().Contains(CompressedRgbaAstc8x8);

    private static IntPtr s_flush = IntPtr.Zero;
    private static bool s_flushResolved;

    /// <summary>
    /// Hands the commands given so far to the driver (glFlush) without waiting for them: a software renderer
    /// starts rasterising then, while the caller goes on.
    /// </summary>
    public static void Flush()
    {
        if (!s_flushResolved)
        {
            s_flushResolved = true;
            Resolve("glFlush", out s_flush);
        }
        if (s_flush != IntPtr.Zero)
        {
            ((delegate* unmanaged<void>)s_flush)();
        }
    }

    private static IntPtr s_gl;

    private static bool Resolve(string name, out IntPtr function)
    {
        function = IntPtr.Zero;
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        if (s_gl == IntPtr.Zero && !NativeLibrary.TryLoad("libGL.so.1", out s_gl))
        {
            return false;
        }
        if (NativeLibrary.TryGetExport(s_gl, "glXGetProcAddressARB", out var getProc))
        {
            IntPtr text = Marshal.StringToHGlobalAnsi(name);
            try
            {
                function = ((delegate* unmanaged<byte*, IntPtr>)getProc)((byte*)text);
            }
            finally
            {
                Marshal.FreeHGlobal(text);
            }
        }
        if (function == IntPtr.Zero)
        {
            NativeLibrary.TryGetExport(s_gl, name, out function);
        }
        return function != IntPtr.Zero;
    }
}
