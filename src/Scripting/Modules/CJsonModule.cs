/*
 * Builds a JSON library table for Lua whose functions are C# closures over one settings object, so
 * a setting changed through a table affects only that table. Encoding walks the Lua value
 * recursively, EncodeValue handing tables to EncodeTable and back, and collects bytes in a buffer
 * that reaches Lua once the whole value has been written. Decoding runs a token reader forward
 * once while PushValue builds the matching Lua values on the stack. Both directions keep the Lua
 * stack level at each nesting step and report failures as LuaBindingException. JSON null and the
 * NULL light userdata stand for each other in both directions.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Scripting.Binding;
using Scripting.Native;

namespace Scripting.Modules;

/// <summary>
/// cjson and cjson.safe: JSON for the scripts. Decoding reads with System.Text.Json's reader; encoding
/// writes the bytes itself so the output matches lua-cjson (raw bytes of Lua strings pass through,
/// "/" is escaped, numbers use %.14g, empty tables are objects). cjson.null is the NULL light userdata.
/// The safe variant returns nil and the message instead of raising.
/// </summary>
internal static unsafe class CJsonModule
{
    /// <summary>
    /// Returns a new table with its own default settings; the caller owns the returned reference
    /// and disposes it. The safe flag changes only the module name and the wrapper given to encode
    /// and decode, so the setting functions are registered the same way in both variants.
    /// </summary>
    public static LuaTable Create(LuaState state, bool safe)
    {
        // The lambdas below capture this one object, which is how encode sees what
        // encode_max_depth or encode_sparse_array stored earlier. Its lifetime is that of the
        // closures.
        var cfg = new CJsonConfig();
        LuaTable t = state.NewTable();
        string name = safe ? "cjson.safe" : "cjson";
        string wrapper = safe ? "wrapsafe" : "wrap1";
        t["_NAME"] = name;
        t["_VERSION"] = "2.1.0";
        Set(state, t, "encode", name, s => Encode(s, cfg), wrapper);
        Set(state, t, "decode", name, s => Decode(s, cfg), wrapper);
        // Goes through Create again, so the new instance starts from the defaults and not from
        // this instance's current settings, and it keeps the same safe flag.
        Set(state, t, "new", name, s =>
        {
            using LuaTable fresh = Create(s.State, safe);
            // Pushed on the calling script's stack before the C# reference is disposed, so the
            // table stays reachable as the function's result.
            fresh.PushOn(s.Handle);
            return 1;
        }, "wrap1");
        // Arguments that are nil or left out keep their setting, so a call without arguments only
        // reads the three values. A ratio of 0 turns the sparse check in EncodeTable off.
        Set(state, t, "encode_sparse_array", name, s =>
        {
            if (!s.IsNoneOrNil(1))
            {
                cfg.SparseConvert = s.Get<bool>(1);
            }
            if (!s.IsNoneOrNil(2))
            {
                cfg.SparseRatio = CheckRange(s, 2, 0, int.MaxValue);
            }
            if (!s.IsNoneOrNil(3))
            {
                cfg.SparseSafe = CheckRange(s, 3, 0, int.MaxValue);
            }
            s.Push(cfg.SparseConvert);
            s.Push(cfg.SparseRatio);
            s.Push(cfg.SparseSafe);
            return 3;
        }, "wrap");
        Set(state, t, "encode_max_depth", name, s => IntSetting(s, ref cfg.EncodeMaxDepth, 1, CJsonConfig.MaxDepthCeiling), "wrap1");
        Set(state, t, "decode_max_depth", name, s => IntSetting(s, ref cfg.DecodeMaxDepth, 1, CJsonConfig.MaxDepthCeiling), "wrap1");
        Set(state, t, "encode_number_precision", name, s => IntSetting(s, ref cfg.NumberPrecision, 1, 16), "wrap1");
        Set(state, t, "encode_keep_buffer", name, s => BoolSetting(s, ref cfg.KeepBuffer), "wrap1");
        Set(state, t, "decode_invalid_numbers", name, s => BoolSetting(s, ref cfg.DecodeInvalidNumbers), "wrap1");
        Set(state, t, "encode_empty_table_as_object", name, s => BoolSetting(s, ref cfg.EmptyTableAsObject), "wrap1");
        // Takes the string "null" for mode 2, or a boolean for mode 1 or 0, and returns the
        // current mode in the same form: "null", true or false.
        Set(state, t, "encode_invalid_numbers", name, s =>
        {
            if (!s.IsNoneOrNil(1))
            {
                if (s.TypeOf(1) == LuaValueType.String && s.Get<string>(1) == "null")
                {
                    cfg.EncodeInvalidNumbers = 2;
                }
                else
                {
                    cfg.EncodeInvalidNumbers = s.Get<bool>(1) ? 1 : 0;
                }
            }
            if (cfg.EncodeInvalidNumbers == 2)
            {
                s.Push("null");
            }
            else
            {
                s.Push(cfg.EncodeInvalidNumbers == 1);
            }
            return 1;
        }, "wrap1");
        // cjson.null: the NULL light userdata
        IntPtr L = state.Handle;
        // The raw set needs the table under the key and the value, hence index -3; it pops those
        // two, and the settop to -2 then pops the table. PushValue pushes this same pointer for a
        // JSON null, so scripts can compare a decoded field with cjson.null.
        t.PushOn(L);
        LuaText.PushString(L, "null");
        LuaApi.lua_pushlightuserdata(L, IntPtr.Zero);
        LuaApi.lua_rawset(L, -3);
        LuaApi.lua_settop(L, -2);
        return t;
    }

    /// <summary>
    /// Registers the function under a qualified name such as "cjson.encode" and stores it in the
    /// table. The table then keeps the function alive, so the C# reference can be disposed on
    /// return.
    /// </summary>
    private static void Set(LuaState state, LuaTable t, string field, string module, LuaRawFunction f, string wrapper)
    {
        using LuaFunction fn = state.MakeFunction(module + "." + field, f, wrapper);
        t[field] = fn;
    }

    /// <summary>
    /// Reads the argument as a long so that a value too large for an int is compared before the
    /// cast, not after it has wrapped. Both bounds are ints, so the cast loses nothing. The bounds
    /// are inclusive.
    /// </summary>
    private static int CheckRange(LuaStack s, int idx, int min, int max)
    {
        long v = s.Get<long>(idx);
        if (v < min || v > max)
        {
            throw new LuaArgumentException(idx, $"expected integer between {min} and {max}");
        }
        return (int)v;
    }

    /// <summary>
    /// Getter and setter in one: nil or no argument leaves the setting alone, and the value now in
    /// force is pushed either way. The ref points into the shared settings object, and a value out
    /// of range raises before it is assigned.
    /// </summary>
    private static int IntSetting(LuaStack s, ref int value, int min, int max)
    {
        if (!s.IsNoneOrNil(1))
        {
            value = CheckRange(s, 1, min, max);
        }
        return s.Push(value);
    }

    private static int BoolSetting(LuaStack s, ref bool value)
    {
        if (!s.IsNoneOrNil(1))
        {
            value = s.Get<bool>(1);
        }
        return s.Push(value);
    }

    // ------------------------------------------------------------------ encode

    private static int Encode(LuaStack s, CJsonConfig cfg)
    {
        // Tests the argument count and not the type, because encode(nil) is valid and gives null
        // while encode() is an error.
        if (s.Top < 1)
        {
            throw new LuaBindingException("bad argument #1 to 'encode' (expected 1 argument)");
        }
        // A fresh buffer for each call: when encoding raises halfway, the partial output is
        // dropped with it and nothing reaches the script.
        var buffer = new ArrayBufferWriter<byte>(256);
        EncodeValue(s.Handle, 1, 0, cfg, buffer);
        LuaText.PushBytes(s.Handle, buffer.WrittenSpan);
        return 1;
    }

    /// <summary>
    /// Narrows each char to one byte, so the text must be ASCII; the callers pass literals and
    /// culture-invariant number text. Script strings go through WriteString, which works on bytes.
    /// </summary>
    private static void Write(ArrayBufferWriter<byte> b, string ascii)
    {
        Span<byte> span = b.GetSpan(ascii.Length);
        for (int i = 0; i < ascii.Length; i++)
        {
            span[i] = (byte)ascii[i];
        }
        b.Advance(ascii.Length);
    }

    private static void Write(ArrayBufferWriter<byte> b, byte c)
    {
        b.GetSpan(1)[0] = c;
        b.Advance(1);
    }

    /// <summary>
    /// Appends the value at idx and leaves the Lua stack as it found it. The depth is the number of
    /// tables already around the value, 0 at the top.
    /// </summary>
    private static void EncodeValue(IntPtr L, int idx, int depth, CJsonConfig cfg, ArrayBufferWriter<byte> b)
    {
        int type = LuaApi.lua_type(L, idx);
        switch (type)
        {
            case LuaApi.LUA_TNIL:
                Write(b, "null");
                return;
            case LuaApi.LUA_TBOOLEAN:
                Write(b, LuaApi.lua_toboolean(L, idx) != 0 ? "true" : "false");
                return;
            case LuaApi.LUA_TNUMBER:
                WriteNumber(L, idx, cfg, b);
                return;
            case LuaApi.LUA_TSTRING:
                WriteString(b, LuaText.ToSpan(L, idx));
                return;
            // Only the NULL pointer means JSON null; a light userdata with another address falls
            // through to the error below.
            case LuaApi.LUA_TLIGHTUSERDATA when LuaApi.lua_touserdata(L, idx) == IntPtr.Zero:
                Write(b, "null");
                return;
            case LuaApi.LUA_TTABLE:
                // The index is made absolute because EncodeTable pushes keys and values, after
                // which a relative index such as -1 would point at something else.
                EncodeTable(L, LuaApi.lua_absindex(L, idx), depth + 1, cfg, b);
                return;
            default:
                throw new LuaBindingException($"Cannot serialise {LuaText.TypeName(type)}: type not supported");
        }
    }

    private static void WriteNumber(IntPtr L, int idx, CJsonConfig cfg, ArrayBufferWriter<byte> b)
    {
        // Integers are written with all their digits, whatever the precision setting. With the
        // default of 14, the integer 9007199254740992 stays as it is, while the float of the same
        // value becomes 9.007199254741e+15.
        if (LuaApi.lua_isinteger(L, idx) != 0)
        {
            Write(b, LuaApi.lua_tointegerx(L, idx, null).ToString(CultureInfo.InvariantCulture));
            return;
        }
        double d = LuaApi.lua_tonumberx(L, idx, null);
        Write(b, FormatDouble(d, cfg));
    }

    private static string FormatDouble(double d, CJsonConfig cfg)
    {
        if (!double.IsFinite(d))
        {
            switch (cfg.EncodeInvalidNumbers)
            {
                case 0:
                    throw new LuaBindingException("Cannot serialise number: must not be NaN or Infinity");
                case 2:
                    return "null";
                default:
                    return double.IsNaN(d) ? "nan" : d > 0 ? "inf" : "-inf";
            }
        }
        // %.14g: .NET's G format switches to exponent notation at the same points; only the letter differs
        string s = d.ToString("G" + cfg.NumberPrecision, CultureInfo.InvariantCulture);
        return s.Contains('E') ? s.Replace("E", "e") : s;
    }

    /// <summary>
    /// Works byte by byte, so bytes from 0x80 up pass through and UTF-8 text is neither checked nor
    /// escaped.
    /// </summary>
    private static void WriteString(ArrayBufferWriter<byte> b, ReadOnlySpan<byte> s)
    {
        Write(b, (byte)'"');
        foreach (byte c in s)
        {
            switch (c)
            {
                case (byte)'"': Write(b, "\\\""); break;
                case (byte)'\\': Write(b, "\\\\"); break;
                case (byte)'/': Write(b, "\\/"); break;
                case (byte)'\b': Write(b, "\\b"); break;
                case (byte)'\f': Write(b, "\\f"); break;
                case (byte)'\n': Write(b, "\\n"); break;
                case (byte)'\r': Write(b, "\\r"); break;
                case (byte)'\t': Write(b, "\\t"); break;
                default:
                    if (c < 0x20 || c == 0x7F)
                    {
                        Write(b, "\\u00" + c.ToString("x2", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        Write(b, c);
                    }
                    break;
            }
        }
        Write(b, (byte)'"');
    }

    /// <summary>
    /// Takes an absolute index and a depth that already counts this table, so with a limit of 1 a
    /// flat table passes and a table inside it raises with depth 2. A first pass over the keys
    /// picks array or object form, and a second writes the contents.
    /// </summary>
    private static void EncodeTable(IntPtr L, int t, int depth, CJsonConfig cfg, ArrayBufferWriter<byte> b)
    {
        EnsureStack();
        if (depth > cfg.EncodeMaxDepth)
        {
            throw new LuaBindingException($"Cannot serialise, excessive nesting ({depth})");
        }
        if (LuaApi.lua_checkstack(L, 4) == 0)
        {
            throw new LuaBindingException("Cannot serialise, stack overflow");
        }
        // array if every key is a positive integer
        long max = 0, items = 0;
        bool isArray = true;
        LuaApi.lua_pushnil(L);
        while (LuaApi.lua_next(L, t) != 0)
        {
            // Drops the value and leaves the key on top, where the next lua_next call expects it.
            // The walk goes on even once an array is ruled out, because the last lua_next pops the
            // final key and leaves the stack level.
            LuaApi.lua_settop(L, -2);
            if (isArray && LuaApi.lua_type(L, -1) == LuaApi.LUA_TNUMBER)
            {
                int ok;
                long k = LuaApi.lua_tointegerx(L, -1, &ok);
                if (ok != 0 && k >= 1)
                {
                    max = Math.Max(max, k);
                    items++;
                    continue;
                }
            }
            isArray = false;
        }
        // Too sparse means both tests hold. With the defaults (ratio 2, safe 10), keys 1, 2 and
        // 100 give max 100 over 3 items: 100 > 6 and 100 > 10, so it raises or, with
        // SparseConvert, becomes an object. Keys 1 and 8 pass, since 8 is not above 10.
        if (isArray && max > 0 && cfg.SparseRatio > 0 && max > items * cfg.SparseRatio && max > cfg.SparseSafe)
        {
            if (!cfg.SparseConvert)
            {
                throw new LuaBindingException("Cannot serialise table: excessively sparse array");
            }
            isArray = false;
        }
        // An empty table has no key to rule an array out, so it arrives here with max 0 and the
        // setting decides between [] and {}.
        if (isArray && (max > 0 || !cfg.EmptyTableAsObject))
        {
            Write(b, (byte)'[');
            for (long i = 1; i <= max; i++)
            {
                if (i > 1)
                {
                    Write(b, (byte)',');
                }
                // A hole reads as nil and is written as null, which keeps later elements at their
                // positions.
                LuaApi.lua_rawgeti(L, t, i);
                EncodeValue(L, -1, depth, cfg, b);
                LuaApi.lua_settop(L, -2);
            }
            Write(b, (byte)']');
            return;
        }
        Write(b, (byte)'{');
        bool first = true;
        LuaApi.lua_pushnil(L);
        while (LuaApi.lua_next(L, t) != 0)
        {
            if (!first)
            {
                Write(b, (byte)',');
            }
            first = false;
            // The key is read by its own type and never converted in its stack slot, since turning
            // a number key into a string there would confuse lua_next. Numeric keys are written in
            // quotes, so key 1.5 becomes "1.5".
            int kt = LuaApi.lua_type(L, -2);
            if (kt == LuaApi.LUA_TSTRING)
            {
                WriteString(b, LuaText.ToSpan(L, -2));
            }
            else if (kt == LuaApi.LUA_TNUMBER)
            {
                Write(b, (byte)'"');
                WriteNumber(L, -2, cfg, b);
                Write(b, (byte)'"');
            }
            else
            {
                throw new LuaBindingException("Cannot serialise table: table key must be a number or string");
            }
            Write(b, (byte)':');
            EncodeValue(L, -1, depth, cfg, b);
            LuaApi.lua_settop(L, -2);
        }
        Write(b, (byte)'}');
    }

    // ------------------------------------------------------------------ decode

    private static int Decode(LuaStack s, CJsonConfig cfg)
    {
        // Tests for a real Lua string, so a number is refused here even though Lua could convert
        // it to text.
        if (s.TypeOf(1) != LuaValueType.String)
        {
            throw new LuaBindingException($"bad argument #1 to 'decode' (string expected, got {s.TypeNameAt(1)})");
        }
        ReadOnlySpan<byte> json = s.GetBytes(1);
        // Strict JSON: a comment or a trailing comma is an error. The reader enforces the depth
        // limit itself and raises a JsonException, which is turned into a binding error below.
        var reader = new Utf8JsonReader(json, new JsonReaderOptions
        {
            MaxDepth = cfg.DecodeMaxDepth,
            CommentHandling = JsonCommentHandling.Disallow,
            AllowTrailingCommas = false,
        });
        try
        {
            if (!reader.Read())
            {
                throw new LuaBindingException("Expected value but found T_END at character 1");
            }
            PushValue(s.Handle, ref reader);
            // Reads once more to make sure that only white space follows the value; "1 2" ends in
            // an error instead of returning 1.
            if (reader.Read())
            {
                throw new LuaBindingException($"Expected the end but found invalid token at character {reader.TokenStartIndex + 1}");
            }
        }
        catch (JsonException ex)
        {
            // The addition binds tighter than ??, so a known zero-based position is raised by one
            // and a missing one gives 1.
            throw new LuaBindingException($"Expected value but found invalid token at character {ex.BytePositionInLine + 1 ?? 1}");
        }
        catch (InvalidOperationException ex)
        {
            // PushString can end here: GetString throws this type when an escaped string cannot
            // become valid text, for example with half a surrogate pair.
            throw new LuaBindingException($"Invalid JSON at character {reader.TokenStartIndex + 1}: {ex.Message}");
        }
        return 1;
    }

    /// <summary>Nesting ends in a Lua error, never in a stack overflow, on whatever thread's stack it runs.</summary>
    private static void EnsureStack()
    {
        if (!System.Runtime.CompilerServices.RuntimeHelpers.TryEnsureSufficientExecutionStack())
        {
            throw new LuaBindingException("Found too many nested data structures (the stack is nearly full)");
        }
    }

    /// <summary>
    /// Expects the reader on the first token of a value, leaves it on the last token of that value
    /// and pushes exactly one Lua value. The callers' fixed stack offsets depend on that.
    /// </summary>
    private static void PushValue(IntPtr L, ref Utf8JsonReader r)
    {
        switch (r.TokenType)
        {
            case JsonTokenType.StartObject:
                {
                    EnsureStack();
                    // Three slots cover the table, a key and its value; deeper levels reserve
                    // their own.
                    if (LuaApi.lua_checkstack(L, 3) == 0)
                    {
                        throw new LuaBindingException("Found too many nested data structures");
                    }
                    LuaApi.lua_createtable(L, 0, 4);
                    while (r.Read() && r.TokenType != JsonTokenType.EndObject)
                    {
                        PushString(L, ref r);
                        r.Read();
                        PushValue(L, ref r);
                        // Pops key and value, leaving the table on top for the next pair. When a
                        // name occurs twice, the later value replaces the earlier one.
                        LuaApi.lua_rawset(L, -3);
                    }
                    return;
                }
            case JsonTokenType.StartArray:
                {
                    EnsureStack();
                    if (LuaApi.lua_checkstack(L, 3) == 0)
                    {
                        throw new LuaBindingException("Found too many nested data structures");
                    }
                    LuaApi.lua_createtable(L, 4, 0);
                    long i = 0;
                    while (r.Read() && r.TokenType != JsonTokenType.EndArray)
                    {
                        PushValue(L, ref r);
                        // The increment comes first, so the first element lands at index 1 as Lua
                        // expects.
                        LuaApi.lua_rawseti(L, -2, ++i);
                    }
                    return;
                }
            case JsonTokenType.String:
                PushString(L, ref r);
                return;
            case JsonTokenType.Number:
                {
                    ReadOnlySpan<byte> raw = r.HasValueSequence ? r.ValueSequence.ToArray() : r.ValueSpan;
                    // A fraction or exponent makes a float even when the value is whole, so 1
                    // becomes an integer and 1.0 a float. Integers beyond the 64-bit range, such
                    // as 9223372036854775808, also become floats and may lose digits.
                    if (raw.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0 && r.TryGetInt64(out long l))
                    {
                        LuaApi.lua_pushinteger(L, l);
                    }
                    else
                    {
                        LuaApi.lua_pushnumber(L, r.GetDouble());
                    }
                    return;
                }
            case JsonTokenType.True:
                LuaApi.lua_pushboolean(L, 1);
                return;
            case JsonTokenType.False:
                LuaApi.lua_pushboolean(L, 0);
                return;
            case JsonTokenType.Null:
                // Not nil, because assigning nil would drop the key from an object or leave a hole
                // in an array.
                LuaApi.lua_pushlightuserdata(L, IntPtr.Zero);
                return;
            default:
                throw new LuaBindingException($"Expected value but found invalid token at character {r.TokenStartIndex + 1}");
        }
    }

    private static void PushString(IntPtr L, ref Utf8JsonReader r)
    {
        // Text without escapes is copied as raw bytes, skipping a round trip through a C# string;
        // only escaped text needs GetString to resolve it.
        if (!r.ValueIsEscaped && !r.HasValueSequence)
        {
            LuaText.PushBytes(L, r.ValueSpan);
            return;
        }
        LuaText.PushString(L, r.GetString());
    }
}
