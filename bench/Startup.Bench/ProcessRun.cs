using System.Diagnostics;

namespace Startup.Bench;

/// <summary>
/// One child process run: the time from its start to the first output line holding the mark (the moment
/// the measured thing is done; NaN when no line held it), its wall time from start to exit, and its peak
/// resident memory. With stopAfterMark the child is ended that long after its mark line (a run stopped
/// so counts as a clean exit).
/// </summary>
public readonly record struct ProcessRun(double MarkSeconds, double Seconds, long PeakBytes, int ExitCode, string Output)
{
    /// <summary>
    /// Starts <paramref name="file"/> and waits for it. Output lines are time-stamped as they arrive (the
    /// children write through auto-flushed standard output and error). The peak resident set is read from the child's
    /// /proc status (VmHWM, a high-water mark) every few milliseconds while it runs, on a second thread, so the
    /// last reading before the exit is its peak up to that moment.
    /// </summary>
    public static ProcessRun Start(string file, IEnumerable<string> args, string? mark = null, TimeSpan? stopAfterMark = null)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        var output = new System.Text.StringBuilder();
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start " + file);
        double markAt = double.NaN;
        void Line(string? data)
        {
            if (data is null)
            {
                return;
            }
            double at = sw.Elapsed.TotalSeconds;
            lock (output)
            {
                output.AppendLine(data);
                if (mark is not null && double.IsNaN(markAt) && data.Contains(mark, StringComparison.Ordinal))
                {
                    markAt = at;
                }
            }
        }
        p.OutputDataReceived += (_, e) => Line(e.Data);
        p.ErrorDataReceived += (_, e) => Line(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        long peak = 0;
        string status = $"/proc/{p.Id}/status";
        using var done = new ManualResetEventSlim();
        var watcher = new Thread(() =>
        {
            while (!done.Wait(5))
            {
                long v = ReadHighWater(status);
                if (v > 0)
                {
                    Volatile.Write(ref peak, Math.Max(Volatile.Read(ref peak), v));
                }
            }
        }) { IsBackground = true };
        watcher.Start();
        bool stopped = false;
        if (stopAfterMark is { } after)
        {
            // the run ends a fixed time after its mark (killed: its exit code then says nothing)
            while (!p.WaitForExit(10))
            {
                double at;
                lock (output)
                {
                    at = markAt;
                }
                if (!double.IsNaN(at) && sw.Elapsed.TotalSeconds >= at + after.TotalSeconds)
                {
                    p.Kill();
                    stopped = true;
                    break;
                }
            }
        }
        p.WaitForExit();
        double seconds = sw.Elapsed.TotalSeconds;
        done.Set();
        watcher.Join();
        lock (output)
        {
            return new ProcessRun(markAt, seconds, peak, stopped ? 0 : p.ExitCode, output.ToString());
        }
    }

    private static long ReadHighWater(string statusFile)
    {
        try
        {
            foreach (string line in File.ReadLines(statusFile))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    string kb = line["VmHWM:".Length..].Trim().Split(' ')[0];
                    return long.Parse(kb, System.Globalization.CultureInfo.InvariantCulture) * 1024;
                }
            }
        }
        catch (IOException)
        {
            // the process has just exited
        }
        return 0;
    }
}
