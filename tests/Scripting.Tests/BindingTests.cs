/*
 * Runs Lua chunks against a state with the Calc and Zoo classes bound, and checks that values,
 * names and errors cross between Lua and C# as intended. Expressions go through Eval, statements
 * through Run, and code that must fail through RunError, which hands back the message. The first
 * tests cover values and misuse, the middle ones the lifetime of the userdata that stands for a C#
 * object. The later ones cover errors raised from C# through a temporary return hook, which must
 * name the script's line, leave no hook behind and give the script its own hook back.
 */
namespace Scripting.Tests;

public sealed class BindingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so globals set by one chunk are not seen by
    /// another test.
    /// </summary>
    private readonly BoundState _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Offset shows the default: 1 + 10 = 11 when the second argument is missing or nil, and 7.9 is
    /// cut to 7, giving 17. Join takes its parts one by one or as a table. TryParse returns two
    /// values, success and then the number, and the parentheses around one call keep just the
    /// first. Enums arrive in Lua as integers, so the mood after Calm (0) is 2. Lua integers come
    /// back as long and floats as double.
    /// </summary>
    [Theory]
    [InlineData("Calc.Add(2, 3.5)", 5.5)]
    [InlineData("Calc.Offset(1)", 11L)]
    [InlineData("Calc.Offset(1, 2)", 3L)]
    [InlineData("Calc.Offset(1, nil)", 11L)]
    [InlineData("Calc.Offset(7.9)", 17L)]
    [InlineData("Calc.Kind(1)", "int")]
    [InlineData("Calc.Kind('x')", "string")]
    [InlineData("Calc.Kind(1, 2)", "int,int")]
    [InlineData("Calc.Join('-', 'a', 'b', 'c')", "a-b-c")]
    [InlineData("Calc.Join('-')", "")]
    [InlineData("Calc.Join('+', {'x', 'y'})", "x+y")]
    [InlineData("select('#', Calc.TryParse('42'))", 2L)]
    [InlineData("select(2, Calc.TryParse('42'))", 42L)]
    [InlineData("(Calc.TryParse('nope'))", false)]
    [InlineData("Calc.MoodName(7)", "Angry")]
    [InlineData("Calc.NextMood(Zoo.Mood.Calm)", 2L)]
    [InlineData("Zoo.Mood.Angry", 7L)]
    [InlineData("Zoo.Animal.Legs", 4L)]
    [InlineData("Zoo.Animal('rex').Name", "rex")]
    [InlineData("Zoo.Animal.New().Name", "animal")]
    [InlineData("Zoo.Dog():Speak()", "woof")]
    [InlineData("Zoo.Dog():Fetch('ball')", "fetched ball")]
    [InlineData("Zoo.Dog().Name", "dog")]
    [InlineData("Zoo.Dog.Legs", 4L)]
    [InlineData("(function() local a = Zoo.Animal('cat'); a.Age = 3; return a:Describe() end)()", "cat (3)")]
    [InlineData("(function() local a = Zoo.Animal('cat'); a.Name = 'lynx'; return a.Upper end)()", "LYNX")]
    [InlineData("(function() local c = Calc(); c.Value = 4; return c:Scale(2.5) end)()", 10.0)]
    public void Members_answer_as_bound(string expression, object expected)
    {
        Assert.Equal(expected, _s.Eval(expression));
    }

    [Fact]
    public void Static_properties_read_and_write_through()
    {
        // Created is static and so outlives this Lua state; the test writes it before reading it
        // and does not depend on an earlier value.
        _s.Run("Calc.Created = 12");
        Assert.Equal(12, Calc.Created);
        Assert.Equal(12L, _s.Eval("Calc.Created"));
    }

    [Theory]
    [InlineData("Zoo.Animal.Legs = 5", "constant 'Legs' of Zoo.Animal cannot be assigned")]
    [InlineData("Zoo.Mood.Calm = 1", "constant 'Calm' of Zoo.Mood cannot be assigned")]
    [InlineData("Zoo.Animal().Upper = 'x'", "property 'Upper' of Zoo.Animal is read-only")]
    [InlineData("Zoo.Animal().Nope = 1", "Zoo.Animal has no member 'Nope'")]
    [InlineData("Calc.Add('a', 1)", "bad argument #1 to 'Calc.Add' (number expected, got string)")]
    [InlineData("Calc.Kind(true)", "no overload of 'Calc.Kind' takes (boolean)")]
    [InlineData("Zoo.Dog().Fetch('ball')", "call it with ':', not '.'")]
    [InlineData("Zoo.Dog.Fetch(Zoo.Animal(), 'x')", "Zoo.Dog expected, got Zoo.Animal")]
    [InlineData("Calc.Fail('boom')", "test:1: System.InvalidOperationException: boom")]
    public void Misuse_raises_clear_Lua_errors(string code, string expected)
    {
        // Contains is enough here because the position in front of the message is not the subject,
        // except in the last case, which spells it out.
        Assert.Contains(expected, _s.RunError(code));
    }

    // a member a bound class (or enum) lacks is an error naming the class, the member and the nearest names;
    // reads and writes alike, on instances, derived instances, class tables and enums
    [Theory]
    [InlineData("return Zoo.Animal().name", "test:1: Zoo.Animal has no member 'name'; did you mean 'Name'?")]
    [InlineData("local a = Zoo.Animal()\nreturn a.Spaek", "test:2: Zoo.Animal has no member 'Spaek'; did you mean 'Speak'?")]
    [InlineData("return Zoo.Dog().Fecth", "test:1: Zoo.Dog has no member 'Fecth'; did you mean 'Fetch'?")]
    [InlineData("return Zoo.Dog().Descibe", "test:1: Zoo.Dog has no member 'Descibe'; did you mean 'Describe'?")]
    [InlineData("Zoo.Animal().age = 3", "test:1: Zoo.Animal has no member 'age'; did you mean 'Age'?")]
    [InlineData("return Zoo.Animal().Zebra", "test:1: Zoo.Animal has no member 'Zebra'")]
    [InlineData("return Zoo.Animal.legs", "test:1: Zoo.Animal has no member 'legs'; did you mean 'Legs'?")]
    [InlineData("return Zoo.Dog.Nwe", "test:1: Zoo.Dog has no member 'Nwe'; did you mean 'New'?")]
    [InlineData("Zoo.Animal.Lges = 5", "test:1: Zoo.Animal has no member 'Lges'; did you mean 'Legs'?")]
    [InlineData("return Calc.Ad(1, 2)", "test:1: Calc has no member 'Ad'; did you mean 'Add'?")]
    [InlineData("return Zoo.Mood.Angri", "test:1: Zoo.Mood has no member 'Angri'; did you mean 'Angry'?")]
    [InlineData("return Zoo.Animal()[1]", "test:1: Zoo.Animal has no member '1'")]
    public void A_member_the_class_lacks_is_an_error_with_the_nearest_names(string code, string expected)
    {
        string error = _s.RunError(code);
        // Only the first line is compared, so text that follows it does not matter.
        string first = error.Split('\n')[0];
        Assert.StartsWith(expected, first, StringComparison.Ordinal);
        // StartsWith alone would accept an unwanted suggestion after the expected text. Cases such
        // as Zebra, with no near name, therefore also check that none is offered.
        if (!expected.Contains("did you mean", StringComparison.Ordinal))
        {
            Assert.DoesNotContain("did you mean", first, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void An_unknown_class_name_is_nil_with_one_warning_naming_the_nearest()
    {
        // The capture is opened before the first lookup, since the warning is expected there and
        // must not come again on the second.
        using var log = new LogCapture("Zoo.Animl");
        Assert.Null(_s.Eval("Zoo.Animl"));
        Assert.Null(_s.Eval("Zoo.Animl"));
        var warnings = log.Entries.Where(e => e.Level == Engine.Logging.LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Equal(["no class is named 'Zoo.Animl' (nil); did you mean 'Zoo.Animal'?"], warnings);
        // a class the scripts add to a namespace themselves is theirs to read
        _s.Run("Zoo.Mine = { x = 1 }");
        Assert.Equal(1L, _s.Eval("Zoo.Mine.x"));
    }

    [Fact]
    public void Byte_strings_keep_nul_bytes_both_ways()
    {
        // The doubled backslashes reach Lua as its own \0 escapes. The input is the six bytes a,
        // 0, b, 0, c, 0, and reversed it starts with a zero byte, where handling as a C string
        // would have stopped at once.
        Assert.Equal("\0c\0b\0a", _s.Eval("Calc.Reverse('a\\0b\\0c\\0')"));
        _s.Run("bytes = Calc.Reverse('\\0\\255\\1')");
        using var t = _s.Lua.Load("return bytes");
        // Read as bytes because 255 cannot occur in UTF-8 and would not survive the way through a
        // C# string.
        byte[] back = t.Invoke<byte[]>();
        Assert.Equal(new byte[] { 1, 255, 0 }, back);
    }

    [Fact]
    public void Strings_are_utf8()
    {
        // The Lua length counts bytes: two characters of three bytes each make 6.
        Assert.Equal(6L, _s.Eval("#'鱼游'"));
        Assert.Equal("游鱼", _s.Eval("Zoo.Animal('游鱼').Name"));
    }

    [Fact]
    public void One_object_always_pushes_the_same_userdata()
    {
        var dog = new Dog();
        _s.Lua.SetGlobal("a", dog);
        _s.Lua.SetGlobal("b", dog);
        // rawequal ignores any __eq metamethod, so it proves that both globals hold the same
        // userdata and not merely equal ones.
        Assert.Equal(true, _s.Eval("rawequal(a, b)"));
        Assert.Same(dog, _s.Eval("a"));
    }

    [Fact]
    public void Lua_gc_releases_the_handle_and_a_later_push_makes_a_new_userdata()
    {
        var dog = new Dog();
        _s.Lua.SetGlobal("a", dog);
        Assert.True(_s.Lua.HoldsObject(dog));
        _s.Run("a = nil");
        // Two full cycles, because Lua frees an object that has a finalizer only in a cycle after
        // the one that finalized it.
        _s.Lua.Collect();
        _s.Lua.Collect();
        Assert.False(_s.Lua.HoldsObject(dog));
        _s.Lua.SetGlobal("a", dog);
        // The expression gives 'dog' only if Speak answered 'woof', and false otherwise.
        Assert.Equal("dog", _s.Eval("a:Speak() == 'woof' and 'dog'"));
    }

    [Fact]
    public void Many_temporary_objects_are_all_released_by_the_collector()
    {
        // Objects may already be held before the loop, so the test compares with this count and
        // not with zero.
        int before = _s.Lua.ObjectCount;
        _s.Run("for i = 1, 10000 do local a = Zoo.Animal('x' .. i); a.Age = i end");
        _s.Lua.Collect();
        _s.Lua.Collect();
        Assert.Equal(before, _s.Lua.ObjectCount);
    }

    [Fact]
    public void Using_a_released_object_raises_a_clear_error()
    {
        var dog = new Dog();
        _s.Lua.SetGlobal("d", dog);
        // The global d still refers to the old userdata, so the script is left holding an object
        // whose C# side is gone. A method call, a read and a write must each notice it.
        Assert.True(_s.Lua.ReleaseObject(dog));
        Assert.Contains("attempt to use a released Zoo.Dog object", _s.RunError("return d:Speak()"));
        Assert.Contains("attempt to use a released Zoo.Dog object", _s.RunError("return d.Name"));
        Assert.Contains("attempt to use a released Zoo.Dog object", _s.RunError("d.Name = 'x'"));
        // pushing it again gives a fresh, working userdata
        _s.Lua.SetGlobal("d2", dog);
        Assert.Equal("woof", _s.Eval("d2:Speak()"));
        // The old userdata is not revived by the new push: d stays released while d2 works.
        Assert.Equal(false, _s.Eval("rawequal(d, d2)"));
    }

    // property reads run in a C# __index that cannot raise; its error comes from a one-shot return hook
    [Theory]
    [InlineData("local c = Calc()\nlocal v = c.Pending", "test:2: System.InvalidOperationException: no value yet")]
    [InlineData("local c = Calc()\nlocal function f() return c.Pending end\nf()", "test:2: System.InvalidOperationException: no value yet")]
    [InlineData("local co = coroutine.wrap(function() return Calc().Pending end)\nco()", "no value yet")]
    [InlineData("return getmetatable(Calc()).__index(5, 'Value')", "Calc expected, got number")]
    [InlineData("return getmetatable(Calc()).__index(Zoo.Animal(), 'Value')", "Calc expected, got Zoo.Animal")]
    public void Failing_property_reads_raise_at_the_scripts_line(string code, string expected)
    {
        Assert.Contains(expected, _s.RunError(code));
    }

    // instance methods are C closures with no Lua wrapper: a failing call raises from the return hook,
    // at the line of the call, with the messages a wrapped call gives
    [Theory]
    [InlineData("local c = Calc()\nc:Refuse('no')", "test:2: System.InvalidOperationException: no")]
    [InlineData("local c = Calc()\nlocal function f()\n  local r = c:Refuse('no')\n  return r\nend\nf()", "test:3: System.InvalidOperationException: no")]
    [InlineData("local c = Calc()\nlocal function f()\n  return c:Refuse('tail')\nend\nf()", "test:3: System.InvalidOperationException: tail")]
    [InlineData("local co = coroutine.wrap(function()\n  Calc():Refuse('co')\nend)\nco()", "test:4: test:2: System.InvalidOperationException: co")]
    [InlineData("local c = Calc()\nc:Scale('x')", "test:2: bad argument #2 to 'Calc:Scale' (number expected, got string)")]
    [InlineData("local c = Calc()\nc:Scale()", "test:2: bad argument #2 to 'Calc:Scale' (number expected, got nil)")]
    [InlineData("local c = Calc()\nc.Scale(2)", "test:2: bad argument #1 to 'Calc:Scale' (Calc expected, got number (call it with ':', not '.'))")]
    [InlineData("local c = Calc()\nc:Shift(true)", "test:2: no overload of 'Calc:Shift' takes (Calc, boolean)")]
    [InlineData("local c = Calc()\nc:Peek('x')", "test:2: bad argument #2 to 'Calc:Peek' (number expected, got string)")]
    [InlineData("local d = Zoo.Dog()\nd:Fetch({})", "test:2: bad argument #2 to 'Zoo.Dog:Fetch' (string expected, got table)")]
    public void Failing_method_calls_raise_at_the_scripts_line(string code, string expected)
    {
        Assert.StartsWith(expected, _s.RunError(code));
    }

    [Fact]
    public void Inherited_methods_and_properties_of_a_released_object_raise_at_the_scripts_line()
    {
        var dog = new Dog();
        _s.Lua.SetGlobal("d", dog);
        // Works before the release, which shows that the later errors come from the release alone.
        // A Dog made in C# is named "animal" here, while the one built by Zoo.Dog() in Lua is
        // named "dog".
        Assert.Equal("animal woof animal (0)", _s.Eval("d.Name .. ' ' .. d:Speak() .. ' ' .. d:Describe()"));
        Assert.True(_s.Lua.ReleaseObject(dog));
        // Describe is inherited, so the message names Zoo.Animal for the method and Zoo.Dog for
        // the object. The property read below has no argument list and reports the release
        // directly.
        Assert.StartsWith("test:2: bad argument #1 to 'Zoo.Animal:Describe' (attempt to use a released Zoo.Dog object",
            _s.RunError("local x = 1\nd:Describe()"));
        Assert.StartsWith("test:2: attempt to use a released Zoo.Dog object", _s.RunError("local x = 1\nlocal n = d.Name"));
    }

    [Fact]
    public void Methods_called_from_C_raise_without_a_position_and_calls_work_afterwards()
    {
        // pcall, xpcall and a coroutine body call the method with no Lua line in between, so there
        // is no position to add, and the exact comparisons would fail if one appeared. The
        // traceback handler appends text, which is why that case compares only the start. The
        // order of the closing calls matters: Scale stores its result, so 2 * 3 = 6 is the value
        // from which Shift(1) gets 7.
        _s.Run("""
            local c = Calc()
            c.Value = 2
            local ok, e = pcall(c.Refuse, c, 'x')
            assert(not ok and e == "System.InvalidOperationException: x", tostring(e))
            local ok2, e2 = xpcall(c.Scale, debug.traceback, c, 'y')
            assert(not ok2 and e2:find("^bad argument #2 to 'Calc:Scale'"), tostring(e2))
            local co = coroutine.create(c.Refuse)
            local cok, ce = coroutine.resume(co, c, 'body')
            assert(not cok and ce == "System.InvalidOperationException: body", tostring(ce))
            assert(debug.gethook() == nil and debug.gethook(co) == nil, "no hook left behind")
            assert(c:Scale(3) == 6 and c:Shift(1) == 7 and c:Shift(1, 3) == 10 and c:Peek(1) == 11, "calls work afterwards")
            assert(select('#', c:Scale(1, 2, 3)) == 1, "extra arguments are dropped, one result")
            """);
    }

    [Fact]
    public void A_bound_method_called_from_CSharp_fails_as_an_exception_and_works_afterwards()
    {
        var calc = new Calc { Value = 2 };
        _s.Lua.SetGlobal("c", calc);
        using var refuse = _s.Lua.Load("return c.Refuse").Invoke<LuaFunction>();
        using var scale = _s.Lua.Load("return c.Scale").Invoke<LuaFunction>();
        // The function was fetched without its object, so calc is passed explicitly as the first
        // argument. With C# as the caller there is no script line, and the message starts with the
        // exception type.
        var ex = Assert.Throws<LuaScriptException>(() => refuse.Call(calc, "from C#"));
        Assert.Equal("System.InvalidOperationException: from C#", ex.Message);
        Assert.Equal(6.0, scale.Invoke<Calc, double, double>(calc, 3));
        // Checked after a failed and a successful call: the hook used to raise the error must be
        // gone.
        Assert.Equal(true, _s.Eval("debug.gethook() == nil"));
    }

    [Fact]
    public void After_a_failing_method_call_the_script_carries_on_with_its_own_hook()
    {
        _s.Run("""
            local c = Calc()
            local returns = 0
            local function hook() returns = returns + 1 end
            debug.sethook(hook, "r")
            local ok, e = pcall(function() c:Refuse('hooked') end)
            local h, mask = debug.gethook()
            debug.sethook()
            assert(not ok and e:find("^test:5: System.InvalidOperationException: hooked"), tostring(e))
            assert(h == hook and mask == "r", "the script's hook is back")
            assert(returns > 0, "the script's hook still ran")
            """);
    }

    // hooks are off inside a debug hook and inside a finalizer: an armed return hook would fire at some
    // later, unrelated return, so the error is logged there instead
    [Theory]
    [InlineData("debug.sethook(function() debug.sethook(); local v = c:Refuse('off') end, 'r')\nlocal function f() return 1 end\nf()\ndebug.sethook()", "error in a debug hook: System.InvalidOperationException: off")]
    [InlineData("setmetatable({}, { __gc = function() local v = c:Refuse('off') end })\ncollectgarbage()\ncollectgarbage()", "error in a finalizer (__gc): System.InvalidOperationException: off")]
    [InlineData("setmetatable({}, { __gc = function() local v = c.Pending end })\ncollectgarbage()\ncollectgarbage()", "error in a finalizer (__gc): System.InvalidOperationException: no value yet")]
    [InlineData("setmetatable({}, { __gc = c.Refuse })\ncollectgarbage()\ncollectgarbage()", "error in a finalizer (__gc): bad argument #1 to 'Calc:Refuse' (Calc expected, got table")]
    public void Failures_while_hooks_are_off_are_logged_not_raised_elsewhere(string code, string logged)
    {
        // Captures entries by the start common to both messages, "error in a ", so a debug hook
        // and a finalizer are each found.
        using var log = new LogCapture("error in a ");
        // the chunk runs to its end: nothing surfaces at the returns after the hook or the finalizer
        _s.Run("c = Calc()\n" + code + "\nlocal function g() return 1 end\ng()\nc.Value = 3\nassert(c:Scale(2) == 6)");
        // Exactly one entry: the error is neither lost nor logged twice.
        var entry = Assert.Single(log.Entries);
        Assert.StartsWith(logged, entry.Message);
    }

    [Fact]
    public void After_a_failing_property_read_the_script_carries_on_with_its_own_hook()
    {
        // Covers the read of a property in the way the method test above covers a call, and adds a
        // coroutine, whose hook is separate from that of the main thread. Scale(3) stores 6, so
        // the last line, after another failed read, also shows that the failure left the value
        // alone.
        _s.Run("""
            local c = Calc()
            c.Value = 2
            local returns = 0
            local function hook() returns = returns + 1 end
            debug.sethook(hook, "r")
            local ok, e = pcall(function() return c.Pending end)
            local h, mask = debug.gethook()
            debug.sethook()
            assert(not ok and e:find("no value yet"), tostring(e))
            assert(h == hook and mask == "r", "the script's hook is back")
            assert(returns > 0, "the script's hook still ran")
            local co = coroutine.create(function() return c.Pending end)
            local cok, ce = coroutine.resume(co)
            assert(not cok and ce:find("no value yet"), tostring(ce))
            assert(debug.gethook() == nil and debug.gethook(co) == nil, "no hook left behind")
            assert(c.Value == 2 and c:Scale(3) == 6, "reads and calls work afterwards")
            local okAgain = pcall(function() return c.Pending end)
            assert(not okAgain and c.Value == 6)
            """);
    }

    [Fact]
    public void A_failing_property_read_inside_a_debug_hook_is_logged_not_raised_elsewhere()
    {
        using var log = new LogCapture("no value yet");
        // The variable starts as "unset" so that nil at the end proves the assignment ran: the
        // failed read gave nil and the hook went on. The hook removes itself first, otherwise
        // further returns would trigger it again and log more than one entry.
        _s.Run("""
            local c = Calc()
            local seen = "unset"
            debug.sethook(function() debug.sethook(); seen = c.Pending end, "r")
            local function f() return 1 end
            f()
            debug.sethook()
            assert(seen == nil, tostring(seen))
            """);
        Assert.Single(log.Entries);
    }

    [Fact]
    public void Unbound_objects_travel_opaquely()
    {
        var token = new Uri("http://127.0.0.1/");
        // No class is bound for Uri, so Lua can hold it and give the same reference back but
        // cannot reach its members. Host exists in C#, yet the error calls it unknown and names
        // the type just "object".
        _s.Lua.SetGlobal("tok", token);
        Assert.Same(token, _s.Eval("tok"));
        Assert.Contains("object has no member 'Host'", _s.RunError("tok.Host = 1"));
    }

    [Fact]
    public void Enum_table_lists_its_names()
    {
        // pairs visits keys in no set order, so the entries are sorted before they are joined. The
        // exact text also shows that pairs meets only the enum's names and no helper fields.
        Assert.Equal("Angry=7,Calm=0,Happy=2", _s.Eval(
            "(function() local t = {} for k, v in pairs(Zoo.Mood) do t[#t+1] = k .. '=' .. v end table.sort(t) return table.concat(t, ',') end)()"));
    }
}
