/*
 * Tests the calls between C# and Lua in both directions: typed function references, script
 * functions turned into delegates, and errors crossing the border. Each test defines functions
 * with _s.Run, fetches them with GetFunction or assigns them to a bound Holder, then calls them
 * from C#. A direct call that fails throws LuaScriptException, while a failing delegate only logs.
 * A state works on one thread at a time, and function references are released before the state
 * closes, except where a test checks the opposite.
 */
using Engine.Logging;

namespace Scripting.Tests;

public sealed class CallTests : IDisposable
{
    private readonly BoundState _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Three delegate shapes: an argument without a result, two arguments with a result, and
    /// neither.
    /// </summary>
    private sealed class Holder
    {
        public Action<int>? OnValue;
        public Func<double, double, double>? Combine;
        public Action? Done;
    }

    [Fact]
    public void Typed_calls_pass_and_return_values()
    {
        _s.Run("function add(a, b) return a + b end function greet(n) return 'hi ' .. n end function many() return 1, 'two', 3.5, nil, true end");
        using var add = _s.Lua.GetFunction("add")!;
        using var greet = _s.Lua.GetFunction("greet")!;
        using var many = _s.Lua.GetFunction("many")!;
        Assert.Equal(5.5, add.Invoke<double, double, double>(2, 3.5));
        Assert.Equal(7, add.Invoke<int, int, int>(3, 4));
        Assert.Equal("hi 鱼", greet.Invoke<string, string>("鱼"));
        // The nil in the middle must come back as null without cutting off the values after it.
        // Lua integers arrive as long, so the first value is 1L.
        Assert.Equal(new object?[] { 1L, "two", 3.5, null, true }, many.CallWithResults());
        Assert.Equal(new object?[] { 9L }, _s.Lua.CallFunction("add", 4, 5));
        // A name that leads to nothing gives null rather than an exception, so callers can tell it
        // from a function without results, which is expected to give an array.
        Assert.Null(_s.Lua.CallFunction("missing.function"));
    }

    [Fact]
    public void A_state_prepared_on_another_thread_is_refused_here_until_it_is_moved_then_runs_here_with_its_bindings()
    {
        // made and bound on a start-up thread, as the script host's VM is when a spare core makes it ahead of time
        BoundState? made = null;
        bool loaded = false;
        var maker = new Thread(() =>
        {
            // The state belongs to the thread that constructs it, so both the construction and the
            // first chunk happen here.
            made = new BoundState();
            loaded = made.Lua.DoString("function named(n) local a = Zoo.Animal(n) return a.Upper end").Ok;
        });
        maker.Start();
        maker.Join();
        Assert.True(loaded);
        var vm = made!;
        // The using block ends after the move, so the state is disposed on the thread that then
        // owns it.
        using (vm)
        {
            // The state is complete and idle at this point; the call is refused only because this
            // thread does not own it yet.
            Assert.Throws<InvalidOperationException>(() => vm.Lua.CallFunction("named", "rex"));
            vm.Lua.MoveToCurrentThread();
            Assert.Equal(new object?[] { "REX" }, vm.Lua.CallFunction("named", "rex"));
            using var named = vm.Lua.GetFunction("named")!;
            Assert.Equal("FIDO", named.Invoke<string, string>("fido"));
            // any other thread (the one it came from included) is refused from now on
            Exception? other = null;
            // Record.Exception catches the refusal inside the thread, where an unhandled exception
            // would bring down the process.
            var stranger = new Thread(() => other = Record.Exception(() => vm.Lua.CallFunction("named", "x")));
            stranger.Start();
            stranger.Join();
            Assert.IsType<InvalidOperationException>(other);
        }
    }

    [Fact]
    public void Dotted_names_find_module_functions()
    {
        _s.Run("Game = { Sub = { } } function Game.Sub.Twice(x) return x * 2 end");
        using var f = _s.Lua.GetFunction("Game.Sub.Twice");
        Assert.NotNull(f);
        Assert.Equal(8L, f!.Invoke<long, long>(4));
        // Two different misses give null: a path broken at a missing table, and a path that ends
        // at a value which is not a function.
        Assert.Null(_s.Lua.GetFunction("Game.Nope.Twice"));
        Assert.Null(_s.Lua.GetFunction("Game.Sub"));
    }

    [Fact]
    public void Lua_errors_reach_CSharp_with_a_traceback()
    {
        _s.Run("function bad() error('broken ' .. 42) end");
        using var bad = _s.Lua.GetFunction("bad")!;
        var ex = Assert.Throws<LuaScriptException>(() => bad.Call());
        // Lua's error() adds the position, and "test" is the name of the chunk _s.Run loaded. The
        // traceback is kept out of Message and has its own property, whereas DoString puts both
        // into Error.
        Assert.Equal("test:1: broken 42", ex.Message);
        Assert.Contains("stack traceback:", ex.LuaTraceback);
        // the stack is balanced after the failure
        Assert.Equal(0, KeraLua.Lua.FromIntPtr(_s.Lua.Handle).GetTop());
    }

    [Fact]
    public void Non_string_error_objects_are_described()
    {
        // An error value need not be a string. A plain table is described by its type, but a
        // __tostring metamethod takes precedence and supplies the message.
        _s.Run("function bad() error({}) end function bad2() error(setmetatable({}, {__tostring = function() return 'custom' end})) end");
        using var bad = _s.Lua.GetFunction("bad")!;
        using var bad2 = _s.Lua.GetFunction("bad2")!;
        Assert.Equal("(error object is a table value)", Assert.Throws<LuaScriptException>(() => bad.Call()).Message);
        Assert.Equal("custom", Assert.Throws<LuaScriptException>(() => bad2.Call()).Message);
    }

    [Fact]
    public void Chunk_errors_come_back_as_results()
    {
        var syntax = _s.Lua.DoString("x = = 1", "=broken");
        Assert.False(syntax.Ok);
        Assert.Contains("broken:1:", syntax.Error);
        var runtime = _s.Lua.DoString("local t = nil\nreturn t.x", "@file.lua");
        Assert.False(runtime.Ok);
        Assert.Contains("file.lua:2: attempt to index a nil value", runtime.Error);
        Assert.Contains("stack traceback:", runtime.Error);
    }

    [Fact]
    public void Released_references_fail_clearly()
    {
        _s.Run("function f() return 1 end");
        var f = _s.Lua.GetFunction("f")!;
        f.Dispose();
        var ex = Assert.Throws<ObjectDisposedException>(() => f.Invoke<int>());
        Assert.Contains("reference was released", ex.Message);
        f.Dispose(); // twice is harmless
    }

    [Fact]
    public void References_fail_clearly_after_the_state_closes()
    {
        var lua = new LuaState();
        lua.DoString("function f() end");
        var f = lua.GetFunction("f")!;
        // The state closes while f is still held. The reference has to notice this and throw, not
        // call into freed native memory.
        lua.Dispose();
        Assert.Contains("Lua state is closed", Assert.Throws<ObjectDisposedException>(() => f.Call()).Message);
    }

    [Fact]
    public void Lua_functions_become_delegates()
    {
        var holder = new Holder();
        _s.Lua.Bind<Holder>(b => b
            .Property("OnValue", h => h.OnValue, (h, v) => h.OnValue = v)
            .Property("Combine", h => h.Combine, (h, v) => h.Combine = v)
            .Property("Done", h => h.Done, (h, v) => h.Done = v));
        _s.Lua.SetGlobal("holder", holder);
        // Each assignment converts a Lua function to the delegate type of its property. The
        // functions write globals, so the C# calls below leave results that can be read back: 5 +
        // 6 gives 11.
        _s.Run("seen = 0 holder.OnValue = function(v) seen = seen + v end holder.Combine = function(a, b) return a * b end holder.Done = function() finished = true end");
        holder.OnValue!(5);
        holder.OnValue!(6);
        holder.Done!();
        Assert.Equal(11L, _s.Lua.GetGlobal("seen"));
        Assert.Equal(true, _s.Lua.GetGlobal("finished"));
        Assert.Equal(12.0, holder.Combine!(3, 4));
    }

    [Fact]
    public void A_Lua_error_in_a_delegate_call_back_is_logged_with_its_traceback()
    {
        var holder = new Holder();
        _s.Lua.Bind<Holder>(b => b.Property("OnValue", h => h.OnValue, (h, v) => h.OnValue = v));
        _s.Lua.SetGlobal("holder", holder);
        _s.Run("holder.OnValue = function(v) error('delegate-fault ' .. v) end");
        // The capture has to exist before the call, or the entry would be missed. The marker it is
        // given is part of the error text.
        using var log = new LogCapture("delegate-fault");
        // This must return normally: a script error in a call-back does not reach the C# code that
        // raised it.
        holder.OnValue!(3);
        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Contains("delegate-fault 3", entry.Message);
        Assert.Contains("stack traceback:", entry.Message);
    }

    [Fact]
    public void Errors_cross_nested_calls_in_both_directions()
    {
        // Lua -> C# -> Lua (error) -> C# exception -> Lua error in the outer script
        _s.Lua.Bind<Holder>("Nest", b => b.Static("Call", (LuaFunction f) => { using (f) { return f.Invoke<int>(); } }));
        _s.Run("ok, err = pcall(Nest.Call, function() error('inner') end)");
        Assert.Equal(false, _s.Lua.GetGlobal("ok"));
        // The outer script sees the C# exception type followed by the inner Lua message, so the
        // origin of the error survives both crossings.
        Assert.Contains("Scripting.LuaScriptException: test:1: inner", (string)_s.Lua.GetGlobal("err")!);
        Assert.Equal(7L, _s.Eval("Nest.Call(function() return 7 end)"));
    }

    [Fact]
    public void Hundred_thousand_CSharp_exceptions_become_Lua_errors()
    {
        // The last argument of find turns pattern matching off, so the dots in the type name match
        // only dots. An error counts only when it carries the number of its own round.
        _s.Run("""
            caught = 0
            for i = 1, 100000 do
              local ok, err = pcall(Calc.Fail, 'x' .. i)
              if not ok and err:find('System.InvalidOperationException: x' .. i, 1, true) then caught = caught + 1 end
            end
            """);
        Assert.Equal(100000L, _s.Lua.GetGlobal("caught"));
        // One stack slot leaked per failure would show up here as a large number.
        Assert.Equal(0, KeraLua.Lua.FromIntPtr(_s.Lua.Handle).GetTop());
    }

    [Fact]
    public void Hundred_thousand_Lua_errors_reach_CSharp_without_harm()
    {
        _s.Run("function bad(i) error('lua-fault ' .. i) end");
        using var bad = _s.Lua.GetFunction("bad")!;
        int caught = 0;
        for (int i = 0; i < 50000; i++)
        {
            // The filter compares the end of the message because Lua puts the position first, as
            // in "test:1: lua-fault 7". Any other message escapes and fails the test; a call that
            // does not throw leaves the total short.
            try
            {
                bad.Call(i);
            }
            catch (LuaScriptException ex) when (ex.Message.EndsWith("lua-fault " + i, StringComparison.Ordinal))
            {
                caught++;
            }
        }
        // the other half through a delegate: logged, never thrown
        var holder = new Holder();
        _s.Lua.Bind<Holder>(b => b.Property("OnValue", h => h.OnValue, (h, v) => h.OnValue = v));
        _s.Lua.SetGlobal("holder", holder);
        _s.Run("holder.OnValue = bad");
        using (var log = new LogCapture("lua-fault"))
        {
            for (int i = 0; i < 50000; i++)
            {
                holder.OnValue!(i);
            }
            // Each of the 50000 delegate calls must have logged one entry, which brings the sum to
            // 100000.
            caught += log.Entries.Count;
        }
        Assert.Equal(100000, caught);
        Assert.Equal(0, KeraLua.Lua.FromIntPtr(_s.Lua.Handle).GetTop());
        // A last ordinary call shows that the state still works after all the failures.
        Assert.Equal(3.0, _s.Eval("Calc.Add(1, 2)"));
    }

    [Fact]
    public void Using_the_state_from_another_thread_is_refused()
    {
        _s.Run("function f() end");
        using var f = _s.Lua.GetFunction("f")!;
        Exception? seen = null;
        var t = new Thread(() =>
        {
            try
            {
                f.Call();
            }
            catch (Exception ex)
            {
                seen = ex;
            }
        });
        t.Start();
        t.Join();
        // IsType wants the exact type. ObjectDisposedException derives from
        // InvalidOperationException, so a released reference could not pass for a thread refusal.
        Assert.IsType<InvalidOperationException>(seen);
    }
}
