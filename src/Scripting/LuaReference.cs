using Scripting.Native;

namespace Scripting;

/// <summary>
/// A reference from C# into the Lua registry (a function or a table). Release it with <see cref="Dispose"/>
/// on the main thread; a reference that is only dropped is queued by its finalizer and released by the
/// state on its next call (never from the finalizer thread). Using a released reference throws
/// <see cref="ObjectDisposedException"/>.
/// </summary>
public abstract class LuaReference : IDisposable, Engine.Scene.IDeepCloneable
{
    private int _ref;

    private protected LuaReference(LuaState state, IntPtr L, int idx)
    {
        State = state;
        LuaApi.lua_pushvalue(L, idx);
        _ref = LuaApi.luaL_ref(L, LuaApi.LUA_REGISTRYINDEX);
    }

    public LuaState State { get; }

    /// <summary>False once released (or once its state is closed).</summary>
    public bool IsAlive => _ref > 0 && !State.IsDisposed;

    internal int Ref
    {
        get
        {
            if (_ref <= 0 || State.IsDisposed)
            {
                throw new ObjectDisposedException(GetType().Name,
                    $"this {GetType().Name} reference was released{(State.IsDisposed ? " (its Lua state is closed)" : "")}");
            }
            return _ref;
        }
    }

    /// <summary>Pushes the referenced value on <paramref name="L"/>.</summary>
    internal void PushOn(IntPtr L) => LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, Ref);

    /// <summary>
    /// Another reference to the same Lua value, released on its own: a copied component holds its own
    /// call-backs, so destroying the original leaves the copy's working. A released reference copies as itself.
    /// </summary>
    public object CloneWith(Engine.Scene.ICloneRemap remap)
    {
        if (!IsAlive)
        {
            return this;
        }
        IntPtr L = State.CallL;
        PushOn(L);
        var copy = Reopen(L);
        LuaApi.lua_settop(L, -2);
        return copy;
    }

    /// <summary>A new reference of this kind to the value on top of <paramref name="L"/>'s stack.</summary>
    private protected abstract LuaReference Reopen(IntPtr L);

    public void Dispose()
    {
        int r = _ref;
        _ref = 0;
        if (r > 0 && !State.IsDisposed)
        {
            State.ReleaseReference(r);
        }
        GC.SuppressFinalize(this);
    }

    ~LuaReference()
    {
        if (_ref > 0)
        {
            State.QueueRelease(_ref);
        }
    }
}
