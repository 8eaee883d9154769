namespace Scripting.Binding;

/// <summary>A script passed an argument a bound member cannot take; reported as "bad argument #n to 'f' (...)".</summary>
public sealed class LuaArgumentException : Exception
{
    public LuaArgumentException(int index, string problem)
        : base($"bad argument #{index} ({problem})")
    {
        Index = index;
        Problem = problem;
    }

    public int Index { get; }

    public string Problem { get; }

    public string Format(string function) => $"bad argument #{Index} to '{function}' ({Problem})";
}
