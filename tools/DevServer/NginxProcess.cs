/*
 * Runs an nginx child process that lasts until Dispose. Start checks that the executable was found
 * and reads the template; the constructor fills it in, writes the configuration to a temporary
 * folder, launches nginx and returns only once the port accepts a connection, so callers can send
 * requests at once. The folder also takes nginx's pid, log and temporary files, and Dispose ends
 * the process before deleting it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace DevServer;

/// <summary>
/// nginx serving an update folder through the repository's tools/nginx/update-server.conf.template, on a free
/// loopback port, as a single process of its own (no daemon, no workers) that is stopped on dispose. For tests
/// and benchmarks that need the production-shaped peer.
/// </summary>
public sealed class NginxProcess : IDisposable
{
    private readonly Process _process;
    private readonly Prefix _prefix = new();

    private sealed class Prefix : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("nginx-").FullName;

        /// <summary>
        /// System.IO.Path is written in full because this class's own Path property hides it.
        /// </summary>
        public string this[string name] => System.IO.Path.Combine(Path, name);

        public void Dispose()
        {
            // Deleting is best effort: an IOException leaves the folder behind instead of failing
            // Dispose.
            try
            {
                Directory.Delete(Path, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private NginxProcess(string updateDir, string template)
    {
        int port = FreePort();
        BaseUrl = $"http://127.0.0.1:{port}";
        // nginx resolves relative paths against its own prefix, so the update folder goes in as a
        // full path, without trailing slashes: "/srv/up/" becomes "/srv/up".
        string server = template.Replace("${LISTEN}", $"127.0.0.1:{port}", StringComparison.Ordinal)
            .Replace("${UPDATE_DIR}", Path.GetFullPath(updateDir).TrimEnd('/'), StringComparison.Ordinal);
        string p = _prefix.Path;
        File.WriteAllText(_prefix["update.conf"], server);
        // With two dollar signs only {{p}} is filled in, and single braces stay as nginx's block
        // braces. With daemon and master process off, the started process is the one that serves,
        // so HasExited and Kill act on the server itself.
        File.WriteAllText(_prefix["nginx.conf"], $$"""
            daemon off;
            master_process off;
            pid {{p}}/nginx.pid;
            error_log {{p}}/error.log warn;
            events { worker_connections 64; }
            http {
                access_log off;
                client_body_temp_path {{p}}/body;
                proxy_temp_path {{p}}/proxy;
                fastcgi_temp_path {{p}}/fastcgi;
                uwsgi_temp_path {{p}}/uwsgi;
                scgi_temp_path {{p}}/scgi;
                include {{p}}/update.conf;
            }
            """);
        // Executable is not null here: Start, the constructor's one caller, has checked it.
        _process = Process.Start(new ProcessStartInfo(Executable!, ["-p", p, "-c", _prefix["nginx.conf"]])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        // Refused connections are retried every 50 ms for 15 seconds; after that the catch filter
        // no longer matches and the SocketException reaches the caller.
        var until = DateTime.UtcNow.AddSeconds(15);
        while (true)
        {
            // Tested before each probe, so a configuration nginx rejects is reported with its own
            // output instead of being retried until the time limit.
            if (_process.HasExited)
            {
                // nginx can exit before it has created its log, hence the test for the file.
                string log = File.Exists(_prefix["error.log"]) ? File.ReadAllText(_prefix["error.log"]) : "";
                throw new InvalidOperationException($"nginx exited with {_process.ExitCode}: {_process.StandardError.ReadToEnd()} {log}");
            }
            try
            {
                using var probe = new TcpClient();
                probe.Connect(IPAddress.Loopback, port);
                break;
            }
            catch (SocketException) when (DateTime.UtcNow < until)
            {
                Thread.Sleep(50);
            }
        }
    }

    public string BaseUrl { get; }

    /// <summary>
    /// This path and the one in ReleaseUrl equal the defaults in DevServerCommandLine; the template
    /// has to serve the same ones.
    /// </summary>
    public string FilesUrl => BaseUrl + "/hotres";

    public string ReleaseUrl => BaseUrl + "/game_manager/GMServlet";

    /// <summary>The nginx executable, or null when it is not installed.</summary>
    public static string? Executable { get; } = Find();

    /// <summary>Whether the tests run in CI (CI=true), where nginx must be there.</summary>
    public static bool InCI => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Starts nginx over <paramref name="updateDir"/> with the template found above <paramref name="searchFrom"/> (default: this program's folder).</summary>
    public static NginxProcess Start(string updateDir, string? searchFrom = null)
    {
        if (Executable is null)
        {
            throw new InvalidOperationException("nginx is not installed (Debian package nginx); CI installs it through .ci/run");
        }
        return new NginxProcess(updateDir, File.ReadAllText(FindTemplate(searchFrom ?? AppContext.BaseDirectory)));
    }

    /// <summary>tools/nginx/update-server.conf.template of the repository that holds <paramref name="start"/>.</summary>
    public static string FindTemplate(string start)
    {
        // Climbs to the root and takes the nearest match: from /r/bin/x it tries /r/bin/x, /r/bin,
        // /r and then /.
        for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
        {
            string candidate = System.IO.Path.Combine(d.FullName, "tools", "nginx", "update-server.conf.template");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException("tools/nginx/update-server.conf.template not found above " + start);
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                // Kill does not wait for the exit, so this gives nginx up to five seconds to be
                // gone before its folder is deleted.
                _process.WaitForExit(5000);
            }
        }
        finally
        {
            _process.Dispose();
            _prefix.Dispose();
        }
    }

    /// <summary>
    /// Binding port 0 makes the system pick a free port. The listener is stopped before the number
    /// is returned, since nginx has to bind that port itself.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private static string? Find()
    {
        string[] systemBinFolders = ["/usr/sbin", "/usr/local/sbin", "/sbin"];
        // PATH comes first, so an nginx found there wins. The sbin folders are added because an
        // ordinary user's PATH often lacks them.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Concat(systemBinFolders))
        {
            string candidate = Path.Combine(dir, "nginx");
            // An empty entry, as an unset PATH gives, is skipped; combined with the name it would
            // mean a file in the current directory.
            if (dir.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
