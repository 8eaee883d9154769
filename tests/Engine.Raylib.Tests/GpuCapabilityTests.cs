/*
 * Checks whether support for ASTC textures is reported as the graphics driver states it. Without a
 * window the null device must say no; with one, the expected answer is worked out from the
 * driver's lists and compared with the device's, so the test holds on GPUs with and without the
 * format.
 */
using Engine.Core;
using Engine.Rendering;

namespace Engine.Raylib.Tests;

/// <summary>Texture compressions are asked of the GPU's driver through the window; without a window the answer is no.</summary>
[Collection(WindowCollection.Name)]
public sealed class GpuCapabilityTests
{
    [Fact]
    public void Without_a_window_no_compressed_format_is_supported() =>
        Assert.False(((IGraphicsDevice)NullGraphicsDevice.Instance).SupportsCompressedFormat(CompressedTextureFormat.Astc8x8Rgba));

    [WindowFact]
    public void The_window_answers_from_the_drivers_own_lists()
    {
        var home = Directory.CreateTempSubdirectory("raylib-gpu-").FullName;
        var window = RaylibPresentation.TryOpen(new WindowOptions { Width = 320, Height = 200, Resizable = false, Audio = false, Title = "gpu" }, out var error);
        Assert.True(window is not null, error);
        using var rt = new Runtime(new RuntimeOptions
        {
            Clock = new TestClock(1 / 60.0),
            Application = new Engine.Application.ApplicationOptions { HomeDirectory = home },
            Presentation = window,
        });
        rt.Step();
        // OpenGL answers such queries only on a thread with a current context, which the window
        // provides.
        var extensions = GlCapabilities.Extensions();
        // the query reaches the driver: every context has extensions (a frame buffer one at least)
        Assert.Contains(extensions, e => e.StartsWith("GL_", StringComparison.Ordinal));
        // Either sign is enough: the extension's name or the format's number among the compressed
        // formats.
        bool expected = extensions.Contains(GlCapabilities.AstcLdrExtension) || GlCapabilities.CompressedFormats().Contains(GlCapabilities.CompressedRgbaAstc8x8);
        var device = RenderWorld.For(rt).Device;
        // Ensures the window itself gives the answer: a null device would say false and pass
        // unnoticed on a GPU without ASTC.
        Assert.Same(window, device);
        Assert.Equal(expected, device.SupportsCompressedFormat(CompressedTextureFormat.Astc8x8Rgba));
        Console.WriteLine("ASTC 8x8 RGBA on this GPU: " + expected + " (" + extensions.Count + " extensions)");
    }
}
