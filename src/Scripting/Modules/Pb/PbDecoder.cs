/*
 * Turns a span of protobuf bytes into a Lua table by walking the fields in wire order and looking
 * each one up in the schema type. Decode pins the bytes and puts a table on the stack. DecodeInto
 * then reads tag after tag, handing repeated fields and maps to DecodeRepeated and DecodeMapEntry,
 * both of which can come back to DecodeInto for nested messages. The state passed along is a
 * Reader, whose window is narrowed for each nested part, and the Lua stack, where the table being
 * filled sits at a fixed index and is on top again on return. Once a message's bytes are used up,
 * the record of seen fields decides which defaults are added.
 */
using System.Buffers.Binary;
using System.Globalization;
using Scripting.Binding;
using Scripting.Native;

namespace Scripting.Modules.Pb;

/// <summary>
/// Protobuf wire bytes to Lua tables, straight onto the Lua stack. Every length is checked against the
/// bytes that are left before anything is read or made, nesting is bounded, unknown fields are skipped.
/// </summary>
internal static unsafe class PbDecoder
{
    /// <summary>
    /// Shared with PbEncoder. The outermost message is depth 0, so depth 100 is still read and 101
    /// is refused. A map entry takes a level of its own.
    /// </summary>
    public const int MaxDepth = 100;

    /// <summary>
    /// A cursor over pinned memory, with unread bytes from Pos up to but not including End. A copy
    /// made by "with" shares the pointer but not the position, so whoever narrows a copy must move
    /// its own Pos past that part.
    /// </summary>
    private ref struct Reader
    {
        public byte* P;
        public int Pos;
        public int End;

        public readonly bool AtEnd => Pos >= End;

        /// <summary>
        /// Seven bits per byte, lowest group first, with the high bit meaning that more follows: AC
        /// 02 gives 0x2C + (2 &lt;&lt; 7) = 300.
        /// </summary>
        public ulong Varint()
        {
            ulong result = 0;
            for (int shift = 0; shift < 64; shift += 7)
            {
                if (Pos >= End)
                {
                    throw Fail("truncated varint");
                }
                byte b = P[Pos++];
                // The tenth byte is shifted by 63, so just its lowest bit lands in the result and
                // the others fall off the top.
                result |= (ulong)(b & 0x7F) << shift;
                if (b < 0x80)
                {
                    return result;
                }
            }
            throw Fail("varint longer than 10 bytes");
        }

        public uint Fixed32()
        {
            // Compares the distance left instead of adding to Pos, which keeps the test free of
            // overflow near the end of the int range.
            if (End - Pos < 4)
            {
                throw Fail("truncated fixed32");
            }
            uint v = BinaryPrimitives.ReadUInt32LittleEndian(new ReadOnlySpan<byte>(P + Pos, 4));
            Pos += 4;
            return v;
        }

        public ulong Fixed64()
        {
            if (End - Pos < 8)
            {
                throw Fail("truncated fixed64");
            }
            ulong v = BinaryPrimitives.ReadUInt64LittleEndian(new ReadOnlySpan<byte>(P + Pos, 8));
            Pos += 8;
            return v;
        }

        /// <summary>A length prefix, checked against what is left.</summary>
        public int Length()
        {
            int at = Pos;
            ulong n = Varint();
            // The test runs on the full 64-bit number, before narrowing. What passes is no larger
            // than End - Pos, so the cast to int below loses nothing.
            if (n > (ulong)(End - Pos))
            {
                throw Fail($"length {n} at byte {at} runs past the end ({End - Pos} bytes left)");
            }
            return (int)n;
        }

        /// <summary>
        /// Steps over one field whose tag is already read, going by wire type alone. The number
        /// matters just for a group, whose end tag must repeat it. Wire type 4 outside a group
        /// lands in the default case and is an error, as are 6 and 7.
        /// </summary>
        public void Skip(int wireType, int number, int depth)
        {
            switch (wireType)
            {
                case 0:
                    Varint();
                    return;
                case 1:
                    Fixed64();
                    return;
                case 2:
                    {
                        int len = Length(); // before Pos is read again: Length moves it
                        Pos += len;
                        return;
                    }
                case 5:
                    Fixed32();
                    return;
                case 3:
                    {
                        // A group carries no length, so its end is found by recursing through its
                        // fields. This limit keeps hostile or broken nesting from using up the
                        // native stack.
                        if (depth >= MaxDepth)
                        {
                            throw Fail("groups nested too deeply");
                        }
                        while (true)
                        {
                            if (AtEnd)
                            {
                                throw Fail("unterminated group");
                            }
                            ulong tag = Varint();
                            int wt = (int)(tag & 7);
                            if (wt == 4)
                            {
                                // A group of field 3 opens with tag 27 (3 << 3 | 3) and must close
                                // with 28 (3 << 3 | 4).
                                if ((int)(tag >> 3) != number)
                                {
                                    throw Fail("mismatched end of group");
                                }
                                return;
                            }
                            Skip(wt, (int)(tag >> 3), depth + 1);
                        }
                    }
                default:
                    throw Fail($"invalid wire type {wireType} at byte {Pos}");
            }
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers write "throw" and the
        /// compiler sees that the path ends there.
        /// </summary>
        public readonly LuaBindingException Fail(string what) => new($"pb.decode: {what}");
    }

    /// <summary>Decodes <paramref name="data"/> as <paramref name="type"/> into the table at <paramref name="target"/> (0: a new table); leaves the table on top.</summary>
    public static void Decode(IntPtr L, PbSchema schema, PbMessageType type, ReadOnlySpan<byte> data, int target)
    {
        // The Reader holds a raw pointer, so the whole decode has to stay inside this block. An
        // empty span gives a null pointer that is not read, because the reader is at its end from
        // the start.
        fixed (byte* p = data)
        {
            var r = new Reader { P = p, Pos = 0, End = data.Length };
            if (target == 0)
            {
                LuaApi.lua_createtable(L, 0, type.Fields.Length);
            }
            else
            {
                // Pushes a second reference to the caller's table, so DecodeInto finds its table
                // on top in both cases.
                LuaApi.lua_pushvalue(L, target);
            }
            DecodeInto(L, schema, type, ref r, 0);
        }
    }

    // a level uses at most 6 slots (table, open array, key, value, map key and value): room for 4
    // levels at a time is asked for every 4th level
    private static void CheckStack(IntPtr L, ref Reader r, int depth)
    {
        // Depths 0, 4, 8 and so on ask for 32 slots, above the 4 × 6 = 24 needed. DecodeInto and
        // DecodeMapEntry both call this, and depth grows by one between them, so no fourth level
        // is passed over.
        if ((depth & 3) == 0 && LuaApi.lua_checkstack(L, 32) == 0)
        {
            throw r.Fail("out of Lua stack");
        }
    }

    /// <summary>Reads fields until the reader's end into the table on top of the stack.</summary>
    private static void DecodeInto(IntPtr L, PbSchema schema, PbMessageType type, ref Reader r, int depth)
    {
        if (depth > MaxDepth)
        {
            throw r.Fail($"messages nested deeper than {MaxDepth}");
        }
        CheckStack(L, ref r, depth);
        // An absolute index, valid however much is pushed above it. Field names and values are
        // built on top and then stored here.
        int t = LuaApi.lua_gettop(L);
        // Records which fields arrived, one bit for each of the first 64 indexes. Fields beyond
        // that go to an array made when first needed.
        ulong seen = 0;
        bool[]? seenMore = null;
        // the table of the repeated field read last stays at t + 1 while its elements follow each other
        PbField? open = null;
        // Number of elements in the open array, carried between calls so that a run of elements
        // need not ask Lua for the length each time.
        long openLen = 0;
        while (!r.AtEnd)
        {
            int tagAt = r.Pos;
            ulong tag = r.Varint();
            int wireType = (int)(tag & 7);
            ulong number = tag >> 3;
            // 536870911 is 2^29 - 1, the highest field number protobuf has. Testing the ulong
            // first makes the cast to int below exact.
            if (number == 0 || number > 536870911)
            {
                throw r.Fail($"bad field number {number} at byte {tagAt}");
            }
            PbField? f = type.ByNumber((int)number);
            // The wire type in the tag is enough to step over a field, so neither an unknown
            // number nor a group needs anything from the schema.
            if (f is null || f.Kind == PbKind.Group)
            {
                r.Skip(wireType, (int)number, depth);
                continue;
            }
            if (f.Repeated)
            {
                // A false result means the element was skipped for its wire type. The field then
                // stays unmarked and can still get its default array.
                if (DecodeRepeated(L, schema, f, wireType, ref r, t, depth, ref open, ref openLen))
                {
                    MarkSeen(f, ref seen, ref seenMore, type);
                }
                continue;
            }
            // A known field with another wire type is treated like an unknown one: its bytes are
            // skipped and it does not count as seen.
            if (wireType != WireTypeOf(f.Kind))
            {
                r.Skip(wireType, (int)number, depth);
                continue;
            }
            MarkSeen(f, ref seen, ref seenMore, type);
            // The key goes on first because lua_rawset expects it under the value. An open array
            // at t + 1 stays untouched below both.
            PushName(L, schema, f);
            if (f.Kind == PbKind.Message)
            {
                PbMessageType sub = f.RequireMessage(schema);
                int len = r.Length();
                // a message field seen twice merges, as protobuf does
                PushName(L, schema, f);
                // The lookup uses up the second copy of the name and leaves the first as key for
                // the store below. A result that is not a table is popped and replaced by a new
                // one.
                if (LuaApi.lua_rawget(L, t) != LuaApi.LUA_TTABLE)
                {
                    LuaApi.lua_settop(L, -2);
                    LuaApi.lua_createtable(L, 0, sub.Fields.Length);
                }
                // The nested message sees its own bytes only, so a bad length inside it cannot
                // reach the fields after it. The copy moves separately, hence the step of r.Pos
                // afterwards.
                var inner = r with { End = r.Pos + len };
                DecodeInto(L, schema, sub, ref inner, depth + 1);
                r.Pos += len;
            }
            else
            {
                PushValue(L, schema, f, ref r);
            }
            LuaApi.lua_rawset(L, t);
            // A oneof holds one member at a time, so the member read last removes the others. A
            // negative index means the field is in no oneof.
            if (f.OneofIndex >= 0)
            {
                ClearOtherMembers(L, schema, type, f, t);
            }
        }
        // Drops an open array left at t + 1, so the message table is on top, where the caller's
        // store expects it.
        LuaApi.lua_settop(L, t);
        // Mode 1 adds no scalar defaults, mode 0 adds them for proto3 types only, and other modes
        // add them for both syntaxes. Empty arrays depend on their own option and can still be
        // added here.
        if (schema.Options.DefaultsMode == 1 || (schema.Options.DefaultsMode == 0 && !type.Proto3))
        {
            if (schema.Options.DecodeDefaultArray)
            {
                FillArrays(L, schema, type, seen, seenMore, t);
            }
            return;
        }
        FillDefaults(L, schema, type, seen, seenMore, t);
    }

    private static void MarkSeen(PbField f, ref ulong seen, ref bool[]? seenMore, PbMessageType type)
    {
        if (f.Index < 64)
        {
            seen |= 1UL << f.Index;
        }
        else
        {
            // Sized by the field count because Index is used directly as the position: field index
            // 70 sets element 70.
            seenMore ??= new bool[type.Fields.Length];
            seenMore[f.Index] = true;
        }
    }

    /// <summary>
    /// A null array means no field with index 64 or higher arrived, and the comparison with true
    /// turns that null into false.
    /// </summary>
    private static bool WasSeen(PbField f, ulong seen, bool[]? seenMore)
        => f.Index < 64 ? (seen & (1UL << f.Index)) != 0 : seenMore?[f.Index] == true;

    private static void FillDefaults(IntPtr L, PbSchema schema, PbMessageType type, ulong seen, bool[]? seenMore, int t)
    {
        foreach (PbField f in type.Fields)
        {
            if (WasSeen(f, seen, seenMore))
            {
                continue;
            }
            if (f.Repeated)
            {
                if (schema.Options.DecodeDefaultArray)
                {
                    PushName(L, schema, f);
                    LuaApi.lua_createtable(L, 0, 0);
                    LuaApi.lua_rawset(L, t);
                }
                continue;
            }
            // Left absent: messages, oneof members, and proto3 fields that are neither implicit
            // nor given a default text. For these, a missing key tells Lua that nothing was sent.
            if (f.Kind == PbKind.Message || f.OneofIndex >= 0 || (!f.Implicit && f.DefaultText is null && type.Proto3))
            {
                continue;
            }
            PushName(L, schema, f);
            PbValues.PushDefault(L, schema, f);
            LuaApi.lua_rawset(L, t);
        }
    }

    private static void FillArrays(IntPtr L, PbSchema schema, PbMessageType type, ulong seen, bool[]? seenMore, int t)
    {
        foreach (PbField f in type.Fields)
        {
            if (f.Repeated && !WasSeen(f, seen, seenMore))
            {
                PushName(L, schema, f);
                // A new table for each field, not a shared empty one, so a script that appends to
                // one array does not change another.
                LuaApi.lua_createtable(L, 0, 0);
                LuaApi.lua_rawset(L, t);
            }
        }
    }

    private static void ClearOtherMembers(IntPtr L, PbSchema schema, PbMessageType type, PbField set, int t)
    {
        foreach (PbField other in type.Fields)
        {
            if (other != set && other.OneofIndex == set.OneofIndex)
            {
                PushName(L, schema, other);
                // Storing nil removes the key from a Lua table.
                LuaApi.lua_pushnil(L);
                LuaApi.lua_rawset(L, t);
            }
        }
    }

    /// <summary>Reads one element (or one packed run) of a repeated field; false when its wire type does not fit and it was skipped.</summary>
    private static bool DecodeRepeated(IntPtr L, PbSchema schema, PbField f, int wireType, ref Reader r, int t, int depth,
        ref PbField? open, ref long openLen)
    {
        PbMessageType? sub = f.Kind == PbKind.Message ? f.RequireMessage(schema) : null;
        bool map = sub?.IsMapEntry == true;
        int expected = WireTypeOf(f.Kind);
        // The form is taken from the wire, not from the field's Packed setting, so a scalar field
        // accepts both packed runs and single elements, even mixed.
        bool packed = wireType == 2 && f.IsScalar;
        if (!packed && wireType != expected)
        {
            r.Skip(wireType, f.Number, depth);
            return false;
        }
        // the array (or map) table of the field, at t + 1
        int a = t + 1;
        // Another repeated field was open, or none. Fetching the table already stored in the
        // message lets interleaved fields continue: in the order a, b, a, the second a finds
        // length 1 and is written at index 2.
        if (open != f)
        {
            LuaApi.lua_settop(L, t);
            PushName(L, schema, f);
            if (LuaApi.lua_rawget(L, t) != LuaApi.LUA_TTABLE)
            {
                LuaApi.lua_settop(L, t);
                LuaApi.lua_createtable(L, 0, 0);
                // The new table is stored in the message right away while a reference stays at
                // index a. Later elements go into that reference and need no further store in the
                // message.
                PushName(L, schema, f);
                LuaApi.lua_pushvalue(L, a);
                LuaApi.lua_rawset(L, t);
            }
            open = f;
            openLen = map ? 0 : (long)LuaApi.lua_rawlen(L, a);
        }
        long n = openLen;
        if (map)
        {
            DecodeMapEntry(L, schema, sub!, ref r, a, depth + 1);
        }
        else if (sub is not null)
        {
            int len = r.Length();
            LuaApi.lua_createtable(L, 0, sub.Fields.Length);
            var inner = r with { End = r.Pos + len };
            DecodeInto(L, schema, sub, ref inner, depth + 1);
            r.Pos += len;
            LuaApi.lua_rawseti(L, a, ++n);
        }
        else if (packed)
        {
            int len = r.Length();
            // Values are read until the run's own end, and one that crosses it fails as truncated.
            // An empty run adds nothing, yet the field counts as seen.
            var inner = r with { End = r.Pos + len };
            while (!inner.AtEnd)
            {
                PushValue(L, schema, f, ref inner);
                LuaApi.lua_rawseti(L, a, ++n);
            }
            r.Pos += len;
        }
        else
        {
            PushValue(L, schema, f, ref r);
            LuaApi.lua_rawseti(L, a, ++n);
        }
        openLen = n;
        // Keeps the field's table as the top slot at t + 1, which the next call relies on when
        // open is still this field.
        LuaApi.lua_settop(L, a);
        return true;
    }

    /// <summary>
    /// Reads one entry into two fixed slots, then stores the pair in the map table. Key and value
    /// may come in either order, repeat (the later one replaces the earlier) or be missing.
    /// </summary>
    private static void DecodeMapEntry(IntPtr L, PbSchema schema, PbMessageType entry, ref Reader r, int map, int depth)
    {
        if (depth > MaxDepth)
        {
            throw r.Fail($"messages nested deeper than {MaxDepth}");
        }
        CheckStack(L, ref r, depth);
        int len = r.Length();
        var inner = r with { End = r.Pos + len };
        // The outer reader can move on at once, because inner has its own position and end.
        r.Pos += len;
        PbField? keyField = entry.ByNumber(1);
        PbField? valueField = entry.ByNumber(2);
        if (keyField is null || valueField is null)
        {
            throw r.Fail($"map entry '{entry.FullName}' lacks its key or value field");
        }
        int top = LuaApi.lua_gettop(L);
        bool haveKey = false, haveValue = false;
        // slots: top+1 key, top+2 value
        LuaApi.lua_pushnil(L);
        LuaApi.lua_pushnil(L);
        while (!inner.AtEnd)
        {
            ulong tag = inner.Varint();
            int wt = (int)(tag & 7);
            // Clamped before the cast, since a huge number could otherwise wrap to a real one:
            // 4294967297 narrowed to int would be 1 and pass for the key.
            int number = (int)Math.Min(tag >> 3, int.MaxValue);
            PbField? f = number == 1 ? keyField : number == 2 ? valueField : null;
            if (f is null || wt != WireTypeOf(f.Kind))
            {
                inner.Skip(wt, number, depth);
                continue;
            }
            if (f.Kind == PbKind.Message)
            {
                PbMessageType sub = f.RequireMessage(schema);
                int sublen = inner.Length();
                LuaApi.lua_createtable(L, 0, sub.Fields.Length);
                var deeper = inner with { End = inner.Pos + sublen };
                DecodeInto(L, schema, sub, ref deeper, depth + 1);
                inner.Pos += sublen;
            }
            else
            {
                PushValue(L, schema, f, ref inner);
            }
            // Copies the new value down into its slot, and the next call trims whatever was pushed
            // above the two slots.
            LuaApi.lua_copy(L, -1, number == 1 ? top + 1 : top + 2);
            LuaApi.lua_settop(L, top + 2);
            if (number == 1)
            {
                haveKey = true;
            }
            else
            {
                haveValue = true;
            }
        }
        // An encoder may leave out a key or value that equals its default, so an absent one is
        // filled in. An int32 key that is missing becomes 0.
        if (!haveKey)
        {
            PbValues.PushDefault(L, schema, keyField);
            LuaApi.lua_copy(L, -1, top + 1);
            LuaApi.lua_settop(L, top + 2);
        }
        if (!haveValue)
        {
            if (valueField.Kind == PbKind.Message)
            {
                LuaApi.lua_createtable(L, 0, 0);
            }
            else
            {
                PbValues.PushDefault(L, schema, valueField);
            }
            LuaApi.lua_copy(L, -1, top + 2);
            LuaApi.lua_settop(L, top + 2);
        }
        // Takes key and value from the top two slots and pops both, which brings the stack back to
        // where it was on entry.
        LuaApi.lua_rawset(L, map);
    }

    /// <summary>
    /// The wire type a field must arrive with. Varint kinds, among them bool and enum, share the
    /// last case, so a new kind that is not a varint needs a line of its own.
    /// </summary>
    private static int WireTypeOf(PbKind kind) => kind switch
    {
        PbKind.Double or PbKind.Fixed64 or PbKind.SFixed64 => 1,
        PbKind.Float or PbKind.Fixed32 or PbKind.SFixed32 => 5,
        PbKind.String or PbKind.Bytes or PbKind.Message => 2,
        PbKind.Group => 3,
        _ => 0,
    };

    public static void PushName(IntPtr L, PbSchema schema, PbField f)
    {
        int r = f.NameRef;
        // Zero means no reference yet. The name is put in the Lua registry once and then fetched
        // by number, so the schema has to be used with the Lua state whose registry holds it.
        if (r == 0)
        {
            r = f.NameRef = schema.NameRef(L, f.Name, f.NameBytes);
        }
        LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, r);
    }

    /// <summary>Reads one scalar, string or enum value of the field's kind and pushes it.</summary>
    private static void PushValue(IntPtr L, PbSchema schema, PbField f, ref Reader r)
    {
        switch (f.Kind)
        {
            case PbKind.Int32:
                // Negative int32 values travel sign-extended to 64 bits, and the cast keeps the
                // low 32, which restores the sign.
                LuaApi.lua_pushinteger(L, (int)r.Varint());
                return;
            case PbKind.UInt32:
                LuaApi.lua_pushinteger(L, (uint)r.Varint());
                return;
            case PbKind.SInt32:
                {
                    uint v = (uint)r.Varint();
                    // Undoes zigzag, where the lowest bit is the sign: 3 gives 1 ^ -1 = -2, and 4
                    // gives 2 ^ 0 = 2.
                    LuaApi.lua_pushinteger(L, (int)(v >> 1) ^ -(int)(v & 1));
                    return;
                }
            case PbKind.Int64:
                Push64(L, schema, (long)r.Varint(), false);
                return;
            case PbKind.UInt64:
                Push64(L, schema, (long)r.Varint(), true);
                return;
            case PbKind.SInt64:
                {
                    ulong v = r.Varint();
                    Push64(L, schema, (long)(v >> 1) ^ -(long)(v & 1), false);
                    return;
                }
            case PbKind.Bool:
                LuaApi.lua_pushboolean(L, r.Varint() != 0 ? 1 : 0);
                return;
            case PbKind.Enum:
                {
                    int v = (int)r.Varint();
                    // The number is pushed when names are off, when the enum type is not found, or
                    // when PushName does not report true.
                    if (!schema.Options.EnumAsName || f.EnumType(schema)?.PushName(L, schema, v) != true)
                    {
                        LuaApi.lua_pushinteger(L, v);
                    }
                    return;
                }
            case PbKind.Fixed32:
                LuaApi.lua_pushinteger(L, r.Fixed32());
                return;
            case PbKind.SFixed32:
                LuaApi.lua_pushinteger(L, (int)r.Fixed32());
                return;
            case PbKind.Float:
                LuaApi.lua_pushnumber(L, BitConverter.Int32BitsToSingle((int)r.Fixed32()));
                return;
            case PbKind.Fixed64:
                Push64(L, schema, (long)r.Fixed64(), true);
                return;
            case PbKind.SFixed64:
                Push64(L, schema, (long)r.Fixed64(), false);
                return;
            case PbKind.Double:
                LuaApi.lua_pushnumber(L, BitConverter.Int64BitsToDouble((long)r.Fixed64()));
                return;
            case PbKind.String:
            case PbKind.Bytes:
                {
                    int len = r.Length();
                    // Lua makes its own copy of the bytes, so the string outlives the pinned
                    // input. The explicit length lets zero bytes through.
                    LuaApi.lua_pushlstring(L, r.P + r.Pos, (nuint)len);
                    r.Pos += len;
                    return;
                }
            default:
                throw r.Fail($"field '{f.Owner.Name}.{f.Name}' has a kind pb cannot read");
        }
    }

    /// <summary>
    /// Takes the raw bits as a long, and the flag says how to read them. In mode 0 an unsigned
    /// value from 2^63 up therefore shows as a negative Lua integer.
    /// </summary>
    private static void Push64(IntPtr L, PbSchema schema, long v, bool unsigned)
    {
        int mode = schema.Options.Int64Mode;
        // Values within 32 bits stay numbers in the string modes too. Beyond that, 5000000000
        // becomes "#0x12a05f200" in mode 2 and "#5000000000" otherwise, forms that
        // PbEncoder.Integer64 reads back.
        bool fits = unsigned ? (ulong)v <= uint.MaxValue : v is >= int.MinValue and <= int.MaxValue;
        if (mode == 0 || fits)
        {
            LuaApi.lua_pushinteger(L, v);
            return;
        }
        string s = mode == 2
            ? "#0x" + ((ulong)v).ToString("x", CultureInfo.InvariantCulture)
            : "#" + (unsigned ? ((ulong)v).ToString(CultureInfo.InvariantCulture) : v.ToString(CultureInfo.InvariantCulture));
        LuaText.PushString(L, s);
    }
}
