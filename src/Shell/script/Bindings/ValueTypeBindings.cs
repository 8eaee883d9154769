/*
 * Carries vectors, quaternions, colours and rectangles between C# and Lua by copying their fields
 * into and out of tables. Bind first registers the converters, once per process, then runs the
 * embedded script in the given state, then adds the quaternion helpers implemented in C#. Each
 * converter is a reader, a writer and a type test built from the small stack helpers at the end:
 * Table and F read, New and Set write. Since values are copied, changing a table in Lua never
 * alters the C# value it came from.
 */
using System.Numerics;
using Engine;
using Engine.Scene;
using Scripting;
using Scripting.Binding;

namespace Kelvane;

/// <summary>
/// The engine's value types as the scripts see them: plain tables with the fields x, y, z (w) or
/// r, g, b, a (or x, y, width, height) and a class metatable, the globals <c>Vector2</c>,
/// <c>Vector3</c>, <c>Quaternion</c>, <c>Color</c> and <c>Rect</c> (<c>Vector3.New(1, 2, 3)</c>,
/// arithmetic, <c>Vector3.zero</c>, ...). Tables cross into C# as the value types and back.
/// </summary>
internal static class ValueTypeBindings
{
    /// <summary>The embedded script with the class tables and their arithmetic.</summary>
    public const string ScriptResource = "Kelvane.valuetypes.lua";

    /// <summary>Registry key prefix of the class metatables ("Kelvane.class.Vector3").</summary>
    private static ReadOnlySpan<byte> RegistryPrefix => "Kelvane.class."u8;

    /// <summary>
    /// Held for the whole registration, so a second caller returns only once the converters are all
    /// in place.
    /// </summary>
    private static readonly object Gate = new();
    private static bool s_registered;
    private static byte[]? s_script;

    /// <summary>
    /// Run once per Lua state: the converters and script bytes are shared, but the class tables and
    /// helpers belong to the state.
    /// </summary>
    public static void Bind(LuaState lua)
    {
        RegisterConverters();
        // The leading = makes Lua show the rest of the chunk name as it stands in error messages.
        var r = lua.DoBuffer(Script(), "=[client valuetypes]");
        if (!r.Ok)
        {
            throw new InvalidOperationException("the value-type script failed: " + r.Error);
        }
        // Angles are in degrees on the script side. AngleAxis normalizes the axis and converts to
        // radians: 90 about (0, 2, 0) becomes 1.5708 about (0, 1, 0), giving roughly (0, 0.707, 0,
        // 0.707). Multiply(a, b) rotates by b first and then by a. LookRotation uses (0, 1, 0)
        // when up is omitted.
        lua.BindStatic(typeof(ValueTypeBindings), "Kelvane.ValueTypes", b => b
            .Static("Euler", (float x, float y, float z) => MathUtil.FromEulerDegrees(x, y, z))
            .Static("EulerAngles", (Quaternion q) => MathUtil.ToEulerDegrees(q))
            .Static("Rotate", (Quaternion q, Vector3 v) => Vector3.Transform(v, q))
            .Static("Multiply", (Quaternion a, Quaternion b) => a * b)
            .Static("Inverse", (Quaternion q) => Quaternion.Inverse(q))
            .Static("AngleAxis", (float angle, Vector3 axis) => Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * MathF.PI / 180f))
            .Static("LookRotation", (Vector3 forward, Opt<Vector3> up) => MathUtil.LookRotation(forward, up.Or(Vector3.UnitY))));
    }

    private static void RegisterConverters()
    {
        lock (Gate)
        {
            if (s_registered)
            {
                return;
            }
            s_registered = true;
            // The writer depends on order: New leaves the table on the stack, and the Set calls
            // then fill it.
            LuaConverters.Register(new LuaConverter<Vector2>(
                (s, i) => { int t = Table(s, i, "Vector2"); return new Vector2(F(s, t, "x"u8), F(s, t, "y"u8)); },
                (s, v) => { New(s, "Vector2"u8, 2); Set(s, "x"u8, v.X); Set(s, "y"u8, v.Y); },
                IsTable));
            LuaConverters.Register(new LuaConverter<Vector3>(
                (s, i) => { int t = Table(s, i, "Vector3"); return new Vector3(F(s, t, "x"u8), F(s, t, "y"u8), F(s, t, "z"u8)); },
                (s, v) => { New(s, "Vector3"u8, 3); Set(s, "x"u8, v.X); Set(s, "y"u8, v.Y); Set(s, "z"u8, v.Z); },
                IsTable));
            // a Catmull-Rom curve's phantom points: { a = Vector3, b = Vector3 }
            LuaConverters.Register(new LuaConverter<ControlPointPair>(
                (s, i) => { int t = Table(s, i, "ControlPointPair"); return new ControlPointPair(s.GetField<Vector3>(t, "a"u8), s.GetField<Vector3>(t, "b"u8)); },
                (s, v) => { s.NewTable(0, 2); s.SetField("a"u8, v.a); s.SetField("b"u8, v.b); },
                IsTable));
            LuaConverters.Register(new LuaConverter<Vector4>(
                (s, i) => { int t = Table(s, i, "Vector4"); return new Vector4(F(s, t, "x"u8), F(s, t, "y"u8), F(s, t, "z"u8), F(s, t, "w"u8)); },
                (s, v) => { New(s, "Vector4"u8, 4); Set(s, "x"u8, v.X); Set(s, "y"u8, v.Y); Set(s, "z"u8, v.Z); Set(s, "w"u8, v.W); },
                IsTable));
            // A missing w reads as 1, not 0, so an empty table becomes the identity rotation.
            LuaConverters.Register(new LuaConverter<Quaternion>(
                (s, i) => { int t = Table(s, i, "Quaternion"); return new Quaternion(F(s, t, "x"u8), F(s, t, "y"u8), F(s, t, "z"u8), F(s, t, "w"u8, 1f)); },
                (s, v) => { New(s, "Quaternion"u8, 4); Set(s, "x"u8, v.X); Set(s, "y"u8, v.Y); Set(s, "z"u8, v.Z); Set(s, "w"u8, v.W); },
                IsTable));
            // A missing a reads as 1, so { r = 1 } becomes (1, 0, 0, 1).
            LuaConverters.Register(new LuaConverter<Color>(
                (s, i) => { int t = Table(s, i, "Color"); return new Color(F(s, t, "r"u8), F(s, t, "g"u8), F(s, t, "b"u8), F(s, t, "a"u8, 1f)); },
                (s, v) => { New(s, "Color"u8, 4); Set(s, "r"u8, v.R); Set(s, "g"u8, v.G); Set(s, "b"u8, v.B); Set(s, "a"u8, v.A); },
                IsTable));
            LuaConverters.Register(new LuaConverter<Rect>(
                (s, i) => { int t = Table(s, i, "Rect"); return new Rect(F(s, t, "x"u8), F(s, t, "y"u8), F(s, t, "width"u8), F(s, t, "height"u8)); },
                (s, v) => { New(s, "Rect"u8, 4); Set(s, "x"u8, v.X); Set(s, "y"u8, v.Y); Set(s, "width"u8, v.Width); Set(s, "height"u8, v.Height); },
                IsTable));
        }
    }

    /// <summary>
    /// The cache is filled only after a complete read, so a failed attempt leaves it empty and the
    /// next call tries again.
    /// </summary>
    private static byte[] Script()
    {
        if (s_script is { } cached)
        {
            return cached;
        }
        using var stream = typeof(ValueTypeBindings).Assembly.GetManifestResourceStream(ScriptResource)
            ?? throw new InvalidOperationException("missing embedded script " + ScriptResource);
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return s_script = bytes;
    }

    /// <summary>
    /// Looks at the Lua type only, not at the metatable or fields: a plain { x = 1, y = 2 } passes
    /// for a Vector2, and so does a Vector3 table, whose z is then ignored.
    /// </summary>
    private static bool IsTable(LuaStack s, int i) => s.IsTable(i);

    private static int Table(LuaStack s, int i, string expected)
    {
        if (!s.IsTable(i))
        {
            throw new LuaArgumentException(i, expected + " expected, got " + s.TypeNameAt(i));
        }
        // A relative index shifts its meaning once a field is pushed, so it is made absolute: with
        // three values on the stack, -1 becomes 3.
        return s.AbsIndex(i);
    }

    /// <summary>
    /// An absent field yields the fallback. Narrowing to float loses digits, so 0.1 from a script
    /// returns as about 0.100000001.
    /// </summary>
    private static float F(LuaStack s, int table, ReadOnlySpan<byte> key, float fallback = 0f) => (float)s.GetNumberField(table, key, fallback);

    /// <summary>
    /// Joins prefix and class name on the stack, without a heap string: 14 bytes plus 7 for Vector3
    /// gives a 21-byte key. The count only presizes the table.
    /// </summary>
    private static void New(LuaStack s, ReadOnlySpan<byte> className, int fields)
    {
        s.NewTable(0, fields);
        Span<byte> key = stackalloc byte[RegistryPrefix.Length + className.Length];
        RegistryPrefix.CopyTo(key);
        className.CopyTo(key[RegistryPrefix.Length..]);
        s.SetMetatableFromRegistry(key);
    }

    private static void Set(LuaStack s, ReadOnlySpan<byte> key, float value) => s.SetNumberField(key, value);
}
