/*
 * Builds the Lua table of sproto functions for one state; Create is the entry point and each
 * function is a closure over that call's handle registry and codec. Scripts hold only numbers:
 * newproto or loadproto gives a schema handle, querytype or protocol gives type handles from it,
 * and encode, decode and default take those. Deleting a schema ends its type handles too. The
 * Saved slots are the only state shared between Lua states, and they are used under a lock.
 */
using Engine.Logging;
using Scripting.Binding;
using Scripting.Native;

namespace Scripting.Modules.Sproto;

/// <summary>
/// sproto.core, the functions sproto.lua builds on: newproto, deleteproto, querytype, encode, decode,
/// pack, unpack, protocol, saveproto, loadproto, default, dumpproto. Schemas and types reach the
/// scripts as light userdata handles of this state; saveproto keeps a schema for every state of the
/// process (16 slots), as the C module does.
/// </summary>
internal static class SprotoModule
{
    private const int Slots = 16;
    /// <summary>
    /// Holds the schemas themselves, not handles, since a handle has meaning only in the registry
    /// that issued it. A saved schema therefore outlives deleteproto in the state that saved it.
    /// </summary>
    private static readonly SprotoSchema?[] Saved = new SprotoSchema?[Slots];

    /// <summary>
    /// Maps numbers to objects and back. A handle is a lookup key and is not used as an address, so
    /// a stale one is simply not found.
    /// </summary>
    private sealed class Handles
    {
        /// <summary>
        /// One counter serves schemas and types and only goes up, so a deleted handle's number is
        /// not issued again. Starting at 1 keeps handles from being null.
        /// </summary>
        private long _next = 1;
        public readonly Dictionary<IntPtr, SprotoSchema> Schemas = [];
        public readonly Dictionary<IntPtr, SprotoType> Types = [];
        public readonly Dictionary<SprotoType, IntPtr> TypeHandles = [];
        public readonly Dictionary<SprotoSchema, IntPtr> SchemaHandles = [];

        public IntPtr Add(SprotoSchema schema)
        {
            // A schema already known keeps its handle. Loading the same saved schema twice gives
            // equal handles, and a single deleteproto ends both.
            if (SchemaHandles.TryGetValue(schema, out IntPtr h))
            {
                return h;
            }
            h = checked((IntPtr)(_next++ * 16));
            Schemas[h] = schema;
            SchemaHandles[schema] = h;
            return h;
        }

        public IntPtr TypeHandle(SprotoType type)
        {
            if (!TypeHandles.TryGetValue(type, out IntPtr h))
            {
                // Types get multiples of 16 plus 8 and schemas plain multiples, so the two kinds
                // cannot coincide: a first schema is 16, and a type made next is 2 * 16 + 8 = 40.
                h = checked((IntPtr)(_next++ * 16 + 8));
                Types[h] = type;
                TypeHandles[type] = h;
            }
            return h;
        }

        public void Remove(IntPtr h)
        {
            if (Schemas.Remove(h, out SprotoSchema? schema))
            {
                SchemaHandles.Remove(schema);
                foreach (SprotoType t in schema.Types)
                {
                    // Type handles are made on demand, so types that no script asked for have
                    // nothing to remove.
                    if (TypeHandles.Remove(t, out IntPtr th))
                    {
                        Types.Remove(th);
                    }
                }
            }
        }
    }

    public static LuaTable Create(LuaState state)
    {
        var handles = new Handles();
        var codec = new SprotoCodec();
        Func<SprotoCodec> freshCodec = () => new SprotoCodec();
        LuaTable t = state.NewTable();

        // Resolves argument 1 and throws if it is not a live schema handle. The type is tested
        // first, so the lookup runs only for light userdata.
        SprotoSchema SchemaArg(LuaStack s, string fn)
        {
            if (s.TypeOf(1) != LuaValueType.LightUserdata || !handles.Schemas.TryGetValue(LuaApi.lua_touserdata(s.Handle, 1), out SprotoSchema? schema))
            {
                throw new LuaBindingException($"bad argument #1 to 'sproto.{fn}' (sproto object expected, got {(s.TypeOf(1) == LuaValueType.LightUserdata ? "a deleted one" : s.TypeNameAt(1))})");
            }
            return schema;
        }

        SprotoType TypeArg(LuaStack s, string fn)
        {
            if (s.TypeOf(1) != LuaValueType.LightUserdata || !handles.Types.TryGetValue(LuaApi.lua_touserdata(s.Handle, 1), out SprotoType? type))
            {
                throw new LuaBindingException($"bad argument #1 to 'sproto.{fn}' (sproto type expected, got {(s.TypeOf(1) == LuaValueType.LightUserdata ? "one of a deleted schema" : s.TypeNameAt(1))})");
            }
            return type;
        }

        Set(state, t, "newproto", s =>
        {
            SprotoSchema schema = SprotoSchema.Parse(s.GetBytes(1));
            LuaApi.lua_pushlightuserdata(s.Handle, handles.Add(schema));
            return 1;
        }, "wrap1");
        Set(state, t, "deleteproto", s =>
        {
            // Called only for its check: deleting the same handle twice gives an error instead of
            // passing silently.
            SchemaArg(s, "deleteproto");
            handles.Remove(LuaApi.lua_touserdata(s.Handle, 1));
            return 0;
        }, "wrap0");
        Set(state, t, "querytype", s =>
        {
            SprotoSchema schema = SchemaArg(s, "querytype");
            string name = s.Get<string>(2) ?? "";
            SprotoType type = schema.Find(name) ?? throw new LuaBindingException($"sproto.querytype: type '{name}' does not exist");
            LuaApi.lua_pushlightuserdata(s.Handle, handles.TypeHandle(type));
            return 1;
        }, "wrap1");
        Set(state, t, "encode", s =>
        {
            SprotoType type = TypeArg(s, "encode");
            EncodeBuffer.RequireTable(s, "sproto.encode");
            // Encoding needs a buffer of its own while it runs. The using declaration gives the
            // lease back on exceptions too, and the bytes are pushed to Lua before it ends.
            using var lease = EncodeBuffer.Take(codec, freshCodec);
            lease.Buffer.Encode(s.Handle, type, 2, 0);
            s.PushBytes(lease.Buffer.Written);
            return 1;
        }, "wrap1");
        Set(state, t, "decode", s =>
        {
            SprotoType type = TypeArg(s, "decode");
            ReadOnlySpan<byte> data = s.GetBytes(2);
            IntPtr L = s.Handle;
            // A table given as third argument is filled in place; a copy of its reference goes on
            // top because Decode writes to the topmost table. Otherwise a new table is sized for
            // the type's fields.
            if (s.TypeOf(3) == LuaValueType.Table)
            {
                LuaApi.lua_pushvalue(L, 3);
            }
            else
            {
                LuaApi.lua_createtable(L, 0, type.Fields.Length);
            }
            int used = SprotoCodec.Decode(L, type, data, 0);
            LuaApi.lua_pushinteger(L, used);
            // Returns the table and the number of bytes used, which lets a script find data that
            // follows the struct.
            return 2;
        }, "wrap");
        Set(state, t, "pack", s =>
        {
            s.PushBytes(SprotoPacking.Pack(s.GetBytes(1)));
            return 1;
        }, "wrap1");
        Set(state, t, "unpack", s =>
        {
            s.PushBytes(SprotoPacking.Unpack(s.GetBytes(1)));
            return 1;
        }, "wrap1");
        // Looks a protocol up by tag or by name and returns the other one of the two, followed by
        // the request and response types. An unknown protocol gives no results instead of an
        // error.
        Set(state, t, "protocol", s =>
        {
            SprotoSchema schema = SchemaArg(s, "protocol");
            IntPtr L = s.Handle;
            SprotoProtocol? p;
            if (s.TypeOf(2) == LuaValueType.Number)
            {
                long tag = s.Get<long>(2);
                p = Array.Find(schema.Protocols, x => x.Tag == tag);
                if (p is null)
                {
                    return 0;
                }
                s.Push(p.Name);
            }
            else
            {
                string name = s.Get<string>(2) ?? "";
                p = Array.Find(schema.Protocols, x => x.Name == name);
                if (p is null)
                {
                    return 0;
                }
                s.Push(p.Tag);
            }
            PushType(L, handles, p.Request);
            PushType(L, handles, p.Response);
            return 3;
        }, "wrap");
        Set(state, t, "saveproto", s =>
        {
            SprotoSchema schema = SchemaArg(s, "saveproto");
            // A missing or nil index means slot 0. The range is checked while the index is still a
            // long, so no large number can be cut down to a valid slot.
            long index = s.IsNoneOrNil(2) ? 0 : s.Get<long>(2);
            if (index < 0 || index >= Slots)
            {
                throw new LuaBindingException($"sproto.saveproto: index {index} is not between 0 and {Slots - 1}");
            }
            lock (Saved)
            {
                Saved[index] = schema;
            }
            return 0;
        }, "wrap0");
        Set(state, t, "loadproto", s =>
        {
            long index = s.IsNoneOrNil(1) ? 0 : s.Get<long>(1);
            if (index < 0 || index >= Slots)
            {
                throw new LuaBindingException($"sproto.loadproto: index {index} is not between 0 and {Slots - 1}");
            }
            SprotoSchema? schema;
            lock (Saved)
            {
                schema = Saved[index];
            }
            if (schema is null)
            {
                throw new LuaBindingException($"sproto.loadproto: no schema was saved at {index}");
            }
            // Registers the schema with this state's handles, so the number may differ from the
            // one used in the state that saved it.
            LuaApi.lua_pushlightuserdata(s.Handle, handles.Add(schema));
            return 1;
        }, "wrap1");
        Set(state, t, "default", s =>
        {
            SprotoType type = TypeArg(s, "default");
            IntPtr L = s.Handle;
            LuaApi.lua_createtable(L, 0, type.Fields.Length);
            foreach (SprotoField f in type.Fields)
            {
                // Arrays and structs get no default, so a script finds nil for them.
                if (f.Array || f.Kind == SprotoField.Struct)
                {
                    continue;
                }
                LuaText.PushBytes(L, f.NameBytes);
                switch (f.Kind)
                {
                    // Plain integers get an integer 0 and fixed-point ones a float 0, matching the
                    // number types that decoding produces. The guarded case has to come before the
                    // general one.
                    case SprotoField.Integer when f.Decimal == 0: LuaApi.lua_pushinteger(L, 0); break;
                    case SprotoField.Integer:
                    case SprotoField.Double: LuaApi.lua_pushnumber(L, 0); break;
                    case SprotoField.Boolean: LuaApi.lua_pushboolean(L, 0); break;
                    default: LuaText.PushString(L, ""); break;
                }
                LuaApi.lua_rawset(L, -3);
            }
            return 1;
        }, "wrap1");
        Set(state, t, "dumpproto", s =>
        {
            SprotoSchema schema = SchemaArg(s, "dumpproto");
            foreach (SprotoType type in schema.Types)
            {
                // Writes one log line per type, such as ".Bag { items 2 : *Item(id) }": the star
                // marks an array, the parentheses name its key field, and empty ones mark a map.
                Log.Info("." + type.Name + " { " + string.Join(" ", type.Fields.Select(f =>
                    $"{f.Name} {f.Tag} : {(f.Array ? "*" : "")}{f.KindName}{(f.KeyTag >= 0 ? "(" + f.Type!.ByTag(f.KeyTag)!.Name + ")" : f.Map ? "()" : "")}")) + " }");
            }
            foreach (SprotoProtocol p in schema.Protocols)
            {
                Log.Info($"{p.Name} {p.Tag} request {p.Request?.Name ?? "nil"} response {p.Response?.Name ?? "nil"}");
            }
            return 0;
        }, "wrap0");
        return t;
    }

    private static void PushType(IntPtr L, Handles handles, SprotoType? type)
    {
        if (type is null)
        {
            // The nil keeps the result count at three, so a protocol without a request still has
            // its response in third place.
            LuaApi.lua_pushnil(L);
        }
        else
        {
            LuaApi.lua_pushlightuserdata(L, handles.TypeHandle(type));
        }
    }

    /// <summary>
    /// Stores one function in the table under its name. In the calls above, wrap0 goes with
    /// functions that return nothing, wrap1 with those that return one value, and wrap with those
    /// that return several or a varying number.
    /// </summary>
    private static void Set(LuaState state, LuaTable t, string field, LuaRawFunction f, string wrapper)
    {
        using LuaFunction fn = state.MakeFunction("sproto." + field, f, wrapper);
        // The table must receive the function before fn is disposed at the end of the method; from
        // then on the table keeps it reachable.
        t[field] = fn;
    }
}
