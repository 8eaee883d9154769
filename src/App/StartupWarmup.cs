using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text.Json;

namespace App;

/// <summary>
/// Pays, on a spare core and while the main thread opens the home and builds the first scene, the one-time
/// costs the start would otherwise meet on the main thread: reading the local time zone, loading the native
/// libraries behind crypto (OpenSSL) and Lua, the script binding's types, the first exception thrown in the process, the first JSON
/// document, the HTTP client's first request. Each step
/// does the same kind of work as the start with throwaway data and keeps nothing; a step that fails changes
/// nothing (the start meets the same cost, or the same error, itself). In a window it helps too: the window
/// opens on a thread of its own meanwhile, and the start's own work takes about as long (measured in
/// alternating pairs: 9 to 18 ms sooner to the first frame on the screen).
/// </summary>
public static class StartupWarmup
{
    /// <summary>Starts the warm-up on two background threads (HTTP on one of them) and returns at once.</summary>
    public static void Start()
    {
        Kelvane.PreparedLuaState.Expect();
        new Thread(Run) { IsBackground = true, Name = "start-up warm-up", Priority = ThreadPriority.BelowNormal }.Start();
        new Thread(() => Guard(WarmHttp)) { IsBackground = true, Name = "start-up warm-up (http)", Priority = ThreadPriority.BelowNormal }.Start();
    }

    private static readonly Action[] Steps =
    [
        // the local time zone, read from the system on first use (every log line carries the local time)
        static () => _ = DateTime.Now,
        // the preferences: key names are MD5 hashes, values AES-CBC
        static () =>
        {
            _ = MD5.HashData("warm-up"u8);
            using var aes = Aes.Create();
            aes.Key = new byte[32];
            aes.IV = new byte[16];
            _ = aes.DecryptCbc(aes.EncryptCbc(new byte[16], aes.IV), aes.IV);
        },
        // the first exception of a process sets up the unwinding machinery
        static () =>
        {
            try
            {
                throw new InvalidOperationException("warm-up");
            }
            catch (InvalidOperationException)
            {
            }
        },
        static () =>
        {
            using var doc = JsonDocument.Parse("{\"k\":\"v\",\"n\":[1,2]}");
            _ = doc.RootElement.GetProperty("k").GetString();
        },
        // the names of the component types content uses, read from the loaded assemblies' metadata (the boot
        // objects' templates are the first content the start reads)
        static () => _ = Engine.Assets.ComponentTypes.Resolve(typeof(Kelvane.Main).FullName!),
        // the script host's VM, made with the client's classes bound (35 to 40 ms on a busy core: the first
        // binding loads and prepares every bound type and its marshalling); the script host takes it over
        Kelvane.PreparedLuaState.Prepare,
    ];

    /// <summary>
    /// The HTTP client's first request, the update check's, both ways it can go: answered, and refused.
    /// Against a listener of its own on the loopback address that answers once and is then closed, with a
    /// client of its own; nothing leaves the machine.
    /// </summary>
    private static void WarmHttp()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var answer = Task.Run(async () =>
        {
            using var peer = await listener.AcceptSocketAsync().ConfigureAwait(false);
            var buffer = new byte[4096];
            _ = await peer.ReceiveAsync(buffer, SocketFlags.None).ConfigureAwait(false);
            await peer.SendAsync("HTTP/1.1 204 No Content\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray(), SocketFlags.None).ConfigureAwait(false);
        });
        using var http = new HttpClient(new SocketsHttpHandler { UseCookies = false, ConnectTimeout = TimeSpan.FromSeconds(2) }) { Timeout = TimeSpan.FromSeconds(2) };
        var url = new Uri("http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/");
        try
        {
            using var response = http.Send(new HttpRequestMessage(HttpMethod.Get, url), HttpCompletionOption.ResponseHeadersRead);
            answer.Wait(TimeSpan.FromSeconds(2));
        }
        finally
        {
            listener.Stop();
        }
        try
        {
            using var refused = http.GetAsync(url).GetAwaiter().GetResult();
        }
        catch (HttpRequestException)
        {
            // refused, as the update check is when no server runs
        }
    }

    private static void Run()
    {
        foreach (var step in Steps)
        {
            Guard(step);
        }
    }

    private static void Guard(Action step)
    {
        try
        {
            step();
        }
        catch (Exception)
        {
            // nothing is lost: the start meets whatever this step met, at its own time
        }
    }
}
