using System.Diagnostics.CodeAnalysis;

namespace Scripting;

/// <summary>Makes and binds the script views of C# arrays (<see cref="LuaArray{T}"/>).</summary>
public static class LuaArray
{
    /// <summary>The one view of <paramref name="items"/> (none for none).</summary>
    [return: NotNullIfNotNull(nameof(items))]
    public static LuaArray<T>? Of<T>(T[]? items) => LuaArray<T>.Of(items);

    /// <summary>Binds the view class of arrays of <typeparamref name="T"/> under <paramref name="scriptName"/> (once per state).</summary>
    public static void Bind<T>(LuaState lua, string scriptName) => LuaArray<T>.Bind(lua, scriptName);
}
