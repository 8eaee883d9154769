/*
 * Adds the members that read and change render order and layer to the builder shared with
 * UtilBindings.Bind. Most operations are registered twice, once for a SceneObject and once for a
 * Transform, and both forms end in the same Util method because the Transform form passes on its
 * SceneObject.
 */
using Engine.Scene;
using Scripting.Binding;

namespace Kelvane;

/// <summary>The drawing-order members of <c>Kelvane.Util</c>.</summary>
internal static class UtilRenderBindings
{
    /// <summary>
    /// The Transform forms use a conditional access, so a null Transform reaches Util as a null
    /// root instead of throwing here. SetRenderOrder also has a two-argument form that takes any
    /// object; the three-argument forms need includeInactive spelled out, as it has no default.
    /// Calling SetRenderOrder with a Transform, 5 and true therefore runs Util.SetRenderOrder on
    /// that Transform's SceneObject with the same 5 and true.
    /// </summary>
    public static void Add(BindingBuilder<StaticClass> b) => b
        .Static("SetRenderOrder", (SceneObject root, int order, bool includeInactive) => Util.SetRenderOrder(root, order, includeInactive))
        .Static("SetRenderOrder", (Transform root, int order, bool includeInactive) => Util.SetRenderOrder(root?.SceneObject, order, includeInactive))
        .Static("SetRenderOrder", (object item, int order) => Util.SetRenderOrder(item, order))
        .Static("SetRenderLayer", (SceneObject root, string layer, bool includeInactive) => Util.SetRenderLayer(root, layer, includeInactive))
        .Static("SetRenderLayer", (Transform root, string layer, bool includeInactive) => Util.SetRenderLayer(root?.SceneObject, layer, includeInactive))
        .Static("AdjustRenderOrder", (SceneObject root, int order, bool includeInactive) => Util.AdjustRenderOrder(root, order, includeInactive))
        .Static("AdjustRenderOrder", (Transform root, int order, bool includeInactive) => Util.AdjustRenderOrder(root?.SceneObject, order, includeInactive))
        .Static("AdjustRenderOrderAndLayer", (SceneObject root, int layerID, int order, bool includeInactive) => Util.AdjustRenderOrderAndLayer(root, layerID, order, includeInactive))
        .Static("AdjustRenderOrderAndLayer", (Transform root, int layerID, int order, bool includeInactive) => Util.AdjustRenderOrderAndLayer(root?.SceneObject, layerID, order, includeInactive))
        .Static("UpdateRenderOrder", (SceneObject root, int minOrder, bool includeInactive) => Util.UpdateRenderOrder(root, minOrder, includeInactive))
        .Static("UpdateRenderOrder", (Transform root, int minOrder, bool includeInactive) => Util.UpdateRenderOrder(root?.SceneObject, minOrder, includeInactive))
        .Static("UpdateRenderOrderAndLayer", (SceneObject root, int layerID, int minOrder, bool includeInactive) => Util.UpdateRenderOrderAndLayer(root, layerID, minOrder, includeInactive))
        .Static("UpdateRenderOrderAndLayer", (Transform root, int layerID, int minOrder, bool includeInactive) => Util.UpdateRenderOrderAndLayer(root?.SceneObject, layerID, minOrder, includeInactive))
        .Static("GetRenderOrder", (object item) => Util.GetRenderOrder(item));
}
