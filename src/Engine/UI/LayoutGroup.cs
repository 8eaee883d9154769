/*
 * Turns a list of child rectangles into positions and sizes along a main and a cross axis; a
 * subclass only chooses which axis is the main one. Measuring and placing both start by refilling
 * one shared child list, so neither depends on an earlier call. Measuring can recurse: a
 * controlled child is asked for its preferred size, which may come from a nested group with its
 * own list. Placing writes to the children only. While enabled, the group is registered with the
 * UI system of its runtime.
 */
using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Places the active child rectangles one after another along one axis, with padding and spacing, aligned
/// inside the rectangle by <see cref="ChildAlignment"/>. Children keep their sizes unless the group controls
/// them (then they get their preferred size, or the whole cross axis when forced to expand).
/// </summary>
public abstract class LayoutGroup : Component, ILayoutController
{
    public LayoutPadding Padding;

    public float Spacing;

    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    public bool ChildControlWidth;

    public bool ChildControlHeight;

    public bool ChildForceExpandWidth;

    public bool ChildForceExpandHeight;

    public bool ReverseArrangement;

    [NotCloned]
    private UISystem? _system;

    /// <summary>
    /// Scratch list, valid only until the next Collect. Its order is that of the transform's
    /// children.
    /// </summary>
    [NotCloned]
    private readonly List<UIRectangle> _children = new();

    /// <summary>The axis the children follow each other on: 0 = x (horizontal), 1 = y (vertical).</summary>
    protected abstract int MainAxis { get; }

    bool ILayoutController.SizesSelf => false;

    /// <summary>The size the group needs along an axis for its children, padding and spacing.</summary>
    public float GetPreferredSize(int axis)
    {
        Collect();
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        if (_children.Count == 0)
        {
            // Returning here also keeps the spacing term below from becoming negative with a count
            // of zero.
            return pad;
        }
        float total = 0;
        foreach (var c in _children)
        {
            float s = Controls(axis) ? LayoutElement.GetPreferredSize(c, axis) : Size(c, axis);
            // Sizes add up on the main axis, while the largest one counts on the cross axis.
            // Children of 30 and 50 with spacing 10 and padding 5 + 5 need 100 along the main
            // axis; on the cross axis the same sizes need 60.
            total = axis == MainAxis ? total + s : MathF.Max(total, s);
        }
        if (axis == MainAxis)
        {
            total += Spacing * (_children.Count - 1);
        }
        return total + pad;
    }

    /// <summary>Places the children now (the UI refresh does it every frame).</summary>
    public void ApplyLayout()
    {
        if (Transform is not UIRectangle self)
        {
            return;
        }
        Collect();
        int n = _children.Count;
        if (n == 0)
        {
            return;
        }
        int main = MainAxis, cross = 1 - main;
        var size = self.Size;
        var inner = new Vector2(size.X - Padding.Horizontal, size.Y - Padding.Vertical);
        // Up to 64 children are measured on the stack; larger groups allocate an array.
        Span<float> mainSizes = n <= 64 ? stackalloc float[n] : new float[n];
        float total = 0;
        for (int i = 0; i < n; i++)
        {
            mainSizes[i] = Controls(main) ? LayoutElement.GetPreferredSize(_children[i], main) : Size(_children[i], main);
            total += mainSizes[i];
        }
        float innerMain = main == 0 ? inner.X : inner.Y;
        // Only spare room is shared out; children that are too large are not shrunk. With 300
        // inside, sizes 50 and 100 and spacing 10, each child gains 70 and becomes 120 and 170.
        // The total then equals the inner size, so main-axis alignment has nothing left to shift.
        if (Controls(main) && Expands(main) && total + Spacing * (n - 1) < innerMain)
        {
            float extra = (innerMain - total - Spacing * (n - 1)) / n;
            for (int i = 0; i < n; i++)
            {
                mainSizes[i] += extra;
            }
            total = innerMain - Spacing * (n - 1);
        }
        total += Spacing * (n - 1);
        // Relies on the anchor values running row by row, three to a row: value 5 gives row 1,
        // column 2, which means vertically centred and at the right.
        int row = (int)ChildAlignment / 3, col = (int)ChildAlignment % 3;
        float mainAlign = main == 0 ? col / 2f : row / 2f; // 0 start (left / top), 0.5 middle, 1 end
        float crossAlign = main == 0 ? row / 2f : col / 2f;
        float pos = (main == 0 ? Padding.Left : Padding.Top) + (innerMain - total) * mainAlign;
        float innerCross = cross == 0 ? inner.X : inner.Y;
        float crossStart = cross == 0 ? Padding.Left : Padding.Top;
        for (int k = 0; k < n; k++)
        {
            var c = _children[ReverseArrangement ? n - 1 - k : k];
            // Sizes were stored in list order, so the reversed index must pick both the child and
            // its size.
            int i = ReverseArrangement ? n - 1 - k : k;
            // A controlled child is capped at the inner cross size; an uncontrolled one keeps its
            // size even if it sticks out.
            float crossSize = Controls(cross)
                ? (Expands(cross) ? innerCross : MathF.Min(LayoutElement.GetPreferredSize(c, cross), innerCross))
                : Size(c, cross);
            float crossPos = crossStart + (innerCross - crossSize) * crossAlign;
            float w = main == 0 ? mainSizes[i] : crossSize;
            float h = main == 0 ? crossSize : mainSizes[i];
            float x = main == 0 ? pos : crossPos;
            float y = main == 0 ? crossPos : pos;
            Place(c, x, y, w, h);
            pos += mainSizes[i] + Spacing;
        }
    }

    /// <summary>
    /// Pins both anchors to the parent's top-left corner, so the offset is measured from there and
    /// y is negated because it grows upwards. Left 10, top 20, size 100 x 40 and a centred pivot
    /// give the position (60, -40).
    /// </summary>
    private static void Place(UIRectangle c, float left, float top, float w, float h)
    {
        var corner = new Vector2(0, 1);
        c.AnchorMin = corner;
        c.AnchorMax = corner;
        c.SizeDelta = new Vector2(w, h);
        var pivot = c.Pivot;
        c.AnchoredPosition = new Vector2(left + pivot.X * w, -(top + (1 - pivot.Y) * h));
    }

    private bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;

    private bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    private static float Size(UIRectangle r, int axis) => axis == 0 ? r.Size.X : r.Size.Y;

    private void Collect()
    {
        _children.Clear();
        foreach (var t in Transform.Children)
        {
            if (t is UIRectangle r && r.SceneObject.ActiveSelf && !LayoutElement.IsIgnored(r))
            {
                _children.Add(r);
            }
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
        // Uses the system remembered when enabling, so the removal reaches the one that holds the
        // group.
        _system?.Remove(this);
        _system = null;
    }
}
