/*
 * Checks how BuiltinResources finds content, either in a bundle file in the application's data
 * folder or from a factory registered in code. Each test has its own data and home folders, and
 * the runtime it creates is pointed at both. The runtime is disposed when the test method ends,
 * before Dispose deletes the folders.
 */
using Engine.Assets;
using Engine.Core;
using Engine.Scene;

namespace Engine.Tests.Assets;

public sealed class BuiltinResourcesTests : IDisposable
{
    private readonly string _data = ContentSamples.TempDir();
    private readonly string _home = ContentSamples.TempDir();

    public void Dispose()
    {
        Directory.Delete(_data, true);
        Directory.Delete(_home, true);
    }

    private Runtime NewRuntime() => new(new RuntimeOptions
    {
        Clock = new TestClock(1 / 60.0),
        Application = new Engine.Application.ApplicationOptions { HomeDirectory = _home, DataPath = _data },
    });

    [Fact]
    public void BuiltinPrefabsLoadFromTheApplicationsOwnFile()
    {
        // The file is in place before the runtime is created, so it is there whenever the first
        // lookup reads it.
        BundleFile.Write(Path.Combine(_data, BuiltinResources.FileName), new AssetBundleWriter("builtin")
            .Add("Prefabs/GameManager", AssetKind.Prefab, ContentSamples.Utf8("""{"name": "GameManager", "components": [{"type": "Beacon"}]}"""))
            .Add("Prefabs/EventSystem", AssetKind.Prefab, ContentSamples.Utf8("""{"name": "EventSystem"}"""))
            .ToArray());
        using var rt = NewRuntime();
        var gm = BuiltinResources.Load<SceneObject>("Prefabs/GameManager")!;
        Assert.NotNull(gm.GetComponent<Beacon>());
        Assert.Same(gm, BuiltinResources.Load<SceneObject>("Prefabs/GameManager"));
        Assert.Equal("EventSystem", BuiltinResources.Load<SceneObject>("Prefabs/EventSystem")!.Name);
        Assert.Null(BuiltinResources.Load<SceneObject>("Prefabs/Nothing"));
        // A name that exists under another type gives null, just like a missing name, and not a
        // cast error.
        Assert.Null(BuiltinResources.Load<TextAsset>("Prefabs/GameManager"));
        Assert.Empty(AssetBundle.GetAllLoaded()); // built-in content is not one of the runtime's bundles
    }

    [Fact]
    public void CodeRegistrationsAnswerFirstAndAMissingFileGivesNothing()
    {
        using var rt = NewRuntime();
        // The miss comes before the registration on purpose: a failed lookup must not be
        // remembered, or the later one would still give null.
        Assert.Null(BuiltinResources.Load("Prefabs/GameManager"));
        var made = SceneObject.CreateTemplate("Made");
        BuiltinResources.Register("Prefabs/GameManager", () => made);
        Assert.Same(made, BuiltinResources.Load<SceneObject>("Prefabs/GameManager"));
    }
}
