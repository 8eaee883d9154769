using Engine.Scene;

namespace Kelvane;

public static partial class Util
{
    /// <summary>The name of the active scene.</summary>
    public static string SceneName() => Rt.Scenes.ActiveSceneName;

    /// <summary>The object at the relative path <paramref name="subnode"/> under <paramref name="go"/>, or none.</summary>
    public static SceneObject? Child(SceneObject? go, string subnode) => go is null ? null : Child(go.Transform, subnode);

    public static SceneObject? Child(Transform? go, string subnode) => go?.Find(subnode)?.SceneObject;

    /// <summary>The object at <paramref name="subnode"/> under the parent of <paramref name="go"/>, or none.</summary>
    public static SceneObject? Peer(SceneObject? go, string subnode) => go is null ? null : Peer(go.Transform, subnode);

    public static SceneObject? Peer(Transform? go, string subnode) => go?.Parent?.Find(subnode)?.SceneObject;

    /// <summary>The component <typeparamref name="T"/> of the object at <paramref name="subnode"/> under <paramref name="go"/>, or none.</summary>
    public static T? Get<T>(SceneObject? go, string subnode) where T : class => Child(go, subnode)?.GetComponent<T>();

    public static T? Get<T>(Transform? go, string subnode) where T : class => Child(go, subnode)?.GetComponent<T>();

    /// <summary>The component of that type on the object at <paramref name="subnode"/> under <paramref name="go"/>, or none.</summary>
    public static Component? Get(SceneObject? go, string subnode, Type type) => Child(go, subnode)?.GetComponent(type);

    /// <summary>Destroys every <typeparamref name="T"/> already on <paramref name="go"/>, then adds a new one; none for a missing object.</summary>
    public static T? Add<T>(SceneObject? go) where T : Component, new() => (T?)Add(go, typeof(T));

    public static Component? Add(SceneObject? go, Type type)
    {
        if (go is null)
        {
            return null;
        }
        foreach (var existing in go.Components.Where(type.IsInstanceOfType).ToArray())
        {
            Component.Destroy(existing);
        }
        return go.AddComponent(type);
    }

    /// <summary>Destroys every child of the object, the last first.</summary>
    public static void ClearChild(SceneObject? go) => ClearChild(go?.Transform);

    public static void ClearChild(Transform? go)
    {
        if (go is null)
        {
            return;
        }
        for (int i = go.ChildCount - 1; i >= 0; i--)
        {
            SceneObject.Destroy(go.GetChild(i).SceneObject);
        }
    }

    /// <summary>Sets the layer of the object and of all its descendants.</summary>
    public static void SetLayer(SceneObject? go, int layer)
    {
        if (go is null)
        {
            return;
        }
        go.Layer = layer;
        foreach (var child in go.Transform.Children)
        {
            SetLayer(child.SceneObject, layer);
        }
    }

    /// <summary>Keeps the UI rectangle's width and sets its height (logged "hight" + the value).</summary>
    public static void SetRectTransformHeight(SceneObject? go, float hight)
    {
        Engine.Logging.Log.Info("hight" + hight.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (go?.Transform is not Engine.UI.UIRectangle rect)
        {
            return;
        }
        rect.SizeDelta = new System.Numerics.Vector2(rect.SizeDelta.X, hight);
    }
}
