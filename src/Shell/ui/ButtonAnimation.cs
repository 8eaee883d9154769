/*
 * Turns pointer events into animator states and a script call, with IsJump choosing the resting
 * state that is played at start, again by SetIsJump, and in place of "Up" on release.
 */
using Engine.Animation;
using Engine.Input;
using Engine.Scene;
using Scripting;

namespace Kelvane;

/// <summary>Plays the animator states "Normal", "Jump", "Down" and "Up" with the pointer and calls the script on click.</summary>
public sealed class ButtonAnimation : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    [NotCloned]
    public LuaFunction? Click;

    public bool IsJump;

    public Animator? animator;

    /// <summary>
    /// An animator assigned beforehand is kept; with none on the object either, the play calls do
    /// nothing.
    /// </summary>
    protected override void OnCreated() => animator ??= GetComponent<Animator>();

    protected override void OnStart() => PlayIdle();

    public void SetIsJump(bool boo)
    {
        // The flag is set first because PlayIdle reads it.
        IsJump = boo;
        PlayIdle();
    }

    private void PlayIdle() => animator?.Play(IsJump ? "Jump" : "Normal");

    public void OnPointerClick(PointerEventData eventData) => ScriptCalls.Call(Click, SceneObject);

    public void OnPointerDown(PointerEventData eventData) => animator?.Play("Down");

    public void OnPointerUp(PointerEventData eventData) => animator?.Play(IsJump ? "Jump" : "Up");

    protected override void OnDestroyed()
    {
        ScriptCalls.Release(Click);
        Click = null;
    }
}
