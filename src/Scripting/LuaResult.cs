namespace Scripting;

/// <summary>The outcome of running a chunk: success, or the error message with its traceback.</summary>
public readonly record struct LuaResult(bool Ok, string? Error)
{
    public static readonly LuaResult Success = new(true, null);

    public static LuaResult Failure(string error) => new(false, error);

    public override string ToString() => Ok ? "ok" : Error!;
}
