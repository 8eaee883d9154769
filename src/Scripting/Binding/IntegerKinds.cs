using System.Globalization;

namespace Scripting.Binding;

/// <summary>
/// The integer types a script number can become, one row each: the one table that reading, pushing,
/// overload matching, error messages and boxed values all follow. Lua integers are signed 64-bit, so
/// <c>ulong</c> takes 0 to 2^63-1 from a script (and pushes its bits). Enums follow their underlying type.
/// </summary>
internal static class IntegerKinds
{
    public static readonly IntegerKind[] All =
    [
        new(typeof(sbyte), "sbyte", true, sbyte.MinValue, sbyte.MaxValue),
        new(typeof(byte), "byte", false, byte.MinValue, byte.MaxValue),
        new(typeof(short), "short", true, short.MinValue, short.MaxValue),
        new(typeof(ushort), "ushort", false, ushort.MinValue, ushort.MaxValue),
        new(typeof(int), "int", true, int.MinValue, int.MaxValue),
        new(typeof(uint), "uint", false, uint.MinValue, uint.MaxValue),
        new(typeof(long), "long", true, long.MinValue, long.MaxValue),
        new(typeof(ulong), "ulong", false, 0, long.MaxValue),
    ];

    private static readonly Dictionary<Type, IntegerKind> ByType = All.ToDictionary(k => k.Type);

    /// <summary>The row of an integer type or enum (under the enum's own name), or none.</summary>
    public static IntegerKind? Of(Type t)
    {
        if (t.IsEnum)
        {
            var u = ByType[Enum.GetUnderlyingType(t)];
            return u with { Type = t, Name = t.Name };
        }
        return ByType.GetValueOrDefault(t);
    }
}

/// <summary>One integer type: its name in messages, its signedness and the range a script number must fall in.</summary>
internal sealed record IntegerKind(Type Type, string Name, bool Signed, long Min, long Max)
{
    /// <summary>True when the (truncated) number fits; NaN and infinities never do.</summary>
    public bool Fits(double truncated) => truncated >= Min && truncated < (double)Max + 1.0;

    public bool Fits(long v) => v >= Min && v <= Max;

    /// <summary>A boxed value of this type as a Lua integer.</summary>
    public long Box(object value)
        => Signed ? Convert.ToInt64(value, CultureInfo.InvariantCulture) : unchecked((long)Convert.ToUInt64(value, CultureInfo.InvariantCulture));

    public LuaArgumentException OutOfRange(int idx, string number) => new(idx, $"number {number} is out of range for {Name}");
}

/// <summary>The row of <typeparamref name="T"/>, read once per type (the JIT folds the flags in optimised code).</summary>
internal static class IntegerKind<T>
{
    public static readonly IntegerKind? Kind = IntegerKinds.Of(typeof(T));

    public static readonly bool Is = Kind is not null;

    public static readonly bool Signed = Kind?.Signed ?? false;
}
