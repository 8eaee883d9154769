/*
 * Turns a field's default into one Lua value, for the defaults table and the field rows of the pb
 * module. `PushDefault` picks the conversion by the field's kind, taking the declared text if
 * there is one and the kind's zero value otherwise. Text that is not a valid number makes the
 * parse throw before anything is pushed.
 */
using System.Globalization;
using System.Text;
using Scripting.Native;

namespace Scripting.Modules.Pb;

/// <summary>Default values of fields (declared proto2 defaults or the kinds' zero values) as Lua values.</summary>
internal static class PbValues
{
    /// <summary>
    /// Leaves exactly one value on the stack, nil for messages and groups, so callers can store it
    /// without checking.
    /// </summary>
    public static void PushDefault(IntPtr L, PbSchema schema, PbField f)
    {
        string? text = f.DefaultText;
        switch (f.Kind)
        {
            case PbKind.Double:
            case PbKind.Float:
                LuaApi.lua_pushnumber(L, text is null ? 0.0 : ParseDouble(text));
                return;
            case PbKind.Bool:
                LuaApi.lua_pushboolean(L, text == "true" ? 1 : 0);
                return;
            case PbKind.String:
                LuaText.PushString(L, text ?? "");
                return;
            case PbKind.Bytes:
                LuaText.PushBytes(L, text is null ? [] : Unescape(text));
                return;
            case PbKind.Enum:
                {
                    // Resolving can turn a Message field into an Enum, but the switch has already
                    // read `Kind` by now; callers that need the settled kind resolve the field
                    // first, as `PushFieldRow` does.
                    PbEnumType? e = f.EnumType(schema);
                    // With values A = 3 and B = 5, the text "B" gives 5, while no text or an
                    // unknown name gives 3, the first listed. An enum type that is not loaded
                    // gives 0.
                    int number = e is null ? 0 : text is not null && e.ByName.TryGetValue(text, out int n) ? n : e.FirstNumber;
                    byte[]? name = schema.Options.EnumAsName ? e?.NameOf(number) : null;
                    if (name is null)
                    {
                        LuaApi.lua_pushinteger(L, number);
                    }
                    else
                    {
                        LuaText.PushBytes(L, name);
                    }
                    return;
                }
            case PbKind.Message:
            case PbKind.Group:
                LuaApi.lua_pushnil(L);
                return;
            default:
                {
                    long v = 0;
                    if (text is not null)
                    {
                        // Unsigned 64-bit defaults can exceed long.MaxValue, which `long.Parse`
                        // would reject. The cast keeps the bits, so in an unchecked context
                        // 18446744073709551615 reaches Lua as -1.
                        v = f.Kind is PbKind.UInt64 or PbKind.Fixed64
                            ? (long)ulong.Parse(text, CultureInfo.InvariantCulture)
                            : long.Parse(text, CultureInfo.InvariantCulture);
                    }
                    LuaApi.lua_pushinteger(L, v);
                    return;
                }
        }
    }

    /// <summary>
    /// Handles the descriptor spellings of the special values itself; the invariant culture keeps
    /// "1.5" from depending on the machine's decimal separator.
    /// </summary>
    public static double ParseDouble(string text) => text switch
    {
        "inf" => double.PositiveInfinity,
        "-inf" => double.NegativeInfinity,
        "nan" => double.NaN,
        _ => double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture),
    };

    /// <summary>The C escapes protoc writes for a bytes default.</summary>
    public static byte[] Unescape(string text)
    {
        var bytes = new List<byte>(text.Length);
        // Works on UTF-8 bytes, so non-ASCII text passes through unchanged: no byte of a
        // multi-byte character equals a backslash.
        byte[] raw = Encoding.UTF8.GetBytes(text);
        for (int i = 0; i < raw.Length; i++)
        {
            byte c = raw[i];
            // A backslash at the very end has nothing to escape and is kept as it is.
            if (c != '\\' || i + 1 >= raw.Length)
            {
                bytes.Add(c);
                continue;
            }
            byte e = raw[++i];
            if (e >= '0' && e <= '7')
            {
                int v = e - '0';
                // Takes at most two more octal digits. For \1012 the value goes 1, 8, 65, giving
                // the byte for "A", and the 2 stays as ordinary text.
                for (int k = 0; k < 2 && i + 1 < raw.Length && raw[i + 1] >= '0' && raw[i + 1] <= '7'; k++)
                {
                    v = v * 8 + (raw[++i] - '0');
                }
                bytes.Add((byte)v);
                continue;
            }
            // Any other escaped character stands for itself, which covers the backslash and both
            // quotes.
            bytes.Add(e switch
            {
                (byte)'n' => (byte)'\n',
                (byte)'r' => (byte)'\r',
                (byte)'t' => (byte)'\t',
                (byte)'a' => 7,
                (byte)'b' => 8,
                (byte)'f' => 12,
                (byte)'v' => 11,
                _ => e,
            });
        }
        return [.. bytes];
    }
}
