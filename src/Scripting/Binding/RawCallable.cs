namespace Scripting.Binding;

/// <summary>A callable written directly against the stack (module functions, members with odd shapes).</summary>
internal sealed class RawCallable : LuaCallable
{
    private readonly LuaRawFunction _f;

    public RawCallable(LuaState owner, string name, LuaRawFunction f)
        : base(owner, name)
    {
        _f = f;
    }

    public override int Invoke(IntPtr L) => _f(new LuaStack(Owner, L));
}
