using Engine.Application;
using Engine.Core;
using Engine.Logging;
using Engine.Raylib;
using Engine.Rendering;

namespace App;

/// <summary>
/// Builds the runtime from the command line, opens the window (or runs headless with --headless), loads the
/// first scene and runs the frame loop. With --screenshot the last frame is saved as a PNG.
/// </summary>
public static class ClientHost
{
    public const string WindowTitle = "Fish Client";

    /// <summary>Exit code when no window can be opened and --headless was not given.</summary>
    public const int NoDisplayExitCode = 3;

    /// <summary>Exit code when the screenshot could not be taken or written.</summary>
    public const int ScreenshotFailedExitCode = 4;

    /// <summary>Exit code when the application home cannot be used or another client holds it.</summary>
    public const int HomeUnusableExitCode = 5;

    /// <summary>Exit code of a run of a number of frames when a script error stopped the start (the error screen was up).</summary>
    public const int ScriptsFailedExitCode = 6;

    /// <summary>The start-up profile in the home: the methods the last start needed, prepared on other cores the next time.</summary>
    public const string StartupProfileFile = "startup.jitprofile";

    /// <param name="cl">The command line.</param>
    /// <param name="startupProfile">
    /// Whether this process records its start in <see cref="StartupProfileFile"/> in the home and replays the
    /// previous one: the runtime then compiles and prepares, on other cores, the methods the start is about to
    /// call. It is process-wide, so only the client's own entry point turns it on.
    /// </param>
    public static int Run(CommandLine cl, bool startupProfile = false)
    {
        if (cl.Scripts is not null && !Directory.Exists(cl.Scripts))
        {
            Console.Error.WriteLine($"client: --scripts {cl.Scripts}: no such folder");
            return 2;
        }
        if (cl.Headless && cl.Screenshot is not null)
        {
            Console.Error.WriteLine("client: --screenshot needs a window and cannot be combined with --headless");
            return 2;
        }
#if !DEV_SERVERS
        // a players' build shows a plain notice for a script error, unless "config.txt" asks for the developer's view
        Kelvane.ScriptErrorSettings.BuildDefault = Kelvane.ScriptErrorSettings.Player;
        Kelvane.ScriptErrorSettings.Reset();
#endif
        var application = new ApplicationOptions
        {
            HomeDirectory = cl.Home,
            StreamingAssetsPath = cl.StreamingAssets,
        };
        using var homeLock = HomeLock.Acquire(ApplicationServices.HomeDirectoryFor(application), cl.WaitForHome, out string? homeError, Console.Error);
        if (homeLock is null)
        {
            Console.Error.WriteLine(homeError);
            return HomeUnusableExitCode;
        }
        IPresentation presentation;
        if (cl.Headless)
        {
            presentation = new NullPresentation(cl.Width, cl.Height);
        }
        else
        {
            // a player's run opens the window on a thread of its own while the start runs, and runs the start's
            // frames unpaced until the game sets its frame rate; a run of a number of frames (all of them paced
            // and on the screen), a screenshot or a test run opens it first
            bool players = cl.Frames < 0 && cl.Screenshot is null && cl.LuaTest is null;
            var options = new WindowOptions { Title = WindowTitle, Width = cl.Width, Height = cl.Height, FastStart = players };
            var window = players
                ? RaylibPresentation.BeginOpen(options, out var error)
                : RaylibPresentation.TryOpen(options, out error);
            if (window is null)
            {
                Console.Error.WriteLine($"client: {error}");
                return NoDisplayExitCode;
            }
            presentation = window;
        }
        if (startupProfile && homeLock.IsHeld)
        {
            // after the window has started opening; only the client holding the home writes its profile (a home that cannot be written keeps none)
            System.Runtime.ProfileOptimization.SetProfileRoot(ApplicationServices.HomeDirectoryFor(application));
            System.Runtime.ProfileOptimization.StartProfile(StartupProfileFile);
        }
        using var runtime = new Runtime(new RuntimeOptions
        {
            Application = application,
            Presentation = presentation,
        });
        // the run ends before its servers do: the scripts close their game connection first, so the server's
        // stop is not logged as a connection the server closed
        using var devServers = RunFirst.Before(runtime, DevServers.Start(cl, runtime, Console.Out));
        FirstScene.Register(runtime);
        if (cl.Scripts is not null)
        {
            Kelvane.LiveScripts.For(runtime).Watch(cl.Scripts);
            Kelvane.LiveContent.For(runtime).TryWatch(cl.Scripts);
        }
        runtime.Scenes.LoadScene(0);
        if (cl.LuaTest is not null)
        {
            if (cl.LuaTestLimit is { } limit)
            {
                LuaTestRunner.TestTimeLimit = TimeSpan.FromSeconds(limit);
            }
            return LuaTestRunner.Run(runtime, cl.LuaTest);
        }
        if (cl.ExitAfterMain)
        {
            return RunUntilMain(runtime);
        }
        Log.Info($"client: running {(cl.Frames < 0 ? "until quit" : cl.Frames + " frames")} ({runtime.Presentation.Name} presentation)");
        int code = runtime.Run(cl.Frames);
        var errors = Kelvane.ScriptErrors.For(runtime);
        if (errors.Fatal is { } failed)
        {
            Console.Error.WriteLine($"client: {failed.Headline}: {failed.Message}");
            code = code != 0 ? code : ScriptsFailedExitCode;
        }
        else if (errors.Total > 0)
        {
            Console.Error.WriteLine($"client: {errors.Total} script error(s) while running ({errors.Errors.Count} different; see the log file)");
        }
        if (runtime.FrameWork.Count > 0)
        {
            var work = runtime.FrameWork;
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "client: frame work p50 {0:F2} ms, p99 {1:F2} ms, max {2:F2} ms over the last {3} frames",
                work.Percentile(50) * 1000, work.Percentile(99) * 1000, work.Percentile(100) * 1000, work.Count));
        }
        if (presentation is RaylibPresentation { OpenError: { } openError })
        {
            Console.Error.WriteLine($"client: {openError}");
        }
        if (runtime.Application.FatalError is { } fatal)
        {
            Console.Error.WriteLine($"client: the start failed: {fatal}");
        }
        if (cl.Screenshot is not null)
        {
            // the last frame is still in the back buffer: the buffers swap when the next frame is drawn
            if (!ScreenCapture.CaptureScreenshot(cl.Screenshot, runtime))
            {
                Console.Error.WriteLine($"client: could not save the screenshot to {cl.Screenshot}");
                return code != 0 ? code : ScreenshotFailedExitCode;
            }
            Log.Info($"client: screenshot saved to {cl.Screenshot}");
        }
        return code;
    }

    /// <summary>
    /// Runs frames until the scripts' <c>Main</c> has returned and, in a window, a frame drawn after that is on the screen;
    /// logs how long that took from process start ("client: Main returned after N ms") and ends the run; exit
    /// code 2 when the scripts never start. In a window the frames run as a player's do (a fast start, paced
    /// once the game sets its frame rate); headless they are stepped as fast as they go, as the test runner does.
    /// </summary>
    private static int RunUntilMain(Runtime runtime)
    {
        var booting = System.Diagnostics.Stopwatch.StartNew();
        int frame = 0;
        var window = runtime.Presentation as RaylibPresentation;
        bool Failed() => Kelvane.ScriptErrors.For(runtime).Fatal is not null;
        // in a window, the frame that shows the started scripts must have been drawn (a fast start leaves some out)
        bool Done() => LuaTestRunner.ScriptsStarted(runtime) && (window is null || window.DrewLastFrame);
        if (window is not null)
        {
            runtime.Run(-1, () => Done() || Failed() || !LuaTestRunner.KeepBooting(++frame, booting));
            window.FinishFrame();
        }
        else
        {
            for (; !Done() && !Failed() && LuaTestRunner.KeepBooting(frame, booting) && !runtime.Application.IsQuitting; frame++)
            {
                runtime.Step();
            }
        }
        if (!Done())
        {
            if (window?.OpenError is { } openError)
            {
                Console.Error.WriteLine($"client: {openError}");
                return NoDisplayExitCode;
            }
            Console.Error.WriteLine(Kelvane.ScriptErrors.For(runtime).Fatal is { } failed
                ? $"client: {failed.Headline}: {failed.Message}"
                : "client: the scripts did not start");
            return LuaTestRunner.CannotRunExitCode;
        }
        var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
        Log.Info($"client: Main returned after {since.TotalMilliseconds:0} ms (frame {runtime.Time.FrameCount})");
        return 0;
    }
}
