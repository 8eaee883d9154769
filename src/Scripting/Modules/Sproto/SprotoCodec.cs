/*
 * Walks the fields of a schema type to turn a Lua table into bytes and back, working directly on
 * the Lua stack. Encode, EncodeValue and EncodeArray recurse into one another and append to the
 * inherited buffer; BeginData and EndData bracket each length-prefixed part and can be nested.
 * Decoding is static and needs no buffer: Decode pushes a field name, has DecodeValue or
 * DecodeArray push exactly one value, then stores the pair. Both directions work with raw table
 * access, so metamethods do not run, and report bad input as LuaBindingException.
 */
using System.Buffers.Binary;
using Scripting.Binding;
using Scripting.Native;

namespace Scripting.Modules.Sproto;

/// <summary>
/// sproto structs between Lua tables and bytes. Encoding writes fields in tag order: small
/// non-negative integers and booleans inline in the entry, everything else in the data part; decoding
/// checks every length against the bytes left and bounds the nesting.
/// </summary>
internal sealed unsafe class SprotoCodec : EncodeBuffer
{
    /// <summary>
    /// The outermost struct has depth 0 and the test is depth &gt; MaxDepth, so 101 levels pass and
    /// the next one throws. Arrays add no level of their own; their struct elements do.
    /// </summary>
    public const int MaxDepth = 100;

    private void U8(byte b)
    {
        Ensure(1);
        _buf[_len++] = b;
    }

    /// <summary>
    /// Overwrites two bytes already reserved and leaves _len alone. The cast keeps the low 16 bits;
    /// the largest entry values Encode produces are 0xFFFE for an inline integer and 0xFFFD for a
    /// skip.
    /// </summary>
    private void U16At(int at, int v) => BinaryPrimitives.WriteUInt16LittleEndian(_buf.AsSpan(at), (ushort)v);

    private void U32At(int at, uint v) => BinaryPrimitives.WriteUInt32LittleEndian(_buf.AsSpan(at), v);

    private void I32(int v) => Append32(unchecked((uint)v));

    private void I64(long v) => Append64(unchecked((ulong)v));

    private void Raw(ReadOnlySpan<byte> s)
    {
        Ensure(s.Length);
        s.CopyTo(_buf.AsSpan(_len));
        _len += s.Length;
    }

    /// <summary>
    /// Reserves the four-byte length and returns the position just after it. The length is not
    /// known yet, so each call needs a matching EndData with the returned position once the content
    /// is written.
    /// </summary>
    private int BeginData()
    {
        Ensure(4);
        _len += 4;
        return _len;
    }

    /// <summary>
    /// Fills in the length reserved by BeginData. It counts only what follows the prefix: with
    /// start at 10 and _len at 18, the value 8 goes to bytes 6 to 9.
    /// </summary>
    private void EndData(int start) => U32At(start - 4, (uint)(_len - start));

    // ------------------------------------------------------------------ encode

    /// <summary>Appends the struct of <paramref name="type"/> from the table at the absolute index <paramref name="t"/>.</summary>
    public void Encode(IntPtr L, SprotoType type, int t, int depth)
    {
        // A table that contains itself would otherwise recurse without end; this turns it into an
        // error the script can read.
        if (depth > MaxDepth)
        {
            throw new LuaBindingException($"sproto.encode: structs nested deeper than {MaxDepth} (a table that contains itself?)");
        }
        // Each level asks for its own slots, because the callers' values stay on the Lua stack
        // during the recursion.
        if (LuaApi.lua_checkstack(L, 8) == 0)
        {
            throw new LuaBindingException("sproto.encode: out of Lua stack");
        }
        // header: count, entries (at most one skip before each field), then the data parts
        int header = _len;
        // The number of fields present is only known after the loop, so room is reserved for a
        // skip and a value per field and the surplus is removed at the end. header and dataStart
        // are indexes into the buffer, which stay meaningful if growth replaces the array.
        int maxEntries = type.Fields.Length * 2;
        Ensure(2 + 2 * maxEntries);
        _len += 2 + 2 * maxEntries;
        int entries = 0;
        int lastTag = -1;
        int dataStart = _len;
        // Entries are collected aside while the data parts are being written, and go into the
        // header once its final size is known. Small types use the stack, at most 256 bytes per
        // level; larger ones use the heap.
        Span<int> values = maxEntries <= 64 ? stackalloc int[maxEntries] : new int[maxEntries];
        // The gap calculation relies on Fields being in ascending tag order.
        foreach (SprotoField f in type.Fields)
        {
            fixed (byte* n = f.NameBytes)
            {
                LuaApi.lua_pushlstring(L, n, (nuint)f.NameBytes.Length);
            }
            // Replaces the pushed name by the field's value. t has to be absolute, since a
            // relative index would shift with each push.
            int vt = LuaApi.lua_rawget(L, t);
            if (vt == LuaApi.LUA_TNIL)
            {
                // An absent field writes no entry and leaves lastTag unchanged, so its tag becomes
                // part of the gap before the next field that is present.
                LuaApi.lua_settop(L, -2);
                continue;
            }
            int v = LuaApi.lua_gettop(L);
            // Counts the tags left out since the last written field. After tag 0, a field with tag
            // 3 has a gap of 2 and gets the skip entry 2 * 2 - 1 = 3. Adjacent tags have a gap of
            // 0 and need no skip.
            int gap = f.Tag - lastTag - 1;
            while (gap > 0)
            {
                // Skip entries are odd, which keeps them apart from inline values (even, from 2
                // up) and from 0, the mark for data. One entry covers at most 0x7FFF tags, so a
                // wider gap takes several.
                int skip = Math.Min(gap, 0x7FFF);
                values[entries++] = skip * 2 - 1;
                gap -= skip;
                // More skips are needed here, but the last free slot has to stay available for the
                // field's own value.
                if (entries >= maxEntries - 1 && gap > 0)
                {
                    throw new LuaBindingException($"sproto.encode: the tags of {type.Name} are too far apart");
                }
            }
            lastTag = f.Tag;
            // The data part is appended during this call, so data parts end up in the same order
            // as their 0 entries.
            values[entries++] = f.Array ? EncodeArray(L, type, f, v, depth) : EncodeValue(L, type, f, v, depth);
            // Drops the value and anything above it, so the next field starts from the same stack
            // height.
            LuaApi.lua_settop(L, v - 1);
        }
        // close the gap between the reserved entries and the data parts
        int used = 2 + 2 * entries;
        int dataLen = _len - dataStart;
        // Moves the data down over the unused entries. With 3 fields, 14 bytes were reserved; if 2
        // entries were used, the data moves from offset 14 to offset 6. The ranges may overlap,
        // which BlockCopy handles. Lengths inside the data are relative, so they survive the move.
        Buffer.BlockCopy(_buf, dataStart, _buf, header + used, dataLen);
        _len = header + used + dataLen;
        U16At(header, entries);
        for (int i = 0; i < entries; i++)
        {
            U16At(header + 2 + 2 * i, values[i]);
        }
    }

    /// <summary>Writes one non-array value; returns its entry (inline value or 0 for the data part).</summary>
    private int EncodeValue(IntPtr L, SprotoType owner, SprotoField f, int v, int depth)
    {
        switch (f.Kind)
        {
            case SprotoField.Integer:
                {
                    long x = IntegerOf(L, owner, f, v);
                    // The entry is (x + 1) * 2, so 0 becomes 2 and 5 becomes 12. The upper bound
                    // keeps it within 16 bits: 0x7FFE gives 0xFFFE, while 0x7FFF goes to the data
                    // part.
                    if (x >= 0 && x < 0x7FFF)
                    {
                        return (int)(x + 1) * 2;
                    }
                    int start = BeginData();
                    // Negative numbers and those from 0x7FFF up take 4 bytes if they fit a signed
                    // 32-bit integer, otherwise 8. The length prefix tells the two apart.
                    if (x >= int.MinValue && x <= int.MaxValue)
                    {
                        I32((int)x);
                    }
                    else
                    {
                        I64(x);
                    }
                    EndData(start);
                    return 0;
                }
            case SprotoField.Boolean:
                if (LuaApi.lua_type(L, v) != LuaApi.LUA_TBOOLEAN)
                {
                    throw Wrong(L, owner, f, v, "boolean");
                }
                // The same form as the integers 0 and 1: false is (0 + 1) * 2 = 2 and true is (1 +
                // 1) * 2 = 4.
                return LuaApi.lua_toboolean(L, v) != 0 ? 4 : 2;
            case SprotoField.Double:
                {
                    int start = BeginData();
                    I64(BitConverter.DoubleToInt64Bits(NumberOf(L, owner, f, v)));
                    EndData(start);
                    return 0;
                }
            case SprotoField.String:
                {
                    int start = BeginData();
                    WriteString(L, owner, f, v);
                    EndData(start);
                    return 0;
                }
            default:
                {
                    if (LuaApi.lua_type(L, v) != LuaApi.LUA_TTABLE)
                    {
                        throw Wrong(L, owner, f, v, "table");
                    }
                    int start = BeginData();
                    // The nested struct is written in place, between the reserved length and
                    // EndData. Its own compaction moves only bytes after its header, so start
                    // stays valid.
                    Encode(L, f.Type!, v, depth + 1);
                    EndData(start);
                    return 0;
                }
        }
    }

    private void WriteString(IntPtr L, SprotoType owner, SprotoField f, int v)
    {
        int type = LuaApi.lua_type(L, v);
        if (type != LuaApi.LUA_TSTRING && type != LuaApi.LUA_TNUMBER)
        {
            throw Wrong(L, owner, f, v, "string");
        }
        // Works on a copy, because Lua converts a number to a string in the slot it is read from.
        // The bytes are copied into the buffer before the pop, while the string is still held by
        // the stack.
        LuaApi.lua_pushvalue(L, v);
        Raw(LuaText.ToSpan(L, -1));
        LuaApi.lua_settop(L, -2);
    }

    /// <summary>
    /// Writes the whole array as one data part and returns 0, the entry that stands for data; an
    /// empty array therefore is a part of length 0. Numbers get a leading size byte, booleans take
    /// one byte each, and strings and structs each carry their own length.
    /// </summary>
    private int EncodeArray(IntPtr L, SprotoType owner, SprotoField f, int v, int depth)
    {
        if (LuaApi.lua_type(L, v) != LuaApi.LUA_TTABLE)
        {
            throw Wrong(L, owner, f, v, "table");
        }
        int start = BeginData();
        if (f.Kind == SprotoField.Struct && (f.KeyTag >= 0 || f.Map))
        {
            // keyed arrays and maps: every value of the table
            LuaApi.lua_pushnil(L);
            // lua_next needs the previous key on top of the stack, with the value above it during
            // the body. The elements come out in the table's traversal order, which Lua does not
            // define.
            while (LuaApi.lua_next(L, v) != 0)
            {
                int top = LuaApi.lua_gettop(L);
                int elem = BeginData();
                if (f.Map)
                {
                    // { key field = k, value field = v }
                    LuaApi.lua_createtable(L, 0, 2);
                    LuaText.PushBytes(L, f.Type!.Fields[0].NameBytes);
                    // The key is pushed as a copy, since the original at top - 1 has to stay
                    // untouched for the next lua_next.
                    LuaApi.lua_pushvalue(L, top - 1);
                    LuaApi.lua_rawset(L, -3);
                    LuaText.PushBytes(L, f.Type.Fields[1].NameBytes);
                    LuaApi.lua_pushvalue(L, top);
                    LuaApi.lua_rawset(L, -3);
                    Encode(L, f.Type, top + 1, depth + 1);
                }
                else
                {
                    if (LuaApi.lua_type(L, top) != LuaApi.LUA_TTABLE)
                    {
                        throw Wrong(L, owner, f, top, "table");
                    }
                    // The Lua key itself is not written for a keyed array. Only the element's own
                    // key field travels, and decoding builds the table from that field.
                    Encode(L, f.Type!, top, depth + 1);
                }
                EndData(elem);
                // Removes the value and any temporary table but keeps the key, from which lua_next
                // continues.
                LuaApi.lua_settop(L, top - 1);
            }
            EndData(start);
            return 0;
        }
        // Only the elements 1 to n are written. A nil among them fails the type check of its kind
        // and throws instead of being skipped.
        long n = (long)LuaApi.lua_rawlen(L, v);
        switch (f.Kind)
        {
            case SprotoField.Integer:
                {
                    if (n == 0)
                    {
                        break;
                    }
                    // 4 bytes each unless one needs 8
                    bool wide = false;
                    // The size byte comes before the elements, so a first pass has to look at all
                    // of them. One large value widens the whole array: {1, 2147483648} is written
                    // as the byte 8 and two 8-byte integers, 17 bytes in all.
                    for (long i = 1; i <= n; i++)
                    {
                        LuaApi.lua_rawgeti(L, v, i);
                        long x = IntegerOf(L, owner, f, LuaApi.lua_gettop(L));
                        wide |= x < int.MinValue || x > int.MaxValue;
                        LuaApi.lua_settop(L, -2);
                    }
                    U8(wide ? (byte)8 : (byte)4);
                    for (long i = 1; i <= n; i++)
                    {
                        LuaApi.lua_rawgeti(L, v, i);
                        long x = IntegerOf(L, owner, f, LuaApi.lua_gettop(L));
                        if (wide)
                        {
                            I64(x);
                        }
                        else
                        {
                            I32((int)x);
                        }
                        LuaApi.lua_settop(L, -2);
                    }
                    break;
                }
            case SprotoField.Boolean:
                for (long i = 1; i <= n; i++)
                {
                    LuaApi.lua_rawgeti(L, v, i);
                    if (LuaApi.lua_type(L, -1) != LuaApi.LUA_TBOOLEAN)
                    {
                        throw Wrong(L, owner, f, LuaApi.lua_gettop(L), "boolean");
                    }
                    U8(LuaApi.lua_toboolean(L, -1) != 0 ? (byte)1 : (byte)0);
                    LuaApi.lua_settop(L, -2);
                }
                break;
            case SprotoField.Double:
                if (n == 0)
                {
                    break;
                }
                U8(8);
                for (long i = 1; i <= n; i++)
                {
                    LuaApi.lua_rawgeti(L, v, i);
                    I64(BitConverter.DoubleToInt64Bits(NumberOf(L, owner, f, LuaApi.lua_gettop(L))));
                    LuaApi.lua_settop(L, -2);
                }
                break;
            default:
                for (long i = 1; i <= n; i++)
                {
                    LuaApi.lua_rawgeti(L, v, i);
                    int e = LuaApi.lua_gettop(L);
                    int elem = BeginData();
                    if (f.Kind == SprotoField.String)
                    {
                        WriteString(L, owner, f, e);
                    }
                    else
                    {
                        if (LuaApi.lua_type(L, e) != LuaApi.LUA_TTABLE)
                        {
                            throw Wrong(L, owner, f, e, "table");
                        }
                        Encode(L, f.Type!, e, depth + 1);
                    }
                    EndData(elem);
                    LuaApi.lua_settop(L, e - 1);
                }
                break;
        }
        EndData(start);
        return 0;
    }

    /// <summary>
    /// Reads the number at v as the integer to be written. Strings that look like numbers are
    /// refused, because only LUA_TNUMBER passes.
    /// </summary>
    private static long IntegerOf(IntPtr L, SprotoType owner, SprotoField f, int v)
    {
        if (LuaApi.lua_type(L, v) != LuaApi.LUA_TNUMBER)
        {
            throw Wrong(L, owner, f, v, "integer");
        }
        if (f.Decimal > 0)
        {
            double d = LuaApi.lua_tonumberx(L, v, null) * f.Decimal;
            // Halves round away from zero: with Decimal 100, 0.125 becomes 13 and -0.125 becomes
            // -13.
            return (long)Math.Round(d, MidpointRounding.AwayFromZero);
        }
        if (LuaApi.lua_isinteger(L, v) != 0)
        {
            return LuaApi.lua_tointegerx(L, v, null);
        }
        double x = LuaApi.lua_tonumberx(L, v, null);
        // Accepts floats with a whole value, such as 3.0. NaN fails the first comparison since it
        // is unequal to itself; infinities fail the range. The lower bound -2^63 is itself a valid
        // long, but 2^63 is one more than the largest, hence < on one side and >= on the other.
        if (Math.Floor(x) != x || x < -9.2233720368547758E18 || x >= 9.2233720368547758E18)
        {
            throw new LuaBindingException($"sproto.encode: {owner.Name}.{f.Name}: {x} is not an integer");
        }
        return (long)x;
    }

    private static double NumberOf(IntPtr L, SprotoType owner, SprotoField f, int v)
    {
        if (LuaApi.lua_type(L, v) != LuaApi.LUA_TNUMBER)
        {
            throw Wrong(L, owner, f, v, "number");
        }
        return LuaApi.lua_tonumberx(L, v, null);
    }

    private static LuaBindingException Wrong(IntPtr L, SprotoType owner, SprotoField f, int v, string expected)
        => new($"sproto.encode: {owner.Name}.{f.Name} ({f.KindName}{(f.Array ? " array" : "")}): {expected} expected, got {LuaText.TypeName(L, v)}");

    // ------------------------------------------------------------------ decode

    /// <summary>Decodes a struct into the table on top of the stack; returns the bytes it used.</summary>
    public static int Decode(IntPtr L, SprotoType type, ReadOnlySpan<byte> data, int depth)
    {
        if (depth > MaxDepth)
        {
            throw new LuaBindingException($"sproto.decode: structs nested deeper than {MaxDepth}");
        }
        if (LuaApi.lua_checkstack(L, 8) == 0)
        {
            throw new LuaBindingException("sproto.decode: out of Lua stack");
        }
        // The caller must have pushed the target table last. Its index is kept because the names
        // and values pushed below would shift a relative one.
        int t = LuaApi.lua_gettop(L);
        var r = new SprotoReader(data, "sproto.decode");
        while (r.Next())
        {
            SprotoField? f = type.ByTag(r.Tag);
            if (f is null)
            {
                // Nothing has been pushed yet, so skipping leaves the stack balanced, and data
                // from a schema with more fields still decodes.
                continue; // a field this schema does not know
            }
            LuaText.PushBytes(L, f.NameBytes);
            if (f.Array)
            {
                if (r.Value >= 0)
                {
                    throw r.Fail($"{type.Name}.{f.Name} is an array but holds an inline value");
                }
                DecodeArray(L, type, f, r.Data, depth);
            }
            else
            {
                DecodeValue(L, type, f, ref r, depth);
            }
            // Pops the name and the value. Fields missing from the data are not touched, so a
            // table passed in for reuse keeps its earlier values for them.
            LuaApi.lua_rawset(L, t);
        }
        return r.Size;
    }

    private static void DecodeValue(IntPtr L, SprotoType owner, SprotoField f, ref SprotoReader r, int depth)
    {
        switch (f.Kind)
        {
            case SprotoField.Integer:
                PushInteger(L, f, r.Integer());
                return;
            case SprotoField.Boolean:
                // A negative Value means that the field's content is in the data part; zero and up
                // is the inline value itself.
                if (r.Value < 0)
                {
                    throw r.Fail($"{owner.Name}.{f.Name} is a boolean but holds data");
                }
                LuaApi.lua_pushboolean(L, r.Value != 0 ? 1 : 0);
                return;
            case SprotoField.Double:
                if (r.Data.Length != 8 || r.Value >= 0)
                {
                    throw r.Fail($"{owner.Name}.{f.Name} is a double but holds {r.Data.Length} bytes");
                }
                LuaApi.lua_pushnumber(L, BinaryPrimitives.ReadDoubleLittleEndian(r.Data));
                return;
            case SprotoField.String:
                if (r.Value >= 0)
                {
                    throw r.Fail($"{owner.Name}.{f.Name} is a string but holds an inline value");
                }
                LuaText.PushBytes(L, r.Data);
                return;
            default:
                if (r.Value >= 0)
                {
                    throw r.Fail($"{owner.Name}.{f.Name} is a struct but holds an inline value");
                }
                LuaApi.lua_createtable(L, 0, f.Type!.Fields.Length);
                // The reader for the nested struct sees only this field's bytes, so its lengths
                // cannot reach into the following fields. The result is ignored, and bytes left
                // over after the struct are not an error.
                Decode(L, f.Type, r.Data, depth + 1);
                return;
        }
    }

    private static void PushInteger(IntPtr L, SprotoField f, long v)
    {
        if (f.Decimal > 0)
        {
            // Undoes the scaling of IntegerOf: with Decimal 100, 1234 becomes 12.34. The result is
            // a Lua float even when it is whole, such as 5.0.
            LuaApi.lua_pushnumber(L, (double)v / f.Decimal);
        }
        else
        {
            LuaApi.lua_pushinteger(L, v);
        }
    }

    private static string Where(SprotoType owner, SprotoField f) => $"sproto.decode: {owner.Name}.{f.Name}";

    private static void DecodeArray(IntPtr L, SprotoType owner, SprotoField f, ReadOnlySpan<byte> data, int depth)
    {
        switch (f.Kind)
        {
            case SprotoField.Integer:
            case SprotoField.Double:
                {
                    if (data.Length == 0)
                    {
                        LuaApi.lua_createtable(L, 0, 0);
                        return;
                    }
                    int size = data[0];
                    // The size is tested before it is used as a divisor, so a size byte of 0 ends
                    // in the exception and not in a division by zero. Nine bytes starting with 4
                    // pass, since 8 % 4 is 0, and hold two integers.
                    if (size != 4 && size != 8 || (f.Kind == SprotoField.Double && size != 8) || (data.Length - 1) % size != 0)
                    {
                        throw new LuaBindingException($"{Where(owner, f)}: bad array of {size}-byte values ({data.Length} bytes)");
                    }
                    int n = (data.Length - 1) / size;
                    LuaApi.lua_createtable(L, n, 0);
                    for (int i = 0; i < n; i++)
                    {
                        ReadOnlySpan<byte> e = data.Slice(1 + i * size, size);
                        if (f.Kind == SprotoField.Double)
                        {
                            LuaApi.lua_pushnumber(L, BinaryPrimitives.ReadDoubleLittleEndian(e));
                        }
                        else
                        {
                            PushInteger(L, f, size == 4 ? BinaryPrimitives.ReadInt32LittleEndian(e) : BinaryPrimitives.ReadInt64LittleEndian(e));
                        }
                        LuaApi.lua_rawseti(L, -2, i + 1);
                    }
                    return;
                }
            case SprotoField.Boolean:
                LuaApi.lua_createtable(L, data.Length, 0);
                for (int i = 0; i < data.Length; i++)
                {
                    LuaApi.lua_pushboolean(L, data[i] != 0 ? 1 : 0);
                    LuaApi.lua_rawseti(L, -2, i + 1);
                }
                return;
        }
        LuaApi.lua_createtable(L, 0, 0);
        int a = LuaApi.lua_gettop(L);
        int pos = 0;
        long index = 0;
        // Strings and structs follow one another as a 4-byte length and that many bytes. Each
        // round advances by at least 4, so the loop ends even when the elements are empty.
        while (pos < data.Length)
        {
            if (data.Length - pos < 4)
            {
                throw new LuaBindingException($"{Where(owner, f)}: an element is truncated");
            }
            uint len = BinaryPrimitives.ReadUInt32LittleEndian(data[pos..]);
            // Compared as unsigned numbers, so a length such as 0xFFFFFFFF stays huge instead of
            // turning negative. The check above makes the right side at least 0, and passing this
            // one means len fits the int casts below.
            if (len > (uint)(data.Length - pos - 4))
            {
                throw new LuaBindingException($"{Where(owner, f)}: an element declares {len} bytes at byte {pos}, {data.Length - pos - 4} are left");
            }
            ReadOnlySpan<byte> e = data.Slice(pos + 4, (int)len);
            pos += 4 + (int)len;
            if (f.Kind == SprotoField.String)
            {
                LuaText.PushBytes(L, e);
                LuaApi.lua_rawseti(L, a, ++index);
                continue;
            }
            LuaApi.lua_createtable(L, 0, f.Type!.Fields.Length);
            Decode(L, f.Type, e, depth + 1);
            if (f.Map)
            {
                // Looks up the key and then the value in the decoded element, which leaves
                // element, key, value on the stack. The type must have at least two fields.
                LuaText.PushBytes(L, f.Type.Fields[0].NameBytes);
                LuaApi.lua_rawget(L, -2);
                LuaText.PushBytes(L, f.Type.Fields[1].NameBytes);
                LuaApi.lua_rawget(L, -3);
                // Lua raises an error for a nil key, so it is caught here with the field's name. A
                // nil value passes: the assignment then leaves no entry for that key. If a key
                // repeats, the last element wins.
                if (LuaApi.lua_type(L, -2) == LuaApi.LUA_TNIL)
                {
                    throw new LuaBindingException($"{Where(owner, f)}: a map entry has no key");
                }
                LuaApi.lua_rawset(L, a);
                LuaApi.lua_settop(L, a);
            }
            else if (f.KeyTag >= 0)
            {
                LuaText.PushBytes(L, f.Type.ByTag(f.KeyTag)!.NameBytes);
                LuaApi.lua_rawget(L, -2);
                if (LuaApi.lua_type(L, -1) == LuaApi.LUA_TNIL)
                {
                    throw new LuaBindingException($"{Where(owner, f)}: an element has no key");
                }
                // lua_rawset expects the key below the value, but the key was read after the
                // element and lies on top.
                LuaApi.lua_rotate(L, -2, 1); // key, element
                LuaApi.lua_rawset(L, a);
            }
            else
            {
                LuaApi.lua_rawseti(L, a, ++index);
            }
        }
    }
}
