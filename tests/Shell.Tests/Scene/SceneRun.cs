using Engine.Core;

namespace Shell.Tests.Scene;

/// <summary>A runtime on a test clock, current for the test's flow (the path registry and settings are per run).</summary>
internal sealed class SceneRun : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("scene-test-").FullName;

    public SceneRun(double frameStep = 1.0 / 60.0)
    {
        Clock = new TestClock(frameStep);
        Runtime = new Runtime(new RuntimeOptions { Clock = Clock, Application = new Engine.Application.ApplicationOptions { HomeDirectory = _home } });
    }

    public Runtime Runtime { get; }

    public TestClock Clock { get; }

    public void Step(int frames = 1) => Runtime.Step(frames);

    public void Dispose()
    {
        Runtime.Dispose();
        try
        {
            Directory.Delete(_home, true);
        }
        catch (IOException)
        {
        }
    }
}
