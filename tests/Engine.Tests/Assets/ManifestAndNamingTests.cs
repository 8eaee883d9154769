/*
 * Pins down the rules that turn asset requests and script module names into bundle names, and the
 * order in which a manifest lists dependencies. The naming rules are plain functions of their
 * input, checked row by row. The manifest tests build small graphs in code and compare whole
 * lists, because callers can rely on the order as well as the content.
 */
using Engine.Assets;

namespace Engine.Tests.Assets;

public sealed class ManifestAndNamingTests
{
    /// <summary>
    /// The path is lower-cased and its slashes become underscores. Only a prefab request adds the
    /// asset name, so each prefab gets a bundle of its own, while other assets share their folder's
    /// bundle. An empty path gives an empty name.
    /// </summary>
    [Theory]
    [InlineData("Prefabs/Loading", "LoadingPanel", true, "prefabs_loading_loadingpanel")]
    [InlineData("Prefabs/Loading", "LoadingPanel", false, "prefabs_loading")]
    [InlineData("Prefabs/Update", "AbnormalPanel", true, "prefabs_update_abnormalpanel")]
    [InlineData("arts/pathbin", "paths.bytes", false, "arts_pathbin")]
    [InlineData("Arts/UI/Common", "Coin", false, "arts_ui_common")]
    [InlineData("Arts", "BigFish", true, "arts_bigfish")]
    [InlineData("", "x", false, "")]
    public void RequestsMapToBundles(string path, string asset, bool isPrefab, string bundle) =>
        Assert.Equal(bundle, BundleNames.Of(path, asset, isPrefab));

    /// <summary>
    /// The last part of the module name is the asset and keeps its case; the folders before it are
    /// lower-cased behind lua_. Dots separate like slashes, but a closing .lua is an extension, so
    /// Main.lua is not split into a folder and a file.
    /// </summary>
    [Theory]
    [InlineData("Main", "lua", "Main.lua")]
    [InlineData("Main.lua", "lua", "Main.lua")]
    [InlineData("ui/panel/Login", "lua_ui_panel", "Login.lua")]
    [InlineData("ui.panel.Login", "lua_ui_panel", "Login.lua")]
    [InlineData("UI/Panel/Login", "lua_ui_panel", "Login.lua")]
    [InlineData("common/Define.lua", "lua_common", "Define.lua")]
    public void ScriptsMapToScriptBundles(string module, string bundle, string asset) =>
        Assert.Equal((bundle, asset), BundleNames.OfScript(module));

    [Fact]
    public void AllDependenciesComeInAStableOrderWithNeedsFirst()
    {
        // a -> b, c; b -> d; c -> d, e; d -> f
        var m = AssetBundleManifest.Create(new Dictionary<string, IEnumerable<string>>
        {
            ["a"] = new[] { "c", "b" },
            ["b"] = new[] { "d" },
            ["c"] = new[] { "e", "d" },
            ["d"] = new[] { "f" },
            ["e"] = Array.Empty<string>(),
            ["f"] = Array.Empty<string>(),
        });
        // Needs are visited in name order and listed after their own needs: b brings f, d, b, then
        // c finds d already listed and adds e, c.
        Assert.Equal(new[] { "f", "d", "b", "e", "c" }, m.GetAllDependencies("a"));
        Assert.Equal(new[] { "b", "c" }, m.GetDirectDependencies("a"));
        Assert.Empty(m.GetAllDependencies("f"));
        Assert.Empty(m.GetAllDependencies("unknown"));
        Assert.Equal(new[] { "a", "b", "c", "d", "e", "f" }, m.GetAllAssetBundles());
        var back = AssetBundleManifest.FromJson(m.ToJson());
        Assert.Equal(m.ToJson(), back.ToJson());
    }

    [Fact]
    public void CyclesEndAndNeverListTheBundleItself()
    {
        var m = AssetBundleManifest.Create(new Dictionary<string, IEnumerable<string>>
        {
            ["a"] = new[] { "b" },
            ["b"] = new[] { "c" },
            ["c"] = new[] { "a", "c" },
        });
        // The walk from a goes to b and then c, where the way back to a ends it. A bundle's
        // reference to itself is dropped from its direct list as well.
        Assert.Equal(new[] { "c", "b" }, m.GetAllDependencies("a"));
        Assert.Equal(new[] { "a" }, m.GetDirectDependencies("c"));
    }

    [Fact]
    public void ADestroyedManifestAnswersNothing()
    {
        var m = AssetBundleManifest.Create(new Dictionary<string, IEnumerable<string>> { ["a"] = new[] { "b" } });
        m.Destroy();
        Assert.Empty(m.GetAllDependencies("a"));
        Assert.Empty(m.GetAllAssetBundles());
    }
}
