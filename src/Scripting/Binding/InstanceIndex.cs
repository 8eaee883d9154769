using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Scripting.Native;

namespace Scripting.Binding;

/// <summary>
/// The __index of bound instances, in C#: one raw lookup in the type's member table (upvalue 1) gives
/// either a method (returned as it is: a C closure that raises its own failures the same way, see
/// <see cref="CallbackTable.PushRaisingClosure"/>) or the callback slot of a property getter, which runs
/// at once on the object. A failing getter cannot raise here; it arms the state's
/// <see cref="ReturnHookRaiser"/> (upvalue 2 is the state id), which raises the message as soon as this
/// call has returned. A name the type does not have is raised the same way, as "Engine.UI.Label has no
/// member 'fontsize'; did you mean 'fontSize'?".
/// </summary>
internal static unsafe class InstanceIndex
{
    public static void Push(IntPtr L, LuaState state, TypeDescriptor type)
    {
        LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, type.MembersRef);
        LuaApi.lua_pushinteger(L, state.Id);
        LuaApi.lua_pushinteger(L, type.Id);
        LuaApi.lua_pushcclosure(L, &Index, 3);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Index(IntPtr L)
    {
        LuaApi.lua_pushvalue(L, 2);
        int found = LuaApi.lua_rawget(L, LuaApi.UpvalueIndex(1));
        if (found == LuaApi.LUA_TNIL)
        {
            // a member the class does not have is an error, with the nearest names it has
            LuaApi.lua_settop(L, 2);
            int sid = (int)LuaApi.lua_tointegerx(L, LuaApi.UpvalueIndex(2), null);
            var state = LuaState.FromId(sid);
            if (state is null)
            {
                return 0;
            }
            string typeName = state.Bindings.Descriptor((int)LuaApi.lua_tointegerx(L, LuaApi.UpvalueIndex(3), null)).Name;
            string message;
            try
            {
                message = MemberErrors.NoMember(typeName, MemberErrors.KeyText(L, 2), MemberErrors.Keys(L, [LuaApi.UpvalueIndex(1)]));
            }
            catch (Exception ex)
            {
                message = typeName + " has no member (" + ex.Message + ")";
            }
            LuaApi.lua_settop(L, 0);
            state.Raiser.Arm(L, message);
            return 0;
        }
        if (found != LuaApi.LUA_TNUMBER)
        {
            return 1; // a method
        }
        // the getter reads the object at index 1 and pushes its value on top of the key and the slot
        int id = (int)LuaApi.lua_tointegerx(L, -1, null);
        int n = CallbackTable.TryInvoke(L, id, out string? error);
        if (n >= 0)
        {
            return n;
        }
        LuaApi.lua_settop(L, 0);
        int stateId = (int)LuaApi.lua_tointegerx(L, LuaApi.UpvalueIndex(2), null);
        LuaState.FromId(stateId)?.Raiser.Arm(L, error!);
        return 0;
    }
}
