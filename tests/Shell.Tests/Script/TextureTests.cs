/*
 * Checks the Util helpers that make, turn, save, load and play pictures, against files on disk, a
 * local web server and the modules computed by the QR encoder itself. xUnit builds a new instance
 * for each test case, so the fixture in _f, with its folders, message list and frame clock, is not
 * shared between cases. Tests of work that spans frames, such as video playback and the download,
 * call _f.Step before they assert the outcome.
 */
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Engine.Video;
using Engine.Web;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Kelvane;
using QRCoder;
using Shell.Tests.Core;

namespace Shell.Tests.Script;

/// <summary>QR codes, run-time textures, PNG files, decoded pictures and video files of the utility library.</summary>
[Collection(ShellStatics.Name)]
public sealed class TextureTests : IDisposable
{
    private readonly ShellFixture _f = new();

    public void Dispose() => _f.Dispose();

    // the dark modules of the encoder's own matrix for the text, quiet zone included, top row first
    private static bool[,] Reference(string text)
    {
        // The correction level must equal the one Url2QRCode encodes with: another level changes
        // the modules and can change the matrix size, and the comparison would then fail on a
        // correct picture.
        using var gen = new QRCodeGenerator();
        using var data = gen.CreateQrCode(text, QRCodeGenerator.ECCLevel.M);
        int n = data.ModuleMatrix.Count;
        var m = new bool[n, n];
        for (int r = 0; r < n; r++)
        {
            for (int c = 0; c < n; c++)
            {
                m[r, c] = data.ModuleMatrix[r][c];
            }
        }
        return m;
    }

    /// <summary>
    /// The sizes need not be multiples of the module count, so modules may differ in width by a
    /// pixel. That is why the test samples module centres and does not compare whole blocks.
    /// </summary>
    [Theory]
    [InlineData("https://fish.example/invite?code=K3LV4N3", 330)]
    [InlineData("x", 100)]
    [InlineData("邀请你来捕鱼 https://fish.example/i/42", 512)]
    public void A_QR_code_saved_as_PNG_and_read_back_has_the_encoders_module_matrix(string text, int size)
    {
        var tex = Util.Url2QRCode(text, size, size)!;
        // The folder is passed with a trailing slash and the file name apart. The returned bytes
        // must be exactly those written, which lets the rest of the test decode them without
        // reading the file again.
        var png = Util.Texture2DEncodeToPNG(tex, Path.Combine(_f.Home, "qr") + "/", "code.png");
        Assert.Equal(png, File.ReadAllBytes(Path.Combine(_f.Home, "qr", "code.png")));
        var back = Texture2D.Decode(png);
        var expected = Reference(text);
        int n = expected.GetLength(0);
        for (int r = 0; r < n; r++)
        {
            for (int c = 0; c < n; c++)
            {
                // the centre of module (r, c); texture rows count from the bottom
                int x = (int)((c + 0.5) * size / n);
                // Matrix rows run downwards and texture rows upwards, hence the flip. For "x" the
                // matrix has 29 modules a side, so at size 100 module (4, 4) is sampled at x =
                // (int)15.5 = 15 and y = 99 - 15 = 84.
                int y = size - 1 - (int)((r + 0.5) * size / n);
                bool dark = back.GetPixel32(x, y).R < 128;
                Assert.True(expected[r, c] == dark, $"module ({r}, {c}) of {n}");
            }
        }
    }

    [Fact]
    public void QR_codes_refuse_empty_and_too_long_texts_clearly()
    {
        // No text gives null without an exception, while text beyond the capacity of a QR code and
        // a zero width both throw. Callers therefore have to handle both outcomes.
        Assert.Null(Util.Url2QRCode("", 100, 100));
        Assert.Null(Util.Url2QRCode(null, 100, 100));
        var ex = Assert.Throws<ArgumentException>(() => Util.Url2QRCode(new string('a', 5000), 100, 100));
        Assert.Contains("too long for a QR code", ex.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentOutOfRangeException>(() => Util.Url2QRCode("x", 0, 10));
    }

    [Fact]
    public void Rotating_a_4_by_2_texture_moves_every_pixel_once()
    {
        var tex = new Texture2D(4, 2);
        for (int y = 0; y < 2; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                // Red is unique per pixel and never 0: the bottom row holds 1, 11, 21, 31 and the
                // top row 2, 12, 22, 32. A misplaced pixel is thus recognisable, and a red of 0 in
                // the result marks one that was not written.
                tex.SetPixel32(x, y, new Color32((byte)(x * 10 + y + 1), 0, 0, 255));
            }
        }
        var r = Util.RotateTexture(tex);
        Assert.Equal((2, 4), (r.Width, r.Height));
        for (int y = 0; y < 2; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                // This is a clockwise quarter turn: (x, y) lands on (y, 3 - x), so the bottom left
                // pixel (0, 0) moves to the top left (0, 3) and (3, 1) moves to (1, 0).
                Assert.Equal(tex.GetPixel32(x, y), r.GetPixel32(y, 4 - 1 - x));
            }
        }
        Assert.DoesNotContain(r.GetPixels32(), p => p.R == 0);
    }

    [Fact]
    public void Pictures_from_bytes_files_and_render_textures()
    {
        var tex = new Texture2D(3, 2);
        tex.Fill(Color.Red);
        var png = tex.EncodeToPNG();
        var decoded = Util.GeTexByData(png);
        Assert.Equal((3, 2), (decoded.Width, decoded.Height));
        // Bytes that are no picture still give a usable 2 by 2 texture, not null or an exception.
        var junk = Util.GeTexByData([1, 2, 3]);
        Assert.Equal((2, 2), (junk.Width, junk.Height));
        var raw = new SceneObject("photo").AddComponent<RawImage>();
        // Starts from a partial rectangle so that the reset to the full picture can be seen;
        // otherwise a new image could show only a quarter of itself.
        raw.UVRect = new Rect(0.5f, 0.5f, 0.5f, 0.5f);
        Util.SetRawImageByData(raw, png);
        Assert.Equal(new Rect(0, 0, 1, 1), raw.UVRect);
        Assert.Equal(3, raw.Texture!.Width);
        Util.SetTexture2DFormate(decoded);
        Assert.Equal(FilterMode.Point, decoded.FilterMode);
        Assert.Equal(7, Util.GetTextureFormatByInt(7));

        // A relative name is resolved below Util.DataPath, including its subfolder.
        Util.SaveTexture2D(tex, "shots/one.png");
        Assert.Equal(png, File.ReadAllBytes(Path.Combine(Util.DataPath, "shots", "one.png")));
        var file = Path.Combine(_f.Home, "plain.png");
        Util.Texture2DEncodeToPNG(tex, file, "");
        Assert.True(File.Exists(file));

        var rt = Util.CreatRender();
        Assert.Equal(1080, rt.Height);
        Assert.Equal(0, rt.DepthBits);
        Assert.Equal(0, rt.Width % 1920);
    }

    [Fact]
    public void A_video_file_plays_in_the_transforms_player_and_stops()
    {
        var frame = new Texture2D(2, 2);
        frame.Fill(Color.Blue);
        var bytes = AssetPayloads.Video([frame.EncodeToPNG(), frame.EncodeToPNG()], 30f);
        File.WriteAllBytes(Path.Combine(_f.StreamingAssets, "intro.video"), bytes);
        var screen = new SceneObject("screen");
        var player = screen.AddComponent<VideoPlayer>();
        // The helper gets only the transform and has to find the VideoPlayer on that object, so
        // the component is added first.
        Util.VedioPlay(screen.Transform, VideoFileLocation.RelativeToStreamingAssetsFolder, "intro.video");
        Assert.Equal(2, player.FrameCount);
        _f.Step(2);
        Assert.True(player.IsPlaying);
        Util.VedioStop(screen.Transform);
        Assert.False(player.IsPlaying);
        // A file that cannot be opened ends in a logged message, not in an exception.
        Util.VedioPlay(screen.Transform, VideoFileLocation.RelativeToStreamingAssetsFolder, "missing.video");
        Assert.Contains(_f.Messages, m => m.StartsWith("VedioPlay: cannot open", StringComparison.Ordinal));
        // Has no assertion: the call passes if a null transform does not throw.
        Util.VedioPlay(null, VideoFileLocation.AbsolutePathOrURL, "x");
    }

    [Fact]
    public async Task A_picture_downloaded_from_a_server_is_shown_in_a_raw_image()
    {
        var picture = new Texture2D(5, 3);
        picture.Fill(Color.Green);
        var png = picture.EncodeToPNG();
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so parallel runs do not collide. The real
        // address is known only after StartAsync, which is why it is read from the server's
        // features below.
        builder.WebHost.UseKestrel(k => k.Listen(System.Net.IPAddress.Loopback, 0));
        await using var app = builder.Build();
        app.Run(async ctx =>
        {
            ctx.Response.ContentType = "image/png";
            await ctx.Response.Body.WriteAsync(png);
        });
        await app.StartAsync();
        string url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First() + "/avatar.png";

        using var request = WebRequest.Get(url).Send();
        var until = DateTime.UtcNow.AddSeconds(20);
        // Stepping the fixture gives the request its frames while the short sleep leaves time for
        // the socket work. The limit is 20 seconds of real time, not of the fixture's clock, so a
        // stalled download fails the test and does not hang it.
        while (!request.IsDone && DateTime.UtcNow < until)
        {
            _f.Step();
            Thread.Sleep(5);
        }
        Assert.True(request.IsDone, "the download did not finish");
        var raw = new SceneObject("avatar").AddComponent<RawImage>();
        Util.SetRawImageByData(raw, request.Bytes);
        var shown = (Texture2D)raw.Texture!;
        Assert.Equal((5, 3), (shown.Width, shown.Height));
        // (4, 2) is the far corner of the 5 by 3 picture, so a match shows that the pixels reached
        // the last row and column.
        Assert.Equal(new Color32(0, 255, 0, 255), shown.GetPixel32(4, 2));
    }
}
