using Engine.Core;

namespace Engine.Scene;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active flag and an ordered list of components,
/// the first of which is always its <see cref="Transform"/>. An object that belongs to no scene is a
/// template (a loaded prefab, for example): it receives no call-backs until it is instantiated.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> _components = new(4);

    // moves on whenever a component is added, replaced or removed: what components cache from the list checks it
    internal int _componentsVersion;
    internal SceneLoading.Scene? _scene;
    private bool _activeSelf = true;
    internal bool _destroyed;
    internal bool _destroyPending;

    /// <summary>Creates an object at the root of the active scene of the current runtime, or a template when there is none.</summary>
    public SceneObject(string name = "New Object")
        : this(name, Runtime.Current?.Scenes.ActiveScene)
    {
    }

    private SceneObject(string name, SceneLoading.Scene? scene)
    {
        Name = name;
        var transform = new Transform();
        transform._owner = this;
        _components.Add(transform);
        Transform = transform;
        if (scene is not null)
        {
            scene.AddRoot(this);
            _scene = scene;
        }
    }

    /// <summary>Creates an object in no scene. It and its children get no call-backs; instantiate it to bring it to life.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null);

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer number, 0 to 31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; private set; }

    /// <summary>The scene this object lives in; null for templates.</summary>
    public SceneLoading.Scene? Scene => _scene;

    /// <summary>The runtime driving this object; null for templates.</summary>
    public Runtime? Runtime => _scene?.Runtime;

    public bool IsTemplate => _scene is null;

    public bool IsDestroyed => _destroyed;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its parents active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.SceneObject._activeSelf)
                {
                    return false;
                }
            }
            return true;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>
    /// Calls the public method <paramref name="methodName"/> on every component of the object that has one taking
    /// one string (given <paramref name="argument"/>) or nothing; a throwing method is logged. False when none has it.
    /// </summary>
    public bool SendMessage(string methodName, string? argument = null)
    {
        bool any = false;
        foreach (var c in _components.ToArray())
        {
            if (MessageMethods.Of(c.GetType(), methodName) is not { } m)
            {
                continue;
            }
            any = true;
            try
            {
                m.Invoke(c, m.GetParameters().Length == 1 ? new object?[] { argument } : null);
            }
            catch (System.Reflection.TargetInvocationException ex)
            {
                Logging.Log.Exception(ex.InnerException ?? ex, $"{c.GetType().Name}.{methodName}");
            }
        }
        return any;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        _activeSelf = value;
        Runtime?.RefreshTree(this);
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        }
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds a constructed component. Adding a transform subtype replaces the object's transform, keeping its place and children.</summary>
    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (_destroyed)
        {
            throw new InvalidOperationException($"{Name} is destroyed");
        }
        if (component._owner is not null)
        {
            throw new InvalidOperationException("the component is already attached");
        }
        component._owner = this;
        if (component is Transform newTransform)
        {
            if (Transform.GetType() != typeof(Transform))
            {
                component._owner = null;
                throw new InvalidOperationException($"{Name} already has a {Transform.GetType().Name}");
            }
            Transform.HandOver(newTransform);
            _components[0] = newTransform;
            _componentsVersion++;
            Transform = newTransform;
            return newTransform;
        }
        _components.Add(component);
        _componentsVersion++;
        Runtime?.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c._destroyed)
            {
                return t;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c._destroyed)
            {
                return c;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c._destroyed)
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>First component of type T on this object or a descendant (depth first); inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Every live component of the tree, inactive objects included, into <paramref name="into"/>.</summary>
    internal void CollectComponents(List<Component> into) => CollectInChildren(into, true);

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        foreach (var c in _components)
        {
            if (c is T t && !c._destroyed)
            {
                list.Add(t);
            }
        }
        foreach (var child in Transform._children)
        {
            child.SceneObject.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>First component of type T on this object or an ancestor; inactive objects only when asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy)
            {
                continue;
            }
            var found = o.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (includeInactive || t.SceneObject.ActiveInHierarchy)
            {
                list.AddRange(t.SceneObject.GetComponents<T>());
            }
        }
        return list;
    }

    /// <summary>
    /// Finds a live object by name or slash path ("AppMain/UIRoot/Canvas/FX_NOTICE") from the roots of the
    /// loaded scenes of the current runtime. Only objects active in the hierarchy are found.
    /// </summary>
    public static SceneObject? Find(string path) => Runtime.Current?.Scenes.Find(path);

    /// <summary>Finds the first active object with the tag in the current runtime.</summary>
    public static SceneObject? FindWithTag(string tag) => Runtime.Current?.Scenes.FindWithTag(tag);

    /// <summary>Keeps this root object alive across scene loads.</summary>
    public void SurviveSceneLoads()
    {
        var root = Transform.Root.SceneObject;
        root.Runtime?.Scenes.MoveToSurviving(root);
    }

    /// <summary>Deep-clones <paramref name="template"/> (a template or a live object) into the active scene, under <paramref name="parent"/> when given.</summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(template);
        var runtime = parent?.SceneObject.Runtime ?? Runtime.Current
            ?? throw new InvalidOperationException("instantiation needs a running runtime");
        return Cloner.Instantiate(runtime, template, parent, worldPositionStays);
    }

    /// <summary>Instantiates a template and returns the clone's component of the same place as <paramref name="component"/>.</summary>
    public static T Instantiate<T>(T component, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        var clone = Instantiate(component.SceneObject, parent);
        return (T)clone._components[component.SceneObject._components.IndexOf(component)];
    }

    /// <summary>Destroys the object, its components and its children at the end of the frame.</summary>
    public static void Destroy(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj._destroyed || obj._destroyPending)
        {
            return;
        }
        var runtime = obj.Runtime;
        if (runtime is null)
        {
            obj.DestroyTemplateNow();
            return;
        }
        obj._destroyPending = true;
        runtime.QueueDestroy(obj);
    }

    /// <summary>Destroys the object at once; the call-backs run before this returns.</summary>
    public static void DestroyImmediate(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj._destroyed)
        {
            return;
        }
        var runtime = obj.Runtime;
        if (runtime is null)
        {
            obj.DestroyTemplateNow();
            return;
        }
        runtime.DestroyNow(obj);
    }

    internal void RemoveComponentNow(Component c)
    {
        _components.Remove(c);
        _componentsVersion++;
        c._destroyed = true;
    }

    private void DestroyTemplateNow()
    {
        foreach (var child in Transform.Children.ToArray())
        {
            child.SceneObject.DestroyTemplateNow();
        }
        Transform.SetParent(null, false);
        foreach (var c in _components)
        {
            c._destroyed = true;
        }
        _destroyed = true;
    }

    internal void SetSceneRecursive(SceneLoading.Scene? scene)
    {
        _scene = scene;
        foreach (var child in Transform.Children)
        {
            child.SceneObject.SetSceneRecursive(scene);
        }
    }

    public override string ToString() => Name;
}
