using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Scripting.Native;

namespace Scripting.Binding;

/// <summary>
/// The C# objects a state has handed to Lua. Each object is one full userdata (a small block: magic,
/// handle, descriptor id, state id); a weak-valued Lua table maps handles to their userdata so pushing
/// the same object again yields the same userdata while Lua still holds it. The object stays reachable
/// from C# while its userdata lives; the userdata's __gc frees the handle. <see cref="Release"/> cuts an
/// object off early: its userdata then raises a clear error when a script uses it.
/// </summary>
internal sealed unsafe class ObjectTable
{
    private const int Magic = 0x4C55424A;

    [StructLayout(LayoutKind.Sequential)]
    private struct Block
    {
        public int Magic;
        public int Handle;
        public int TypeId;
        public int StateId;
    }

    private readonly LuaState _state;
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<int> _free = new();
    private object?[] _objects = new object?[256];
    private bool[] _released = new bool[256];
    private int _next = 1;

    public ObjectTable(LuaState state)
    {
        _state = state;
    }

    /// <summary>Registry reference of the weak handle → userdata table.</summary>
    public int CacheRef { get; set; }

    /// <summary>Objects currently held for Lua.</summary>
    public int Count => _ids.Count;

    public void Push(IntPtr L, object obj)
    {
        if (LuaApi.lua_checkstack(L, 4) == 0)
        {
            throw new LuaBindingException("Lua stack overflow");
        }
        if (_ids.TryGetValue(obj, out int h))
        {
            LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, CacheRef);
            if (LuaApi.lua_rawgeti(L, -1, h) == LuaApi.LUA_TUSERDATA)
            {
                LuaApi.lua_copy(L, -1, -2);
                LuaApi.lua_settop(L, -2);
                return;
            }
            LuaApi.lua_settop(L, -3);
        }
        TypeDescriptor desc = _state.Bindings.DescriptorFor(obj.GetType());
        // allocate the userdata first: a collection it triggers may finalize an older userdata of this object
        var block = (Block*)LuaApi.lua_newuserdatauv(L, (nuint)sizeof(Block), 0);
        h = AllocHandle(obj);
        _ids[obj] = h;
        block->Magic = Magic;
        block->Handle = h;
        block->TypeId = desc.Id;
        block->StateId = _state.Id;
        LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, desc.MetatableRef);
        LuaApi.lua_setmetatable(L, -2);
        LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, CacheRef);
        LuaApi.lua_pushvalue(L, -2);
        LuaApi.lua_rawseti(L, -2, h);
        LuaApi.lua_settop(L, -2);
    }

    private int AllocHandle(object obj)
    {
        int h = _free.Count > 0 ? _free.Pop() : _next++;
        if (h >= _objects.Length)
        {
            Array.Resize(ref _objects, _objects.Length * 2);
            Array.Resize(ref _released, _objects.Length);
        }
        _objects[h] = obj;
        _released[h] = false;
        return h;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Block* TryBlock(IntPtr L, int idx)
    {
        // a light userdata has a pointer too, but no length: only a full userdata of our size gets through
        var b = (Block*)LuaApi.lua_touserdata(L, idx);
        if (b == null || LuaApi.lua_rawlen(L, idx) != (ulong)sizeof(Block))
        {
            return null;
        }
        return b->Magic == Magic && b->StateId == _state.Id ? b : null;
    }

    /// <summary>The object behind the userdata at <paramref name="idx"/>, or null with a reason.</summary>
    public object? ReadUserdata(IntPtr L, int idx, out string? problem)
    {
        Block* b = TryBlock(L, idx);
        if (b == null)
        {
            problem = null;
            return null;
        }
        object? o = _objects[b->Handle];
        if (o is null)
        {
            problem = $"attempt to use a released {_state.Bindings.Descriptor(b->TypeId).Name} object";
            return null;
        }
        problem = null;
        return o;
    }

    /// <summary>Descriptor of the userdata at <paramref name="idx"/>, or null if it is not one of ours.</summary>
    public TypeDescriptor? DescriptorAt(IntPtr L, int idx)
    {
        Block* b = TryBlock(L, idx);
        return b == null ? null : _state.Bindings.Descriptor(b->TypeId);
    }

    /// <summary>Overload test: is the userdata at <paramref name="idx"/> a live <typeparamref name="T"/>.</summary>
    public bool IsInstance<T>(IntPtr L, int idx)
    {
        Block* b = TryBlock(L, idx);
        if (b == null)
        {
            return false;
        }
        object? o = _objects[b->Handle];
        if (o is null)
        {
            return false;
        }
        return _state.Bindings.Descriptor(b->TypeId).IsA(TypeSlot<T>.Value) || o is T;
    }

    /// <summary>The __gc of a userdata: frees its handle.</summary>
    public void OnCollected(IntPtr L, int idx)
    {
        Block* b = TryBlock(L, idx);
        if (b == null || b->Handle <= 0)
        {
            return;
        }
        int h = b->Handle;
        b->Handle = 0;
        object? o = _objects[h];
        if (o is not null && _ids.TryGetValue(o, out int current) && current == h)
        {
            _ids.Remove(o);
        }
        _objects[h] = null;
        _released[h] = false;
        _free.Push(h);
    }

    /// <summary>Cuts <paramref name="obj"/> off from Lua; its userdata stays but every use raises an error.</summary>
    public bool Release(IntPtr L, object obj)
    {
        if (!_ids.Remove(obj, out int h))
        {
            return false;
        }
        _objects[h] = null;
        _released[h] = true;
        LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, CacheRef);
        LuaApi.lua_pushnil(L);
        LuaApi.lua_rawseti(L, -2, h);
        LuaApi.lua_settop(L, -2);
        return true;
    }

    /// <summary>The __gc metamethod of every bound userdata.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int GcEntry(IntPtr L)
    {
        try
        {
            if (LuaApi.lua_type(L, 1) == LuaApi.LUA_TUSERDATA && LuaApi.lua_rawlen(L, 1) == (ulong)sizeof(Block))
            {
                var b = (Block*)LuaApi.lua_touserdata(L, 1);
                if (b->Magic == Magic)
                {
                    LuaState.FromId(b->StateId)?.Objects.OnCollected(L, 1);
                }
            }
        }
        catch
        {
            // a finalizer has nobody to report to; the handle simply stays allocated
        }
        return 0;
    }

    public bool Contains(object obj) => _ids.ContainsKey(obj);

    /// <summary>Handle slots allocated (live plus released-but-not-collected), for leak checks.</summary>
    public int SlotsInUse => _next - 1 - _free.Count;

    public void Clear()
    {
        _ids.Clear();
        Array.Clear(_objects);
        _free.Clear();
        _next = 1;
    }
}
