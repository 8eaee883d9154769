/*
 * Drives LuaLoop by hand, with the test standing in for the game's frame clock. Scripts register
 * coroutines or beat listeners through Run and append marks to the global trace; Update,
 * LateUpdate and FixedUpdate then advance the loop by a given delta, and the trace shows what ran
 * and in which order. Time moves only through those calls, so the results do not depend on real
 * time.
 */
using Scripting.Loop;

namespace Scripting.Tests;

public sealed class LoopTests : IDisposable
{
    private readonly LuaState _lua = new();
    private readonly LuaLoop _loop;

    public LoopTests()
    {
        _loop = new LuaLoop(_lua);
    }

    public void Dispose()
    {
        // The loop was built on the state, so it goes first, while the state is still open.
        _loop.Dispose();
        _lua.Dispose();
    }

    private void Run(string code)
    {
        var r = _lua.DoString(code, "=loop");
        Assert.True(r.Ok, r.Error);
    }

    /// <summary>
    /// Reads the global afresh on each use. The script must have set trace to a string, or the cast
    /// fails.
    /// </summary>
    private string Trace => (string)_lua.GetGlobal("trace")!;

    [Fact]
    public void Coroutines_wait_for_frames_and_game_time()
    {
        Run("""
            trace = ''
            local function mark(s) trace = trace .. s end
            coroutine.start(function()
              mark('a')
              coroutine.step()
              mark('b')
              coroutine.wait(1.0)
              mark('c')
              coroutine.yield()
              mark('d')
            end)
            """);
        // coroutine.start runs the body at once up to its first wait, so 'a' is there before any
        // Update.
        Assert.Equal("a", Trace);
        Assert.Equal(1, _loop.Coroutines.Count);
        _loop.Update(0.5);   // next frame: b, then waits 1 s of game time
        Assert.Equal("ab", Trace);
        _loop.Update(0.5);
        Assert.Equal("ab", Trace);
        _loop.Update(0.5);   // 1.0 s after the wait began
        Assert.Equal("abc", Trace);
        // A bare yield waits for one frame, like step: 'd' comes with this update whatever the
        // delta.
        _loop.Update(0.5);
        Assert.Equal("abcd", Trace);
        Assert.Equal(0, _loop.Coroutines.Count);
    }

    [Fact]
    public void Waits_started_during_a_step_run_no_earlier_than_the_next_frame()
    {
        // The inner coroutine starts in the middle of an update and waits 0 seconds. That wait is
        // already over, yet the '2' must hold off until the second Update; otherwise a script that
        // keeps starting such waits could keep one frame from ending.
        Run("""
            trace = ''
            coroutine.start(function()
              coroutine.step()
              trace = trace .. '1'
              coroutine.start(function() coroutine.wait(0) trace = trace .. '2' end)
            end)
            """);
        _loop.Update(0.1);
        Assert.Equal("1", Trace);
        _loop.Update(0.1);
        Assert.Equal("12", Trace);
    }

    [Fact]
    public void Stopped_and_failing_coroutines_end_and_the_rest_go_on()
    {
        using var log = new LogCapture("coroutine-fault");
        // The victim is stopped before its first resume, so 'x' is never added. The second one
        // fails inside Update, which logs the error instead of throwing and still reaches the
        // third.
        Run("""
            trace = ''
            local victim = coroutine.start(function() coroutine.step() trace = trace .. 'x' end)
            coroutine.start(function() coroutine.step() error('coroutine-fault') end)
            coroutine.start(function() coroutine.step() trace = trace .. 'ok' end)
            coroutine.stop(victim)
            """);
        _loop.Update(0.1);
        Assert.Equal("ok", Trace);
        var entry = Assert.Single(log.Entries);
        Assert.Contains("stack traceback:", entry.Message);
        Assert.Equal(0, _loop.Coroutines.Count);
    }

    [Fact]
    public void Waiting_outside_a_started_coroutine_is_an_error()
    {
        var r = _lua.DoString("coroutine.wait(1)", "=loop");
        Assert.False(r.Ok);
        Assert.Contains("not started with coroutine.start", r.Error);
    }

    [Fact]
    public void Update_events_call_listeners_in_order_with_self_and_delta()
    {
        // A listener added with an object receives it first, as self, then the delta; one added
        // alone gets only the delta. remove is global because plain is local to this chunk and a
        // later Run could not name it.
        Run("""
            trace = ''
            local obj = { name = 'o' }
            function obj.tick(self, dt) trace = trace .. self.name .. dt .. ';' end
            local function plain(dt) trace = trace .. 'p' .. dt .. ';' end
            UpdateBeat:Add(obj.tick, obj)
            UpdateBeat:Add(plain)
            LateUpdateBeat:Add(function(dt) trace = trace .. 'late;' end)
            FixedUpdateBeat:Add(function(dt) trace = trace .. 'fixed' .. dt .. ';' end)
            remove = function() UpdateBeat:Remove(plain) end
            """);
        _loop.FixedUpdate(0.02);
        _loop.Update(0.5);
        _loop.LateUpdate(0.5);
        Assert.Equal("fixed0.02;o0.5;p0.5;late;", Trace);
        Run("trace = '' remove()");
        _loop.Update(0.25);
        Assert.Equal("o0.25;", Trace);
        // After Stop the beats no longer reach their listeners, so the trace keeps its old value.
        _loop.Stop();
        _loop.Update(0.25);
        Assert.Equal("o0.25;", Trace);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_run()
    {
        using var log = new LogCapture("listener-fault");
        Run("""
            trace = ''
            UpdateBeat:Add(function() error('listener-fault') end)
            UpdateBeat:Add(function() trace = trace .. 'ran' end)
            """);
        // The failing listener is not dropped: three updates give three log entries.
        for (int i = 0; i < 3; i++)
        {
            _loop.Update(0.1);
        }
        Assert.Equal("ranranran", Trace);
        Assert.Equal(3, log.Entries.Count);
        Assert.Contains("UpdateBeat listener error", log.Entries[0].Message);
        Assert.Contains("stack traceback:", log.Entries[0].Message);
    }

    [Fact]
    public void Listeners_can_remove_themselves_while_firing()
    {
        // First frame: once raises n to 1 and removes itself, and the second listener adds a
        // closure that must not run yet. Second frame: that closure brings n to 101, while the one
        // added in this frame waits for the third.
        Run("""
            n = 0
            local function once() n = n + 1 UpdateBeat:Remove(once) end
            UpdateBeat:Add(once)
            UpdateBeat:Add(function() UpdateBeat:Add(function() n = n + 100 end) end)
            """);
        _loop.Update(0.1);
        Assert.Equal(1L, _lua.GetGlobal("n"));
        _loop.Update(0.1);
        Assert.Equal(101L, _lua.GetGlobal("n"));
    }
}
