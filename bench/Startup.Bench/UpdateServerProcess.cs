using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Startup.Bench;

/// <summary>
/// A real update server for the client's start: the development server's own program (tools/DevServer) in a
/// process of its own, serving the demo update folder on a free loopback port, and a copy of the client's
/// StreamingAssets whose "config.txt" points the release request and the stop-notice check at it. The client
/// is started with --no-dev-servers and --streaming-assets on that copy, as a player's client talks to a
/// server it does not run. The server is not pinned to the client's cores.
/// </summary>
public sealed class UpdateServerProcess : IDisposable
{
    private readonly Process _process;

    private UpdateServerProcess(Process process, string releaseUrl, string streamingAssets)
    {
        _process = process;
        ReleaseUrl = releaseUrl;
        StreamingAssets = streamingAssets;
    }

    public string ReleaseUrl { get; }

    /// <summary>The copied StreamingAssets folder to hand the client.</summary>
    public string StreamingAssets { get; }

    /// <summary>Starts the server for the client at <paramref name="app"/>; the copy goes under <paramref name="scratch"/>.</summary>
    public static UpdateServerProcess Start(string app, string scratch)
    {
        string appDir = Path.GetDirectoryName(app)!;
        // the demo update beside the client; a published player build carries none, the Release build has it
        string updateFolder = Path.Combine(appDir, "DemoUpdate");
        if (!Directory.Exists(updateFolder) && RepositoryFile(Path.Combine("src", "App", "bin", "Release", "net10.0", "DemoUpdate")) is { } built && Directory.Exists(built))
        {
            updateFolder = built;
        }
        if (!Directory.Exists(updateFolder))
        {
            throw new InvalidOperationException($"no DemoUpdate folder beside {app}: build the client (dotnet build -c Release src/App)");
        }
        string server = FindServer(appDir) ?? throw new InvalidOperationException("no DevServer build: dotnet build -c Release tools/DevServer");
        var psi = new ProcessStartInfo(server.EndsWith(".dll", StringComparison.Ordinal) ? "dotnet" : server)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (server.EndsWith(".dll", StringComparison.Ordinal))
        {
            psi.ArgumentList.Add(server);
        }
        foreach (string a in new[] { "--update", updateFolder, "--port", "0", "--listen", "127.0.0.1" })
        {
            psi.ArgumentList.Add(a);
        }
        var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start " + server);
        string? release = null;
        var ready = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        p.OutputDataReceived += (_, e) =>
        {
            // "devserver:   release   http://127.0.0.1:PORT/game_manager/GMServlet"
            if (e.Data is { } line && line.Contains("release", StringComparison.Ordinal) && line.Contains("http://", StringComparison.Ordinal))
            {
                ready.TrySetResult(line[line.IndexOf("http://", StringComparison.Ordinal)..].Trim());
            }
        };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                Console.Error.WriteLine("update server: " + line);
            }
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!ready.Task.Wait(TimeSpan.FromSeconds(30)))
        {
            p.Kill();
            throw new InvalidOperationException("the update server did not say where it listens within 30 s");
        }
        release = ready.Task.Result;
        var uri = new Uri(release);
        string copy = Path.Combine(scratch, "StreamingAssets");
        CopyDirectory(Path.Combine(appDir, "StreamingAssets"), copy);
        string configFile = Path.Combine(copy, "config.txt");
        var config = JsonNode.Parse(File.ReadAllText(configFile))!.AsObject();
        config["UpdateUrl"] = release;
        config["CheckStopServerUrl"] = release;
        config["WebIp"] = uri.Host;
        config["WebPort"] = uri.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        File.WriteAllText(configFile, config.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        return new UpdateServerProcess(p, release, copy);
    }

    private static string? FindServer(string appDir)
    {
        // beside the client (a development build carries it), else the tool's own Release build
        foreach (string candidate in new[] { Path.Combine(appDir, "DevServer.dll") })
        {
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return RepositoryFile(Path.Combine("tools", "DevServer", "bin", "Release", "net10.0", "DevServer.dll")) is { } tool && File.Exists(tool) ? tool : null;
    }

    // a path inside the repository this bench was built in
    private static string? RepositoryFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Client.sln")))
            {
                return Path.Combine(dir.FullName, relative);
            }
        }
        return null;
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(true);
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }
}
