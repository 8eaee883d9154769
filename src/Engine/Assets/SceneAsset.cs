using Engine.Scene;

namespace Engine.Assets;

/// <summary>
/// A scene as data: its root object templates. <see cref="Instantiate"/> brings copies of them to life in the
/// active scene; references between the roots point to the new copies.
/// </summary>
public sealed class SceneAsset : Asset
{
    // the roots sit under one inactive holder so that one instantiation clones (and remaps) them together
    private readonly SceneObject _holder;

    internal SceneAsset(string name, List<SceneObject> roots)
    {
        Name = name;
        _holder = SceneObject.CreateTemplate(name);
        _holder.SetActive(false);
        foreach (var r in roots)
        {
            r.Transform.SetParent(_holder.Transform, false);
        }
    }

    public IReadOnlyList<SceneObject> RootTemplates => _holder.Transform.Children.Select(c => c.SceneObject).ToList();

    /// <summary>Creates the scene's objects at the root of the active scene of the current runtime, in file order.</summary>
    public List<SceneObject> Instantiate()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"scene {Name} was destroyed");
        }
        var holder = SceneObject.Instantiate(_holder);
        var roots = holder.Transform.Children.Select(c => c.SceneObject).ToList();
        foreach (var r in roots)
        {
            r.Transform.SetParent(null, false);
        }
        SceneObject.DestroyImmediate(holder);
        return roots;
    }

    /// <summary>Registers the scene with a scene list: loading it builds these objects.</summary>
    public int Register(SceneLoading.SceneDirector scenes) => scenes.Register(Name, _ => Instantiate());

    protected override void OnDestroy() => SceneObject.DestroyImmediate(_holder);
}
