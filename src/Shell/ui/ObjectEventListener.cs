/*
 * Passes on two kinds of change. Parent and rectangle changes come from transform events
 * subscribed in OnCreated and dropped in OnDestroyed, while group and canvas state is compared
 * with the last seen values in OnLateFrame. The create, start and update functions receive the
 * scene object; the others are called without arguments.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Scripting;

namespace Kelvane;

/// <summary>
/// Forwards its object's life-cycle and layout events to the script functions in its fields (each only when
/// set). Canvas-group and canvas changes are noticed once per frame, after the updates.
/// </summary>
public sealed class ObjectEventListener : Component, Engine.Animation.IAnimationAppliedHandler
{
    [NotCloned] public LuaFunction? onCreate;
    [NotCloned] public LuaFunction? onStart;
    [NotCloned] public LuaFunction? onUpdate;
    [NotCloned] public LuaFunction? onActivated;
    [NotCloned] public LuaFunction? onDestroy;
    [NotCloned] public LuaFunction? onRectSizeChange;
    [NotCloned] public LuaFunction? onBeforeParentChanged;
    [NotCloned] public LuaFunction? onParentChanged;
    [NotCloned] public LuaFunction? onAnimationApplied;
    [NotCloned] public LuaFunction? onUiGroupChanged;
    [NotCloned] public LuaFunction? onCanvasChanged;

    /// <summary>
    /// Last seen values; a script function is called only when the current ones differ.
    /// </summary>
    [NotCloned] private Vector2 _size;
    [NotCloned] private (float alpha, bool interactable, bool blocks) _group;
    [NotCloned] private Canvas? _canvas;
    /// <summary>
    /// True once OnCreated has subscribed, so OnDestroyed only undoes what was done.
    /// </summary>
    [NotCloned] private bool _watching;

    /// <summary>The object's animator wrote a new frame to it.</summary>
    public void OnAnimationApplied() => ScriptCalls.Call(onAnimationApplied);

    /// <summary>The listener on <paramref name="go"/>, added when it has none.</summary>
    public static ObjectEventListener Get(SceneObject go) => go.GetComponent<ObjectEventListener>() ?? go.AddComponent<ObjectEventListener>();

    protected override void OnCreated()
    {
        // Runs before the subscriptions and the snapshot, so changes the script makes here become
        // the starting state and raise no events.
        ScriptCalls.Call(onCreate, SceneObject);
        Transform.ParentChanging += BeforeParent;
        Transform.ParentChanged += AfterParent;
        if (Transform is UIRectangle r)
        {
            r.RectangleChanged += Resized;
            _size = r.Size;
        }
        Snapshot();
        _watching = true;
    }

    protected override void OnStart() => ScriptCalls.Call(onStart, SceneObject);

    protected override void OnFrame() => ScriptCalls.Call(onUpdate, SceneObject);

    protected override void OnLateFrame()
    {
        var group = GroupState();
        if (group != _group)
        {
            // Stored before the call, so a script that reparents the object, and so comes back
            // here, does not get the same change twice.
            _group = group;
            ScriptCalls.Call(onUiGroupChanged);
        }
        var canvas = FindCanvas();
        if (!ReferenceEquals(canvas, _canvas))
        {
            _canvas = canvas;
            ScriptCalls.Call(onCanvasChanged);
        }
    }

    protected override void OnDestroyed()
    {
        if (_watching)
        {
            Transform.ParentChanging -= BeforeParent;
            Transform.ParentChanged -= AfterParent;
            if (Transform is UIRectangle r)
            {
                r.RectangleChanged -= Resized;
            }
        }
        // Called last, when parent and size changes no longer reach the scripts.
        ScriptCalls.Call(onDestroy);
    }

    private void BeforeParent(Transform _) => ScriptCalls.Call(onBeforeParentChanged);

    private void AfterParent(Transform _)
    {
        ScriptCalls.Call(onParentChanged);
        // A new parent can bring another group or canvas, so both are checked at once, after
        // onParentChanged. The stored values then keep the regular late frame from reporting them
        // again.
        OnLateFrame();
    }

    private void Resized(UIRectangle r)
    {
        var size = r.Size;
        // The rectangle event alone is not enough; only a different size is reported.
        if (size != _size)
        {
            _size = size;
            ScriptCalls.Call(onRectSizeChange);
        }
    }

    private void Snapshot()
    {
        _group = GroupState();
        _canvas = FindCanvas();
    }

    /// <summary>
    /// Compared exactly, so a fade calls the script in each frame in which the alpha differs.
    /// </summary>
    private (float, bool, bool) GroupState() =>
        (CanvasGroup.EffectiveAlpha(Transform), CanvasGroup.AllowsInteraction(Transform), CanvasGroup.AllowsRaycasts(Transform));

    private Canvas? FindCanvas()
    {
        // Starts at the object itself and takes the nearest enabled canvas. A disabled one is
        // passed over, so switching a canvas off or on can count as a change; null means none was
        // found.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c is not null && c.Enabled)
            {
                return c;
            }
        }
        return null;
    }
}
