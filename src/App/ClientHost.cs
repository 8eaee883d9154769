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

    public static int Run(CommandLine cl)
    {
        if (cl.Headless && cl.Screenshot is not null)
        {
            Console.Error.WriteLine("client: --screenshot needs a window and cannot be combined with --headless");
            return 2;
        }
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
            var window = RaylibPresentation.TryOpen(new WindowOptions { Title = WindowTitle, Width = cl.Width, Height = cl.Height }, out var error);
            if (window is null)
            {
                Console.Error.WriteLine($"client: {error}");
                return NoDisplayExitCode;
            }
            presentation = window;
        }
        using var runtime = new Runtime(new RuntimeOptions
        {
            Application = application,
            Presentation = presentation,
        });
        using var devServers = DevServers.Start(cl, runtime, Console.Out);
        FirstScene.Register(runtime);
        runtime.Scenes.LoadScene(0);
        if (cl.LuaTest is not null)
        {
            return LuaTestRunner.Run(runtime, cl.LuaTest);
        }
        if (cl.ExitAfterMain)
        {
            return RunUntilMain(runtime);
        }
        Log.Info($"client: running {(cl.Frames < 0 ? "until quit" : cl.Frames + " frames")} ({runtime.Presentation.Name} presentation)");
        int code = runtime.Run(cl.Frames);
        if (runtime.FrameWork.Count > 0)
        {
            var work = runtime.FrameWork;
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "client: frame work p50 {0:F2} ms, p99 {1:F2} ms, max {2:F2} ms over the last {3} frames",
                work.Percentile(50) * 1000, work.Percentile(99) * 1000, work.Percentile(100) * 1000, work.Count));
        }
        if (runtime.Application.FatalError is { } fatal)
        {
            Console.Error.WriteLine($"client: the start failed: {fatal}");
        }
        if (cl.Screenshot is not null)
        {
            // the last frame is still in the back buffer: the buffers swap at the start of the next frame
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
    /// Steps frames until the scripts' <c>Main</c> has returned, logs how long that took from process start
    /// ("client: Main returned after N ms") and ends the run; exit code 2 when the scripts never start.
    /// </summary>
    private static int RunUntilMain(Runtime runtime)
    {
        var booting = System.Diagnostics.Stopwatch.StartNew();
        for (int frame = 0; LuaTestRunner.KeepBooting(frame, booting) && !runtime.Application.IsQuitting; frame++)
        {
            runtime.Step();
            if (LuaTestRunner.ScriptsStarted(runtime))
            {
                var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
                Log.Info($"client: Main returned after {since.TotalMilliseconds:0} ms (frame {frame + 1})");
                return 0;
            }
        }
        Console.Error.WriteLine("client: the scripts did not start");
        return LuaTestRunner.CannotRunExitCode;
    }
}
