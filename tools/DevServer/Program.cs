using DevServer;

DevServerCommandLine cl;
GameServer.GameServerOptions? game;
try
{
    cl = DevServerCommandLine.Parse(args);
    game = GameServerCommandLine.Parse(cl, args);
    if (cl.Rest.Count > 0)
    {
        throw new ArgumentException($"unknown option {cl.Rest[0]}");
    }
    if (cl.Update is null && game is null)
    {
        throw new ArgumentException("nothing to serve: give --update <update dir> and/or --game");
    }
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine($"devserver: {ex.Message}");
    Console.Error.WriteLine(DevServerCommandLine.Usage);
    Console.Error.WriteLine(GameServerCommandLine.Usage);
    return 2;
}

await using var host = new DevServerHost();
try
{
    if (game is not null)
    {
        var server = host.StartGameServer(game);
        server.Logged += line => Console.WriteLine($"devserver: game: {line}");
        Console.WriteLine($"devserver: game server on {server.EndPoint} (key exchange {game.KeyExchangeMode}; protocol in docs/protocol.md)");
        if (server.CertificatePin is { } pin)
        {
            Console.WriteLine($"devserver: game server serves TLS; a client pins it with \"GameTransport\": \"tls\", \"GameServerPin\": \"{pin}\"");
        }
        if (!System.Net.IPAddress.IsLoopback(game.Address))
        {
            Console.WriteLine($"devserver: the game server listens on {game.Address}, not only on loopback");
        }
    }
}
catch (System.Net.Sockets.SocketException ex)
{
    Console.Error.WriteLine($"devserver: the game server did not start: {ex.Message}");
    return 1;
}
if (cl.Update is not null)
{
    try
    {
        var update = await host.StartUpdateServerAsync(cl.Update);
        if (!System.Net.IPAddress.IsLoopback(cl.Update.Address))
        {
            Console.WriteLine($"devserver: listening on {cl.Update.Address}, not only on loopback: anyone who can reach this machine can fetch the update folder and use the admin endpoint");
        }
        Console.WriteLine($"devserver: update server on {update.BaseUrl}");
        Console.WriteLine($"devserver:   files     {update.FilesUrl}/ (from {Path.GetFullPath(cl.Update.UpdateFolder)})");
        Console.WriteLine($"devserver:   release   {update.ReleaseUrl}");
        Console.WriteLine($"devserver:   analytics {update.AnalyticsUrl}");
        Console.WriteLine($"devserver:   admin     {update.AdminUrl}/faults, /events, /analytics, /stop");
    }
    catch (Exception ex) when (ex is IOException or DirectoryNotFoundException or System.Net.Sockets.SocketException or InvalidOperationException)
    {
        Console.Error.WriteLine($"devserver: {ex.Message}");
        return 1;
    }
}

var stop = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.TrySetResult();
};
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
Console.WriteLine("devserver: press Ctrl+C to stop");
await stop.Task;
return 0;
