/*
 * Runs the demo game server in a separate dotnet process and hands tests its port and output.
 * Start launches it, reads its output lines as they arrive, and returns only when one of them
 * names the listening address; if the process ends or stays silent, Start throws with what was
 * printed so far. The caller owns the returned object, and Dispose ends the process.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace App.Tests;

/// <summary>The demo game server as a process of its own (tools/DevServer --game on a free loopback port), its output collected.</summary>
public sealed partial class GameServerProcess : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Output events arrive on pool threads while a test may be reading, hence a concurrent queue
    /// and a snapshot for readers.
    /// </summary>
    private readonly ConcurrentQueue<string> _output = new();

    private GameServerProcess(Process process, int port)
    {
        _process = process;
        Port = port;
    }

    public int Port { get; }

    public bool HasExited => _process.HasExited;

    public IReadOnlyCollection<string> Output => _output.ToArray();

    /// <summary>Starts the server and waits (up to 30 s) for the line that names its address.</summary>
    public static GameServerProcess Start()
    {
        // Port 0 lets the system choose a free port, so the real one is known only from the
        // output. Redirection requires UseShellExecute to be off.
        var psi = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "DevServer.dll"), "--game", "--port", "0", "--no-hit-check" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var process = new Process { StartInfo = psi };
        var lines = new ConcurrentQueue<string>();
        // Keeps continuations of the waiting side off the thread that delivers the output.
        var ready = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            // Null data marks the end of the stream. It ends the wait at once instead of after 30
            // seconds; once the port is known, TrySetException changes nothing.
            if (e.Data is null)
            {
                ready.TrySetException(new InvalidOperationException("the game server ended: " + string.Join("\n", lines)));
                return;
            }
            lines.Enqueue(e.Data);
            var m = Listening().Match(e.Data);
            if (m.Success)
            {
                ready.TrySetResult(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lines.Enqueue(e.Data);
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Wait returns false only on timeout. If the server ended early, it throws an
        // AggregateException holding the exception set above.
        if (!ready.Task.Wait(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            throw new TimeoutException("the game server did not start: " + string.Join("\n", lines));
        }
        var server = new GameServerProcess(process, ready.Task.Result);
        foreach (var l in lines)
        {
            server._output.Enqueue(l);
        }
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                server._output.Enqueue(e.Data);
            }
        };
        return server;
    }

    [GeneratedRegex(@"^devserver: game server on 127\.0\.0\.1:(\d+) ")]
    private static partial Regex Listening();

    public void Dispose()
    {
        try
        {
            // Kill is needed only while the server runs. The wait is limited to five seconds, and
            // the handle is released even if stopping throws.
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
        }
        finally
        {
            _process.Dispose();
        }
    }
}
