namespace Scripting;

/// <summary>A Lua error raised by a script function that C# called; carries the Lua traceback.</summary>
public sealed class LuaScriptException : Exception
{
    public LuaScriptException(string message, string traceback)
        : base(message)
    {
        LuaTraceback = traceback;
    }

    /// <summary>The error message followed by the Lua stack traceback at the point of the error.</summary>
    public string LuaTraceback { get; }

    public override string ToString() => LuaTraceback;
}
