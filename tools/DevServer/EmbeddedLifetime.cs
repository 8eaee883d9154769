using Microsoft.Extensions.Hosting;

namespace DevServer;

/// <summary>
/// The update server's host lifetime: none of its own. The default one takes over SIGTERM, SIGINT and SIGQUIT
/// for the whole process and only stops the web host on them, so the program that embeds the server (the
/// development server's command line, the client with its in-process servers) never saw the signal and kept
/// running. The embedding program starts and stops the server itself.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
