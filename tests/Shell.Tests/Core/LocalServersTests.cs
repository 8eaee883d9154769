/*
 * Checks how LocalServers.ApplyTo carries the server addresses held for a runtime into the static
 * AppConst configuration. A test sets AppConst as a configuration would, fills the record that
 * LocalServers.For returns for the fixture's runtime, calls ApplyTo and reads AppConst back. The
 * fixture resets AppConst when it is created, so values have to be set after that.
 */
using Kelvane;

namespace Shell.Tests.Core;

/// <summary>The run uses the local development servers only where its configuration names no server of its own.</summary>
[Collection(ShellStatics.Name)]
public sealed class LocalServersTests : IDisposable
{
    private readonly ShellFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// With the built-in address, both URLs and the web port 4321 come from the local server. With
    /// an address of its own, the run keeps both URLs, and the local port is not taken either: 80
    /// is expected.
    /// </summary>
    [Theory]
    [InlineData(AppConst.DefaultUpdateUrl, "http://127.0.0.1:4321/game_manager/GMServlet", "4321")]
    [InlineData("http://update.example/game_manager/GMServlet", "http://update.example/game_manager/GMServlet", "80")]
    public void ApplyTo_replaces_only_the_built_in_default(string configured, string expected, string webPort)
    {
        AppConst.UpdateUrl = configured;
        AppConst.CheckStopServerUrl = configured;
        var local = LocalServers.For(_f.Runtime);
        local.UpdateUrl = "http://127.0.0.1:4321/game_manager/GMServlet";
        local.WebIp = "127.0.0.1";
        local.WebPort = "4321";
        LocalServers.ApplyTo(_f.Runtime);
        Assert.Equal(expected, AppConst.UpdateUrl);
        Assert.Equal(expected, AppConst.CheckStopServerUrl);
        Assert.Equal(webPort, AppConst.WebPort);
    }

    [Theory]
    [InlineData(AppConst.DefaultGameIp, AppConst.DefaultGamePort, "", 0, "127.0.0.1", "5555", "127.0.0.1", 5555)]
    [InlineData(AppConst.DefaultGameIp, AppConst.DefaultGamePort, "10.0.0.9", 7000, "127.0.0.1", "5555", "10.0.0.9", 7000)]
    [InlineData("10.1.1.1", AppConst.DefaultGamePort, "", 0, "10.1.1.1", AppConst.DefaultGamePort, "", 0)]
    [InlineData(AppConst.DefaultGameIp, "9000", "", 0, AppConst.DefaultGameIp, "9000", "", 0)]
    public void The_local_game_server_replaces_only_the_default_game_server(string ip, string port, string socketAddress, int socketPort,
        string expectedIp, string expectedPort, string expectedSocket, int expectedSocketPort)
    {
        AppConst.GameIp = ip;
        AppConst.GamePort = port;
        AppConst.SocketAddress = socketAddress;
        AppConst.SocketPort = socketPort;
        var local = LocalServers.For(_f.Runtime);
        local.GameIp = "127.0.0.1";
        // A number here but text in AppConst.GamePort, so 5555 is expected as "5555" there and as
        // 5555 in SocketPort.
        local.GamePort = 5555;
        LocalServers.ApplyTo(_f.Runtime);
        Assert.Equal((expectedIp, expectedPort, expectedSocket, expectedSocketPort), (AppConst.GameIp, AppConst.GamePort, AppConst.SocketAddress, AppConst.SocketPort));
        // no update server: its settings stay
        Assert.Equal(AppConst.DefaultUpdateUrl, AppConst.UpdateUrl);
    }

    [Fact]
    public void A_run_without_local_servers_keeps_its_configuration()
    {
        // Nothing was set through LocalServers.For, so ApplyTo has no address to put in place of
        // the default.
        LocalServers.ApplyTo(_f.Runtime);
        Assert.Equal(AppConst.DefaultUpdateUrl, AppConst.UpdateUrl);
    }
}
