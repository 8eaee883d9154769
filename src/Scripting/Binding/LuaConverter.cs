namespace Scripting.Binding;

/// <summary>
/// How a value type the binding does not know natively (a vector, a colour) crosses the boundary:
/// <see cref="Read"/> converts the Lua value at a stack index (throwing <see cref="LuaArgumentException"/>
/// on a mismatch), <see cref="Push"/> pushes one value, <see cref="Matches"/> answers for overload choice.
/// Register once with <see cref="LuaConverters.Register{T}"/>; it applies to every state.
/// </summary>
public sealed class LuaConverter<T>
{
    public LuaConverter(Func<LuaStack, int, T> read, Action<LuaStack, T> push, Func<LuaStack, int, bool> matches)
    {
        Read = read;
        Push = push;
        Matches = matches;
    }

    public Func<LuaStack, int, T> Read { get; }

    public Action<LuaStack, T> Push { get; }

    public Func<LuaStack, int, bool> Matches { get; }
}
