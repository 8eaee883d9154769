/*
 * Registers with the runtime's UI system while enabled and, when ApplyLayout is called, sets each
 * axis whose mode is PreferredSize; an axis in another mode keeps its size.
 */
using Engine.Scene;

namespace Engine.UI;

/// <summary>Sizes its rectangle to the preferred size of its content (a layout group or a text on the same object).</summary>
public sealed class ContentSizeFitter : Component, ILayoutController
{
    public FitMode HorizontalFit;

    public FitMode VerticalFit;

    [NotCloned]
    private UISystem? _system;

    bool ILayoutController.SizesSelf => true;

    public void ApplyLayout()
    {
        if (Transform is not UIRectangle r)
        {
            return;
        }
        if (HorizontalFit == FitMode.PreferredSize)
        {
            r.SetSizeWithCurrentAnchors(0, LayoutElement.GetPreferredSize(r, 0));
        }
        // Height is queried after the width has been set, so a preferred height that depends on
        // the width can use the new one.
        if (VerticalFit == FitMode.PreferredSize)
        {
            r.SetSizeWithCurrentAnchors(1, LayoutElement.GetPreferredSize(r, 1));
        }
    }

    protected internal override void OnEnabled()
    {
        if (SceneObject.Runtime is { } rt)
        {
            _system = UISystem.For(rt);
            _system.Add(this);
        }
    }

    protected internal override void OnDisabled()
    {
        // Uses the system remembered at enabling; it is null when there was no runtime, and then
        // there is nothing to remove.
        _system?.Remove(this);
        _system = null;
    }
}
