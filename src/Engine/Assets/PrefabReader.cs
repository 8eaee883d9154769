/*
 * Turns prefab or scene JSON into a tree of template objects in two passes. Build walks the JSON
 * recursively, creates objects and components, records objects in _byPath and queues their
 * "fields" in _pending. SetFields then converts the queued values and assigns them through
 * ContentMembers, when every "ref" target already exists. A reader serves one document: the static
 * entry points create it, parse, build, set the fields and drop it. Value errors arise as
 * FormatException and are rethrown as PrefabFormatException with source and object path.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using Engine.Scene;

namespace Engine.Assets;

/// <summary>
/// Builds template objects from prefab and scene JSON. An object is
/// <code>
/// { "name": "Panel", "active": true, "tag": "Untagged", "layer": 5,
///   "transform": { "type": "...", "position": [0, 0, 0], "rotation": [0, 0, 90], "scale": [1, 1, 1], "fields": { } },
///   "components": [ { "type": "Full.Or.ShortName", "enabled": true, "fields": { "Speed": 2.5, "Target": { "ref": "Child/Sub" },
///                     "Icon": { "asset": "coin", "bundle": "arts_ui" } } } ],
///   "children": [ { ... } ] }
/// </code>
/// A prefab file is one object; a scene file is <c>{ "objects": [ ... ] }</c>. Objects are built first and fields
/// set afterwards, so a "ref" may name any object of the same file (a path below the prefab root, "" for the
/// root; in a scene the path starts with a root object's name).
/// </summary>
internal sealed class PrefabReader
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private readonly string _source;
    private readonly Func<AssetReference, Type, object?> _resolve;
    /// <summary>
    /// Keys are the paths a "ref" uses, relative to the prefab root, and are compared with case;
    /// they differ from the GetPath paths shown in error messages.
    /// </summary>
    private readonly Dictionary<string, SceneObject> _byPath = new(StringComparer.Ordinal);
    /// <summary>
    /// The JsonElements are views into the parsed document, so the queue can be worked off only
    /// while that document is undisposed.
    /// </summary>
    private readonly List<(object Target, Type Type, JsonElement Fields, string Path)> _pending = new();
    /// <summary>
    /// Decides the key of a root object in _byPath: its name in a scene, the empty path in a
    /// prefab.
    /// </summary>
    private bool _scene;

    private PrefabReader(string source, Func<AssetReference, Type, object?> resolve)
    {
        _source = source;
        _resolve = resolve;
    }

    /// <summary>The template of a prefab file. <paramref name="resolve"/> returns the asset a reference names (wanted type given).</summary>
    public static SceneObject ReadPrefab(ReadOnlyMemory<byte> json, string source, string defaultName, Func<AssetReference, Type, object?> resolve)
    {
        var reader = new PrefabReader(source, resolve);
        using var doc = reader.Parse(json);
        var root = reader.Build(doc.RootElement, null, "", defaultName);
        // Has to run before the return, since disposing doc invalidates the queued elements.
        reader.SetFields();
        return root;
    }

    /// <summary>The root templates of a scene file.</summary>
    public static List<SceneObject> ReadScene(ReadOnlyMemory<byte> json, string source, Func<AssetReference, Type, object?> resolve)
    {
        var reader = new PrefabReader(source, resolve) { _scene = true };
        using var doc = reader.Parse(json);
        var e = doc.RootElement;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            throw new PrefabFormatException(source, "", "a scene is an object with an \"objects\" array");
        }
        // Unknown keys are refused at each level of the format, so a misspelt key is reported
        // instead of silently ignored.
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name != "objects")
            {
                throw new PrefabFormatException(source, "", $"unknown key \"{p.Name}\" in a scene (objects)");
            }
        }
        var roots = new List<SceneObject>();
        foreach (var o in objects.EnumerateArray())
        {
            // The roots share one reader and fields wait until the last root is built, so a "ref"
            // can point from one root into a later one.
            roots.Add(reader.Build(o, null, "", "Object"));
        }
        reader.SetFields();
        return roots;
    }

    private JsonDocument Parse(ReadOnlyMemory<byte> json)
    {
        try
        {
            return JsonDocument.Parse(json, Options);
        }
        catch (JsonException ex)
        {
            // The exception counts lines and bytes from zero; one is added to match how editors
            // count lines.
            throw new PrefabFormatException(_source, "", $"not valid JSON (line {ex.LineNumber + 1}, byte {ex.BytePositionInLine + 1}): {ex.Message.Split(" Path:")[0]}");
        }
    }

    /// <summary>
    /// Creates one object with its subtree and returns it. parentRel is the parent's key in
    /// _byPath; defaultName applies only when "name" is missing. Field values are merely queued
    /// here.
    /// </summary>
    private SceneObject Build(JsonElement e, SceneObject? parent, string parentRel, string defaultName)
    {
        // Until the object has a name and a parent, errors can only be located by the parent's
        // path.
        string parentPath = parent is null ? "" : parent.Transform.GetPath();
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new PrefabFormatException(_source, parentPath, $"an object description must be a JSON object, got {ContentValues.Describe(e)}");
        }
        // Read ahead of the key loop because the object, its error path and its children's keys
        // depend on the name, wherever it stands in the JSON.
        string name = e.TryGetProperty("name", out var n) ? n.ValueKind == JsonValueKind.String ? n.GetString()! : throw Fail(parentPath, "\"name\" must be a string") : defaultName;
        var obj = SceneObject.CreateTemplate(name);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent.Transform, false);
        }
        string path = obj.Transform.GetPath();
        // In a prefab the root gets "", its child Panel gets "Panel" and a grandchild Icon gets
        // "Panel/Icon". In a scene with root Canvas the same objects get "Canvas", "Canvas/Panel"
        // and "Canvas/Panel/Icon".
        string rel = parent is null ? (_scene ? name : "") : parentRel.Length == 0 ? name : parentRel + "/" + name;
        // Siblings may share a name; the first one in the document keeps the key and is the one a
        // "ref" finds.
        _byPath.TryAdd(rel, obj);

        bool active = true;
        JsonElement? children = null;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name":
                    break;
                case "active":
                    active = p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False ? p.Value.GetBoolean() : throw Fail(path, "\"active\" must be true or false");
                    break;
                case "tag":
                    obj.Tag = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw Fail(path, "\"tag\" must be a string");
                    break;
                case "layer":
                    obj.Layer = p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int layer) && layer is >= 0 and <= 31
                        ? layer : throw Fail(path, "\"layer\" must be a whole number from 0 to 31");
                    break;
                case "transform":
                    ReadTransform(obj, p.Value, path);
                    break;
                case "components":
                    if (p.Value.ValueKind != JsonValueKind.Array)
                    {
                        throw Fail(path, "\"components\" must be an array");
                    }
                    foreach (var c in p.Value.EnumerateArray())
                    {
                        AddComponent(obj, c, path);
                    }
                    break;
                case "children":
                    // Only remembered here and built after the loop, so the object's own transform
                    // and components are in place before a child is attached, even if "children"
                    // is written first.
                    children = p.Value.ValueKind == JsonValueKind.Array ? p.Value : throw Fail(path, "\"children\" must be an array");
                    break;
                default:
                    throw Fail(path, $"unknown key \"{p.Name}\" (name, active, tag, layer, transform, components, children)");
            }
        }
        if (children is { } list)
        {
            foreach (var c in list.EnumerateArray())
            {
                Build(c, obj, rel, "Object");
            }
        }
        // Applied after the subtree is built, and only for false; otherwise the object stays in
        // the state CreateTemplate gave it.
        if (!active)
        {
            obj.SetActive(false);
        }
        return obj;
    }

    private void ReadTransform(SceneObject obj, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Fail(path, "\"transform\" must be an object");
        }
        // Handled before the other keys, whatever their order: a derived transform has to be added
        // before obj.Transform is fetched below, because position, rotation, scale and queued
        // fields all go to that instance. Naming plain Transform adds nothing.
        if (e.TryGetProperty("type", out var typeName))
        {
            var type = ResolveType(typeName, path);
            if (!typeof(Transform).IsAssignableFrom(type))
            {
                throw Fail(path, $"transform type {type.FullName} does not derive from Transform");
            }
            if (type != typeof(Transform))
            {
                obj.AddComponent(Create(type, path));
            }
        }
        var t = obj.Transform;
        foreach (var p in e.EnumerateObject())
        {
            try
            {
                switch (p.Name)
                {
                    case "type":
                        break;
                    case "position":
                        // The cast cannot meet null, since Read throws on JSON null for a
                        // non-nullable value type.
                        t.LocalPosition = (System.Numerics.Vector3)ContentValues.Read(p.Value, typeof(System.Numerics.Vector3))!;
                        break;
                    case "rotation":
                        t.LocalRotation = ContentValues.ReadRotation(p.Value);
                        break;
                    case "scale":
                        t.LocalScale = (System.Numerics.Vector3)ContentValues.Read(p.Value, typeof(System.Numerics.Vector3))!;
                        break;
                    case "fields":
                        Queue(t, p.Value, path);
                        break;
                    default:
                        throw new FormatException($"unknown key \"{p.Name}\" in transform (type, position, rotation, scale, fields)");
                }
            }
            catch (FormatException ex)
            {
                // Adds the object path to value errors and to the unknown-key error above. A
                // failure from Queue is already a PrefabFormatException, which derives from
                // IOException, and passes by unchanged.
                throw Fail(path, $"transform {p.Name}: {ex.Message}");
            }
        }
    }

    private void AddComponent(SceneObject obj, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var typeName))
        {
            throw Fail(path, "a component needs a \"type\"");
        }
        var type = ResolveType(typeName, path);
        // Transforms are accepted only under "transform", where ReadTransform adds them before
        // using obj.Transform; the message shows the form to write instead.
        if (typeof(Transform).IsAssignableFrom(type))
        {
            throw Fail(path, $"{type.Name} is a transform; give it as \"transform\": {{ \"type\": \"{type.Name}\" }}");
        }
        // The component is attached at once, so a "ref" to it can be resolved later. "enabled"
        // also takes effect in this pass, before any of the component's fields are set.
        var component = obj.AddComponent(Create(type, path));
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "type":
                    break;
                case "enabled":
                    component.Enabled = p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False ? p.Value.GetBoolean() : throw Fail(path, $"{type.Name}: \"enabled\" must be true or false");
                    break;
                case "fields":
                    Queue(component, p.Value, path);
                    break;
                default:
                    throw Fail(path, $"unknown key \"{p.Name}\" in component {type.Name} (type, enabled, fields)");
            }
        }
    }

    private void Queue(Component target, JsonElement fields, string path)
    {
        if (fields.ValueKind != JsonValueKind.Object)
        {
            throw Fail(path, $"{target.GetType().Name}: \"fields\" must be an object");
        }
        foreach (var p in fields.EnumerateObject())
        {
            // Only the name is checked now, so a misspelt field fails while building and SetFields
            // can rely on the same lookup succeeding. The member itself is found again there, from
            // the cached list.
            if (ContentMembers.Find(target.GetType(), p.Name, out var error) is null)
            {
                throw Fail(path, error);
            }
        }
        _pending.Add((target, target.GetType(), fields, path));
    }

    /// <summary>
    /// The second pass, run once after all objects exist. Entries are handled in the order they
    /// were queued, a parent's before its children's, so a setter may see referenced objects whose
    /// own fields are not set yet.
    /// </summary>
    private void SetFields()
    {
        foreach (var (target, type, fields, path) in _pending)
        {
            foreach (var p in fields.EnumerateObject())
            {
                var member = ContentMembers.Find(type, p.Name, out _)!;
                try
                {
                    ContentMembers.Set(member, target, Convert(p.Value, ContentMembers.TypeOf(member)));
                }
                catch (FormatException ex)
                {
                    // Convert and Set know neither object nor member, so both are added here,
                    // giving for example "Mover.Speed: expected a number, got an array".
                    throw Fail(path, $"{type.Name}.{member.Name}: {ex.Message}");
                }
            }
        }
    }

    /// <summary>
    /// Turns a JSON value into something assignable to the wanted type, recursing for collection
    /// elements. The order of the cases matters: null and plain types are settled first, then
    /// arrays and lists, and only then are the "ref" and asset forms tried. Elements of a
    /// collection may therefore be references too.
    /// </summary>
    private object? Convert(JsonElement e, Type type)
    {
        // Read decides whether null is allowed: reference types and nullables receive null, other
        // value types throw.
        if (e.ValueKind == JsonValueKind.Null)
        {
            return ContentValues.Read(e, type);
        }
        if (ContentValues.IsPlain(type))
        {
            return ContentValues.Read(e, type);
        }
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var et = type.GetElementType()!;
            var items = Items(e);
            var array = Array.CreateInstance(et, items.Count);
            for (int i = 0; i < items.Count; i++)
            {
                // For a Vector3[] member, [[0, 0, 0], [1, 2, 3]] gives two items, each converted
                // by a nested call with type Vector3.
                array.SetValue(Convert(items[i], et), i);
            }
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in Items(e))
            {
                list.Add(Convert(item, et));
            }
            return list;
        }
        // Tested before the asset form, so an object with a "ref" key is treated as an object
        // reference whatever else it holds; ResolveRef then refuses extra keys.
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("ref", out var refPath))
        {
            return ResolveRef(e, refPath, type);
        }
        if (AssetReference.IsReference(e))
        {
            var reference = AssetReference.Parse(e);
            if (typeof(Component).IsAssignableFrom(type))
            {
                // a component of another prefab: load the prefab, take its component of that type
                var template = _resolve(reference, typeof(SceneObject)) as SceneObject;
                // When the resolver yields no prefab object the member becomes null, whereas a
                // prefab lacking the component is an error.
                return template?.GetComponent(type)
                    ?? (template is null ? null : throw new FormatException($"prefab {reference} has no {type.Name}"));
            }
            var asset = _resolve(reference, type);
            // A null from the resolver is passed on and sets the member to null; an asset of the
            // wrong type is refused here, before reflection would fail on it.
            return asset is null || type.IsInstanceOfType(asset) ? asset : throw new FormatException($"asset {reference} is a {asset.GetType().Name}, not a {type.Name}");
        }
        // Catches reference members given some other JSON, such as a bare string, to name the two
        // accepted forms in the message.
        if (typeof(SceneObject) == type || typeof(Component).IsAssignableFrom(type) || typeof(Asset).IsAssignableFrom(type))
        {
            throw new FormatException($"expected {{\"ref\": path}} or {{\"asset\": name}} for a {type.Name}, got {ContentValues.Describe(e)}");
        }
        // Null and plain types have returned above, so what arrives here ends in Read's error for
        // types that content cannot set.
        return ContentValues.Read(e, type);
    }

    private object? ResolveRef(JsonElement e, JsonElement refPath, Type type)
    {
        // "ref" must be the only key; {"ref": "Panel", "bundle": "ui"} is rejected rather than
        // having its second key ignored.
        if (refPath.ValueKind != JsonValueKind.String || e.EnumerateObject().Count() != 1)
        {
            throw new FormatException("an object reference is {\"ref\": \"path/below/root\"}");
        }
        string rel = refPath.GetString()!;
        if (!_byPath.TryGetValue(rel, out var obj))
        {
            throw new FormatException($"no object at \"{rel}\" in this file");
        }
        // A member declared as plain object receives the SceneObject itself, not one of its
        // components.
        if (type == typeof(SceneObject) || type == typeof(object))
        {
            return obj;
        }
        if (typeof(Component).IsAssignableFrom(type))
        {
            return obj.GetComponent(type) ?? throw new FormatException($"object \"{obj.Transform.GetPath()}\" has no {type.Name}");
        }
        throw new FormatException($"an object reference cannot fill a {type.Name}");
    }

    private static List<JsonElement> Items(JsonElement e) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray().ToList() : throw new FormatException($"expected an array, got {ContentValues.Describe(e)}");

    /// <summary>
    /// Gives a component type or throws; the resolver's own error text is passed on with the object
    /// path.
    /// </summary>
    private Type ResolveType(JsonElement name, string path)
    {
        if (name.ValueKind != JsonValueKind.String)
        {
            throw Fail(path, "\"type\" must be a string");
        }
        return ComponentTypes.TryResolve(name.GetString()!, out var type, out var error) ? type! : throw Fail(path, error);
    }

    private Component Create(Type type, string path)
    {
        try
        {
            // Needs a public parameterless constructor. Without one, or for an abstract type, the
            // exception's own message is used; an exception thrown inside the constructor arrives
            // wrapped, so its inner message is shown.
            return (Component)Activator.CreateInstance(type)!;
        }
        catch (Exception ex) when (ex is MissingMethodException or TargetInvocationException or MemberAccessException)
        {
            throw Fail(path, $"cannot create {type.FullName}: {(ex.InnerException ?? ex).Message}");
        }
    }

    /// <summary>
    /// Returns the exception so that callers can write it in throw expressions, with the source
    /// name filled in.
    /// </summary>
    private PrefabFormatException Fail(string path, string problem) => new(_source, path, problem);
}
