/*
 * Checks the cjson module and its cjson.safe variant from Lua: encoding, decoding, error texts,
 * depth limits and per-instance settings. The constructor loads both modules into the globals
 * cjson and safe, which the test expressions then use. Run executes a chunk and asserts that it
 * succeeded; Eval builds on it to read one value back through __r. Nesting tests use OnThread
 * instead, which makes its own Lua state on a thread with a chosen stack size.
 */
namespace Scripting.Tests;

public sealed class CJsonTests : IDisposable
{
    private readonly LuaState _lua = new();

    public CJsonTests()
    {
        // The two modules stay in globals because each later DoString is a separate chunk and
        // could not see locals made here.
        Run("cjson = require 'cjson' safe = require 'cjson.safe'");
    }

    public void Dispose() => _lua.Dispose();

    private void Run(string code)
    {
        var r = _lua.DoString(code, "=json");
        Assert.True(r.Ok, r.Error);
    }

    private object? Eval(string expression)
    {
        Run("__r = " + expression);
        return _lua.GetGlobal("__r");
    }

    [Theory]
    [InlineData("cjson.encode(1)", "1")]
    [InlineData("cjson.encode(1.5)", "1.5")]
    [InlineData("cjson.encode(10/2)", "5")]
    [InlineData("cjson.encode(0.1)", "0.1")]
    [InlineData("cjson.encode(1e20)", "1e+20")]
    [InlineData("cjson.encode(123456789012345678)", "123456789012345678")]
    [InlineData("cjson.encode(true)", "true")]
    [InlineData("cjson.encode(nil)", "null")]
    [InlineData("cjson.encode(cjson.null)", "null")]
    [InlineData("cjson.encode('a/b\"c\\\\d\\n\\1')", "\"a\\/b\\\"c\\\\d\\n\\u0001\"")]
    [InlineData("cjson.encode('鱼')", "\"鱼\"")]
    [InlineData("cjson.encode({})", "{}")]
    [InlineData("cjson.encode({1, 2, 'x'})", "[1,2,\"x\"]")]
    [InlineData("cjson.encode({[1] = 1, [3] = 3})", "[1,null,3]")]
    [InlineData("cjson.encode({a = {b = {1}}})", "{\"a\":{\"b\":[1]}}")]
    [InlineData("cjson.encode({[2.5] = 'x'})", "{\"2.5\":\"x\"}")]
    public void Encode_known_answers(string expression, string expected)
    {
        // Holes are filled with null, so keys 1 and 3 give [1,null,3]. An empty table becomes {},
        // not [], and a key such as 2.5 turns the table into an object with a string key.
        Assert.Equal(expected, Eval(expression));
    }

    [Fact]
    public void Encode_of_an_object_lists_every_key()
    {
        Run("s = cjson.encode({x = 1, y = 'two'}) back = cjson.decode(s)");
        Assert.Equal(1L, Eval("back.x"));
        Assert.Equal("two", Eval("back.y"));
        // Lua does not define the order in which a table's keys are walked, so both orders of the
        // two members are accepted.
        Assert.Equal(true, Eval("s == '{\"x\":1,\"y\":\"two\"}' or s == '{\"y\":\"two\",\"x\":1}'"));
    }

    [Theory]
    [InlineData("cjson.decode('[1, 2.5, \"x\", true, null]')[2]", 2.5)]
    [InlineData("math.type(cjson.decode('[1]')[1])", "integer")]
    [InlineData("math.type(cjson.decode('[1.0]')[1])", "float")]
    [InlineData("cjson.decode('[1, null]')[2] == cjson.null", true)]
    [InlineData("#cjson.decode('[1, 2, 3]')", 3L)]
    [InlineData("cjson.decode('{\"a\":{\"b\":\"\\\\u9c7c\\\\n\"}}').a.b", "鱼\n")]
    [InlineData("cjson.decode('\"x\\\\u0000y\"') == 'x\\0y'", true)]
    [InlineData("cjson.decode('  42 ')", 42L)]
    [InlineData("cjson.decode(cjson.encode({list = {1, 2, {deep = 'yes'}}})).list[3].deep", "yes")]
    public void Decode_known_answers(string expression, object expected)
    {
        // Number types follow the JSON text: 1 decodes to a Lua integer and 1.0 to a float. A JSON
        // null becomes cjson.null, which keeps its slot in the array where nil would leave a gap.
        Assert.Equal(expected, Eval(expression));
    }

    [Theory]
    [InlineData("cjson.encode(function() end)", "Cannot serialise function: type not supported")]
    [InlineData("cjson.encode({[1] = 1, [100] = 2})", "Cannot serialise table: excessively sparse array")]
    [InlineData("cjson.encode({[true] = 1})", "table key must be a number or string")]
    [InlineData("cjson.encode(0/0)", "Cannot serialise number: must not be NaN or Infinity")]
    [InlineData("local t = {} t.t = t cjson.encode(t)", "Cannot serialise, excessive nesting (1001)")]
    [InlineData("cjson.decode('{bad')", "Expected value but found invalid token")]
    [InlineData("cjson.decode('[1] [2]')", "found invalid token")]
    [InlineData("cjson.decode('')", "Expected value")]
    [InlineData("cjson.decode(12)", "string expected, got number")]
    public void Failures_raise_and_safe_returns_nil_and_the_message(string code, string message)
    {
        // First the raising module: the chunk itself must fail with the message. The same code is
        // then rewritten for the safe module, which must succeed as a chunk and hand the message
        // back as a second value.
        var r = _lua.DoString(code, "=json");
        Assert.False(r.Ok);
        Assert.Contains(message, r.Error);
        string safeCall = code.Replace("cjson.", "safe.", StringComparison.Ordinal);
        // Putting "v, e = " before a chunk that starts with a local statement would be a syntax
        // error. For that row the assignment goes in at the call instead: "local t = {} t.t = t v,
        // e = safe.encode(t)". The search text says safe because the module name has already been
        // swapped.
        string wrapped = safeCall.Contains("local ", StringComparison.Ordinal)
            ? safeCall.Replace("safe.encode(t)", "v, e = safe.encode(t)", StringComparison.Ordinal)
            : "v, e = " + safeCall;
        Run(wrapped);
        Assert.Null(_lua.GetGlobal("v"));
        Assert.Contains(message, (string)_lua.GetGlobal("e")!);
    }

    /// <summary>
    /// The depth settings stop at a ceiling, and nesting never overflows the stack of the thread it runs on:
    /// 1000 levels each way on a 1 MiB thread, and on a 256 KiB one a Lua error where the stack runs short.
    /// </summary>
    [Fact]
    public void Depth_settings_have_a_ceiling_and_deep_nesting_ends_in_a_lua_error()
    {
        foreach (string setter in new[] { "encode_max_depth", "decode_max_depth" })
        {
            var r = _lua.DoString($"cjson.{setter}(19000)", "=json");
            Assert.False(r.Ok);
            Assert.Contains("expected integer between 1 and 1000", r.Error);
        }
        // Called without an argument, the setter reports the current value, so this also shows
        // that the refused 19000 changed nothing.
        Assert.Equal(1000L, Eval("cjson.encode_max_depth()"));

        // nest(n) builds n tables inside one another; its loop starts at 2 because the outer table
        // is already there. For 1000 levels the text is 999 opening brackets, {} for the empty
        // innermost table and 999 closing brackets: 2000 characters. The result of decode is not
        // inspected, but an error there would stop the chunk before its return.
        const string Code = """
            local cjson = require 'cjson'
            local function nest(n) local t = {} local c = t for i = 2, n do c[1] = {} c = c[1] end return t end
            local s = cjson.encode(nest(1000))
            local back = cjson.decode(s)
            local ok1, e1 = pcall(cjson.encode, nest(19000))
            local ok2, e2 = pcall(cjson.decode, string.rep('[', 19000) .. string.rep(']', 19000))
            return #s .. ' ' .. tostring(ok1) .. ' ' .. tostring(e1) .. ' | ' .. tostring(ok2)
            """;
        Assert.Equal("2000 false Cannot serialise, excessive nesting (1001) | false", OnThread(Code, 1 << 20));
        string small = OnThread("local cjson = require 'cjson' local t = {} local c = t for i = 2, 1000 do c[1] = {} c = c[1] end local ok, e = pcall(cjson.encode, t) return tostring(ok) .. ' ' .. tostring(e)", 256 << 10);
        // How much stack each level uses decides which result appears, so both are accepted: the
        // full text, or a clean Lua error. The failure message is cut to 80 characters because the
        // encoded text can be 2000 long.
        Assert.True(small.StartsWith("true [[", StringComparison.Ordinal) || small.StartsWith("false ", StringComparison.Ordinal) && small.Contains("nested data structures", StringComparison.Ordinal), small[..Math.Min(80, small.Length)]);
    }

    /// <summary>
    /// Runs the code as the body of a Lua function, so it may declare locals and must return a
    /// string; any other type would come back as null. A Lua failure is returned as text starting
    /// with "error: ", which makes the caller's comparison fail and show the cause.
    /// </summary>
    private static string OnThread(string code, int stackBytes)
    {
        string? result = null;
        Exception? failure = null;
        // The state is made, used and disposed on this thread, since a state refuses calls from
        // other threads. Exceptions are carried out in failure, because one that escaped a thread
        // would end the test process.
        var thread = new Thread(() =>
        {
            try
            {
                using var lua = new LuaState();
                var r = lua.DoString("__r = (function() " + code + " end)()", "=deep");
                result = r.Ok ? lua.GetGlobal("__r") as string : "error: " + r.Error;
            }
            catch (Exception ex)
            {
                failure = ex;
            }
        }, stackBytes);
        thread.Start();
        // Join must come before the two variables are read; it guarantees that the thread has
        // finished writing them.
        Assert.True(thread.Join(TimeSpan.FromSeconds(30)), "the nesting did not end");
        Assert.Null(failure);
        return result!;
    }

    [Fact]
    public void Settings_are_per_instance()
    {
        // Only j is told to accept sparse arrays, so it writes two entries with a highest index of
        // 100 as an object with string keys. The shared cjson module must still refuse the same
        // table below.
        Run("j = cjson.new() j.encode_sparse_array(true) s = j.encode({[1] = 1, [100] = 2})");
        Assert.Equal(true, Eval("s == '{\"1\":1,\"100\":2}' or s == '{\"100\":2,\"1\":1}'"));
        Assert.False(_lua.DoString("cjson.encode({[1] = 1, [100] = 2})").Ok);
        Assert.Equal(3L, Eval("select('#', cjson.encode_sparse_array())"));
        // From here the settings of the shared module change. They go no further than this test,
        // because xUnit makes a new instance of the class, and so a new Lua state, for each test.
        // Precision 3 means three significant digits: 3.14159 becomes 3.14.
        Run("cjson.encode_number_precision(3)");
        Assert.Equal("3.14", Eval("cjson.encode(3.14159)"));
        Run("cjson.encode_invalid_numbers('null')");
        Assert.Equal("null", Eval("cjson.encode(1/0)"));
    }
}
