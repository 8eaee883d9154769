/*
 * Follows one touch through three states: OnPointerDown stores the start point and moves from
 * state_null to state_touch, OnDrag measures until the threshold is passed, then moves to
 * state_add and calls the script function, and OnPointerUp returns to state_null. Positions are
 * read from the runtime's input state, not from the event data.
 */
using Engine.Input;
using Engine.Scene;
using Scripting;

namespace Kelvane;

/// <summary>
/// A horizontal swipe detector: once per touch, when the pointer has travelled more than 5 % of the screen
/// width from where it was pressed, the script function gets true for a swipe to the right, false otherwise.
/// </summary>
public sealed class MyDrag : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    public const int state_null = 0;
    public const int state_touch = 1;
    /// <summary>
    /// The swipe has been reported; further dragging is ignored until the pointer goes up.
    /// </summary>
    public const int state_add = 2;

    public float fingerActionSensitivity;
    public float fingerBeginX, fingerBeginY, fingerCurrentX, fingerCurrentY, fingerSegmentX, fingerSegmentY;
    public int fingerTouchState;

    [NotCloned]
    public LuaFunction? func;

    protected override void OnCreated()
    {
        var rt = SceneObject.Runtime;
        // Taken once, so a later change of screen width has no effect: a width of 1920 gives 96.
        // Without a runtime it is 0 and any movement counts.
        fingerActionSensitivity = (rt?.Presentation.ScreenWidth ?? 0) * 0.05f;
    }

    protected override void OnStart()
    {
        fingerBeginX = fingerBeginY = fingerCurrentX = fingerCurrentY = fingerSegmentX = fingerSegmentY = 0;
        fingerTouchState = state_null;
    }

    public void setFunc(LuaFunction? fuc)
    {
        // The component owns the function it holds. Setting the same one again must not release
        // it, as it stays in use.
        if (!ReferenceEquals(func, fuc))
        {
            ScriptCalls.Release(func);
        }
        func = fuc;
    }

    private System.Numerics.Vector2 PointerPosition =>
        SceneObject.Runtime is { } rt ? InputState.For(rt).MousePosition : default;

    public void OnPointerDown(PointerEventData eventData)
    {
        // A further press during a touch must not move the start point.
        if (fingerTouchState != state_null)
        {
            return;
        }
        fingerTouchState = state_touch;
        var p = PointerPosition;
        fingerBeginX = p.X;
        fingerBeginY = p.Y;
    }

    public void OnDrag(PointerEventData eventData) => ToAddFingerAction();

    /// <summary>Measures the swipe so far and reports it once it passes the threshold.</summary>
    public void ToAddFingerAction()
    {
        if (fingerTouchState != state_touch)
        {
            return;
        }
        var p = PointerPosition;
        fingerCurrentX = p.X;
        fingerCurrentY = p.Y;
        fingerSegmentX = fingerCurrentX - fingerBeginX;
        fingerSegmentY = fingerCurrentY - fingerBeginY;
        // Compares squared lengths, and vertical travel counts too: 60 across and 80 up give
        // 10000, above 96 * 96 = 9216. Only the sign of the horizontal part is reported.
        if (fingerSegmentX * fingerSegmentX + fingerSegmentY * fingerSegmentY > fingerActionSensitivity * fingerActionSensitivity)
        {
            // Set before the call, so a script that leads back here is not called again.
            fingerTouchState = state_add;
            ScriptCalls.Call(func, fingerSegmentX > 0);
        }
    }

    public void OnPointerUp(PointerEventData eventData) => fingerTouchState = state_null;

    public void OnEndDrag(PointerEventData eventData) { }

    public void OnPointerEnter(PointerEventData eventData) { }

    public void OnPointerExit(PointerEventData eventData) { }

    protected override void OnDestroyed()
    {
        ScriptCalls.Release(func);
        func = null;
    }
}
