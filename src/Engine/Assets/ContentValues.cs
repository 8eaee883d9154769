/*
 * Converts single JSON values to the .NET types that content may hold, throwing FormatException
 * when the value does not fit. Read picks a branch by the wanted type and hands enums, colours,
 * rotations and number arrays to the helpers, which share Number and Floats for their checks.
 * IsPlain tells PrefabReader which types can go straight to Read; the two type lists have to be
 * kept in step. No state is held between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine.Assets;

/// <summary>
/// Plain values of content JSON: numbers, booleans, strings, enums (name or number), vectors and quaternions
/// as arrays, rectangles as [x, y, width, height], colours as "#RRGGBB", "#RRGGBBAA" or [r, g, b(, a)].
/// Failures throw <see cref="FormatException"/> with the reason; callers add the file and object.
/// </summary>
internal static class ContentValues
{
    public static bool IsPlain(Type t)
    {
        // A nullable type counts as its underlying type, so int? is as plain as int.
        t = Nullable.GetUnderlyingType(t) ?? t;
        return t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(Vector2) || t == typeof(Vector3)
            || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color) || t == typeof(Color32) || t == typeof(Rect);
    }

    /// <summary>
    /// Returns the value boxed as the wanted type, or as the underlying type for a nullable. Null
    /// comes back only for JSON null, which a non-nullable value type refuses; callers may
    /// therefore unbox a Vector3 result directly.
    /// </summary>
    public static object? Read(JsonElement e, Type type)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType || nullable is not null)
            {
                return null;
            }
            throw new FormatException($"null is not a {type.Name}");
        }
        var t = nullable ?? type;
        if (t == typeof(string))
        {
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Expected("a string", e);
        }
        if (t == typeof(bool))
        {
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Expected("true or false", e);
        }
        if (t.IsEnum)
        {
            return ReadEnum(e, t);
        }
        if (t == typeof(float))
        {
            return (float)Number(e);
        }
        if (t == typeof(double))
        {
            return Number(e);
        }
        if (t == typeof(decimal))
        {
            return e.ValueKind == JsonValueKind.Number ? e.GetDecimal() : throw Expected("a number", e);
        }
        // Integers travel through long and are then narrowed with a range check: 300 for a byte is
        // read as 300, overflows in ChangeType and becomes "300 does not fit a Byte", while 2.5
        // already fails TryGetInt64. Native integers are left out because ChangeType cannot
        // produce them, so they end at the last throw; char has its own branch.
        if (t.IsPrimitive && t != typeof(char) && t != typeof(nint) && t != typeof(nuint))
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt64(out long l))
            {
                // The upper half of ulong, from 9223372036854775808 on, does not fit a long and
                // needs this second attempt.
                if (t == typeof(ulong) && e.ValueKind == JsonValueKind.Number && e.TryGetUInt64(out ulong ul))
                {
                    return ul;
                }
                throw Expected("a whole number", e);
            }
            try
            {
                return Convert.ChangeType(l, t, CultureInfo.InvariantCulture);
            }
            catch (OverflowException)
            {
                throw new FormatException($"{l} does not fit a {t.Name}");
            }
        }
        if (t == typeof(char))
        {
            var s = e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Expected("a one-character string", e);
            // Length counts UTF-16 units, so a symbol stored as a surrogate pair has length 2 and
            // is refused.
            return s.Length == 1 ? s[0] : throw Expected("a one-character string", e);
        }
        if (t == typeof(Vector2))
        {
            var f = Floats(e, 2, 2);
            return new Vector2(f[0], f[1]);
        }
        if (t == typeof(Vector3))
        {
            var f = Floats(e, 3, 3);
            return new Vector3(f[0], f[1], f[2]);
        }
        if (t == typeof(Vector4))
        {
            var f = Floats(e, 4, 4);
            return new Vector4(f[0], f[1], f[2], f[3]);
        }
        if (t == typeof(Quaternion))
        {
            return ReadRotation(e);
        }
        if (t == typeof(Rect))
        {
            var f = Floats(e, 4, 4);
            return new Rect(f[0], f[1], f[2], f[3]);
        }
        if (t == typeof(Color))
        {
            return ReadColor(e);
        }
        if (t == typeof(Color32))
        {
            if (e.ValueKind == JsonValueKind.String)
            {
                return ReadColor(e).ToColor32();
            }
            var f = Floats(e, 3, 4);
            // The array form of Color32 takes whole numbers from 0 to 255, so 127.5 or 256 throws
            // instead of being rounded or wrapped. The array form of Color passes its floats on
            // unscaled, so the same array means different things for the two types.
            byte B(float v) => v is >= 0 and <= 255 && v == MathF.Floor(v) ? (byte)v : throw new FormatException($"colour byte {v} is not 0 to 255");
            return new Color32(B(f[0]), B(f[1]), B(f[2]), f.Length > 3 ? B(f[3]) : (byte)255);
        }
        throw new FormatException($"fields of type {t.Name} cannot be set from content");
    }

    /// <summary>A rotation: [x, y, z] Euler angles in degrees, or a quaternion [x, y, z, w].</summary>
    public static Quaternion ReadRotation(JsonElement e)
    {
        // The element count alone decides the form: three numbers are angles, four are quaternion
        // components, taken as given without normalising.
        var f = Floats(e, 3, 4);
        if (f.Length == 4)
        {
            return new Quaternion(f[0], f[1], f[2], f[3]);
        }
        return Engine.Scene.MathUtil.FromEulerDegrees(f[0], f[1], f[2]);
    }

    /// <summary>
    /// Strings go through Color32 and arrays straight into Color. With alpha left out, both forms
    /// come out opaque: byte 255 for the string, 1 for the array.
    /// </summary>
    public static Color ReadColor(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            string s = e.GetString()!;
            // The length includes the '#', so 7 means six digits and 9 means eight, which just
            // fill a uint. AllowHexSpecifier admits no sign or blanks, so those fail the parse.
            if (s.Length is 7 or 9 && s[0] == '#' && uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            {
                if (s.Length == 7)
                {
                    // Brings six digits to the eight-digit layout so that one set of shifts serves
                    // both: "#FF8000" parses as 0x00FF8000, becomes 0xFF8000FF and splits into
                    // 255, 128, 0, 255.
                    v = (v << 8) | 0xFF;
                }
                return new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v).ToColor();
            }
            throw new FormatException($"colour \"{s}\" is not #RRGGBB or #RRGGBBAA");
        }
        var f = Floats(e, 3, 4);
        return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
    }

    /// <summary>
    /// Checks the count before converting, so the result has between min and max elements and
    /// callers can index up to min without a test. Where min and max differ, they look at Length to
    /// tell the forms apart.
    /// </summary>
    public static float[] Floats(JsonElement e, int min, int max)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Expected(min == max ? $"an array of {min} numbers" : $"an array of {min} to {max} numbers", e);
        }
        int n = e.GetArrayLength();
        if (n < min || n > max)
        {
            throw new FormatException(min == max ? $"expected {min} numbers, got {n}" : $"expected {min} to {max} numbers, got {n}");
        }
        var f = new float[n];
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            f[i++] = (float)Number(x);
        }
        return f;
    }

    public static double Number(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Number)
        {
            throw Expected("a number", e);
        }
        double d = e.GetDouble();
        // A literal such as 1e999 is valid JSON but reads as infinity, which is stopped here
        // before it can reach a vector or a field.
        return double.IsFinite(d) ? d : throw new FormatException("number out of range");
    }

    private static object ReadEnum(JsonElement e, Type t)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long l))
        {
            // The number is not compared with the defined members, so a combination of flags can
            // be given as its numeric value.
            return Enum.ToObject(t, l);
        }
        if (e.ValueKind == JsonValueKind.String)
        {
            string s = e.GetString()!;
            if (!s.Any(char.IsDigit) && Enum.TryParse(t, s, ignoreCase: false, out var v))
            {
                return v!;
            }
            // The case-insensitive attempt comes second, so members that differ only in case can
            // still be chosen by their exact spelling.
            if (!s.Any(char.IsDigit) && Enum.TryParse(t, s, ignoreCase: true, out v))
            {
                return v!;
            }
            throw new FormatException($"\"{s}\" is not one of {t.Name}: {string.Join(", ", Enum.GetNames(t))}");
        }
        throw Expected($"a {t.Name} name", e);
    }

    /// <summary>
    /// Returns the exception rather than throwing it, so that it can stand in the throw expressions
    /// above.
    /// </summary>
    private static FormatException Expected(string what, JsonElement e) =>
        new($"expected {what}, got {Describe(e)}");

    /// <summary>
    /// Scalars are quoted as written, while arrays and objects are only named, which keeps error
    /// messages short however large the value is.
    /// </summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"\"{e.GetString()}\"",
        JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False or JsonValueKind.Null => e.GetRawText(),
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => e.ValueKind.ToString(),
    };
}
