using System.Diagnostics;

namespace Update.Bench;

/// <summary>Runs a command-line tool and fails on a non-zero exit.</summary>
public static class Exec
{
    public static void Run(string tool, string dir, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{tool} exited with {p.ExitCode}: {err}");
        }
    }
}
