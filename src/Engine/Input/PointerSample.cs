using System.Numerics;

namespace Engine.Input;

/// <summary>
/// What one pointer did in the current frame: the mouse buttons (ids -1 left, -2 right, -3 middle) and
/// each finger (its finger id) are pointers of their own.
/// </summary>
public readonly record struct PointerSample(int PointerId, PointerButton Button, Vector2 Position, bool IsDown, bool PressedThisFrame, bool ReleasedThisFrame)
{
    public bool IsMouse => PointerId < 0;
}
