using System.Numerics;
using Engine.Input;

namespace TestSupport;

/// <summary>Drives the left mouse button through the engine's input, one frame per move, for UI tests.</summary>
public sealed class PointerDriver
{
    private readonly InputState _input;
    private readonly Action _step;

    public PointerDriver(InputState input, Action step)
    {
        _input = input;
        _step = step;
    }

    public void Move(Vector2 p)
    {
        _input.SetMousePosition(p);
        _step();
    }

    public void Down(Vector2 p)
    {
        _input.SetMousePosition(p);
        _input.SetMouseButton(PointerButton.Left, true);
        _step();
    }

    public void Up(Vector2 p)
    {
        _input.SetMousePosition(p);
        _input.SetMouseButton(PointerButton.Left, false);
        _step();
    }

    public void Click(Vector2 p)
    {
        Down(p);
        Up(p);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/> and releases there unless told not to.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, bool release = true)
    {
        Down(from);
        for (int i = 1; i <= steps; i++)
        {
            Move(Vector2.Lerp(from, to, i / (float)steps));
        }
        if (release)
        {
            Up(to);
        }
    }
}
