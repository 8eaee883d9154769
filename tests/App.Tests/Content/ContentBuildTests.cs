/*
 * Runs the content tool on small source trees in a temporary folder and checks the result by
 * loading the bundles back through the engine, or by reading the exit code and messages.
 * WriteEveryKind supplies one tree shared by the tests of successful builds, while Mistakes feeds
 * one broken source at a time to the test of failures. A new ContentFolder and bundle scope exist
 * for each test, so neither files nor loaded assets carry over. Two tests build the repository's
 * demo or a second output folder to compare whole results byte for byte.
 */
using System.Text;
using Engine;
using Engine.Assets;
using Engine.Audio;
using Engine.Rendering;
using Engine.Scene;
using Engine.Video;

namespace App.Tests.Content;

public sealed class ContentBuildTests : IDisposable
{
    private readonly ContentFolder _c = new();
    private readonly AssetBundleScope _scope = new();

    public void Dispose() => _c.Dispose();

    /// <summary>
    /// Red grows by 50 per column and green by 50 per row, so a swapped or flipped image is
    /// noticed, and shade tells one picture from another. In the 3 by 2 image with shade 7, the
    /// pixel at (2, 1) is (100, 50, 7, 255). Keep both sides at six or less: at index 6 the product
    /// is 300, which no longer fits a byte.
    /// </summary>
    private static byte[] Png(int w, int h, byte shade)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                t.SetPixel32(x, y, new Color32((byte)(x * 50), (byte)(y * 50), shade, 255));
            }
        }
        return t.EncodeToPNG();
    }

    /// <summary>
    /// These bytes only have to come back unchanged; the test compares them with FontAsset.Data and
    /// never draws with them.
    /// </summary>
    private static readonly byte[] FakeFont = { 0, 1, 0, 0, 0, 4, 0x80, 0, 0, 3 };

    /// <summary>
    /// All bundles a test opens this way share _scope, which is how a material or prefab in one
    /// bundle reaches assets in another. Open the bundle that is referred to before the one that
    /// refers to it.
    /// </summary>
    private AssetBundle Load(string bundle) => AssetBundle.LoadFromFile(_c.Bundle(bundle), BundleFile.PrefixLength, _scope);

    /// <summary>
    /// The names and numbers here are repeated in the assertions of the tests that use this tree,
    /// including the number of bundles, so a new folder or script directory changes those
    /// expectations as well.
    /// </summary>
    private void WriteEveryKind()
    {
        _c.Write("content/arts/ui/coin.png", Png(3, 2, 7));
        // Shares the name "coin" with the texture above; the two are told apart by the type asked
        // for. The rectangle covers only 2 of the picture's 3 columns.
        _c.Write("content/arts/ui/coin.sprite.json", """{"pivot": [0.5, 0], "rect": [0, 0, 2, 2]}""");
        _c.Write("content/arts/ui/sky.texgen.json", """{"width": 4, "height": 4, "pattern": "gradient", "colors": ["#000000", "#FFFFFF"]}""");
        _c.Write("content/arts/sound/hit.wav", Wav());
        // One note of 0.01 seconds at 8000 samples a second gives the 80 samples expected later.
        _c.Write("content/arts/sound/beep.wavgen.json", """{"rate": 8000, "notes": [[440, 0, 0.01]]}""");
        _c.Write("content/arts/fonts/ui.ttf", FakeFont);
        // Covers both ways to give shader code: the vertex part sits in a file of its own, the
        // fragment part is written inline.
        _c.Write("content/arts/fx/glow.shader.json", """{"name": "T/Glow", "vertexFile": "glow.vert", "fragment": "void main(){}"}""");
        _c.Write("content/arts/fx/glow.vert", "// vertex\n");
        // The texture lives in arts/ui, which makes the bundle arts_fx depend on arts_ui.
        _c.Write("content/arts/fx/glow.mat.json", """{"shader": "T/Glow", "floats": {"_K": 2}, "textures": {"_MainTex": {"asset": "coin", "path": "arts/ui"}}}""");
        _c.Write("content/arts/fx/spin.video.json", """{"frameRate": 5, "frames": ["f0.png", "f1.png"]}""");
        _c.Write("content/arts/fx/f0.png", Png(2, 2, 1));
        _c.Write("content/arts/fx/f1.png", Png(2, 2, 2));
        _c.Write("content/arts/pathbin/paths.bytes", new byte[] { 1, 2, 3, 0xFF });
        // One component refers to two other bundles, and the material among them has a reference
        // of its own, so the manifest has a chain of dependencies to put in order.
        _c.Write("content/Prefabs/Loading/LoadingPanel.prefab.json", """
            {"name": "LoadingPanel", "components": [{"type": "AssetHolder", "fields": {"Sprite": {"asset": "coin", "path": "arts/ui"}, "Material": {"asset": "glow", "path": "arts/fx"}}}],
             "children": [{"name": "Tips"}]}
            """);
        _c.Write("content/Scenes/Fishing.scene.json", """{"objects": [{"name": "Camera"}]}""");
        _c.Write("content/builtin/Prefabs/GameManager.prefab.json", """{"name": "GameManager"}""");
        _c.Write("lua/Main.lua", "function Main() end\n");
        _c.Write("lua/ui/panel/Login.lua", "return {}\n");
        // Differs from the folder of Login.lua only in case, to show that both scripts end up in
        // one bundle.
        _c.Write("lua/UI/Panel/Shop.lua", "return 1\n");
        _c.Write("lua/common/Define.lua", "X = 1\n");
    }

    /// <summary>
    /// A complete WAV file of two samples, 5 and -5: PCM, one channel, 8000 Hz, 16 bits. The sizes
    /// follow from that: 2 bytes a frame, 16000 bytes a second, 4 bytes of data, and 36 + 4 = 40 in
    /// the RIFF header. The tags are written as UTF-8 bytes because BinaryWriter puts a length in
    /// front of a string.
    /// </summary>
    private static byte[] Wav()
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(40); w.Write("WAVE"u8); w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16); w.Write("data"u8); w.Write(4); w.Write((short)5); w.Write((short)-5);
        return ms.ToArray();
    }

    [Fact]
    public void EveryKindBuildsAndLoadsBackEqualToItsSource()
    {
        WriteEveryKind();
        var (code, output, errors) = _c.Run();
        Assert.True(code == 0, errors);

        // Stays loaded in _scope for the rest of the test, since the material and the panel below
        // are checked against its objects. Pixels are compared rather than PNG bytes, so the way
        // the bundle stores a picture does not matter.
        var ui = Load("arts_ui");
        Assert.Equal(Texture2D.Decode(Png(3, 2, 7)).GetPixels32(), ui.LoadAsset<Texture2D>("coin")!.GetPixels32());
        var sprite = ui.LoadAsset<Sprite>("coin")!;
        Assert.Equal((new Rect(0, 0, 2, 2), new System.Numerics.Vector2(0.5f, 0)), (sprite.Rect, sprite.Pivot));
        var sky = ui.LoadAsset<Texture2D>("sky")!;
        // The gradient runs along y: the first colour fills row 0 and the last colour the final
        // row, 3 in a picture 4 high.
        Assert.Equal((new Color32(0, 0, 0, 255), new Color32(255, 255, 255, 255)), (sky.GetPixel32(0, 0), sky.GetPixel32(0, 3)));

        var sound = Load("arts_sound");
        Assert.Equal(Wav(), sound.LoadAsset<AudioClip>("hit")!.Data);
        Assert.Equal((AudioFormat.Wav, 8000, 80), (sound.LoadAsset<AudioClip>("beep")!.Format, sound.LoadAsset<AudioClip>("beep")!.Frequency, sound.LoadAsset<AudioClip>("beep")!.Samples));

        Assert.Equal(FakeFont, Load("arts_fonts").LoadAsset<FontAsset>("ui")!.Data);

        var fx = Load("arts_fx");
        // The shader and the material are both called "glow", and the name is listed once.
        Assert.Equal(new[] { "glow", "spin" }, fx.GetAllAssetNames()); // the shader's and video's own files are not assets
        var shader = fx.LoadAsset<Shader>("glow")!;
        Assert.Equal(("T/Glow", "// vertex\n", "void main(){}"), (shader.Name, shader.VertexSource, shader.FragmentSource));
        var mat = fx.LoadAsset<Material>("glow")!;
        Assert.Equal(2f, mat.GetFloat("_K"));
        // Same object, not just equal pixels: the reference must lead to the texture already
        // loaded from arts_ui, without a second copy.
        Assert.Same(ui.LoadAsset<Texture2D>("coin"), mat.MainTexture);
        var video = fx.LoadAsset<VideoClip>("spin")!;
        Assert.Equal((2L, 5f), (video.FrameCount, video.FrameRate));
        // Frame 1 is f1.png, the one with shade 2, so this also proves the order of the frames.
        Assert.Equal(Texture2D.Decode(Png(2, 2, 2)).GetPixels32(), video.Frames[1].GetPixels32());

        Assert.Equal(new byte[] { 1, 2, 3, 0xFF }, Load("arts_pathbin").LoadAsset<TextAsset>("paths.bytes")!.Bytes);

        var panel = Load("prefabs_loading_loadingpanel").LoadAsset<SceneObject>("LoadingPanel")!;
        Assert.Same(sprite, panel.GetComponent<AssetHolder>()!.Sprite);
        Assert.Same(mat, panel.GetComponent<AssetHolder>()!.Material);
        Assert.Equal("Camera", Load("scenes_fishing").LoadAsset<SceneAsset>("Fishing")!.RootTemplates[0].Name);

        // Opened by its own file name and in a fresh scope, apart from the other bundles. Its
        // assets are asked for by a path such as "Prefabs/GameManager" rather than by a bare name.
        var builtin = AssetBundle.LoadFromFile(Path.Combine(_c.Output, BuiltinResources.FileName), BundleFile.PrefixLength, new AssetBundleScope());
        Assert.Equal("GameManager", builtin.LoadAsset<SceneObject>("Prefabs/GameManager")!.Name);

        var manifest = Load("StreamingAssets").LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;
        // The order counts: arts_ui stands before arts_fx, which itself needs it, so loading the
        // list from front to back meets each dependency in time.
        Assert.Equal(new[] { "arts_ui", "arts_fx" }, manifest.GetAllDependencies("prefabs_loading_loadingpanel"));
        Assert.Equal(new[] { "arts_ui" }, manifest.GetAllDependencies("arts_fx"));
        Assert.Contains("lua_ui_panel", manifest.GetAllAssetBundles());
        Assert.DoesNotContain("builtin", manifest.GetAllAssetBundles());

        // The tree gives seven bundles from content folders and three from scripts (lua,
        // lua_common and lua_ui_panel), which makes the ten; one more progress line is expected on
        // top.
        Assert.Equal(10 + 1, output.Split('\n').Count(l => l.StartsWith("content: [", StringComparison.Ordinal)));
        Assert.Contains("content: built 11 bundles", output);
    }

    [Fact]
    public void ScriptsGoToTheLuaBundlesWithTheirList()
    {
        WriteEveryKind();
        Assert.Equal(0, _c.Run().Code);
        var lua = Load("lua");
        Assert.Equal("function Main() end\n", lua.LoadAsset<TextAsset>("Main.lua")!.Text);
        // The list names the script bundles other than "lua" itself, in lower case and sorted,
        // each ending with a newline.
        Assert.Equal("lua_common\nlua_ui_panel\n", lua.LoadAsset<TextAsset>("luabundle.txt")!.Text);
        var panel = Load("lua_ui_panel"); // ui/panel and UI/Panel share the lower-case bundle; file names keep their case
        Assert.Equal(new[] { "Login.lua", "Shop.lua" }, panel.GetAllAssetNames());
        // The name lookup has to agree with what the build wrote: the dotted name gives the
        // lower-case bundle, while the file name keeps its capital.
        Assert.Equal(BundleNames.OfScript("UI.Panel.Shop"), ("lua_ui_panel", "Shop.lua"));
    }

    [Fact]
    public void TheSameSourcesGiveTheSameBytes()
    {
        WriteEveryKind();
        string second = Path.Combine(_c.Root, "out2");
        Assert.Equal(0, _c.Run().Code);
        Assert.Equal(0, _c.Run(second).Code);
        // The file system promises no order for a listing, so both are sorted by ordinal value
        // before they are compared. Equal name lists also guarantee that each file read from the
        // second folder below exists.
        var a = Directory.GetFiles(_c.Output).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        var b = Directory.GetFiles(second).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(a, b);
        foreach (var f in a)
        {
            Assert.True(File.ReadAllBytes(Path.Combine(_c.Output, f!)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(second, f!))), f);
        }
    }

    [Fact]
    public void TheDemoBuildsTwiceToIdenticalFolders()
    {
        // Uses the real demo sources, which reach more combinations than the small tree; both
        // builds must succeed before their folders are compared.
        string demo = Path.Combine(ContentFolder.RepositoryRoot(), "demo");
        string o1 = Path.Combine(_c.Root, "out1"), o2 = Path.Combine(_c.Root, "out2");
        var log = new StringWriter();
        Assert.Equal(0, global::Content.ContentTool.Run(new[] { "build", demo, o1 }, log, log));
        Assert.Equal(0, global::Content.ContentTool.Run(new[] { "build", demo, o2 }, log, log));
        var files = Directory.GetFiles(o1).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(files, Directory.GetFiles(o2).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray());
        Assert.Contains("prefabs_loading_loadingpanel.assetbundle", files);
        Assert.Contains("StreamingAssets.assetbundle", files);
        foreach (var f in files)
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(o1, f!)), File.ReadAllBytes(Path.Combine(o2, f!)));
        }
    }

    [Fact]
    public void BundlesNoLongerBuiltAreRemoved()
    {
        _c.Write("content/arts/a/x.txt", "x");
        string b = _c.Write("content/arts/b/y.txt", "y");
        Assert.Equal(0, _c.Run().Code);
        Assert.True(File.Exists(_c.Bundle("arts_b")));
        // This was the only source in arts/b, so the next build, into the same output folder, has
        // no reason to make that bundle and must clear away the old file.
        File.Delete(b);
        var (code, output, _) = _c.Run();
        Assert.Equal(0, code);
        Assert.False(File.Exists(_c.Bundle("arts_b")));
        Assert.Contains("removed arts_b.assetbundle", output);
    }

    /// <summary>
    /// Each row holds the source file, its text, the place expected right after the path in the
    /// message, and a phrase that must occur somewhere in it. An empty place means that only the
    /// path is checked there. For the first row the message must start with the path and then
    /// object "A/B", the child inside its parent. The two Sprite rows differ on purpose: arts/none
    /// is a bundle nobody makes, while arts/ok exists but lacks the asset.
    /// </summary>
    public static TheoryData<string, string, string, string> Mistakes => new()
    {
        { "content/Prefabs/A/A.prefab.json", """{"name": "A", "children": [{"name": "B", "components": [{"type": "NoSuchComponent"}]}]}""", "object \"A/B\"", "unknown component type \"NoSuchComponent\"" },
        { "content/Prefabs/A/A.prefab.json", """{"name": "A", "components": [{"type": "AssetHolder", "fields": {"Colour": 1}}]}""", "object \"A\"", "AssetHolder has no field \"Colour\"" },
        { "content/Prefabs/A/A.prefab.json", """{"name": "A", "components": [{"type": "AssetHolder", "fields": {"Sprite": {"asset": "x", "path": "arts/none"}}}]}""", "", "refers to bundle arts_none, which this build does not make" },
        { "content/Prefabs/A/A.prefab.json", """{"name": "A", "components": [{"type": "AssetHolder", "fields": {"Sprite": {"asset": "missing", "path": "arts/ok"}}}]}""", "object \"A\"", "has no Sprite named \"missing\"" },
        { "content/Prefabs/A/A.prefab.json", """{"name": "A",""", "", "not valid JSON" },
        { "content/arts/ok/broken.png", "not a png", "", "not a PNG file" },
        { "content/arts/ok/bad.wav", "RIFF", "", "not a WAV or OGG file" },
        { "content/arts/ok/bad.sprite.json", """{"texture": "nothing"}""", "", "texture \"nothing\" is not in bundle arts_ok" },
        { "content/arts/ok/bad.texgen.json", """{"pattern": "stars"}""", "", "unknown pattern" },
        { "content/loose.txt", "x", "", "must sit in a folder" },
        { "content/lua/x.txt", "x", "", "belong to scripts" },
        { "lua/luabundle.txt", "x", "", "written by the build" },
        { "content/Builtin/x.txt", "x", "", "reserved" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void AnErrorNamesTheSourceFileStopsAndWritesNothing(string file, string text, string where, string problem)
    {
        // Valid sources stand beside the broken one, so there is something the build could have
        // written; the last assertion shows that one error holds back all of it.
        _c.Write("content/arts/ok/fine.texgen.json", """{"width": 2, "height": 2}""");
        _c.Write("content/arts/ok/fine.sprite.json", "{}");
        string path = _c.Write(file, text);
        var (code, output, errors) = _c.Run();
        Assert.Equal(1, code);
        // StartsWith requires the error to be the first text on the error stream.
        Assert.StartsWith($"content: error: {path}: {where}", errors);
        Assert.Contains(problem, errors);
        // A missing output folder and an empty one both count as nothing written.
        Assert.False(Directory.Exists(_c.Output) && Directory.EnumerateFiles(_c.Output).Any(), output);
    }

    [Fact]
    public void TwoSourcesOfOneAssetAreAnError()
    {
        // Bundle names are lower case, so both folders lead to arts_ok and both files claim the
        // texture "a". Capitals sort first in ordinal order, which makes the lower-case file the
        // one reported and Arts/OK/a.png the earlier owner. The two paths are separate files only
        // where the file system tells case apart.
        _c.Write("content/Arts/OK/a.png", Png(1, 1, 0));
        string second = _c.Write("content/arts/ok/a.png", Png(1, 1, 0)); // sources are taken in ordinal path order
        var (code, _, errors) = _c.Run();
        Assert.Equal(1, code);
        Assert.Contains(second, errors);
        Assert.Contains("already has the Texture \"a\" from Arts/OK/a.png", errors);
    }

    [Fact]
    public void AFontMissingOnThisMachineIsLeftOutWithALine()
    {
        _c.Write("content/arts/font/main.font.json", """{"search": ["/nonexistent-fonts/*.ttf"]}""");
        // Gives the bundle something to hold, so it still exists once the font is skipped and can
        // be opened to show that the font is absent.
        _c.Write("content/arts/font/readme.txt", "fonts");
        var (code, output, _) = _c.Run();
        Assert.Equal(0, code);
        Assert.Contains("content: skipped arts/font/main.font.json: no font file found", output);
        Assert.Null(Load("arts_font").LoadAsset<FontAsset>("main"));
    }

    [Fact]
    public void BadCommandLinesShowTheUsage()
    {
        // Exit code 2 stands for a command line that is not understood, 1 for a proper build
        // command that fails. The writer collects the messages of both calls.
        var e = new StringWriter();
        Assert.Equal(2, global::Content.ContentTool.Run(new[] { "make" }, TextWriter.Null, e));
        Assert.Contains("usage", e.ToString());
        Assert.Equal(1, global::Content.ContentTool.Run(new[] { "build", Path.Combine(_c.Root, "nope"), _c.Output }, TextWriter.Null, e));
        Assert.Contains("no such content folder", e.ToString());
    }
}
