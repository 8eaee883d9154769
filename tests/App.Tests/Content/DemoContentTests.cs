/*
 * Builds the repository's demo content into the layout of an installed client and loads it inside
 * a running engine, to show that real prefabs, their references across bundles and the built-in
 * prefabs resolve. The runtime is created after the build and stays alive for all the loading,
 * which goes through the engine's default bundle scope.
 */
using Engine.Assets;
using Engine.Core;
using Engine.Scene;

namespace App.Tests.Content;

public sealed class DemoContentTests : IDisposable
{
    private readonly ContentFolder _c = new();

    public void Dispose() => _c.Dispose();

    [Fact]
    public void TheDemoBundlesAndBuiltinPrefabsLoadInARuntime()
    {
        string demo = Path.Combine(ContentFolder.RepositoryRoot(), "demo");
        string shipped = Path.Combine(_c.Root, "app", "StreamingAssets");
        // The built-in bundle goes beside StreamingAssets, directly in the folder passed below as
        // DataPath.
        string builtin = Path.Combine(_c.Root, "app", BuiltinResources.FileName);
        Assert.Equal(0, global::Content.ContentTool.Run(new[] { "build", demo, shipped, "--builtin", builtin }, TextWriter.Null, TextWriter.Null));

        using var rt = new Runtime(new RuntimeOptions
        {
            Clock = new TestClock(1 / 60.0),
            Application = new Engine.Application.ApplicationOptions
            {
                HomeDirectory = Path.Combine(_c.Root, "home"),
                StreamingAssetsPath = shipped,
                DataPath = Path.Combine(_c.Root, "app"),
            },
        });
        var manifest = AssetBundle.LoadFromFile(Path.Combine(shipped, "StreamingAssets.assetbundle"), BundleFile.PrefixLength)
            .LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;
        // Loads the dependencies the manifest lists before the bundle itself. Prefabs can share
        // dependencies, so a bundle that is already loaded is reused instead of being opened
        // twice.
        AssetBundle Open(string name)
        {
            foreach (var dep in manifest.GetAllDependencies(name))
            {
                if (AssetBundle.GetLoaded(dep) is null)
                {
                    AssetBundle.LoadFromFile(Path.Combine(shipped, dep + ".assetbundle"), BundleFile.PrefixLength);
                }
            }
            return AssetBundle.GetLoaded(name) ?? AssetBundle.LoadFromFile(Path.Combine(shipped, name + ".assetbundle"), BundleFile.PrefixLength);
        }

        var panel = Open(BundleNames.Of("Prefabs/Loading", "LoadingPanel", true)).LoadAsset<SceneObject>("LoadingPanel")!;
        Assert.NotNull(panel.Transform.Find("Bar")!.SceneObject.GetComponent<AssetHolder>()!.Sprite);
        // The loaded prefab is a template; only the instantiated copy counts as a live object.
        var live = SceneObject.Instantiate(panel);
        Assert.False(live.IsTemplate);
        var coin = Open("prefabs_effects_coinfly").LoadAsset<SceneObject>("CoinFly")!.GetComponent<AssetHolder>()!;
        // The texture is reached through the material, so a broken reference at either step fails
        // here.
        Assert.NotNull(coin.Material!.MainTexture);
        Assert.True(coin.Sound!.Samples > 0);
        Assert.Equal(2L, coin.Video!.FrameCount);
        Assert.NotNull(Open("prefabs_update_abnormalpanel").LoadAsset<SceneObject>("AbnormalPanel"));

        var gm = BuiltinResources.Load<SceneObject>("Prefabs/GameManager")!;
        // Finding this component proves that the prefab's JSON was bound to a client type, not
        // only to engine types.
        Assert.NotNull(gm.GetComponent<Kelvane.Main>());
        Assert.NotNull(BuiltinResources.Load<SceneObject>("Prefabs/EventSystem"));
    }
}
