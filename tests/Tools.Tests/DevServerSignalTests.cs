/*
 * Starts the development server as a separate process, waits for its ready line, sends SIGTERM
 * through libc's kill and expects it to exit within 15 seconds, both with and without the update
 * server. On systems other than Linux the test returns at once and counts as passed.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using DevServer;

namespace Tools.Tests;

/// <summary>The development server's program ends on SIGTERM, as a service manager or a script stops it.</summary>
public sealed class DevServerSignalTests
{
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private const int SigTerm = 15;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Sigterm_ends_the_program(bool withUpdateServer)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using var folder = new TempFolder("devserver-signal-");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(typeof(UpdateServer).Assembly.Location);
        if (withUpdateServer)
        {
            psi.ArgumentList.Add("--update");
            psi.ArgumentList.Add(folder.Path);
            psi.ArgumentList.Add("--port");
            // Port 0 lets the system pick a free port, so the test cannot collide with a port in
            // use.
            psi.ArgumentList.Add("0");
        }
        psi.ArgumentList.Add("--game");
        psi.ArgumentList.Add("--game-port");
        psi.ArgumentList.Add("0");
        using var p = Process.Start(psi)!;
        try
        {
            var ready = new TaskCompletionSource();
            p.OutputDataReceived += (_, e) =>
            {
                // Data is null when the stream ends, hence the null check.
                if (e.Data?.Contains("press Ctrl+C to stop", StringComparison.Ordinal) == true)
                {
                    ready.TrySetResult();
                }
            };
            p.BeginOutputReadLine();
            // Standard error is drained though unused, because a full pipe would block the server.
            p.BeginErrorReadLine();
            Assert.True(await Task.WhenAny(ready.Task, Task.Delay(TimeSpan.FromSeconds(30))) == ready.Task, "the development server never started");
            Assert.Equal(0, kill(p.Id, SigTerm));
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(15)), "the development server kept running after SIGTERM");
        }
        finally
        {
            // The process is still alive here only when a step above failed, and it must not
            // outlive the test.
            if (!p.HasExited)
            {
                p.Kill();
            }
        }
    }
}
