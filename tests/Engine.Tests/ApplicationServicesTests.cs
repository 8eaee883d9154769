/*
 * Exercises services a runtime offers beside its scenes: application folders and identity,
 * quitting with saved preferences, and the queue that carries work to the main thread. Each test
 * drives a runtime owned by an EngineFixture. What must outlast a runtime is checked through a
 * second object opened on the same home folder, and queued work is checked by stepping one frame.
 */
using Engine.Application;
using Engine.Core;
using Engine.Prefs;

namespace Engine.Tests;

public class ApplicationServicesTests
{
    [Fact]
    public void FoldersLiveUnderTheHomeAndTheDeviceIdIsStable()
    {
        using var f = new EngineFixture();
        var app = f.Runtime.Application;
        Assert.Equal(f.Home, app.PersistentDataPath);
        Assert.True(Directory.Exists(app.PersistentDataPath));
        Assert.Equal(RuntimePlatform.LinuxPlayer, app.Platform);
        string id = app.DeviceUniqueIdentifier;
        Assert.Equal(32, id.Length);
        // The second runtime shares the home folder, so an identifier made afresh for each runtime
        // would differ here.
        using var again = new Runtime(new RuntimeOptions
        {
            Clock = new TestClock(),
            MakeCurrent = false,
            Application = new ApplicationOptions { HomeDirectory = f.Home },
        });
        Assert.Equal(id, again.Application.DeviceUniqueIdentifier);
        Assert.Equal(1920, app.ScreenWidth);
    }

    [Fact]
    public void QuitEndsTheRunAndSavesPreferences()
    {
        using var f = new EngineFixture();
        f.Runtime.Prefs.SetInt("k", 5);
        int frames = 0;
        var o = new Engine.Scene.SceneObject("quitter");
        var rec = new Engine.Tests.Scene.Recorder
        {
            OnFrameAction = r =>
            {
                if (++frames == 3)
                {
                    r.SceneObject.Runtime!.Application.Quit(3);
                }
            },
        };
        o.AddComponent(rec);
        int code = f.Runtime.Run(100);
        Assert.Equal(3, code);
        Assert.Equal(3, frames);
        // A new Preferences reads the file itself, so the value must be on disk by the time Run
        // returns.
        Assert.Equal(5, new Engine.Prefs.Preferences(Path.Combine(f.Runtime.Application.PersistentDataPath, "prefs.json")).GetInt("k"));
    }

    [Fact]
    public void WorkPostedFromOtherThreadsRunsOnTheNextFrameInOrder()
    {
        using var f = new EngineFixture();
        var seen = new List<(int Value, int Thread)>();
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                // Each pass needs its own v, because the lambda would otherwise share the changing
                // i. Thread 2's item 7 becomes 2007, and dividing by 1000 gives back 2.
                int v = t * 1000 + i;
                f.Runtime.MainThread.Post(() => seen.Add((v, Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // Joining first puts all 200 actions in the queue, and none may have run before the step.
        Assert.Empty(seen);
        f.Step();
        Assert.Equal(200, seen.Count);
        Assert.All(seen, s => Assert.Equal(f.Runtime.MainThreadId, s.Thread));
        for (int t = 0; t < 4; t++)
        {
            var mine = seen.Where(s => s.Value / 1000 == t).Select(s => s.Value).ToList();
            Assert.Equal(mine.Order(), mine);
        }
    }
}
