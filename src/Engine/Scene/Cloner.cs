/*
 * Copies an object tree in two passes that share _map, which links each source object and
 * component to its copy. CloneTree builds the structure and fills the map; CopyFields then copies
 * the fields, so a reference to a part visited later in the tree still finds its copy. Instantiate
 * goes on to place the result in a scene and hand it to the runtime, while CloneTemplate stops
 * after the copy. The map belongs to one copy, so each entry point makes a new Cloner.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Engine.Core;

namespace Engine.Scene;

/// <summary>
/// Instantiation: deep-clones an object tree with its components' fields. Field rules: values and strings
/// are copied; references to objects or components inside the template tree point to their clones, other
/// references (assets, outside objects) are shared; arrays and lists are copied element by element with the
/// same rules; <see cref="IDeepCloneable"/> values clone themselves; delegates and fields marked
/// <see cref="NotClonedAttribute"/> keep the clone's constructed value.
/// </summary>
internal sealed class Cloner : ICloneRemap
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    /// <summary>
    /// Compared by reference, so a component type that overrides Equals cannot make two sources
    /// share one entry.
    /// </summary>
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    public static SceneObject Instantiate(Runtime runtime, SceneObject template, Transform? parent, bool worldPositionStays)
    {
        var cloner = new Cloner();
        var clone = cloner.CloneTree(template);
        cloner.CopyFields();
        // the clone is a template until it is placed, so no call-back ran so far
        var scene = parent?.SceneObject._scene ?? runtime.Scenes.ActiveScene;
        if (parent is not null)
        {
            clone.Transform._parent = parent;
            parent._children.Add(clone.Transform);
        }
        else
        {
            scene.AddRoot(clone);
        }
        // Until this call the clone's Runtime is null, which is why SetActive and AddComponent in
        // CloneTree notify no runtime.
        clone.SetSceneRecursive(scene);
        // The clone carries the template's local values, which a new parent would shift. With a
        // template at x = 5 and an unrotated, unscaled parent at x = 10, the clone would land at
        // 15; writing the world position keeps it at 5. Scale is left as copied.
        if (worldPositionStays && parent is not null)
        {
            var world = template.Transform;
            clone.Transform.Position = world.Position;
            clone.Transform.Rotation = world.Rotation;
        }
        // Comes last, so that call-backs find the tree linked, placed and filled in.
        runtime.RefreshTree(clone);
        return clone;
    }

    /// <summary>Clones a tree into a new template, with no call-backs.</summary>
    public static SceneObject CloneTemplate(SceneObject template)
    {
        var cloner = new Cloner();
        var clone = cloner.CloneTree(template);
        cloner.CopyFields();
        return clone;
    }

    private SceneObject CloneTree(SceneObject source)
    {
        var copy = SceneObject.CreateTemplate(source.Name);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }
        _map[source] = copy;
        foreach (var c in source._components)
        {
            // A skipped component gets no map entry, so references to it are kept as they are. One
            // that is only pending destruction is still copied.
            if (c._destroyed)
            {
                continue;
            }
            Component cc;
            if (c is Transform t)
            {
                // The new object already has a plain Transform; AddComponent swaps in the subtype,
                // so copy.Transform must be read after it.
                if (t.GetType() != typeof(Transform))
                {
                    copy.AddComponent((Component)Activator.CreateInstance(t.GetType())!);
                }
                cc = copy.Transform;
            }
            else
            {
                cc = (Component)Activator.CreateInstance(c.GetType())!;
                // FieldsOf stops before the fields of Component itself, so the enabled flag and
                // the owner are set by hand.
                cc._enabled = c._enabled;
                cc._owner = copy;
                copy._components.Add(cc);
                copy._componentsVersion++;
            }
            _map[c] = cc;
        }
        foreach (var child in source.Transform.Children)
        {
            if (child.SceneObject._destroyed)
            {
                continue;
            }
            var childCopy = CloneTree(child.SceneObject);
            childCopy.Transform._parent = copy.Transform;
            copy.Transform._children.Add(childCopy.Transform);
        }
        return copy;
    }

    private void CopyFields()
    {
        foreach (var (from, to) in _map.ToArray())
        {
            if (from is not Component source)
            {
                continue;
            }
            var target = (Component)to;
            if (source is Transform st)
            {
                ((Transform)target).CopyLocalFrom(st);
            }
            foreach (var field in FieldsOf(source.GetType()))
            {
                field.SetValue(target, CloneValue(field.GetValue(source)));
            }
        }
        // A second loop, so that each OnCloned sees the fields of the whole clone filled in, not
        // just its own.
        foreach (var (from, to) in _map.ToArray())
        {
            if (from is Component source)
            {
                ((Component)to).OnCloned(source);
            }
        }
    }

    public SceneObject? Map(SceneObject? original) =>
        original is not null && _map.TryGetValue(original, out var c) ? (SceneObject)c : original;

    public T? Map<T>(T? original) where T : Component =>
        original is not null && _map.TryGetValue(original, out var c) ? (T)c : original;

    // a list is copied into a new list of its own type, made by reflection: its constructors are kept in a trimmed
    // or natively compiled build
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
    public object? CloneValue(object? value)
    {
        // The order of cases matters: a component that is also IDeepCloneable is remapped, not
        // cloned. Arrays and lists are not entered in _map, so two fields sharing one list get
        // separate copies.
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject o:
                return Map(o);
            case Component c:
                return Map(c);
            // Reached for delegates in arrays, lists or fields of a wider type such as object;
            // delegate-typed fields are already left out by FieldsOf.
            case Delegate:
                return null;
            case IDeepCloneable deep:
                return deep.CloneWith(this);
            case Array array:
                var copy = (Array)array.Clone();
                // The shallow Clone is enough for value-type elements; others are cloned one by
                // one.
                if (!array.GetType().GetElementType()!.IsValueType)
                {
                    for (int i = 0; i < copy.Length; i++)
                    {
                        copy.SetValue(CloneValue(array.GetValue(i)), i);
                    }
                }
                return copy;
            // Matches List<T> exactly; a subclass or another collection, such as a dictionary,
            // falls to the default and is shared.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var newList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    newList.Add(CloneValue(item));
                }
                return newList;
            default:
                return value; // values are boxed copies; other references are shared assets
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        // Transform's own fields are excluded because CopyLocalFrom handles its values and
        // CloneTree sets its links.
        var stop = typeof(Transform).IsAssignableFrom(t) ? typeof(Transform) : typeof(Component);
        var fields = new List<FieldInfo>();
        for (var k = t; k is not null && k != stop && k != typeof(Component); k = k.BaseType)
        {
            // DeclaredOnly at each level picks up the private fields of base classes, which a
            // single query on the derived type would miss.
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Read-only value fields keep their constructed value, but read-only reference
                // fields are still copied, so a readonly list is replaced by its clone.
                if (f.IsInitOnly && f.FieldType.IsValueType)
                {
                    continue;
                }
                if (f.IsDefined(typeof(NotClonedAttribute)) || typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    continue;
                }
                fields.Add(f);
            }
        }
        return fields.ToArray();
    });
}
