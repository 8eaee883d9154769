/*
 * Gives a test its own engine and home directory: construct it, advance it with Step, and let a
 * using declaration dispose it.
 */
using Engine.Core;

namespace Engine.Tests;

/// <summary>A runtime on a test clock (60 frames a second) in a temporary application home.</summary>
public sealed class EngineFixture : IDisposable
{
    public EngineFixture(double frameStep = 1.0 / 60.0)
    {
        Home = Directory.CreateTempSubdirectory("engine-test-").FullName;
        Clock = new TestClock(frameStep);
        Runtime = new Runtime(new RuntimeOptions
        {
            Clock = Clock,
            Application = new Engine.Application.ApplicationOptions { HomeDirectory = Home },
        });
    }

    public Runtime Runtime { get; }

    public TestClock Clock { get; }

    public string Home { get; }

    public void Step(int frames = 1) => Runtime.Step(frames);

    public void Dispose()
    {
        // The runtime goes first, while its home still exists. An IOException from the delete is
        // swallowed, so a leftover directory does not fail the test.
        Runtime.Dispose();
        try
        {
            Directory.Delete(Home, true);
        }
        catch (IOException)
        {
        }
    }
}
