/*
 * Builds the Lua table of pb functions for one state. The functions are closures over a single
 * schema, so types added by load and switches set by option are seen by later calls of the others.
 * Most calls check their arguments, look the type up in the schema and then push results straight
 * onto the Lua stack, returning how many they pushed. A missing type raises an error in encode,
 * decode and defaults, while the query functions return no values for it. Typelist, fieldlist and
 * fieldrow return positional rows rather than keyed tables.
 */
using Scripting.Binding;
using Scripting.Native;

namespace Scripting.Modules.Pb;

/// <summary>
/// pb: protobuf for the scripts, with the lua-protobuf API. pb.load takes a serialized FileDescriptorSet
/// (what protoc -o writes); encode and decode work on plain Lua tables. One schema per Lua state.
/// </summary>
internal static class PbModule
{
    public static LuaTable Create(LuaState state)
    {
        var schema = new PbSchema();
        var encoder = new PbEncoder(schema);
        // Hands `EncodeBuffer.Take` a way to make another encoder over the same schema, so that
        // one sees the same types and options.
        Func<PbEncoder> freshEncoder = () => new PbEncoder(schema);
        LuaTable t = state.NewTable();
        Set(state, t, "load", s =>
        {
            // Read outside the try block, so a bad argument raises a Lua error, whereas damaged
            // schema data comes back as the three values false, 0 and a message.
            ReadOnlySpan<byte> data = s.GetBytes(1);
            try
            {
                schema.Load(data);
            }
            catch (FormatException ex)
            {
                s.Push(false);
                s.Push(0);
                s.Push("pb.load: " + ex.Message);
                return 3;
            }
            s.Push(true);
            // Success reports the number of bytes consumed, which is the full input length because
            // a set loads completely or not at all.
            s.Push(data.Length);
            return 2;
        }, "wrap");
        Set(state, t, "encode", s =>
        {
            PbMessageType type = schema.RequireMessage(TypeArg(s, "pb.encode"), "pb.encode");
            EncodeBuffer.RequireTable(s, "pb.encode");
            using var lease = EncodeBuffer.Take(encoder, freshEncoder);
            // The value to encode is the table at stack index 2, which `RequireTable` has checked
            // by now.
            lease.Buffer.Message(s.Handle, type, 2, 0);
            // The bytes must reach Lua before the lease is disposed at the end of the closure,
            // because `Written` belongs to the leased buffer.
            s.PushBytes(lease.Buffer.Written);
            return 1;
        }, "wrap1");
        Set(state, t, "decode", s =>
        {
            PbMessageType type = schema.RequireMessage(TypeArg(s, "pb.decode"), "pb.decode");
            // Nil or missing data decodes as an empty message instead of failing.
            ReadOnlySpan<byte> data = s.IsNoneOrNil(2) ? default : s.GetBytes(2);
            // Zero tells the decoder that the caller gave no table; otherwise this is stack index
            // 3, the table passed as third argument.
            int target = 0;
            if (!s.IsNoneOrNil(3))
            {
                if (s.TypeOf(3) != LuaValueType.Table)
                {
                    throw new LuaBindingException($"bad argument #3 to 'pb.decode' (table expected, got {s.TypeNameAt(3)})");
                }
                target = 3;
            }
            PbDecoder.Decode(s.Handle, schema, type, data, target);
            return 1;
        }, "wrap1");
        Set(state, t, "clear", s =>
        {
            // Without an argument all types go; with a name only that one does, and an unknown
            // name is ignored.
            if (s.IsNoneOrNil(1))
            {
                schema.Clear();
            }
            else
            {
                schema.Remove(TypeArg(s, "pb.clear"));
            }
            return 0;
        }, "wrap0");
        Set(state, t, "type", s =>
        {
            string name = TypeArg(s, "pb.type");
            // Messages are tried before enums, but the order cannot change the answer: the schema
            // keeps a full name in only one of its two tables.
            PbMessageType? m = schema.FindMessage(name);
            if (m is not null)
            {
                s.Push(m.FullName);
                s.Push(m.Name);
                s.Push(m.IsMapEntry ? "map" : "message");
                return 3;
            }
            PbEnumType? e = schema.FindEnum(name);
            if (e is not null)
            {
                s.Push(e.FullName);
                s.Push(e.Name);
                s.Push("enum");
                return 3;
            }
            return 0;
        }, "wrap");
        // rows for the Lua iterators of modules.lua: { full name, name, kind }
        Set(state, t, "typelist", s =>
        {
            IntPtr L = s.Handle;
            LuaApi.lua_createtable(L, 0, 0);
            long i = 0;
            foreach (string name in schema.Names)
            {
                PbMessageType? m = schema.FindMessage(name);
                PbEnumType? e = m is null ? schema.FindEnum(name) : null;
                LuaApi.lua_createtable(L, 3, 0);
                LuaText.PushString(L, name);
                LuaApi.lua_rawseti(L, -2, 1);
                // `e` cannot be null when `m` is, because `schema.Names` yields only names found
                // in one of the two tables.
                LuaText.PushString(L, m?.Name ?? e!.Name);
                LuaApi.lua_rawseti(L, -2, 2);
                LuaText.PushString(L, m is null ? "enum" : m.IsMapEntry ? "map" : "message");
                LuaApi.lua_rawseti(L, -2, 3);
                // The finished row is on top of the stack and the list below it; storing the row
                // pops it, so the list is back on top for the next round.
                LuaApi.lua_rawseti(L, -2, ++i);
            }
            return 1;
        }, "wrap1");
        // { name, number, type, default, label, oneof name } per field, in declaration order
        Set(state, t, "fieldlist", s =>
        {
            PbMessageType? m = schema.FindMessage(TypeArg(s, "pb.fields"));
            if (m is null)
            {
                return 0;
            }
            IntPtr L = s.Handle;
            LuaApi.lua_createtable(L, m.Declared.Count, 0);
            long i = 0;
            foreach (PbField f in m.Declared)
            {
                PushFieldRow(L, schema, m, f);
                LuaApi.lua_rawseti(L, -2, ++i);
            }
            return 1;
        }, "wrap1");
        Set(state, t, "fieldrow", s =>
        {
            PbMessageType? m = schema.FindMessage(TypeArg(s, "pb.field"));
            if (m is null)
            {
                return 0;
            }
            PbField? f = s.TypeOf(2) == LuaValueType.Number
                ? m.ByNumber((int)Math.Clamp(s.Get<long>(2), int.MinValue, int.MaxValue))
                : m.ByName(s.Get<string>(2) ?? "");
            if (f is null)
            {
                return 0;
            }
            PushFieldRow(s.Handle, schema, m, f);
            return 1;
        }, "wrap1");
        Set(state, t, "enum", s =>
        {
            PbEnumType? e = schema.FindEnum(TypeArg(s, "pb.enum"));
            if (e is null)
            {
                return 0;
            }
            if (s.TypeOf(2) == LuaValueType.Number)
            {
                long n = s.Get<long>(2);
                // A range check instead of a clamp, because int.MinValue and int.MaxValue can be
                // real enum numbers and an out-of-range input must not match them.
                byte[]? name = n is >= int.MinValue and <= int.MaxValue ? e.NameOf((int)n) : null;
                if (name is null)
                {
                    return 0;
                }
                s.PushBytes(name);
                return 1;
            }
            if (e.ByName.TryGetValue(s.Get<string>(2) ?? "", out int v))
            {
                return s.Push(v);
            }
            return 0;
        }, "wrap");
        Set(state, t, "defaults", s =>
        {
            PbMessageType m = schema.RequireMessage(TypeArg(s, "pb.defaults"), "pb.defaults");
            IntPtr L = s.Handle;
            LuaApi.lua_createtable(L, 0, m.Fields.Length);
            foreach (PbField f in m.Fields)
            {
                // Only singular fields outside a oneof get an entry. Repeated, message and group
                // fields have no scalar default, and filling in oneof members would make several
                // of them look set at once.
                if (f.Repeated || f.Kind is PbKind.Message or PbKind.Group || f.OneofIndex >= 0)
                {
                    continue;
                }
                LuaText.PushString(L, f.Name);
                PbValues.PushDefault(L, schema, f);
                // Key and value lie above the table, hence index -3; the call pops both.
                LuaApi.lua_rawset(L, -3);
            }
            return 1;
        }, "wrap1");
        Set(state, t, "option", s =>
        {
            string name = s.Get<string>(1) ?? "";
            // The options live on the schema object and survive `pb.clear`, which removes types
            // only.
            if (!schema.Options.Set(name))
            {
                throw new LuaBindingException($"pb.option: unknown option '{name}'");
            }
            return 0;
        }, "wrap0");
        return t;
    }

    /// <summary>
    /// Leaves one new row table on top of the stack. Slots 4 (default) and 6 (oneof name) stay nil
    /// when they do not apply, so readers must index the row rather than rely on its length.
    /// </summary>
    private static void PushFieldRow(IntPtr L, PbSchema schema, PbMessageType m, PbField f)
    {
        LuaApi.lua_createtable(L, 6, 0);
        LuaText.PushString(L, f.Name);
        LuaApi.lua_rawseti(L, -2, 1);
        LuaApi.lua_pushinteger(L, f.Number);
        LuaApi.lua_rawseti(L, -2, 2);
        // Must run before `TypeLabel` and `PushDefault` are used, since both branch on `Kind` and
        // resolving may change it from Message to Enum.
        f.EnumType(schema); // settles an enum named as a message type
        LuaText.PushString(L, f.TypeLabel);
        LuaApi.lua_rawseti(L, -2, 3);
        if (f.DefaultText is not null && !f.Repeated)
        {
            PbValues.PushDefault(L, schema, f);
            LuaApi.lua_rawseti(L, -2, 4);
        }
        LuaText.PushString(L, f.Label);
        LuaApi.lua_rawseti(L, -2, 5);
        if (f.OneofIndex >= 0)
        {
            // The index is within range because the schema builder rejects a field whose oneof
            // index has no declaration.
            LuaText.PushString(L, m.Oneofs[f.OneofIndex]);
            LuaApi.lua_rawseti(L, -2, 6);
        }
    }

    /// <summary>
    /// Tests the Lua type itself, so a number is refused here instead of being converted to a
    /// string and looked up as a type name.
    /// </summary>
    private static string TypeArg(LuaStack s, string function)
    {
        if (s.TypeOf(1) != LuaValueType.String)
        {
            throw new LuaBindingException($"bad argument #1 to '{function}' (type name expected, got {s.TypeNameAt(1)})");
        }
        return s.Get<string>(1)!;
    }

    private static void Set(LuaState state, LuaTable t, string field, LuaRawFunction f, string wrapper)
    {
        using LuaFunction fn = state.MakeFunction("pb." + field, f, wrapper);
        // The table entry is stored before `using` disposes the handle, so the table holds the
        // function by then.
        t[field] = fn;
    }
}
