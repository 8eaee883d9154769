using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Scripting;

namespace Kelvane;

/// <summary>
/// The state every list view shares: its window along one axis, the scroll offset (0 at the start, negative
/// toward later records), the content length and the events through which the scripts fill and follow items.
/// </summary>
public abstract class ListViewBase : Component
{
    /// <summary>Where parked and pooled items wait, outside any window.</summary>
    public static readonly Vector2 FAR_POSITION = new(0, 10000);

    [NotCloned] public Action<ListViewItemData>? onSetupEvent;
    [NotCloned] public Action<ListViewItemData>? onWillRecycleEvent;
    [NotCloned] public Action<ListViewItemData>? onInstantiatedEvent;
    [NotCloned] public Action<ListViewItemData>? onBecameVisibleEvent;
    [NotCloned] public Action<ListViewItemData>? onBecameInvisibleEvent;
    [NotCloned] public OnGetSizeDelegate? onGetItemSizeEvent;
    [NotCloned] public Action? onStopAutoScroll;
    [NotCloned] public Action? onViewSizeChanged;
    [NotCloned] public Action? onScrolling;
    [NotCloned] public Action<UIRectangle>? onItemPlaced;
    [NotCloned] public Action? onReloadDatas;

    public float viewSize;
    public float contentSize;
    public bool isViewDirty;
    public Vector2 axisVector2 = new(0, 1);
    public int axis = 1;
    public Vector2 m_LeftSide;
    public float scrollOffset;
    public float lastScrollOffset;
    public bool isHorizontal;
    public float itemSpacing;
    public Vector2 padding;
    public int poolThreshold;

    [NotCloned]
    private UIRectangle? _listRect;

    [NotCloned]
    private readonly Dictionary<string, LuaFunction> _scriptFunctions = new();

    public Vector2 leftSide => m_LeftSide;

    /// <summary>The list's own rectangle, looked up once.</summary>
    public UIRectangle listRect => _listRect ??= Transform as UIRectangle ?? SceneObject.AddComponent<UIRectangle>();

    public float normalizedOffset
    {
        get
        {
            float range = contentSize - viewSize;
            return range > 0f ? scrollOffset / -range : 0f;
        }
    }

    /// <summary>The leading padding along the axis.</summary>
    protected float LeadingPadding => isHorizontal ? padding.X : padding.Y;

    protected void ComputeAxis()
    {
        axisVector2 = isHorizontal ? new Vector2(-1, 0) : new Vector2(0, 1);
        axis = isHorizontal ? 0 : 1;
    }

    /// <summary>Takes the window size along the axis from the rectangle; a change marks the view dirty.</summary>
    protected void PreComputeConditions()
    {
        var size = listRect.Rect;
        float s = axis == 0 ? size.Width : size.Height;
        m_LeftSide = axisVector2 * s * 0.5f;
        if (MathF.Abs(s - viewSize) > float.Epsilon)
        {
            viewSize = s;
            isViewDirty = true;
            onViewSizeChanged?.Invoke();
        }
    }

    /// <summary>Keeps a script function under <paramref name="key"/>, giving back the one it replaces; all are given back when the list goes.</summary>
    internal void HoldScript(string key, LuaFunction? f)
    {
        if (_scriptFunctions.Remove(key, out var old) && !ReferenceEquals(old, f))
        {
            ScriptCalls.Release(old);
        }
        if (f is not null)
        {
            _scriptFunctions[key] = f;
        }
    }

    internal LuaFunction? ScriptFunction(string key) => _scriptFunctions.GetValueOrDefault(key);

    [NotCloned]
    private readonly Dictionary<string, Delegate> _scriptDelegates = new();

    /// <summary>
    /// Replaces the script's handler of one event (<paramref name="key"/>) with one made from <paramref name="f"/>,
    /// leaving the handlers of the event's other subscribers in place; returns the event's new value.
    /// </summary>
    internal T? SwapScript<T>(string key, T? current, LuaFunction? f, Func<LuaFunction, T> wrap) where T : Delegate
    {
        if (_scriptDelegates.Remove(key, out var old))
        {
            current = (T?)Delegate.Remove(current, old);
        }
        HoldScript(key, f);
        if (f is not null)
        {
            var d = wrap(f);
            _scriptDelegates[key] = d;
            current = (T?)Delegate.Combine(current, d);
        }
        return current;
    }

    protected override void OnDestroyed()
    {
        foreach (var f in _scriptFunctions.Values)
        {
            ScriptCalls.Release(f);
        }
        _scriptFunctions.Clear();
    }
}
