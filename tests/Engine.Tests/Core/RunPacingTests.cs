using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>
/// A window may keep a drawn frame back until the next one is drawn (its renderer works meanwhile); a paced run
/// has time left over after each frame, and shows the frame before it waits instead of a frame later.
/// </summary>
public class RunPacingTests
{
    private sealed class Recording(int drawMs) : IPresentation
    {
        public List<string> Calls { get; } = new();

        public string Name => "recording";

        public int ScreenWidth => 640;

        public int ScreenHeight => 480;

        public bool CloseRequested => false;

        public void BeginFrame(Runtime runtime) => Calls.Add("begin");

        public void Present(Runtime runtime)
        {
            Calls.Add("present");
            if (drawMs > 0)
            {
                Thread.Sleep(drawMs);
            }
        }

        public void FinishFrame() => Calls.Add("finish");

        public void Dispose()
        {
        }
    }

    [Theory]
    // 5 frames a second leave ~200 ms a frame (room for a loaded machine): every frame is shown before the wait
    [InlineData(5, 0, true)]
    // a frame that takes longer than its share leaves no wait: the next frame's drawing shows it
    [InlineData(100, 30, false)]
    // unpaced: nothing to wait for
    [InlineData(-1, 0, false)]
    public void A_paced_run_shows_each_frame_before_it_waits(int fps, int drawMs, bool shownBeforeWait)
    {
        var presentation = new Recording(drawMs);
        using var runtime = new Runtime(new RuntimeOptions { Presentation = presentation, Clock = new SystemClock() });
        runtime.Application.TargetFrameRate = fps;
        runtime.Run(3);
        var expected = shownBeforeWait
            ? new[] { "begin", "present", "finish", "begin", "present", "finish", "begin", "present", "finish" }
            : new[] { "begin", "present", "begin", "present", "begin", "present" };
        Assert.Equal(expected, presentation.Calls);
    }
}
