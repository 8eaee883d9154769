/*
 * Packs sample assets into bundles, loads them back and compares the results with their sources.
 * The writer turns entries into a container, which is loaded from memory or from a prefixed file
 * into a scope, and assets are then taken from the bundle by name and type. The scope finds loaded
 * bundles by name, which is how a prefab in one bundle reaches assets in another. Further tests
 * cover caching, unloading and the writer's independence from entry order.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Audio;
using Engine.Rendering;
using Engine.Scene;
using Engine.Video;

namespace Engine.Tests.Assets;

public sealed class BundleRoundTripTests : IDisposable
{
    private readonly string _dir = ContentSamples.TempDir();
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so bundles loaded under the
    /// same name in different tests do not share a scope.
    /// </summary>
    private readonly AssetBundleScope _scope = new();

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Builds one bundle with an entry of each kind the round trip compares. An entry is identified
    /// by name and kind together, which lets bg be a texture and a sprite at once.
    /// </summary>
    private static AssetBundleWriter Everything()
    {
        var w = new AssetBundleWriter("arts_all");
        w.Add("bg", AssetKind.Texture, ContentSamples.Png(5, 3));
        w.Add("bg", AssetKind.Sprite, ContentSamples.Utf8("""{"rect": [1, 0, 3, 2], "pivot": [0, 1], "pixelsPerUnit": 50, "border": [1, 0, 1, 0]}"""));
        // With only a texture given, the rectangle defaults to the full 5 by 3 image and the pivot
        // to its centre.
        w.Add("whole", AssetKind.Sprite, ContentSamples.Utf8("""{"texture": "bg"}"""));
        w.Add("hit", AssetKind.AudioClip, ContentSamples.Wav(10, 11025));
        // Shader.Find looks shaders up by name alone, so a fresh name per call keeps one test's
        // shader from answering for another's.
        w.Add("water", AssetKind.Shader, AssetPayloads.Shader("Test/Water" + Guid.NewGuid().ToString("N"), "void main(){}", "out vec4 c; void main(){c=vec4(1);}"));
        w.Add("glow", AssetKind.Material, ContentSamples.Utf8("""
            {"shader": "Test/Glow", "renderQueue": 3100, "keywords": ["GLOW_ON"], "floats": {"_Speed": 1.5}, "ints": {"_Steps": 4},
             "vectors": {"_Dir": [1, 0, 0, 1]}, "colors": {"_Color": "#FF800080"}, "textures": {"_MainTex": {"asset": "bg"}}}
            """));
        w.Add("ui", AssetKind.Font, new byte[] { 0, 1, 0, 0, 9, 9, 9 });
        w.Add("intro", AssetKind.VideoClip, AssetPayloads.Video(new[] { ContentSamples.Png(2, 2), ContentSamples.Png(2, 2) }, 12.5f));
        // The byte 0xFF never occurs in valid UTF-8, so these bytes come back intact only if the
        // payload is not passed through a text decoder.
        w.Add("paths.bytes", AssetKind.Text, new byte[] { 0xFF, 0, 1, 2 });
        w.Add("Panel", AssetKind.Prefab, ContentSamples.Utf8("""
            {"name": "Panel", "layer": 5, "transform": {"position": [1, 2, 3]},
             "components": [{"type": "Beacon", "fields": {"Note": "root"}}],
             "children": [{"name": "Child", "active": false}]}
            """));
        w.Add("Level1", AssetKind.Scene, ContentSamples.Utf8("""{"objects": [{"name": "A"}, {"name": "B", "children": [{"name": "C"}]}]}"""));
        return w;
    }

    public static TheoryData<bool> Modes => new() { true, false };

    [Theory]
    [MemberData(nameof(Modes))]
    public void EveryKindComesBackEqualToItsSource(bool fromFile)
    {
        var container = Everything().ToArray();
        AssetBundle bundle;
        if (fromFile)
        {
            string file = Path.Combine(_dir, "arts_all.assetbundle");
            // Write puts a prefix ahead of the container, so the load has to start PrefixLength
            // bytes into the file.
            BundleFile.Write(file, container);
            bundle = AssetBundle.LoadFromFile(file, BundleFile.PrefixLength, _scope);
        }
        else
        {
            bundle = AssetBundle.LoadFromMemory(container, "mem", _scope);
        }
        Assert.Equal("arts_all", bundle.Name);

        var tex = bundle.LoadAsset<Texture2D>("bg")!;
        // PNG is lossless, so the decoded pixels must equal a freshly drawn checker exactly, alpha
        // included.
        Assert.Equal(ContentSamples.Checker(5, 3).GetPixels32(), tex.GetPixels32());
        Assert.Equal("bg", tex.Name);

        var sprite = bundle.LoadAsset<Sprite>("bg")!;
        // The sprite refers to the cached texture and does not decode a second copy, so this holds
        // only while both loads go through the same bundle.
        Assert.Same(tex, sprite.Texture);
        Assert.Equal(new Rect(1, 0, 3, 2), sprite.Rect);
        Assert.Equal(new Vector2(0, 1), sprite.Pivot);
        Assert.Equal(50f, sprite.PixelsPerUnit);
        Assert.Equal(new Vector4(1, 0, 1, 0), sprite.Border);
        var whole = bundle.LoadAsset<Sprite>("whole")!;
        Assert.Equal(new Rect(0, 0, 5, 3), whole.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), whole.Pivot);

        var clip = bundle.LoadAsset<AudioClip>("hit")!;
        Assert.Equal(ContentSamples.Wav(10, 11025), clip.Data);
        Assert.Equal((AudioFormat.Wav, 1, 11025, 10), (clip.Format, clip.Channels, clip.Frequency, clip.Samples));

        var shader = bundle.LoadAsset<Shader>("water")!;
        Assert.Equal("void main(){}", shader.VertexSource);
        Assert.Same(shader, Shader.Find(shader.Name));

        var mat = bundle.LoadAsset<Material>("glow")!;
        // The bundle holds no shader called Test/Glow, so the material has to load and keep its
        // values with only the shader's name.
        Assert.Equal(("Test/Glow", 3100, 1.5f, 4), (mat.ShaderName, mat.RenderQueue, mat.GetFloat("_Speed"), mat.GetInt("_Steps")));
        Assert.Equal(new Vector4(1, 0, 0, 1), mat.GetVector("_Dir"));
        // The hex pairs read red, green, blue, alpha: FF is 255, 80 is 128, 00 is 0 and the last
        // 80 is an alpha of 128.
        Assert.Equal(new Color32(255, 128, 0, 128), mat.GetColor("_Color").ToColor32());
        Assert.True(mat.IsKeywordEnabled("GLOW_ON"));
        Assert.Same(tex, mat.MainTexture);

        Assert.Equal(new byte[] { 0, 1, 0, 0, 9, 9, 9 }, bundle.LoadAsset<FontAsset>("ui")!.Data);

        var video = bundle.LoadAsset<VideoClip>("intro")!;
        Assert.Equal((2L, 12.5f, 2, 2), (video.FrameCount, video.FrameRate, video.Width, video.Height));
        Assert.Equal(ContentSamples.Checker(2, 2).GetPixels32(), video.Frames[1].GetPixels32());

        Assert.Equal(new byte[] { 0xFF, 0, 1, 2 }, bundle.LoadAsset<TextAsset>("paths.bytes")!.Bytes);

        var panel = bundle.LoadAsset<SceneObject>("Panel")!;
        Assert.True(panel.IsTemplate);
        Assert.Equal((5, new Vector3(1, 2, 3)), (panel.Layer, panel.Transform.LocalPosition));
        Assert.Equal("root", panel.GetComponent<Beacon>()!.Note);
        // Find has to reach an inactive child, since the child's own flag is what is being
        // checked.
        Assert.False(panel.Transform.Find("Child")!.SceneObject.ActiveSelf);

        var scene = bundle.LoadAsset<SceneAsset>("Level1")!;
        // C is nested under B, so it is not listed as a root and has to be found through B's
        // transform.
        Assert.Equal(new[] { "A", "B" }, scene.RootTemplates.Select(r => r.Name));
        Assert.NotNull(scene.RootTemplates[1].Transform.Find("C"));
    }

    [Fact]
    public void LoadsAreTypedAndCached()
    {
        var bundle = AssetBundle.LoadFromMemory(Everything().ToArray(), "mem", _scope);
        Assert.Same(bundle.LoadAsset<Texture2D>("bg"), bundle.LoadAsset<Texture2D>("bg"));
        // Without a type, the name bg could mean the texture or the sprite; the texture is the one
        // returned.
        Assert.IsType<Texture2D>(bundle.LoadAsset("bg"));
        Assert.Null(bundle.LoadAsset<AudioClip>("bg"));
        // Names match by exact case.
        Assert.Null(bundle.LoadAsset<Texture2D>("BG"));
        Assert.Null(bundle.LoadAsset<Texture2D>("missing"));
        Type sprite = typeof(Sprite); // the overload with a type, as the scripts call it
        Assert.IsType<Sprite>(bundle.LoadAsset("bg", sprite));
        // Asking for the base type Texture is answered by the Texture2D stored under the name.
        Assert.IsType<Texture2D>(bundle.LoadAsset<Texture>("bg"));
    }

    [Fact]
    public void UnloadKeepsOrDestroysWhatWasTaken()
    {
        var keep = AssetBundle.LoadFromMemory(Everything().ToArray(), "mem", _scope);
        var tex = keep.LoadAsset<Texture2D>("bg")!;
        var panel = keep.LoadAsset<SceneObject>("Panel")!;
        Assert.Same(keep, _scope.Find("arts_all"));
        // Passing false removes the bundle from its scope and ends further loading, but objects
        // already taken stay usable.
        keep.Unload(false);
        Assert.False(keep.IsLoaded);
        Assert.Null(_scope.Find("arts_all"));
        Assert.False(tex.IsDestroyed);
        Assert.False(panel.IsDestroyed);
        Assert.Equal(5, tex.Width);
        var ex = Assert.Throws<InvalidOperationException>(() => keep.LoadAsset<Texture2D>("bg"));
        Assert.Contains("unloaded", ex.Message);
        keep.Unload(true); // second call does nothing: objects stay
        Assert.False(tex.IsDestroyed);

        // The same bundle name goes into the same scope again, which the first unload has left
        // free. Passing true then destroys the objects that were taken from this bundle, prefab
        // templates included.
        var force = AssetBundle.LoadFromMemory(Everything().ToArray(), "mem", _scope);
        var tex2 = force.LoadAsset<Texture2D>("bg")!;
        var panel2 = force.LoadAsset<SceneObject>("Panel")!;
        var clip = force.LoadAsset<AudioClip>("hit")!;
        force.Unload(true);
        Assert.True(tex2.IsDestroyed);
        Assert.True(panel2.IsDestroyed);
        Assert.True(clip.IsDestroyed);
    }

    [Fact]
    public void FileLoadsReadInPlaceAndReleaseTheFile()
    {
        string file = Path.Combine(_dir, "b");
        BundleFile.Write(file, Everything().ToArray());
        var bundle = AssetBundle.LoadFromFile(file, BundleFile.PrefixLength, _scope);
        Assert.Equal(file, bundle.Source);
        // No asset was loaded here, so the unload alone has to let go of the file.
        bundle.Unload(false);
        File.Delete(file); // the handle is closed: the file can go (and be replaced by an update)
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void WriterOutputDependsOnlyOnTheEntries()
    {
        // Both writers get the same three entries in different orders. Equal bytes mean the writer
        // sorts them itself, so a rebuild with unchanged content gives an unchanged bundle.
        var a = new AssetBundleWriter("x").Add("b", AssetKind.Text, new byte[] { 1 }).Add("a", AssetKind.Text, new byte[] { 2 }).Add("a", AssetKind.Texture, ContentSamples.Png(1, 1));
        var b = new AssetBundleWriter("x").Add("a", AssetKind.Texture, ContentSamples.Png(1, 1)).Add("a", AssetKind.Text, new byte[] { 2 }).Add("b", AssetKind.Text, new byte[] { 1 });
        Assert.Equal(a.ToArray(), b.ToArray());
        // The payload differs from the earlier one, yet the entry is still refused, because name
        // and kind alone decide what is a duplicate.
        Assert.Throws<ArgumentException>(() => a.Add("a", AssetKind.Text, new byte[] { 3 }));
    }

    [Fact]
    public void ReferencesReachOtherLoadedBundles()
    {
        // The sprite's empty settings name no texture, so it takes the texture stored under its
        // own name, coin.
        AssetBundle.LoadFromMemory(new AssetBundleWriter("arts_ui").Add("coin", AssetKind.Texture, ContentSamples.Png(2, 2))
            .Add("coin", AssetKind.Sprite, ContentSamples.Utf8("{}")).ToArray(), "ui", _scope);
        var prefabs = AssetBundle.LoadFromMemory(new AssetBundleWriter("prefabs_coin").Add("Coin", AssetKind.Prefab, ContentSamples.Utf8("""
            {"components": [{"type": "EveryField", "fields": {"Icon": {"asset": "coin", "path": "arts/ui"}, "Picture": {"asset": "coin", "bundle": "arts_ui"}}}]}
            """)).ToArray(), "prefabs", _scope);
        var f = prefabs.LoadAsset<SceneObject>("Coin")!.GetComponent<EveryField>()!;
        // Icon gives its bundle as the path arts/ui and Picture as the name arts_ui; both lead to
        // the same loaded bundle and its cached objects.
        Assert.Same(_scope.Find("arts_ui")!.LoadAsset<Sprite>("coin"), f.Icon);
        Assert.Same(f.Icon!.Texture, f.Picture);
    }

    [Fact]
    public void AReferenceToABundleNotLoadedNamesBothBundles()
    {
        var prefabs = AssetBundle.LoadFromMemory(new AssetBundleWriter("prefabs_coin").Add("Coin", AssetKind.Prefab, ContentSamples.Utf8("""
            {"name": "Coin", "components": [{"type": "EveryField", "fields": {"Icon": {"asset": "coin", "bundle": "arts_ui"}}}]}
            """)).ToArray(), "prefabs.bundle", _scope);
        // The bundle itself loads without complaint. The reference is resolved only when the
        // prefab is loaded, so that is where a missing bundle shows up.
        var ex = Assert.Throws<PrefabFormatException>(() => prefabs.LoadAsset<SceneObject>("Coin"));
        Assert.Contains("prefabs.bundle", ex.Message);
        Assert.Contains("object \"Coin\"", ex.Message);
        Assert.Contains("needs bundle arts_ui", ex.Message);
    }
}
