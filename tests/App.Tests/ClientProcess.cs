using System.Diagnostics;
using System.Text;

namespace App.Tests;

/// <summary>The built client started as a real process of its own, its output collected.</summary>
public sealed class ClientProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();

    public ClientProcess(params string[] args)
        : this(AppContext.BaseDirectory, args)
    {
    }

    private ClientProcess(string dir, string[] args, IReadOnlyDictionary<string, string>? environment = null)
    {
        string host = Path.Combine(dir, "FishClient");
        var psi = File.Exists(host) ? new ProcessStartInfo(host) : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(dir, "FishClient.dll") } };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            psi.Environment[name] = value;
        }
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        _process = new Process { StartInfo = psi };
        _process.OutputDataReceived += (_, e) => Append(_stdout, e.Data);
        _process.ErrorDataReceived += (_, e) => Append(_stderr, e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The client of the folder <paramref name="dir"/> (the App's own build output, with its demo content and update).</summary>
    public static ClientProcess In(string dir, params string[] args) => new(dir, args);

    /// <summary>The App's build output (see <see cref="AppBuildDir"/>) started with these environment variables set.</summary>
    public static ClientProcess With(IReadOnlyDictionary<string, string> environment, params string[] args) => new(AppBuildDir, args, environment);

    /// <summary>The App's build output of the same configuration as the tests (bundles, shipped lists, "DemoUpdate").</summary>
    public static string AppBuildDir
    {
        get
        {
            // tests/App.Tests/bin/<configuration>/<framework>/ -> src/App/bin/<configuration>/<framework>/
            var test = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string framework = test.Name;
            string configuration = test.Parent!.Name;
            string root = test.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
            return Path.Combine(root, "src", "App", "bin", configuration, framework);
        }
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public string Output => Read(_stdout);

    public string Errors => Read(_stderr);

    /// <summary>Waits for the end; the exit code, or null when it ran past the time.</summary>
    public async Task<int?> ExitAsync(TimeSpan within)
    {
        using var cts = new CancellationTokenSource(within);
        try
        {
            await _process.WaitForExitAsync(cts.Token);
        }
        catch (OperationCanceledException)
        {
            return null;
        }
        // the last lines of output arrive after the exit
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Ends the process at once (SIGKILL: no clean-up of its own runs).</summary>
    public void Kill()
    {
        try
        {
            _process.Kill();
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    private static void Append(StringBuilder sb, string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (sb)
        {
            sb.AppendLine(line);
        }
    }

    private static string Read(StringBuilder sb)
    {
        lock (sb)
        {
            return sb.ToString();
        }
    }
}
