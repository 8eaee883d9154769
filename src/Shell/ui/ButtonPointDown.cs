/*
 * Times a button press by storing the engine's real time on pointer down and passing the
 * difference to the script on pointer up.
 */
using Engine.Input;
using Engine.Scene;
using Scripting;

namespace Kelvane;

/// <summary>Reports a press to the script, and on release how long it was held, in seconds of real time.</summary>
public sealed class ButtonPointDown : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool pointDown;
    public float m_startTime;

    [NotCloned]
    public LuaFunction? onPressDown;

    [NotCloned]
    public LuaFunction? onPressUp;

    /// <summary>
    /// Without a runtime this reads 0.
    /// </summary>
    private float Now => (float)(SceneObject.Runtime?.Time.RealtimeSinceStartup ?? 0);

    public bool IsPointerDown() => pointDown;

    public void OnPointerDown(PointerEventData eventData)
    {
        pointDown = true;
        m_startTime = Now;
        ScriptCalls.Call(onPressDown);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // The flag falls before the call, so a script that polls IsPointerDown there gets false. A
        // press at 12.0 released at 13.5 reports 1.5.
        pointDown = false;
        ScriptCalls.Call(onPressUp, Now - m_startTime);
    }

    protected override void OnDestroyed()
    {
        ScriptCalls.Release(onPressDown);
        ScriptCalls.Release(onPressUp);
        onPressDown = onPressUp = null;
    }
}
