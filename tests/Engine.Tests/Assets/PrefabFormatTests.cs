/*
 * Checks the JSON format for prefabs and scenes, from field values and object references to error
 * messages. The Prefab helper loads two supporting bundles and then one holding the JSON under
 * test, all into one scope, so references can reach across bundles. Parsing happens when the asset
 * is loaded, not when its bundle is, so mistakes surface at LoadAsset. The last test goes on to
 * build a loaded scene in a running fixture.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Audio;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Assets;

public sealed class PrefabFormatTests
{
    private readonly AssetBundleScope _scope = new();

    /// <summary>
    /// The supporting bundles must be in the scope before the asset is loaded, because references
    /// look for their bundles there. The source label test.bundle is what error messages are
    /// expected to start with.
    /// </summary>
    private AssetBundle Prefab(string json, string bundle = "prefabs_test", string asset = "Test")
    {
        AssetBundle.LoadFromMemory(new AssetBundleWriter("arts_fx").Add("spark", AssetKind.Texture, ContentSamples.Png(2, 2))
            .Add("spark", AssetKind.Sprite, ContentSamples.Utf8("{}")).Add("boom", AssetKind.AudioClip, ContentSamples.Wav()).ToArray(), "fx", _scope);
        // This name is what a request for Bullet under Prefabs/Bullet maps to with the prefab flag
        // set, so a reference can give either the path or the bundle name.
        AssetBundle.LoadFromMemory(new AssetBundleWriter("prefabs_bullet_bullet").Add("Bullet", AssetKind.Prefab,
            ContentSamples.Utf8("""{"name": "Bullet", "components": [{"type": "Beacon", "fields": {"Note": "b"}}]}""")).ToArray(), "bullet", _scope);
        return AssetBundle.LoadFromMemory(new AssetBundleWriter(bundle).Add(asset, AssetKind.Prefab, ContentSamples.Utf8(json)).ToArray(), "test.bundle", _scope);
    }

    [Fact]
    public void EveryFieldKindIsSet()
    {
        // EveryField comes before the Beacon and the children it refers to, so references can only
        // be filled in once the whole tree has been built.
        var root = Prefab("""
            {
              // comments and trailing commas are allowed
              "name": "Root", "tag": "Player", "layer": 3,
              "transform": {"position": [1, 2, 3], "rotation": [0, 0, 90], "scale": [2, 2, 2]},
              "components": [
                {"type": "Engine.Tests.Assets.EveryField", "fields": {
                  "Count": 7, "Speed": 2.5, "Precise": 0.125, "Flag": true, "Label": "hi", "Mood": "Angry",
                  "Offset": [1, 2], "Direction": [1, 2, 3], "Extra": [1, 2, 3, 4], "Turn": [0, 0, 0, 1],
                  "Tint": "#FF000080", "Tint32": [1, 2, 3, 4], "Area": [1, 2, 30, 40],
                  "Other": {"ref": "Arm/Hand"}, "OtherTransform": {"ref": "Arm"}, "OtherMarker": {"ref": ""},
                  "Picture": {"asset": "spark", "bundle": "arts_fx"}, "Icon": {"asset": "spark", "path": "arts/fx"},
                  "Sound": {"asset": "boom", "bundle": "arts_fx"},
                  "Spawn": {"asset": "Bullet", "path": "Prefabs/Bullet", "prefab": true},
                  "SpawnMarker": {"asset": "Bullet", "bundle": "prefabs_bullet_bullet"},
                  "Numbers": [1, 2, 3], "Words": ["a", "b"], "Friends": [{"ref": "Arm"}, {"ref": "Arm/Hand"}],
                  "level": 9,
                }},
                {"type": "Beacon", "enabled": false, "fields": {"Note": "me"}},
              ],
              "children": [{"name": "Arm", "children": [{"name": "Hand", "active": false}]}],
            }
            """).LoadAsset<SceneObject>("Test")!;
        var f = root.GetComponent<EveryField>()!;
        Assert.Equal(("Root", "Player", 3), (root.Name, root.Tag, root.Layer));
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        // Rotation is given as three angles in degrees. It is compared to 3 decimals because the
        // angle may lose a little precision in the conversion to a quaternion and back.
        Assert.Equal(90f, root.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);
        Assert.Equal((7, 2.5f, 0.125, true, "hi", Mood.Angry, 9), (f.Count, f.Speed, f.Precise, f.Flag, f.Label, f.Mood, f.Level));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4), Quaternion.Identity), (f.Offset, f.Direction, f.Extra, f.Turn));
        Assert.Equal(new Color32(255, 0, 0, 128), f.Tint.ToColor32());
        Assert.Equal(new Color32(1, 2, 3, 4), f.Tint32);
        Assert.Equal(new Rect(1, 2, 30, 40), f.Area);
        var arm = root.Transform.Find("Arm")!;
        // A ref is a path that starts below the prefab's root, so Arm/Hand leaves out the name
        // Root, and an empty ref means the root itself.
        Assert.Same(arm.Find("Hand")!.SceneObject, f.Other);
        Assert.Same(arm, f.OtherTransform);
        // The field's type decides what a ref yields: the object, its transform or, as here, the
        // Beacon component on it.
        Assert.Same(root.GetComponent<Beacon>(), f.OtherMarker);
        Assert.False(root.GetComponent<Beacon>()!.Enabled);
        // Picture and Icon use the same asset name, spark; the type of the field picks the texture
        // or the sprite.
        Assert.Same(_scope.Find("arts_fx")!.LoadAsset<Texture2D>("spark"), f.Picture);
        Assert.Same(_scope.Find("arts_fx")!.LoadAsset<Sprite>("spark"), f.Icon);
        Assert.IsType<AudioClip>(f.Sound);
        var bullet = _scope.Find("prefabs_bullet_bullet")!.LoadAsset<SceneObject>("Bullet")!;
        // Both fields point into the loaded Bullet template and not at copies of it. SpawnMarker,
        // typed as a component, gets the Beacon on the template's root.
        Assert.Same(bullet, f.Spawn);
        Assert.Same(bullet.GetComponent<Beacon>(), f.SpawnMarker);
        Assert.Equal(new[] { 1, 2, 3 }, f.Numbers);
        Assert.Equal(new[] { "a", "b" }, f.Words);
        Assert.Equal(new[] { arm.SceneObject, arm.Find("Hand")!.SceneObject }, f.Friends);
        Assert.False(arm.Find("Hand")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ATransformSubtypeReplacesTheTransformAndKeepsItsFields()
    {
        var root = Prefab("""
            {"transform": {"type": "WideTransform", "position": [5, 0, 0], "fields": {"Size": [100, 50]}},
             "children": [{"name": "Kid", "transform": {"type": "WideTransform", "fields": {"Size": [1, 1]}}}]}
            """).LoadAsset<SceneObject>("Test")!;
        // IsType wants the exact type, so a plain Transform would fail here. The usual keys such
        // as position still apply to the subtype, and its own members are set through fields.
        var t = Assert.IsType<WideTransform>(root.Transform);
        Assert.Equal((new Vector3(5, 0, 0), new Vector2(100, 50)), (t.LocalPosition, t.Size));
        var kid = Assert.IsType<WideTransform>(root.Transform.GetChild(0));
        // The child must be attached to the replacement transform, not to one that the root had
        // before it.
        Assert.Same(t, kid.Parent);
    }

    [Fact]
    public void InstancesOfALoadedPrefabAreIndependentLiveCopies()
    {
        // Instantiate makes a live object, so a runtime has to exist first.
        using var fx = new EngineFixture();
        var template = Prefab("""{"name": "P", "components": [{"type": "EveryField", "fields": {"Other": {"ref": "C"}}}], "children": [{"name": "C"}]}""")
            .LoadAsset<SceneObject>("Test")!;
        var a = SceneObject.Instantiate(template);
        Assert.False(a.IsTemplate);
        // A reference inside the copied tree is redirected to the copy's own child, and the
        // template's reference stays on the template's child.
        Assert.Same(a.Transform.Find("C")!.SceneObject, a.GetComponent<EveryField>()!.Other);
        Assert.Same(template.Transform.Find("C")!.SceneObject, template.GetComponent<EveryField>()!.Other);
    }

    /// <summary>
    /// Each row holds a prefab with one mistake, the path of the object that must be blamed and a
    /// part of the expected message. Paths join names with a slash, so a child K of R is R/K. The
    /// final row is not valid JSON, so there is no object to name and its path is empty. The row
    /// asking for boom as a picture shows that an asset of the wrong type is reported like a
    /// missing one.
    /// </summary>
    public static TheoryData<string, string, string> Mistakes => new()
    {
        { """{"name": "R", "components": [{"type": "NoSuchThing"}]}""", "R", "unknown component type \"NoSuchThing\"" },
        { """{"name": "R", "children": [{"name": "K", "components": [{"type": "Beacon", "fields": {"Nope": 1}}]}]}""", "R/K", "Beacon has no field \"Nope\"" },
        { """{"name": "R", "components": [{"type": "EveryField", "fields": {"Count": "seven"}}]}""", "R", "EveryField.Count: expected a whole number, got \"seven\"" },
        { """{"name": "R", "components": [{"type": "EveryField", "fields": {"Mood": "Sleepy"}}]}""", "R", "\"Sleepy\" is not one of Mood" },
        { """{"name": "R", "components": [{"type": "EveryField", "fields": {"Other": {"ref": "Ghost"}}}]}""", "R", "no object at \"Ghost\"" },
        { """{"name": "R", "components": [{"type": "EveryField", "fields": {"OtherMarker": {"ref": ""}}}]}""", "R", "has no Beacon" },
        { """{"name": "R", "components": [{"type": "EveryField", "fields": {"Picture": {"asset": "nope", "bundle": "arts_fx"}}}]}""", "R", "bundle arts_fx has no Texture2D named \"nope\"" },
        { """{"name": "R", "components": [{"type": "EveryField", "fields": {"Picture": {"asset": "boom", "bundle": "arts_fx"}}}]}""", "R", "has no Texture2D named \"boom\"" },
        { """{"name": "R", "components": [{"type": "EveryField", "fields": {"Tint": "#12"}}]}""", "R", "is not #RRGGBB" },
        { """{"name": "R", "components": [{"type": "EveryField", "fields": {"Direction": [1, 2]}}]}""", "R", "expected 3 numbers, got 2" },
        { """{"name": "R", "colour": 1}""", "R", "unknown key \"colour\"" },
        { """{"name": "R", "components": [{"type": "Transform"}]}""", "R", "is a transform" },
        { """{"name": "R", "transform": {"type": "Beacon"}}""", "R", "does not derive from Transform" },
        { """{"name": "R", "layer": 40}""", "R", "layer" },
        { """{"name": "R", "children": [{"name": 5}]}""", "R", "\"name\" must be a string" },
        { """{"name": "R", """, "", "not valid JSON (line 1" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void MistakesNameTheFileAndTheObject(string json, string objectPath, string problem)
    {
        // Building the bundle must succeed even for broken JSON; only the load below may throw.
        var bundle = Prefab(json);
        var ex = Assert.Throws<PrefabFormatException>(() => bundle.LoadAsset<SceneObject>("Test"));
        Assert.StartsWith("test.bundle: asset \"Test\"", ex.Message);
        Assert.Equal(objectPath, ex.ObjectPath);
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void ComponentTypesResolveByFullOrUniqueShortName()
    {
        Assert.Equal(typeof(EveryField), ComponentTypes.Resolve("EveryField"));
        Assert.Equal(typeof(EveryField), ComponentTypes.Resolve("Engine.Tests.Assets.EveryField"));
        Assert.Equal(typeof(Transform), ComponentTypes.Resolve("Transform"));
        // Type names match by exact case, and an unknown one gives null here, while TryResolve
        // returns false with a reason.
        Assert.Null(ComponentTypes.Resolve("everyfield"));
        Assert.False(ComponentTypes.TryResolve("Beacon2", out _, out var error));
        Assert.Contains("unknown", error);
    }

    [Fact]
    public void ScenesBuildTheirRootsIntoTheActiveScene()
    {
        using var fx = new EngineFixture();
        // Fish refers to Camera, which is a separate root. In a scene a ref therefore starts with
        // a root's name, unlike in a prefab, where it starts below the single root.
        var bundle = AssetBundle.LoadFromMemory(new AssetBundleWriter("scenes_level").Add("Level", AssetKind.Scene, ContentSamples.Utf8("""
            {"objects": [{"name": "Camera"}, {"name": "Fish", "components": [{"type": "EveryField", "fields": {"Other": {"ref": "Camera"}}}]}]}
            """)).ToArray(), "scenes", _scope);
        var scene = bundle.LoadAsset<SceneAsset>("Level")!;
        // Loading goes by the index that Register returns, so the scene has to be registered
        // before it can be loaded.
        int index = scene.Register(fx.Runtime.Scenes);
        fx.Runtime.Scenes.LoadScene(index);
        fx.Step();
        var fish = SceneObject.Find("Fish")!;
        // Both lookups are by name among live objects, so this also shows that the reference
        // points at the built Camera and not at its template.
        Assert.Same(SceneObject.Find("Camera"), fish.GetComponent<EveryField>()!.Other);
    }
}
