namespace App.Tests;

/// <summary>
/// The tests that point the client's game connection (the process-wide "SocketAddress"/"SocketPort" of the
/// configuration) at a game server of their own run one after another, so none of them plays on another's
/// server and loses it when that test stops it.
/// </summary>
[CollectionDefinition(Name)]
public sealed class DemoServerCollection
{
    public const string Name = "demo game servers";
}
