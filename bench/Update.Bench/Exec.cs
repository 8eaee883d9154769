using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Update.Bench;

/// <summary>Runs a command-line tool and fails on a non-zero exit.</summary>
public static class Exec
{
    /// <summary>Runs <paramref name="tool"/>; returns the processor time it used (user and system).</summary>
    public static TimeSpan Run(string tool, string dir, params string[] args)
    {
        var before = ChildTimes();
        var psi = new ProcessStartInfo(tool) { WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{tool} exited with {p.ExitCode}: {err.Result}");
        }
        return ChildTimes() - before;
    }

    /// <summary>Processor time of this process's waited-for children so far (getrusage of the children).</summary>
    private static TimeSpan ChildTimes()
    {
        var usage = new RUsage { Rest = new long[14] };
        if (getrusage(-1, ref usage) != 0)
        {
            return TimeSpan.Zero;
        }
        long micros = usage.UserSec * 1_000_000 + usage.UserUsec + usage.SysSec * 1_000_000 + usage.SysUsec;
        return TimeSpan.FromMicroseconds(micros);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UserSec;
        public long UserUsec;
        public long SysSec;
        public long SysUsec;
        [MarshalAs(UnmanagedType.ByValArray, SizeConst = 14)]
        public long[] Rest;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int getrusage(int who, ref RUsage usage);
}
