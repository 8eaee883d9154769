using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// A component that edits the vertex list of the UI graphic on its object after the graphic built it and
/// before it is drawn. Modifiers run in component order; a disabled modifier is skipped.
/// </summary>
public abstract class MeshModifier : Component
{
    public abstract void ModifyMesh(UIMesh mesh);

    /// <summary>The graphic on this object, asked to rebuild after a setting of the modifier changed.</summary>
    protected void SetGraphicDirty() => GetComponent<Graphic>()?.SetVerticesDirty();

    protected internal override void OnEnabled() => SetGraphicDirty();

    protected internal override void OnDisabled() => SetGraphicDirty();
}
