using Engine.Core;

namespace App;

/// <summary>
/// Ends a run before what it talks to: disposing it disposes the runtime (its scripts, and with them their game
/// connection), then the servers. A client that quits closes its own connection, so the in-process game server's
/// stop is not logged as a connection the server closed.
/// </summary>
internal sealed class RunFirst(Runtime runtime, IDisposable servers) : IDisposable
{
    public static IDisposable? Before(Runtime runtime, IDisposable? servers) => servers is null ? null : new RunFirst(runtime, servers);

    public void Dispose()
    {
        try
        {
            // the frames are over: the scripts' game connection closes from this side
            Kelvane.LuaHelper.GetNetManager()?.Close();
            runtime.Dispose();
        }
        finally
        {
            servers.Dispose();
        }
    }
}
