/*
 * Checks the log of frame times: its percentiles, its fixed capacity, and that Runtime.Run feeds
 * it.
 */
using Engine.Core;

namespace Engine.Tests;

public class FrameWorkLogTests
{
    [Theory]
    [InlineData(50, 5)]
    [InlineData(90, 9)]
    [InlineData(99, 10)]
    [InlineData(100, 10)]
    [InlineData(0, 1)]
    public void Percentiles_are_nearest_rank_over_the_held_frames(double percent, double expected)
    {
        var log = new FrameWorkLog(10);
        foreach (int v in new[] { 7, 3, 10, 1, 5, 9, 2, 8, 4, 6 })
        {
            log.Record(v);
        }
        // The ten values are 1 to 10 in mixed order, so the rank is the value: 99 percent gives
        // 9.9, rounded up to 10, and 0 percent still gives the first.
        Assert.Equal(expected, log.Percentile(percent));
    }

    [Fact]
    public void The_ring_keeps_only_the_latest_frames()
    {
        var log = new FrameWorkLog(3);
        // An empty log answers 0 instead of throwing.
        Assert.Equal(0, log.Percentile(50));
        foreach (int v in new[] { 100, 200, 1, 2, 3 })
        {
            log.Record(v);
        }
        Assert.Equal(3, log.Count);
        // The largest held value is 3, since 100 and 200 were pushed out.
        Assert.Equal(3, log.Percentile(100));
    }

    [Fact]
    public void A_run_records_each_frame_it_steps()
    {
        using var engine = new EngineFixture(0.02);
        engine.Runtime.Run(5);
        Assert.Equal(5, engine.Runtime.FrameWork.Count);
        Assert.Equal(0.02, engine.Runtime.FrameWork.Percentile(50), 6);
    }
}
