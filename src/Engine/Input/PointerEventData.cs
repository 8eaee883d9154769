using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Input;

/// <summary>
/// Everything the event dispatcher knows about one pointer: where it is, where it was pressed, what it is
/// over, what it pressed and what it drags. Handlers receive it with every pointer event; a handler may
/// set <see cref="PointerDrag"/> in its begin-drag call to hand the rest of the drag to another object.
/// </summary>
public sealed class PointerEventData
{
    public PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>-1, -2, -3 for the left, right and middle mouse buttons; the finger id for touches.</summary>
    public int PointerId { get; set; }

    public PointerButton Button { get; set; }

    /// <summary>Screen position in pixels, origin bottom-left.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    public Vector2 ScrollDelta { get; set; }

    /// <summary>The object under the pointer that received the enter event.</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that received the press (or would receive the click).</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object under the pointer at the press, whether or not it handles presses.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The object that receives the drag events.</summary>
    public SceneObject? PointerDrag { get; set; }

    public SceneObject? PointerClick { get; set; }

    public UIRaycastResult? PointerCurrentRaycast { get; set; }

    public UIRaycastResult? PointerPressRaycast { get; set; }

    /// <summary>Objects the pointer is over, innermost first (the enter path).</summary>
    public List<SceneObject> Hovered { get; } = new();

    public bool EligibleForClick { get; set; }

    public int ClickCount { get; set; }

    public float ClickTime { get; set; }

    /// <summary>False lets the drag start at once on press instead of after the drag threshold.</summary>
    public bool UseDragThreshold { get; set; } = true;

    public bool Dragging { get; set; }

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    /// <summary>The camera of the canvas under the pointer (none for screen-overlay canvases).</summary>
    public Camera? EnterEventCamera => PointerCurrentRaycast?.EventCamera;

    public Camera? PressEventCamera => PointerPressRaycast?.EventCamera;

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;

    public override string ToString() => $"pointer {PointerId} {Button} at {Position} delta {Delta} press {PointerPress?.Name} drag {PointerDrag?.Name}";
}
