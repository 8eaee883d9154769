namespace Engine.Input;

/// <summary>The button a pointer event was made with; touches count as <see cref="Left"/>.</summary>
public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
