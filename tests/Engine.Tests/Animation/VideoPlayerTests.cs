/*
 * Checks a video player by advancing a fixture's clock 0.1 seconds per step and reading the frame
 * index, the events and the texture. Each test builds its own runtime and player, and the clips it
 * uses run at 10 frames per second, so one step at normal speed is one frame. Preparation takes a
 * step of its own before any frame advances.
 */
using Engine.Rendering;
using Engine.Scene;
using Engine.Video;

namespace Engine.Tests.Animation;

public class VideoPlayerTests
{
    /// <summary>
    /// Each image is named after its index, so a test can tell which frame is showing.
    /// </summary>
    private static VideoClip Clip(int frames, float fps) =>
        new("swim", Enumerable.Range(0, frames).Select(i => new Texture2D(2, 2) { Name = "f" + i }).ToArray(), fps);

    [Fact]
    public void PrepareReportsOnTheNextFrameThenFramesFollowGameTime()
    {
        using var f = new EngineFixture(0.1);
        var o = new SceneObject("movie");
        var p = o.AddComponent<VideoPlayer>();
        p.Clip = Clip(5, 10f);
        var events = new List<string>();
        p.PrepareCompleted += _ => events.Add("prepared");
        p.LoopPointReached += _ => events.Add("loop");
        p.Prepare();
        Assert.False(p.IsPrepared);
        f.Step();
        Assert.True(p.IsPrepared);
        Assert.Equal(new[] { "prepared" }, events);
        p.Play();
        var frames = new List<long>();
        for (int i = 0; i < 6; i++)
        {
            f.Step();
            frames.Add(p.Frame);
        }
        // Five images last 0.5 seconds, so the fifth step reaches Frame 5, which equals FrameCount
        // and is one past the last index; the sixth has nothing left to advance.
        Assert.Equal(new long[] { 1, 2, 3, 4, 5, 5 }, frames);
        Assert.Equal(new[] { "prepared", "loop" }, events);
        Assert.False(p.IsPlaying);
        Assert.Equal(p.FrameCount, p.Frame);
        Assert.Equal("f4", p.Texture!.Name); // the last image stays
        Assert.Equal("f2", p.GetFrame(2)!.Name);
    }

    [Fact]
    public void ALoopingPlayerWrapsAtItsLoopPointEveryPass()
    {
        using var f = new EngineFixture(0.1);
        var p = new SceneObject("movie").AddComponent<VideoPlayer>();
        p.Clip = Clip(3, 10f);
        p.IsLooping = true;
        p.PlaybackSpeed = 2f;
        int loops = 0;
        p.LoopPointReached += _ => loops++;
        p.Play(); // prepares first
        f.Step();
        var frames = new List<long>();
        for (int i = 0; i < 6; i++)
        {
            f.Step();
            frames.Add(p.Frame);
        }
        // Two frames pass per step, counted modulo 3: 2, then 4 wraps to 1, then 3 wraps to 0.
        Assert.Equal(new long[] { 2, 1, 0, 2, 1, 0 }, frames);
        Assert.Equal(4, loops); // passes ended at steps 2, 3, 5 and 6
        Assert.True(p.IsPlaying);
        p.Stop();
        Assert.Equal(0, p.Frame);
    }

    [Fact]
    public void PreparingWithoutAClipIsAWarningAndNothingPlays()
    {
        using var f = new EngineFixture(0.1);
        using var log = new LogCapture("VideoPlayer");
        var p = new SceneObject("empty").AddComponent<VideoPlayer>();
        p.Prepare();
        p.Play();
        f.Step(2);
        Assert.False(p.IsPrepared);
        Assert.Equal(-1, p.Frame);
        Assert.Null(p.Texture);
        // One entry covers Prepare, Play and the two steps after them.
        Assert.Single(log.Entries);
    }
}
