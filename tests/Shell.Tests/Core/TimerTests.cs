/*
 * Exercises TimerManager's handling of TimerInfo records: the first tick, the period, stopping,
 * deferred removal and failing targets. Time is counted in frames: the constructor sets the frame
 * step before adding the manager, and _f.Step(n) then moves the clock. Target.Ticks counts calls
 * that reached the target, while TimerInfo.tick is the manager's own count, and the two can differ
 * when a target throws.
 */
using Engine.Scene;
using Kelvane;

namespace Shell.Tests.Core;

public sealed class TimerTests : IDisposable
{
    private readonly ShellFixture _f = new(resetsProcessState: false);
    private readonly TimerManager _timers;

    public TimerTests()
    {
        // 10 frames a second: a 1-second timer ticks every 10 frames
        _f.Clock.FrameStep = 0.1;
        _timers = new SceneObject("GameManager").AddComponent<TimerManager>();
    }

    public void Dispose() => _f.Dispose();

    private sealed class Target : ITimerBehaviour
    {
        public int Ticks;
        public Action? OnTick;

        public void TimerUpdate()
        {
            // Counted before OnTick runs, so a throwing callback still leaves its call in Ticks.
            Ticks++;
            OnTick?.Invoke();
        }
    }

    [Fact]
    public void The_timer_starts_when_the_manager_starts_ticks_at_once_and_then_every_interval()
    {
        var t = new Target();
        var info = new TimerInfo("a", t);
        _timers.AddTimerEvent(info);

        _f.Step(); // start: tick at once
        Assert.Equal(1, t.Ticks);
        Assert.Equal(1f, _timers.Interval);
        // The first tick fell on frame 1, so frames 2 to 10 are quiet and frame 11 brings the
        // second; 20 more frames add those at 21 and 31.
        _f.Step(9);
        Assert.Equal(1, t.Ticks);
        _f.Step();
        Assert.Equal(2, t.Ticks);
        _f.Step(20);
        Assert.Equal(4, t.Ticks);
        Assert.Equal(4, info.tick);
    }

    [Fact]
    public void Stopping_and_resuming_a_record_keeps_its_tick_count()
    {
        var t = new Target();
        var info = new TimerInfo("a", t);
        _timers.AddTimerEvent(info);
        _f.Step(11); // two ticks
        _timers.StopTimerEvent(info);
        _f.Step(30);
        Assert.Equal(2, info.tick);
        _timers.ResumeTimerEvent(info);
        // The timer itself kept running while the record was stopped: ticks at frames 21, 31 and
        // 41 passed it by, and the next falls on frame 51, ten frames on.
        _f.Step(10);
        Assert.Equal(3, info.tick);
        Assert.Equal(3, t.Ticks);
    }

    [Fact]
    public void A_removed_record_added_again_before_the_next_tick_is_still_removed()
    {
        var t = new Target();
        var info = new TimerInfo("a", t);
        _timers.AddTimerEvent(info);
        _f.Step();
        _timers.RemoveTimerEvent(info);
        // Removal only marks the record, which stays listed until the next tick. Adding it again
        // neither lists it twice nor clears the mark.
        _timers.AddTimerEvent(info);
        Assert.Single(_timers.Timers);
        Assert.True(info.delete);
        _f.Step(10);
        Assert.Empty(_timers.Timers);
        Assert.Equal(1, t.Ticks);
    }

    [Fact]
    public void A_record_removed_during_a_tick_goes_at_the_end_of_that_tick_and_later_ones_are_skipped_that_tick()
    {
        var a = new Target();
        var b = new Target();
        var infoA = new TimerInfo("a", a);
        var infoB = new TimerInfo("b", b);
        // The mark is set while the pass is under way; b comes after a in the list, so it is
        // skipped and then taken out.
        a.OnTick = () => _timers.RemoveTimerEvent(infoB);
        _timers.AddTimerEvent(infoA);
        _timers.AddTimerEvent(infoB);
        // A second add of a listed record is ignored, otherwise a would tick twice.
        _timers.AddTimerEvent(infoA);
        _f.Step();
        Assert.Equal(1, a.Ticks);
        Assert.Equal(0, b.Ticks);
        Assert.Equal(new[] { infoA }, _timers.Timers);
    }

    [Fact]
    public void Flags_of_records_not_in_the_list_are_not_touched()
    {
        var info = new TimerInfo("outside", new Target());
        // Both calls set their flag only on a record found in the list.
        _timers.StopTimerEvent(info);
        _timers.RemoveTimerEvent(info);
        Assert.False(info.stop);
        Assert.False(info.delete);
    }

    [Fact]
    public void A_failing_target_is_logged_and_the_other_records_still_tick_and_go()
    {
        var good = new Target();
        var throwing = new Target { OnTick = () => throw new InvalidOperationException("boom in target") };
        // A plain object does not implement ITimerBehaviour, so this record is logged and not
        // ticked.
        var bad = new TimerInfo("bad", new object());
        var failing = new TimerInfo("failing", throwing);
        var after = new TimerInfo("after", good);
        var removed = new TimerInfo("removed", new Target()) { delete = true };
        _timers.AddTimerEvent(removed);
        _timers.AddTimerEvent(bad);
        _timers.AddTimerEvent(failing);
        _timers.AddTimerEvent(after);

        // Called directly, this makes one pass without stepping a frame.
        _timers.Run();

        Assert.Equal(1, good.Ticks);
        Assert.Equal(1, after.tick);
        Assert.Equal(0, bad.tick);
        // The manager counts a tick only after the target returns, so a call that throws is not
        // counted.
        Assert.Equal(0, failing.tick);
        Assert.Equal(new[] { bad, failing, after }, _timers.Timers); // the removal walk ran
        Assert.Contains(_f.Messages, m => m.Contains("\"bad\"", StringComparison.Ordinal) && m.Contains("ITimerBehaviour", StringComparison.Ordinal));
        Assert.Contains(_f.Messages, m => m.Contains("\"failing\"", StringComparison.Ordinal) && m.Contains("boom in target", StringComparison.Ordinal));
    }

    [Fact]
    public void StopTimer_cancels_and_StartTimer_changes_the_period_while_Interval_alone_does_not()
    {
        var t = new Target();
        _timers.AddTimerEvent(new TimerInfo("a", t));
        _f.Step();
        _timers.StopTimer();
        _f.Step(30);
        Assert.Equal(1, t.Ticks);

        _timers.StartTimer(0.5f);
        _f.Step(); // at once
        Assert.Equal(2, t.Ticks);
        _timers.Interval = 5f; // the running timer keeps its period
        // At 0.5 seconds the period is 5 frames, so 10 frames add two ticks; a 5-second period
        // would have added none.
        _f.Step(10);
        Assert.Equal(4, t.Ticks);
        Assert.Equal(5f, _timers.Interval);
    }
}
