namespace Scripting.Binding;

/// <summary>
/// Something Lua can call: one bound member (with its overloads), a module function or a raw function.
/// <see cref="Invoke"/> reads its arguments from the stack of <paramref name="L"/>, pushes its results and
/// returns their count. It may throw: the dispatcher turns any exception into the error sentinel.
/// </summary>
internal abstract class LuaCallable
{
    protected LuaCallable(LuaState owner, string name)
    {
        Owner = owner;
        Name = name;
    }

    public LuaState Owner { get; }

    /// <summary>The script-visible name, for error messages ("Kelvane.Util.Add").</summary>
    public string Name { get; }

    /// <summary>Slot in <see cref="CallbackTable"/>, assigned on registration.</summary>
    public int Id { get; set; }

    public abstract int Invoke(IntPtr L);
}
