using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text.Json;

namespace App;

/// <summary>
/// Pays, on a spare core and while the main thread opens the home and builds the first scene, the one-time
/// costs the start would otherwise meet on the main thread: loading the native libraries behind crypto
/// (OpenSSL), Lua and sockets, the first exception thrown in the process, the first JSON document. Each step
/// does the same kind of work as the start with throwaway data and keeps nothing; a step that fails changes
/// nothing (the start meets the same cost, or the same error, itself). Only a headless start uses it: in a
/// window the window's opening is what the start waits for, and the warm-up's library loading would only
/// compete with it (measured: the window opened later).
/// </summary>
public static class StartupWarmup
{
    /// <summary>Starts the warm-up on a background thread of its own and returns at once.</summary>
    public static void Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = "start-up warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    private static readonly Action[] Steps =
    [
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
        // the Lua library and its standard libraries (the VM itself is made by the script host)
        static () =>
        {
            using var lua = new KeraLua.Lua(openLibs: true);
        },
        // the socket layer the update check's first request goes through
        static () =>
        {
            using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            _ = new SocketException((int)SocketError.ConnectionRefused).Message;
            using var http = new HttpClient(new SocketsHttpHandler(), disposeHandler: true);
        },
    ];

    private static void Run()
    {
        foreach (var step in Steps)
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
}
