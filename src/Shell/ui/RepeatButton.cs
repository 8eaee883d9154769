using System.Numerics;
using Engine.Input;
using Engine.Scene;
using Engine.UI;

namespace Kelvane;

/// <summary>
/// Press-repeat: fires <see cref="onClickDown"/> on press, then <see cref="onPress"/> once the pointer has been
/// held longer than <see cref="interval"/> seconds of game time, every frame from then on (or once per hold
/// with <see cref="invokeOnce"/>), and <see cref="onRelease"/> on release. Leaving the object stops the hold
/// without a release.
/// </summary>
public sealed class RepeatButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public Vector2 position;
    public bool interactable = true;
    public bool invokeOnce;
    public bool hadInvoke;
    public float interval = 0.1f;
    public bool isPointerDown;
    public float recordTime;

    public EventChannel onClickDown = new();
    public EventChannel onPress = new();
    public EventChannel onRelease = new();

    private float Now => (float)(SceneObject.Runtime?.Time.Time ?? 0);

    public void OnPointerDown(PointerEventData eventData)
    {
        isPointerDown = true;
        recordTime = Now;
        position = eventData.Position;
        onClickDown.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        hadInvoke = false;
        position = eventData.Position;
        onRelease.Invoke();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        isPointerDown = false;
        hadInvoke = false;
        position = eventData.Position;
    }

    protected override void OnFrame()
    {
        if ((invokeOnce && hadInvoke) || !interactable || !isPointerDown)
        {
            return;
        }
        if (Now - recordTime > interval)
        {
            onPress.Invoke();
            hadInvoke = true;
        }
    }

    protected override void OnDisabled() => isPointerDown = false;

    /// <summary>Removes every run-time listener of the three events.</summary>
    public void RemoveAddListener()
    {
        onClickDown.RemoveAllListeners();
        onPress.RemoveAllListeners();
        onRelease.RemoveAllListeners();
    }
}
