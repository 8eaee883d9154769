using System.Runtime.CompilerServices;

namespace Scripting.Binding;

/// <summary>
/// The getter of an instance property, reached only through the instance metatable's __index (the
/// object is at index 1). It skips the overload machinery: read the object, call, push the value.
/// </summary>
internal sealed class GetterCallable<T, TV> : LuaCallable where T : class
{
    private readonly Func<T, TV> _get;

    public GetterCallable(LuaState owner, string name, Func<T, TV> get)
        : base(owner, name)
    {
        _get = get;
    }

    // not inlined into the dispatcher's try block: on 64-bit the JIT inlines no P/Invoke there, so the
    // Lua calls of an inlined body would each go through a stub
    [MethodImpl(MethodImplOptions.NoInlining)]
    public override int Invoke(IntPtr L)
    {
        LuaState s = Owner;
        if (s.Objects.ReadUserdata(L, 1, out string? problem) is T self)
        {
            return LuaMarshal<TV>.Push(s, L, _get(self));
        }
        throw new LuaBindingException(problem ?? $"bad self to '{Name}' ({s.Bindings.ScriptNameOf(typeof(T))} expected, got {LuaValues.Describe(s, L, 1)})");
    }
}
