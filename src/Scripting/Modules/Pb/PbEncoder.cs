/*
 * Writes a Lua table as protobuf bytes into the buffer inherited from EncodeBuffer, led by the
 * schema: Message goes through the type's fields and looks each one up, so table keys the type
 * does not know are ignored. Single, Repeated and Map write the tags and framing, and Scalar
 * writes the bare value. Nested parts are framed by BeginLength and EndLength, which must be
 * paired innermost first because the length is put in only after the body is written. Values are
 * addressed by absolute stack index, and each method restores the stack top it found. An error is
 * thrown midway and leaves the bytes written so far in the buffer.
 */
using System.Buffers.Binary;
using System.Globalization;
using Scripting.Binding;
using Scripting.Native;

namespace Scripting.Modules.Pb;

/// <summary>
/// Lua tables to protobuf wire bytes, fields in number order (as protoc writes them). A value of the
/// wrong type is an error naming the message and the field.
/// </summary>
internal sealed unsafe class PbEncoder : EncodeBuffer
{
    private readonly PbSchema _schema;

    public PbEncoder(PbSchema schema) => _schema = schema;

    private void Varint(ulong v)
    {
        // Ten bytes is the most 64 bits can take at seven bits each, so one check covers the loop.
        // 300 is written as AC 02.
        Ensure(10);
        while (v >= 0x80)
        {
            _buf[_len++] = (byte)(v | 0x80);
            v >>= 7;
        }
        _buf[_len++] = (byte)v;
    }

    /// <summary>
    /// The field number sits above the three bits of the wire type: field 1 with type 2 gives 0x0A.
    /// </summary>
    private void Tag(int number, int wireType) => Varint(((ulong)(uint)number << 3) | (uint)wireType);

    private void Fixed32(uint v) => Append32(v);

    private void Fixed64(ulong v) => Append64(v);

    private void Bytes(ReadOnlySpan<byte> s)
    {
        Varint((ulong)s.Length);
        Ensure(s.Length);
        s.CopyTo(_buf.AsSpan(_len));
        _len += s.Length;
    }

    /// <summary>Starts a length-delimited part; <see cref="EndLength"/> writes its length in front.</summary>
    private int BeginLength()
    {
        // Reserves one byte, enough for a body under 128 bytes, and returns where the body starts.
        // EndLength needs that index, not the position of the reserved byte.
        Ensure(1);
        _len++;
        return _len;
    }

    private void EndLength(int start)
    {
        int n = _len - start;
        int size = 1;
        // Counts the varint bytes the length needs: 127 takes one, 300 takes two.
        for (uint v = (uint)n; v >= 0x80; v >>= 7)
        {
            size++;
        }
        if (size > 1)
        {
            Ensure(size - 1);
            // A longer prefix pushes the body to the right, by one byte for a length of 300. The
            // ranges overlap, which Span.CopyTo handles. Only bytes from start onward move, so the
            // start indexes of enclosing parts stay valid.
            _buf.AsSpan(start, n).CopyTo(_buf.AsSpan(start + size - 1));
            _len += size - 1;
        }
        int p = start - 1;
        uint u = (uint)n;
        while (u >= 0x80)
        {
            _buf[p++] = (byte)(u | 0x80);
            u >>= 7;
        }
        _buf[p] = (byte)u;
    }

    /// <summary>Writes the message table at <paramref name="idx"/> (an absolute index).</summary>
    public void Message(IntPtr L, PbMessageType type, int idx, int depth)
    {
        // Lua tables can refer to themselves, and this limit is what ends such a cycle.
        if (depth > PbDecoder.MaxDepth)
        {
            throw new LuaBindingException($"pb.encode: messages nested deeper than {PbDecoder.MaxDepth} (a table that contains itself?)");
        }
        // Asked for at each level. A map uses the most slots here, five: its table, the key, the
        // value, the copy of the key and a copy for string conversion.
        if (LuaApi.lua_checkstack(L, 8) == 0)
        {
            throw new LuaBindingException("pb.encode: out of Lua stack");
        }
        foreach (PbField f in type.Fields)
        {
            PbDecoder.PushName(L, _schema, f);
            // The raw lookup replaces the name with the value and runs no metamethods. Nil means
            // the field is absent and nothing is written.
            int vt = LuaApi.lua_rawget(L, idx);
            if (vt == LuaApi.LUA_TNIL)
            {
                LuaApi.lua_settop(L, -2);
                continue;
            }
            int v = LuaApi.lua_gettop(L);
            if (f.Repeated)
            {
                if (vt != LuaApi.LUA_TTABLE)
                {
                    throw Wrong(L, f, v, "table");
                }
                if (f.IsMap(_schema))
                {
                    Map(L, f, v, depth);
                }
                else
                {
                    Repeated(L, f, v, depth);
                }
            }
            else
            {
                // An implicit field has no way to tell zero from unset, so its zero is left out
                // unless the option asks for it.
                Single(L, f, v, depth, implicitSkip: f.Implicit && !_schema.Options.EncodeDefaultValues);
            }
            // Removes the value and anything left above it, so each field starts from the same
            // stack top.
            LuaApi.lua_settop(L, v - 1);
        }
    }

    private void Single(IntPtr L, PbField f, int v, int depth, bool implicitSkip)
    {
        if (f.Kind == PbKind.Message)
        {
            if (LuaApi.lua_type(L, v) != LuaApi.LUA_TTABLE)
            {
                throw Wrong(L, f, v, "table");
            }
            // Written for an empty table too, as a tag and length 0, so the reader can tell an
            // empty message from an absent one.
            Tag(f.Number, 2);
            int start = BeginLength();
            Message(L, f.RequireMessage(_schema), v, depth + 1);
            EndLength(start);
            return;
        }
        if (f.Kind == PbKind.Group)
        {
            throw new LuaBindingException($"pb.encode: field '{f.Owner.Name}.{f.Name}' is a group, which pb does not write");
        }
        if (implicitSkip && IsZero(L, f, v))
        {
            return;
        }
        Tag(f.Number, WireType(f.Kind));
        Scalar(L, f, v);
    }

    private void Repeated(IntPtr L, PbField f, int v, int depth)
    {
        long n = (long)LuaApi.lua_rawlen(L, v);
        // An empty list writes nothing, not even a tag.
        if (n == 0)
        {
            return;
        }
        // One tag and one length cover all the values, which follow without tags: 1 and 300 in
        // int32 field 4 give 22 03 01 AC 02.
        if (f.Packed)
        {
            Tag(f.Number, 2);
            int start = BeginLength();
            for (long i = 1; i <= n; i++)
            {
                LuaApi.lua_rawgeti(L, v, i);
                Scalar(L, f, LuaApi.lua_gettop(L));
                LuaApi.lua_settop(L, -2);
            }
            EndLength(start);
            return;
        }
        for (long i = 1; i <= n; i++)
        {
            LuaApi.lua_rawgeti(L, v, i);
            // Zeros are kept, since dropping one would move later elements down. A nil inside the
            // list is reported as a value of the wrong type.
            Single(L, f, LuaApi.lua_gettop(L), depth, implicitSkip: false);
            LuaApi.lua_settop(L, -2);
        }
    }

    /// <summary>
    /// Each pair becomes a small message with the key as field 1 and the value as field 2. Pairs
    /// come in the order of lua_next, which Lua leaves open, so equal maps may give different
    /// bytes.
    /// </summary>
    private void Map(IntPtr L, PbField f, int v, int depth)
    {
        PbMessageType entry = f.RequireMessage(_schema);
        PbField key = entry.ByNumber(1) ?? throw new LuaBindingException($"pb.encode: map entry '{entry.FullName}' has no key field");
        PbField value = entry.ByNumber(2) ?? throw new LuaBindingException($"pb.encode: map entry '{entry.FullName}' has no value field");
        LuaApi.lua_pushnil(L);
        while (LuaApi.lua_next(L, v) != 0)
        {
            int top = LuaApi.lua_gettop(L);
            // the key is converted on a copy: lua_next needs the original untouched
            LuaApi.lua_pushvalue(L, top - 1);
            Tag(f.Number, 2);
            int start = BeginLength();
            // The entry counts as one level of depth, as it does in PbDecoder, so both sides reach
            // the limit at the same nesting.
            Single(L, key, top + 1, depth + 1, implicitSkip: false);
            Single(L, value, top, depth + 1, implicitSkip: false);
            EndLength(start);
            // Leaves just the original key on top, which lua_next takes to find the next pair.
            LuaApi.lua_settop(L, top - 1);
        }
    }

    /// <summary>
    /// Has to agree with PbDecoder.WireTypeOf, or the decoder would skip the field. Group has no
    /// case because Single refuses it before asking.
    /// </summary>
    private static int WireType(PbKind kind) => kind switch
    {
        PbKind.Double or PbKind.Fixed64 or PbKind.SFixed64 => 1,
        PbKind.Float or PbKind.Fixed32 or PbKind.SFixed32 => 5,
        PbKind.String or PbKind.Bytes or PbKind.Message => 2,
        _ => 0,
    };

    private bool IsZero(IntPtr L, PbField f, int v)
    {
        switch (LuaApi.lua_type(L, v))
        {
            case LuaApi.LUA_TBOOLEAN:
                return LuaApi.lua_toboolean(L, v) == 0;
            case LuaApi.LUA_TNUMBER:
                // The number 0 in a text field is written as the text "0", which is not empty and
                // so is not a default.
                if (f.Kind is PbKind.String or PbKind.Bytes)
                {
                    return false;
                }
                if (f.Kind is PbKind.Double or PbKind.Float)
                {
                    // -0.0 is written, as protobuf compares the bits
                    double d = LuaApi.lua_tonumberx(L, v, null);
                    // A float is tested after narrowing, as it would be sent: 1e-50 becomes 0 and
                    // counts as zero.
                    return f.Kind == PbKind.Double ? BitConverter.DoubleToInt64Bits(d) == 0 : BitConverter.SingleToInt32Bits((float)d) == 0;
                }
                return LuaApi.lua_isinteger(L, v) != 0 ? LuaApi.lua_tointegerx(L, v, null) == 0 : LuaApi.lua_tonumberx(L, v, null) == 0.0;
            case LuaApi.LUA_TSTRING:
                if (f.Kind == PbKind.Enum)
                {
                    PbEnumType? e = f.EnumType(_schema);
                    string? name = LuaText.ToString(L, v);
                    // An unknown name is not zero, so it goes on to EnumNumber, which reports it.
                    return e is not null && name is not null && e.ByName.TryGetValue(name, out int n) && n == 0;
                }
                return f.Kind is PbKind.String or PbKind.Bytes && LuaApi.lua_rawlen(L, v) == 0;
            default:
                return false;
        }
    }

    /// <summary>
    /// Writes the value without a tag, so packed runs and tagged fields can share it.
    /// </summary>
    private void Scalar(IntPtr L, PbField f, int v)
    {
        switch (f.Kind)
        {
            case PbKind.Int32:
                // Sign-extended to 64 bits as protobuf requires, so -1 takes ten bytes: nine FF
                // and then 01.
                Varint((ulong)(long)Integer(L, f, v, int.MinValue, int.MaxValue));
                return;
            case PbKind.UInt32:
                Varint((ulong)Integer(L, f, v, 0, uint.MaxValue));
                return;
            case PbKind.SInt32:
                {
                    int x = (int)Integer(L, f, v, int.MinValue, int.MaxValue);
                    // Zigzag keeps small negatives short: -2 gives -4 ^ -1 = 3. The cast to uint
                    // stops sign extension from making the varint longer.
                    Varint((uint)((x << 1) ^ (x >> 31)));
                    return;
                }
            case PbKind.Int64:
            case PbKind.UInt64:
                Varint((ulong)Integer64(L, f, v));
                return;
            case PbKind.SInt64:
                {
                    long x = Integer64(L, f, v);
                    Varint((ulong)((x << 1) ^ (x >> 63)));
                    return;
                }
            case PbKind.Fixed32:
                Fixed32((uint)Integer(L, f, v, 0, uint.MaxValue));
                return;
            case PbKind.SFixed32:
                Fixed32((uint)(int)Integer(L, f, v, int.MinValue, int.MaxValue));
                return;
            case PbKind.Fixed64:
            case PbKind.SFixed64:
                Fixed64((ulong)Integer64(L, f, v));
                return;
            case PbKind.Float:
                Fixed32((uint)BitConverter.SingleToInt32Bits((float)Number(L, f, v)));
                return;
            case PbKind.Double:
                Fixed64((ulong)BitConverter.DoubleToInt64Bits(Number(L, f, v)));
                return;
            case PbKind.Bool:
                if (LuaApi.lua_type(L, v) != LuaApi.LUA_TBOOLEAN)
                {
                    throw Wrong(L, f, v, "boolean");
                }
                Varint(LuaApi.lua_toboolean(L, v) != 0 ? 1UL : 0UL);
                return;
            case PbKind.String:
            case PbKind.Bytes:
                {
                    int t = LuaApi.lua_type(L, v);
                    if (t != LuaApi.LUA_TSTRING && t != LuaApi.LUA_TNUMBER)
                    {
                        throw Wrong(L, f, v, "string");
                    }
                    LuaApi.lua_pushvalue(L, v); // numbers convert on a copy
                    // The span points into the copy on the Lua stack, so its bytes must be in the
                    // buffer before the copy is popped.
                    Bytes(LuaText.ToSpan(L, -1));
                    LuaApi.lua_settop(L, -2);
                    return;
                }
            case PbKind.Enum:
                Varint((ulong)(long)EnumNumber(L, f, v));
                return;
            default:
                throw new LuaBindingException($"pb.encode: field '{f.Owner.Name}.{f.Name}' has a kind pb cannot write");
        }
    }

    private int EnumNumber(IntPtr L, PbField f, int v)
    {
        // A string is looked up as a name and not parsed as a number. Numbers need no matching
        // name, just the int32 range.
        if (LuaApi.lua_type(L, v) == LuaApi.LUA_TSTRING)
        {
            string name = LuaText.ToString(L, v)!;
            PbEnumType? e = f.EnumType(_schema);
            if (e is not null && e.ByName.TryGetValue(name, out int n))
            {
                return n;
            }
            throw new LuaBindingException($"pb.encode: field '{f.Owner.Name}.{f.Name}': '{name}' is not a value of enum '{f.TypeName}'");
        }
        if (LuaApi.lua_type(L, v) != LuaApi.LUA_TNUMBER)
        {
            throw Wrong(L, f, v, "enum name or number");
        }
        return (int)Integer(L, f, v, int.MinValue, int.MaxValue);
    }

    private static double Number(IntPtr L, PbField f, int v)
    {
        if (LuaApi.lua_type(L, v) != LuaApi.LUA_TNUMBER)
        {
            throw Wrong(L, f, v, "number");
        }
        return LuaApi.lua_tonumberx(L, v, null);
    }

    private static long Integer(IntPtr L, PbField f, int v, long min, long max)
    {
        // Tests the Lua type itself, so a numeric string such as "5" is refused here, though
        // Integer64 accepts it.
        if (LuaApi.lua_type(L, v) != LuaApi.LUA_TNUMBER)
        {
            throw Wrong(L, f, v, "number");
        }
        long x = ToInteger(L, f, v);
        if (x < min || x > max)
        {
            throw new LuaBindingException($"pb.encode: field '{f.Owner.Name}.{f.Name}': {x} is out of range for {f.TypeLabel}");
        }
        return x;
    }

    private static long ToInteger(IntPtr L, PbField f, int v)
    {
        if (LuaApi.lua_isinteger(L, v) != 0)
        {
            return LuaApi.lua_tointegerx(L, v, null);
        }
        double d = LuaApi.lua_tonumberx(L, v, null);
        // A float passes if it is whole and fits a long: 3.0 gives 3. NaN fails because it differs
        // from itself, infinity by range. The upper bound is 2^63 and excluded, as long.MaxValue
        // has no exact double.
        if (Math.Floor(d) != d || d < -9.2233720368547758E18 || d >= 9.2233720368547758E18)
        {
            throw new LuaBindingException($"pb.encode: field '{f.Owner.Name}.{f.Name}': {d.ToString(CultureInfo.InvariantCulture)} has no integer representation");
        }
        return (long)d;
    }

    /// <summary>A 64-bit value: a number, or a string of digits ("#" first as int64_as_string writes, "0x" for hex).</summary>
    private static long Integer64(IntPtr L, PbField f, int v)
    {
        int t = LuaApi.lua_type(L, v);
        if (t == LuaApi.LUA_TNUMBER)
        {
            return ToInteger(L, f, v);
        }
        if (t != LuaApi.LUA_TSTRING)
        {
            throw Wrong(L, f, v, "number");
        }
        string s = LuaText.ToString(L, v)!;
        // The "#" comes off before the sign, so "#-5" and "-5" both give -5.
        string digits = s.StartsWith('#') ? s[1..] : s;
        bool negative = digits.StartsWith('-');
        string body = negative ? digits[1..] : digits;
        bool ok;
        ulong u = 0;
        if (body.StartsWith("0x", StringComparison.OrdinalIgnoreCase))
        {
            // Up to 64 bits of hex are taken as a bit pattern, so "#0xffffffff7fffffff", which the
            // decoder writes for -2147483649, comes back as that number.
            ok = ulong.TryParse(body.AsSpan(2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out u);
        }
        else
        {
            // Digits only: an empty body, spaces or a second sign are refused, and TryParse fails
            // on a value over 64 bits.
            ok = body.Length > 0 && body.All(char.IsAsciiDigit) && ulong.TryParse(body, NumberStyles.None, CultureInfo.InvariantCulture, out u);
        }
        if (!ok)
        {
            throw new LuaBindingException($"pb.encode: field '{f.Owner.Name}.{f.Name}' ({f.TypeLabel}): number expected, got string '{s}'");
        }
        // Unsigned values from 2^63 up become negative longs with the same bits:
        // 18446744073709551615 is returned as -1, which Scalar casts back to ulong for a uint64
        // field.
        return negative ? -(long)u : (long)u;
    }

    /// <summary>
    /// Reads the type of the value at v for the message, so it has to be called while that value is
    /// still on the stack.
    /// </summary>
    private static LuaBindingException Wrong(IntPtr L, PbField f, int v, string expected)
        => new($"pb.encode: field '{f.Owner.Name}.{f.Name}' ({f.TypeLabel}): {expected} expected, got {LuaText.TypeName(L, v)}");
}
