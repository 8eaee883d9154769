/*
 * Runs LuaBitOp-style expressions in a real Lua state and compares each result with a fixed value.
 * Every theory row goes through Eval, which stores the expression in the global __r and reads it
 * back as a C# object. The rows pin down signed 32-bit wrap-around, rounding, shift counts,
 * rotation and hex text.
 */
namespace Scripting.Tests;

public sealed class BitTests : IDisposable
{
    private readonly LuaState _lua = new();

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// The prefix makes the expression an assignment, so the argument must be an expression and not
    /// a statement. If it yields several values, only the first is kept.
    /// </summary>
    private object? Eval(string expression)
    {
        var r = _lua.DoString("__r = " + expression, "=bit");
        Assert.True(r.Ok, r.Error);
        return _lua.GetGlobal("__r");
    }

    // known answers of LuaBitOp on Lua 5.1
    [Theory]
    [InlineData("bit.tobit(0xffffffff)", -1L)]
    [InlineData("bit.tobit(0xffffffff + 1)", 0L)]
    [InlineData("bit.tobit(2^40 + 1234)", 1234L)]
    [InlineData("bit.tobit(1.5)", 2L)]
    [InlineData("bit.tobit(2.5)", 2L)]
    [InlineData("bit.tobit(-1.5)", -2L)]
    [InlineData("bit.tobit('12')", 12L)]
    [InlineData("bit.bnot(0)", -1L)]
    [InlineData("bit.bnot(0x12345678)", -305419897L)]
    [InlineData("bit.bor(1, 2, 4, 8)", 15L)]
    [InlineData("bit.band(0x12345678, 0xff)", 0x78L)]
    [InlineData("bit.bxor(0xa5a5f0f0, 0xaa55ff00)", 0x0ff00ff0L)]
    [InlineData("bit.band(-1, 0xffffffff)", -1L)]
    [InlineData("bit.lshift(1, 0)", 1L)]
    [InlineData("bit.lshift(1, 8)", 256L)]
    [InlineData("bit.lshift(1, 40)", 256L)]
    [InlineData("bit.lshift(1, 31)", -2147483648L)]
    [InlineData("bit.rshift(256, 8)", 1L)]
    [InlineData("bit.rshift(-256, 8)", 16777215L)]
    [InlineData("bit.arshift(-256, 8)", -1L)]
    [InlineData("bit.lshift(0x87654321, 12)", 0x54321000L)]
    [InlineData("bit.rshift(0x87654321, 12)", 0x00087654L)]
    [InlineData("bit.arshift(0x87654321, 12)", -493996L)]
    [InlineData("bit.rol(0x12345678, 12)", 0x45678123L)]
    [InlineData("bit.ror(0x12345678, 12)", 0x67812345L)]
    [InlineData("bit.rol(0x12345678, 0)", 0x12345678L)]
    [InlineData("bit.bswap(0x12345678)", 0x78563412L)]
    [InlineData("bit.tohex(1)", "00000001")]
    [InlineData("bit.tohex(-1)", "ffffffff")]
    [InlineData("bit.tohex(0xffffffff)", "ffffffff")]
    [InlineData("bit.tohex(-1, -8)", "FFFFFFFF")]
    [InlineData("bit.tohex(0x21, 4)", "0021")]
    [InlineData("bit.tohex(0x87654321, 4)", "4321")]
    [InlineData("math.type(bit.band(3, 1))", "integer")]
    [InlineData("require('bit') == bit", true)]
    public void Known_answers(string expression, object expected)
    {
        // Results are signed 32-bit values held in a long: arshift(0x87654321, 12) gives
        // 0xFFF87654, which is -493996. Shift counts use their low five bits, so 40 acts as 8 and
        // gives 256.
        Assert.Equal(expected, Eval(expression));
    }

    [Fact]
    public void Non_numbers_are_rejected_with_the_function_name()
    {
        // This calls DoString directly because Eval would assert success, and here the failure is
        // the expected result.
        var r = _lua.DoString("bit.band({}, 1)", "=bit");
        Assert.False(r.Ok);
        Assert.Contains("bad argument #1 to 'band' (number expected, got table)", r.Error);
    }
}
