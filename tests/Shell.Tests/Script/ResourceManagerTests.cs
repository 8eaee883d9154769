/*
 * Checks how ResourceManager finds, caches and releases asset bundles, and what it logs when
 * something is missing or damaged. Tests put bundles through BundleShelf into the shipped folder
 * or the data folder, whose copy is preferred, and then load by path and asset name. An uncached
 * load goes through the manifest for its dependencies, so tests that need one ship a bundle named
 * "StreamingAssets" and call InitStartUp or UpdateMainifest before loading. Loaded bundles stay
 * cached until released, so changes on disk show only after that. Log lines are part of what is
 * checked, often by exact count.
 */
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.Scene;
using Kelvane;
using Shell.Tests.Core;

namespace Shell.Tests.Script;

/// <summary>
/// Keeps these tests from running beside others in the collection; they depend on static state such
/// as AppConst.UpdateMode and AppPaths.DataPath.
/// </summary>
[Collection(ShellStatics.Name)]
public sealed class ResourceManagerTests : IDisposable
{
    private readonly ShellFixture _fx = new();
    private readonly BundleShelf _shelf;
    private readonly ResourceManager _rm;

    public ResourceManagerTests()
    {
        // Gives the shelf both folders: Ship writes to the first, PutInData to the second. The
        // data path is read here, after the fixture has been created.
        _shelf = new BundleShelf(_fx.StreamingAssets, AppPaths.DataPath);
        _rm = new SceneObject("GameManager").AddComponent<ResourceManager>();
    }

    /// <summary>
    /// xunit creates a new instance of the class for each test case, so each one starts with its
    /// own fixture, shelf and empty bundle cache.
    /// </summary>
    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Counts lines that match exactly, so a test can show that a message was logged once and not
    /// repeated.
    /// </summary>
    private int Count(string message) => _fx.Messages.Count(m => m == message);

    /// <summary>
    /// Columns are the path, the asset, whether it is a prefab, and the expected bundle. The path
    /// is lower-cased with slashes turned into underscores, and a prefab also adds its own name:
    /// "Arts/Fish" with "GoldShark" gives "arts_fish_goldshark". The first two rows differ only in
    /// the prefab flag, which shows that the flag alone changes the bundle.
    /// </summary>
    public static TheoryData<string, string, bool, string> Requests => new()
    {
        { "Prefabs/Loading", "LoadingPanel", true, "prefabs_loading_loadingpanel" },
        { "Prefabs/Loading", "LoadingPanel", false, "prefabs_loading" },
        { "Prefabs/Update", "AbnormalPanel", true, "prefabs_update_abnormalpanel" },
        { "arts/pathbin", "paths.bytes", false, "arts_pathbin" },
        { "Arts/UI/Common", "CoinIcon", false, "arts_ui_common" },
        { "Arts/Fish", "GoldShark", true, "arts_fish_goldshark" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void ARequestReadsTheBundleItsNameGivesAndTheAssetByItsOwnCase(string path, string asset, bool isPrefab, string bundle)
    {
        _shelf.Ship(bundle, isPrefab ? BundleShelf.Prefab(bundle, asset, "{}") : BundleShelf.Text(bundle, asset, "x"));
        object? loaded = isPrefab ? _rm.LoadPrefab(path, asset, true) : _rm.LoadText(path, asset);
        Assert.NotNull(loaded);
        // Exactly one bundle is loaded, so the name was computed directly and not found by trying
        // several.
        Assert.Equal(new[] { bundle }, _rm.LoadedBundleNames);

        // the asset name keeps its case: another case is not found, quietly (the bundle is there)
        string other = asset.Equals(asset.ToUpperInvariant(), StringComparison.Ordinal) ? asset.ToLowerInvariant() : asset.ToUpperInvariant();
        // These asset names all contain lower-case letters, so the other spelling is the
        // upper-case one, such as "GOLDSHARK". The bundle name does not change because it is
        // lower-cased anyway; only the lookup inside the bundle fails.
        Assert.Null(isPrefab ? _rm.LoadPrefab(path, other, true) : _rm.LoadText(path, other));
        Assert.DoesNotContain(_fx.Messages, m => m.StartsWith("update mode not load", StringComparison.Ordinal) || m.StartsWith("load fail", StringComparison.Ordinal));
        // one line names the bundle, the asset and what was looked for, with the name the bundle does have
        string kind = isPrefab ? "prefab" : "TextAsset";
        Assert.Equal(1, Count($"ResourceManager: bundle '{bundle}' has no {kind} '{other}'; did you mean '{asset}'? (looked for {kind} \"{other}\" at \"{path}\")"));
    }

    [Fact]
    public void DependenciesLoadFirstSoReferencesResolve()
    {
        // The manifest states that the coin prefab's bundle depends on arts_ui. Without that entry
        // nothing would load the texture's bundle, because the test asks only for the prefab.
        _shelf.Ship("StreamingAssets", BundleShelf.Manifest(("prefabs_coin_coin", new[] { "arts_ui" }), ("arts_ui", Array.Empty<string>())));
        _shelf.Ship("arts_ui", BundleShelf.Texture("arts_ui", "coin"));
        _shelf.Ship("prefabs_coin_coin", BundleShelf.Prefab("prefabs_coin_coin", "Coin",
            """{"name": "Coin", "components": [{"type": "AssetHolder", "fields": {"Texture": {"asset": "coin", "path": "arts/ui"}}}]}"""));
        _rm.InitStartUp();
        var coin = _rm.LoadPrefab("Prefabs/Coin", "Coin", true)!;
        // The prefab's field must hold the same texture object that the bundle hands out, not a
        // second copy.
        Assert.Same(_rm.GetAssetBundle("arts_ui")!.LoadAsset<Texture2D>("coin"), coin.GetComponent<AssetHolder>()!.Texture);
        // The dependency is listed first, which shows that it was loaded before the bundle that
        // needs it.
        Assert.Equal(new[] { "arts_ui", "prefabs_coin_coin" }, _rm.LoadedBundleNames);
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("arts/../../outside")]
    [InlineData("..\\outside")]
    [InlineData("C:outside")]
    [InlineData("/ABSOLUTE")]
    public void ADependencyNameThatLeavesTheFoldersIsRefusedWithALogLine(string dependency)
    {
        // a readable bundle where the name points, outside the data and shipped folders
        string outside = dependency == "/ABSOLUTE" ? Path.Combine(_fx.Home, "absolute") : Path.Combine(_fx.Persistent, "outside");
        // Since a valid bundle exists at the target, a result without it can only mean that the
        // name was refused, not that the file was missing.
        BundleFile.Write(outside, BundleShelf.Texture("outside", "secret"));
        string name = dependency == "/ABSOLUTE" ? outside : dependency;
        _shelf.Ship("StreamingAssets", BundleShelf.Manifest(("arts_ui", new[] { name }), (name, Array.Empty<string>())));
        _shelf.Ship("arts_ui", BundleShelf.Texture("arts_ui", "coin"));
        _rm.InitStartUp();

        // A refused dependency does not fail the bundle that lists it; the texture still loads.
        Assert.NotNull(_rm.LoadTexture("arts/ui", "coin"));

        Assert.Equal(new[] { "arts_ui" }, _rm.LoadedBundleNames);
        Assert.Contains(_fx.Messages, m => m.StartsWith("bundle name \"" + name + "\" leaves the data and shipped folders (", StringComparison.Ordinal) && m.EndsWith("); refused", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutAManifestEveryLoadSaysSoAndDependenciesAreMissing()
    {
        _shelf.Ship("arts_ui", BundleShelf.Texture("arts_ui", "coin"));
        _shelf.Ship("prefabs_coin_coin", BundleShelf.Prefab("prefabs_coin_coin", "Coin",
            """{"name": "Coin", "components": [{"type": "AssetHolder", "fields": {"Texture": {"asset": "coin", "path": "arts/ui"}}}]}"""));
        _rm.InitStartUp();
        Assert.Null(_rm.Manifest);
        // The prefab's own bundle is there, but its texture reference points into arts_ui, which
        // nothing has loaded. The prefab is given up instead of being returned with an empty
        // field.
        Assert.Null(_rm.LoadPrefab("Prefabs/Coin", "Coin", true));
        Assert.Contains(_fx.Messages, m => m.Contains("needs bundle arts_ui, which is not loaded", StringComparison.Ordinal));
        Assert.NotNull(_rm.LoadTexture("arts/ui", "coin"));
        // One line for each of the two uncached loads, the prefab's and the texture's.
        Assert.Equal(2, Count("Please initialize AssetBundleManifest by calling AssetBundleManager.Initialize()"));
    }

    [Fact]
    public void ASecondLoadOfACachedBundleNeitherReadsTheFileNorVisitsTheManifest()
    {
        _shelf.Ship("StreamingAssets", BundleShelf.Manifest(("arts_ui", Array.Empty<string>())));
        _shelf.PutInData("arts_ui", BundleShelf.Texture("arts_ui", "coin"));
        _rm.UpdateMainifest();
        var first = _rm.LoadAssetBundle("arts_ui");
        Assert.NotNull(first);

        // take away the file and the manifest: a cached load must need neither
        File.Delete(_shelf.DataFile("arts_ui"));
        File.Delete(_shelf.ShippedFile("StreamingAssets"));
        // With no manifest file left in either folder, the refresh leaves Manifest null.
        _rm.UpdateMainifest();
        Assert.Null(_rm.Manifest);
        int before = _fx.Messages.Count;
        Assert.Same(first, _rm.LoadAssetBundle("arts_ui"));
        Assert.NotNull(_rm.LoadTexture("arts/ui", "coin"));
        // An unchanged message count is the proof: visiting the missing manifest would have logged
        // a line, as the uncached load below does.
        Assert.Equal(before, _fx.Messages.Count);

        // an uncached load does visit the manifest (and says it is missing)
        _shelf.Ship("arts_fx", BundleShelf.Texture("arts_fx", "spark"));
        Assert.NotNull(_rm.LoadAssetBundle("arts_fx"));
        Assert.Equal(1, Count("Please initialize AssetBundleManifest by calling AssetBundleManager.Initialize()"));
    }

    [Fact]
    public void ResidentBundlesStayUntilTheyAreNoLongerResident()
    {
        // The two sound bundles are resident without being added by this test; arts_ui is not, and
        // serves as the contrast.
        _shelf.Ship("arts_sound", BundleShelf.Text("arts_sound", "click", "c"));
        _shelf.Ship("arts_soundextra", BundleShelf.Text("arts_soundextra", "boom", "b"));
        _shelf.Ship("arts_ui", BundleShelf.Texture("arts_ui", "coin"));
        var sound = _rm.LoadAssetBundle("arts_sound")!;
        var extra = _rm.LoadAssetBundle("arts_soundextra")!;
        var ui = _rm.LoadAssetBundle("arts_ui")!;

        _rm.UnLoad("arts_sound");
        // Resident bundles withstand even the forced form, and do so without an error.
        _rm.ForceUnLoad("arts_soundextra");
        Assert.Same(sound, _rm.GetAssetBundle("arts_sound"));
        Assert.True(sound.IsLoaded && extra.IsLoaded);

        // Clear releases whatever is not resident, so only the ui bundle goes.
        _rm.Clear();
        Assert.False(ui.IsLoaded);
        Assert.Null(_rm.GetAssetBundle("arts_ui"));
        Assert.Equal(new[] { "arts_sound", "arts_soundextra" }, _rm.LoadedBundleNames.Order());
        _rm.ForceClear();
        Assert.True(sound.IsLoaded && extra.IsLoaded);

        // Once its name is removed, a bundle can be released like the others. The removal affects
        // this one name only; arts_soundextra stays resident until it is removed as well.
        _rm.RemoveResidetBundleName("arts_sound");
        _rm.UnLoad("arts_sound");
        Assert.False(sound.IsLoaded);
        Assert.Null(_rm.GetAssetBundle("arts_sound"));
        _rm.RemoveResidetBundleName("arts_soundextra");
        _rm.Clear();
        Assert.False(extra.IsLoaded);
        Assert.Empty(_rm.LoadedBundleNames);

        _rm.AddResidentBundleName("arts_ui");
        Assert.Contains("arts_ui", _rm.ResidentBundleNames);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void EmptyResidentNamesAreRefusedWithTheirErrors(string? name)
    {
        // The names are copied first, so the last check compares against the earlier state and not
        // against the same live collection.
        var before = _rm.ResidentBundleNames.ToArray();
        _rm.AddResidentBundleName(name!);
        _rm.RemoveResidetBundleName(name!);
        Assert.Equal(1, Count("AddResidentBundleName bundleName is null or empty"));
        Assert.Equal(1, Count("RemoveResidetBundleName bundleName is null or empty"));
        Assert.Equal(before, _rm.ResidentBundleNames);
    }

    [Fact]
    public void UnLoadKeepsTakenObjectsAndForceUnLoadDestroysThem()
    {
        _shelf.Ship("arts_a", BundleShelf.Texture("arts_a", "t"));
        _shelf.Ship("arts_b", BundleShelf.Texture("arts_b", "t"));
        var a = _rm.LoadTexture("arts/a", "t")!;
        var b = _rm.LoadTexture("arts/b", "t")!;
        // UnLoad drops the bundle but leaves objects already taken from it usable; ForceUnLoad
        // destroys them too. Code still holding a texture may therefore only rely on the first.
        _rm.UnLoad("arts_a");
        _rm.ForceUnLoad("arts_b");
        Assert.False(a.IsDestroyed);
        Assert.True(b.IsDestroyed);
        Assert.Empty(_rm.LoadedBundleNames);
        Assert.NotSame(a, _rm.LoadTexture("arts/a", "t")); // a fresh load reads the bundle again
    }

    [Fact]
    public void AShippedBundleServesUntilTheDataFolderCopyIsThereAndTheCacheIsReleased()
    {
        _shelf.Ship("arts_pathbin", BundleShelf.Text("arts_pathbin", "paths.bytes", "shipped"));
        Assert.Equal("shipped", _rm.LoadText("arts/pathbin", "paths.bytes")!.Text);
        Assert.Equal(_shelf.ShippedFile("arts_pathbin"), _rm.GetAssetBundle("arts_pathbin")!.Source);

        _shelf.PutInData("arts_pathbin", BundleShelf.Text("arts_pathbin", "paths.bytes", "updated"));
        // The data folder is preferred only when a bundle is actually read. An update on disk
        // therefore stays invisible until the cached bundle has been released.
        Assert.Equal("shipped", _rm.LoadText("arts/pathbin", "paths.bytes")!.Text); // still the cached bundle
        _rm.UnLoad("arts_pathbin");
        Assert.Equal("updated", _rm.LoadText("arts/pathbin", "paths.bytes")!.Text);
        Assert.Equal(_shelf.DataFile("arts_pathbin"), _rm.GetAssetBundle("arts_pathbin")!.Source);
    }

    [Fact]
    public void WithUpdateModeOffNothingLoadsAndNothingIsReleased()
    {
        _shelf.Ship("StreamingAssets", BundleShelf.Manifest(("arts_ui", Array.Empty<string>())));
        _shelf.Ship("arts_ui", BundleShelf.Texture("arts_ui", "coin"));
        _shelf.Ship("arts_pathbin", BundleShelf.Text("arts_pathbin", "paths.bytes", "p"));
        // The manifest and one bundle are loaded while the mode is on, so that the calls below
        // have something they could wrongly release or replace.
        _rm.UpdateMainifest();
        var manifest = _rm.Manifest;
        var ui = _rm.LoadAssetBundle("arts_ui")!;

        // With the mode off, loads return null, even for a bundle that is already cached, and the
        // release and refresh calls do nothing. GetAssetBundle still answers, which is how the
        // test can see that the cache is untouched.
        AppConst.UpdateMode = false;
        Assert.Null(_rm.LoadText("arts/pathbin", "paths.bytes"));
        Assert.Equal(1, Count("update mode not load arts/pathbin, paths.bytes"));
        Assert.Null(_rm.LoadTexture("arts/ui", "coin"));
        _rm.UnLoad("arts_ui");
        _rm.ForceUnLoad("arts_ui");
        _rm.Clear();
        _rm.ForceClear();
        _rm.UpdateMainifest();
        Assert.Same(ui, _rm.GetAssetBundle("arts_ui"));
        Assert.True(ui.IsLoaded);
        Assert.Same(manifest, _rm.Manifest);
        Assert.DoesNotContain("arts_pathbin", _rm.LoadedBundleNames);
    }

    [Fact]
    public void GetAssetBundleNeverLoads()
    {
        _shelf.Ship("arts_ui", BundleShelf.Texture("arts_ui", "coin"));
        Assert.Null(_rm.GetAssetBundle("arts_ui"));
        // A null name is answered like an unknown one, with null.
        Assert.Null(_rm.GetAssetBundle(null!));
        Assert.Empty(_rm.LoadedBundleNames);
    }

    [Fact]
    public void AMissingBundleIsReportedTwiceAndNotCached()
    {
        // One failed request leaves three lines: the bundle load reports its computed name, then
        // the request reports the path and asset as given, then a summary joins both. Nothing is
        // cached.
        Assert.Null(_rm.LoadPrefab("Prefabs/Loading", "LoadingPanel", true));
        Assert.Equal(1, Count("load fail prefabs_loading_loadingpanel"));
        Assert.Equal(1, Count("update mode not load Prefabs/Loading, LoadingPanel"));
        Assert.Equal(1, Count("ResourceManager: bundle 'prefabs_loading_loadingpanel' did not load (looked for prefab \"LoadingPanel\" at \"Prefabs/Loading\")"));
        Assert.Empty(_rm.LoadedBundleNames);
    }

    [Fact]
    public void ADamagedDataCopyIsReportedWithItsFileAndTheShippedCopyServes()
    {
        _shelf.Ship("arts_ui", BundleShelf.Texture("arts_ui", "coin"));
        var container = BundleShelf.Texture("arts_ui", "coin");
        // Keeps only the first 40 bytes, so the preferred copy exists but is cut short. The loader
        // must report that file and go on to the shipped folder instead of giving up.
        File.WriteAllBytes(_shelf.DataFile("arts_ui"), BundleFile.Prefixed(container)[..40]);
        Assert.NotNull(_rm.LoadTexture("arts/ui", "coin"));
        Assert.Equal(_shelf.ShippedFile("arts_ui"), _rm.GetAssetBundle("arts_ui")!.Source);
        Assert.Contains(_fx.Messages, m => m.StartsWith(_shelf.DataFile("arts_ui") + ": truncated", StringComparison.Ordinal));

        // damaged in the only folder: reported, then "load fail"
        var bad = BundleFile.Prefixed(BundleShelf.Text("arts_x", "a", "a"));
        // XOR with 0xFF flips all eight bits, so the byte is sure to differ from what was written.
        // No other copy exists this time, so the load ends in null.
        bad[20] ^= 0xFF;
        File.WriteAllBytes(_shelf.ShippedFile("arts_x"), bad);
        Assert.Null(_rm.LoadAssetBundle("arts_x"));
        Assert.Contains(_fx.Messages, m => m.StartsWith(_shelf.ShippedFile("arts_x") + ": ", StringComparison.Ordinal));
        Assert.Equal(1, Count("load fail arts_x"));
    }

    [Fact]
    public void ADependencyCycleInTheManifestEnds()
    {
        // Each bundle names the other. Loading arts_a leads to arts_b and back to arts_a, where
        // the walk must stop with a log line instead of recursing for ever; both bundles still end
        // up loaded.
        _shelf.Ship("StreamingAssets", BundleShelf.Manifest(("arts_a", new[] { "arts_b" }), ("arts_b", new[] { "arts_a" })));
        _shelf.Ship("arts_a", BundleShelf.Text("arts_a", "a", "a"));
        _shelf.Ship("arts_b", BundleShelf.Text("arts_b", "b", "b"));
        _rm.InitStartUp();
        Assert.NotNull(_rm.LoadAssetBundle("arts_a"));
        Assert.Equal(new[] { "arts_a", "arts_b" }, _rm.LoadedBundleNames.Order());
        Assert.Contains(_fx.Messages, m => m.Contains("dependency cycle through arts_a", StringComparison.Ordinal));
    }

    [Fact]
    public void InitStartUpKeepsOnlyTheManifestObject()
    {
        _shelf.Ship("StreamingAssets", BundleShelf.Manifest(("arts_ui", Array.Empty<string>())));
        _rm.InitStartUp();
        Assert.Equal(new[] { "arts_ui" }, _rm.Manifest!.GetAllAssetBundles());
        // The manifest object has to outlive its bundle. Releasing the bundle also frees the name,
        // so a later refresh can load a newer one.
        Assert.Null(AssetBundle.GetLoaded("StreamingAssets")); // its bundle is released
        File.Delete(_shelf.ShippedFile("StreamingAssets"));
        Assert.NotNull(_rm.Manifest);
    }

    [Fact]
    public void TheDataFolderManifestWinsAndADamagedOneFallsBackToTheShippedOne()
    {
        _shelf.Ship("StreamingAssets", BundleShelf.Manifest(("shipped_only", Array.Empty<string>())));
        // Both folders hold a manifest, each listing a different name, so the listed name tells
        // which file was read.
        BundleFile.Write(Path.Combine(_shelf.Data, "StreamingAssets"), BundleShelf.Manifest(("updated", Array.Empty<string>())));
        _rm.UpdateMainifest();
        Assert.Equal(new[] { "updated" }, _rm.Manifest!.GetAllAssetBundles());
        var old = _rm.Manifest;

        // Replaces the data copy with 30 bytes that are not a readable bundle. The refresh logs
        // the failure and then takes the manifest from the shipped folder.
        File.WriteAllBytes(Path.Combine(_shelf.Data, "StreamingAssets"), new byte[30]);
        _rm.UpdateMainifest();
        Assert.True(old.IsDestroyed); // the old manifest went with its bundle
        Assert.Contains(_fx.Messages, m => m.StartsWith("UpdateMainifest e = ", StringComparison.Ordinal) && m.Contains("StreamingAssets: ", StringComparison.Ordinal));
        Assert.Equal(new[] { "shipped_only" }, _rm.Manifest!.GetAllAssetBundles());
    }

    [Fact]
    public void LoadSpriteCoversTheWholeTextureAroundItsCentre()
    {
        _shelf.Ship("arts_ui", BundleShelf.Texture("arts_ui", "panel", 6, 3));
        var sprite = _rm.LoadSprite("arts/ui", "panel")!;
        // The rectangle is in pixels and covers the full 6 x 3 texture, while the pivot is a
        // fraction of that size, so 0.5 and 0.5 mean the middle.
        Assert.Equal((new Rect(0, 0, 6, 3), new System.Numerics.Vector2(0.5f, 0.5f)), (sprite.Rect, sprite.Pivot));
        Assert.Same(_rm.LoadTexture("arts/ui", "panel"), sprite.Texture);
        // With no texture to wrap, the result is null and not an empty sprite.
        Assert.Null(_rm.LoadSprite("arts/ui", "nothing"));
    }

    [Fact]
    public void DestroyingTheManagerDropsTheManifest()
    {
        _shelf.Ship("StreamingAssets", BundleShelf.Manifest(("arts_ui", Array.Empty<string>())));
        _rm.InitStartUp();
        // DestroyImmediate takes effect within the call, so the checks follow without stepping a
        // frame.
        SceneObject.DestroyImmediate(_rm.SceneObject);
        Assert.Null(_rm.Manifest);
        Assert.Contains("~ResourceManager was destroy!", _fx.Messages);
    }
}
