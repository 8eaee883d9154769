namespace Scripting.Binding;

/// <summary>
/// A function written against the stack: read arguments from <paramref name="stack"/> (1-based), push
/// results, return their count. Throwing is fine (it becomes a Lua error in the caller); raising a Lua
/// error any other way is not.
/// </summary>
public delegate int LuaRawFunction(LuaStack stack);
