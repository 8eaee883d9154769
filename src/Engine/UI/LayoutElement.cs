using Engine.Scene;

namespace Engine.UI;

/// <summary>Overrides the size a layout group gives its object, or keeps the object out of the layout.</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout;

    /// <summary>Preferred width (negative: not set).</summary>
    public float PreferredWidth = -1f;

    /// <summary>Preferred height (negative: not set).</summary>
    public float PreferredHeight = -1f;

    /// <summary>The preferred size along an axis (0 = x, 1 = y) of a rectangle: its layout element, layout group or text, else its current size.</summary>
    public static float GetPreferredSize(UIRectangle rect, int axis)
    {
        var obj = rect.SceneObject;
        var element = obj.GetComponent<LayoutElement>();
        if (element is not null && element.Enabled)
        {
            float v = axis == 0 ? element.PreferredWidth : element.PreferredHeight;
            if (v >= 0)
            {
                return v;
            }
        }
        var group = obj.GetComponent<LayoutGroup>();
        if (group is not null && group.Enabled)
        {
            return group.GetPreferredSize(axis);
        }
        var label = obj.GetComponent<Label>();
        if (label is not null && label.Enabled)
        {
            return axis == 0 ? label.PreferredWidth : label.PreferredHeight;
        }
        return axis == 0 ? rect.Size.X : rect.Size.Y;
    }

    public static bool IsIgnored(UIRectangle rect)
    {
        var element = rect.SceneObject.GetComponent<LayoutElement>();
        return element is not null && element.Enabled && element.IgnoreLayout;
    }
}
