/*
 * Checks how bound C# members treat Lua arguments that do not fit their parameters. The
 * constructor binds a small class with one member per parameter type, and the tests call those
 * members from one-line Lua chunks. One helper expects a chunk to succeed and returns its value,
 * the other expects it to fail and returns the message. Cases that must fail are paired with
 * nearby ones that must pass, so a check that is too strict shows up as well as one that is too
 * loose.
 */
using Scripting.Binding;

namespace Scripting.Tests;

/// <summary>Arguments a member cannot take are Lua errors naming the argument, never silent or raw failures.</summary>
public sealed class ArgumentCheckTests : IDisposable
{
    private sealed class Target
    {
        /// <summary>
        /// Stays null until Set runs, and the last test relies on that.
        /// </summary>
        public string? Last;
    }

    private readonly LuaState _lua = new();

    public ArgumentCheckTests()
    {
        // The narrower integers are widened on return, so a result shows the value the member
        // really received. ULong answers as a double, and Name dereferences Last without a check
        // so that it can fail inside the member.
        _lua.Bind<Target>("T.Target", b => b
            .Constructor(() => new Target())
            .Static("Int", (int v) => v)
            .Static("Long", (long v) => v)
            .Static("UInt", (uint v) => (long)v)
            .Static("Short", (short v) => (int)v)
            .Static("UShort", (ushort v) => (int)v)
            .Static("Byte", (byte v) => (int)v)
            .Static("SByte", (sbyte v) => (int)v)
            .Static("ULong", (ulong v) => (double)v)
            .Static("Mood", (Mood m) => m.ToString())
            .Static("Pair", (string s, int n) => s + n)
            .Static("Upper", (string s) => s.ToUpperInvariant())
            .Static("Length", (byte[] d) => d.Length)
            .Static("Maybe", (string? s) => s ?? "none")
            .Static("Opt", (Opt<string> s) => s.Or("none"))
            .Method("Set", (Target t, string s) => t.Last = s.Trim())
            .Static("Name", (Target t) => t.Last!.Length));
    }

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// Stores the expression in a global and reads it back, so only the first value survives if
    /// there are several. A Lua error fails the test with its message.
    /// </summary>
    private object? Eval(string expression)
    {
        var r = _lua.DoString("__result = " + expression, "=test");
        Assert.True(r.Ok, r.Error);
        return _lua.GetGlobal("__result");
    }

    /// <summary>
    /// Fails the test if the code runs through, so a case cannot pass by raising nothing.
    /// </summary>
    private string Error(string code)
    {
        var r = _lua.DoString(code, "=test");
        Assert.False(r.Ok, "expected a Lua error from " + code);
        return r.Error!;
    }

    /// <summary>
    /// Several numbers would look valid if merely cut to size: 4294967298 is 2^32 + 2 and would
    /// become 2, 4294967303 would become 7, which is Angry, and 256 would become 0 as a byte. 0/0
    /// is NaN, which no range contains. In the last case the bad value comes second, so the message
    /// must say #2.
    /// </summary>
    [Theory]
    [InlineData("T.Target.Int(4294967298)", "bad argument #1 to 'T.Target.Int' (number 4294967298 is out of range for int)")]
    [InlineData("T.Target.Int(-2147483649)", "bad argument #1 to 'T.Target.Int' (number -2147483649 is out of range for int)")]
    [InlineData("T.Target.Int(1e300)", "bad argument #1 to 'T.Target.Int' (number 1e+300 is out of range for int)")]
    [InlineData("T.Target.Int(0/0)", "out of range for int")]
    [InlineData("T.Target.Long(math.huge)", "bad argument #1 to 'T.Target.Long' (number inf is out of range for long)")]
    [InlineData("T.Target.UInt(-1)", "bad argument #1 to 'T.Target.UInt' (number -1 is out of range for uint)")]
    [InlineData("T.Target.UInt(4294967296)", "out of range for uint")]
    [InlineData("T.Target.Short(32768)", "out of range for short")]
    [InlineData("T.Target.UShort(65536)", "out of range for ushort")]
    [InlineData("T.Target.Byte(256)", "bad argument #1 to 'T.Target.Byte' (number 256 is out of range for byte)")]
    [InlineData("T.Target.SByte(-129)", "out of range for sbyte")]
    [InlineData("T.Target.ULong(-5)", "out of range for ulong")]
    [InlineData("T.Target.Mood(4294967303)", "bad argument #1 to 'T.Target.Mood' (number 4294967303 is out of range for Mood)")]
    [InlineData("T.Target.Pair('a', 2^40)", "bad argument #2 to 'T.Target.Pair' (number 1099511627776 is out of range for int)")]
    public void Integers_out_of_the_parameter_range_are_refused(string code, string expected)
    {
        Assert.Contains(expected, Error(code));
    }

    /// <summary>
    /// The limits themselves must pass. Fractions are cut towards zero, so -7.9 gives -7 where
    /// rounding down would give -8. The largest Lua integer is 2^63 - 1, which as a double rounds
    /// to 2^63, hence the expected 9.2233720368547758E+18.
    /// </summary>
    [Theory]
    [InlineData("T.Target.Int(2147483647)", 2147483647L)]
    [InlineData("T.Target.Int(-2147483648)", -2147483648L)]
    [InlineData("T.Target.Int(7.9)", 7L)] // 5.1 scripts pass floats where integers are meant
    [InlineData("T.Target.Int(-7.9)", -7L)]
    [InlineData("T.Target.Long(math.maxinteger)", long.MaxValue)]
    [InlineData("T.Target.UInt(4294967295)", 4294967295L)]
    [InlineData("T.Target.Byte(255)", 255L)]
    [InlineData("T.Target.SByte(-128)", -128L)]
    [InlineData("T.Target.ULong(math.maxinteger)", 9.2233720368547758E+18)]
    [InlineData("T.Target.Mood(7)", "Angry")]
    public void Integers_in_range_pass(string code, object expected)
    {
        Assert.Equal(expected, Eval(code));
    }

    /// <summary>
    /// For a method called with a colon the object counts as argument #1, so the string of Set is
    /// #2. A byte[] parameter is reported as a string, the Lua type it is passed as. The case
    /// without an argument stops after "got", leaving the rest of the wording open.
    /// </summary>
    [Theory]
    [InlineData("T.Target.Upper(nil)", "bad argument #1 to 'T.Target.Upper' (string expected, got nil)")]
    [InlineData("T.Target.Upper()", "bad argument #1 to 'T.Target.Upper' (string expected, got")]
    [InlineData("T.Target.Length(nil)", "bad argument #1 to 'T.Target.Length' (string expected, got nil)")]
    [InlineData("T.Target():Set(nil)", "bad argument #2 to 'T.Target:Set' (string expected, got nil)")]
    [InlineData("T.Target.Name(nil)", "bad argument #1 to 'T.Target.Name' (T.Target expected, got nil)")]
    public void Nil_where_a_value_is_needed_is_a_bad_argument(string code, string expected)
    {
        string error = Error(code);
        Assert.Contains(expected, error);
        Assert.DoesNotContain("NullReferenceException", error);
    }

    /// <summary>
    /// Maybe and Upper differ in their signatures only by the question mark, yet nil passes for one
    /// and is refused for the other. Opt takes nil and a missing argument alike.
    /// </summary>
    [Theory]
    [InlineData("T.Target.Maybe(nil)", "none")]
    [InlineData("T.Target.Opt(nil)", "none")]
    [InlineData("T.Target.Opt()", "none")]
    [InlineData("T.Target.Upper('x')", "X")]
    public void Nil_where_the_member_takes_none_still_passes(string code, object expected)
    {
        Assert.Equal(expected, Eval(code));
    }

    [Fact]
    public void A_null_inside_the_member_with_every_argument_given_stays_the_members_own_error()
    {
        // Name reads t.Last, which is unset: not an argument problem
        string error = Error("T.Target.Name(T.Target())");
        // The argument is a valid object, so blaming it would send the script's author to the
        // wrong place.
        Assert.Contains("NullReferenceException", error);
        Assert.DoesNotContain("bad argument", error);
    }
}
