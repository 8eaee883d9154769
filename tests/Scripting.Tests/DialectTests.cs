/*
 * Evaluates one expression per row in a new Lua state and compares the result with what Lua 5.1
 * scripts expect. One group covers string functions given fractional numbers, the other library
 * functions that later versions dropped or changed. Eval assigns to the global __r, so only the
 * first of several results counts.
 */
namespace Scripting.Tests;

/// <summary>The Lua 5.1 names and conversions the prelude brings back on 5.4.</summary>
public sealed class DialectTests : IDisposable
{
    private readonly LuaState _lua = new();

    public void Dispose() => _lua.Dispose();

    private object? Eval(string expression)
    {
        var r = _lua.DoString("__r = " + expression, "=dialect");
        Assert.True(r.Ok, r.Error);
        return _lua.GetGlobal("__r");
    }

    [Theory]
    [InlineData("string.format('%d', 2.5)", "2")]
    [InlineData("string.format('%d', -2.5)", "-2")]
    [InlineData("string.format('%5d|%-3i|%x', 7.9, 1.2, 255.5)", "    7|1  |ff")]
    [InlineData("string.format('%s=%d (%.1f%%)', 'hp', 99.99, 99.99)", "hp=99 (100.0%)")]
    [InlineData("string.format('%d', '2.5')", "2")]
    [InlineData("string.format('%c%c', 72.4, 105)", "Hi")]
    [InlineData("string.format('%05.1f|%d', 2.25, 3)", "002.2|3")]
    [InlineData("('hello'):sub(1.5, 3.7)", "hel")]
    [InlineData("string.rep('ab', 2.9)", "abab")]
    [InlineData("string.char(65.2, 66)", "AB")]
    [InlineData("tostring(string.byte('abc', 2.5))", "98")]
    [InlineData("table.concat({ string.gfind and 'ok' or 'no' })", "ok")]
    public void Fractional_numbers_truncate_where_5_1_wanted_integers(string expression, string expected)
    {
        // Truncation goes towards zero: 2.5 becomes 2 and -2.5 becomes -2. It applies per
        // conversion, so in one call 99.99 prints as 99 for %d but as 100.0 for %.1f.
        Assert.Equal(expected, Eval(expression));
    }

    [Fact]
    public void Format_errors_stay_errors()
    {
        // Numeric strings such as '2.5' are converted, but text that is not a number must still
        // raise Lua's own error.
        var r = _lua.DoString("string.format('%d', 'x')", "=dialect");
        Assert.False(r.Ok);
        Assert.Contains("number expected", r.Error);
        Assert.Equal("%", Eval("string.format('%%')"));
        Assert.Equal("1 2", Eval("string.format('%d %d', 1, 2)"));
    }

    [Theory]
    [InlineData("(function() local s = {} table.foreach({ a = 1 }, function(k, v) s[#s + 1] = k .. v end) return s[1] end)()", "a1")]
    [InlineData("table.foreach({ 5 }, function(k, v) return v * 2 end)", 10L)]
    [InlineData("(function() local s = 0 table.foreachi({ 4, 5, 6 }, function(i, v) s = s + i * v end) return s end)()", 32L)]
    [InlineData("table.getn(table.setn({ 1, 2 }, 10))", 2L)]
    [InlineData("(function() local r = {} for w in string.gfind('one two', '%a+') do r[#r + 1] = w end return table.concat(r, ',') end)()", "one,two")]
    [InlineData("math.mod(-7, 3)", -1L)]
    [InlineData("loadstring('return ...', '=chunk')(4)", 4L)]
    [InlineData("select(2, unpack({ 1, 2, 3 }))", 2L)]
    [InlineData("math.atan2(1, 1) == math.pi / 4", true)]
    [InlineData("select(2, math.frexp(8))", 4L)]
    [InlineData("math.frexp(8)", 0.5)]
    [InlineData("math.random(2.5) <= 2", true)]
    [InlineData("type(gcinfo())", "number")]
    [InlineData("(function() local f = function() return x end setfenv(f, { x = 'mine' }) return f() end)()", "mine")]
    public void Five_one_library_functions_work(string expression, object expected)
    {
        // foreach stops at the first value its function returns, here 5 * 2 = 10, while foreachi
        // runs on to 4 + 10 + 18 = 32. math.mod keeps the sign of the dividend, so -7 and 3 give
        // -1, where the % operator gives 2. setn hands its table back with the length still 2.
        Assert.Equal(expected, Eval(expression));
    }
}
