/*
 * Exercises the route from a network event to the script: a test defines a global Network table in
 * Lua, sends a DISPATCH_MESSAGE notification through the facade, then reads back the globals that
 * the script changed. The constructor starts the manager before it registers SocketCommand, so the
 * route stands before a test body runs. AppFacade.Instance follows the current run, and this
 * shared static state is why the class belongs to the ShellStatics collection.
 */
using System.Globalization;
using Engine.Core;
using Kelvane;
using Shell.Tests.Core;
using Shell.Tests.Script;

namespace Shell.Tests.Net;

/// <summary>"DispatchMessage" hands network events to <c>Network.OnSocket</c>.</summary>
[Collection(ShellStatics.Name)]
public sealed class SocketCommandTests : IDisposable
{
    private readonly LuaHostFixture _f = new();

    public SocketCommandTests()
    {
        _f.Manager.InitStart();
        AppFacade.Instance.RegisterCommand(NotiConst.DISPATCH_MESSAGE, typeof(SocketCommand));
    }

    public void Dispose() => _f.Dispose();

    private static void Send(int code, ByteBuffer? buffer = null) =>
        AppFacade.Instance.SendMessageCommand(NotiConst.DISPATCH_MESSAGE, new SocketEvent(code, buffer));

    /// <summary>
    /// Counts the entries of the Lua registry, where references held by the host are kept, so a
    /// function reference that is not released shows up as growth. The script leaves the number in
    /// a global because that is how the host reads results here.
    /// </summary>
    private long Registry()
    {
        _f.Run("local n = 0 for _ in pairs(debug.getregistry()) do n = n + 1 end registrySize = n");
        return Convert.ToInt64(_f.Global("registrySize"), CultureInfo.InvariantCulture);
    }

    [Fact]
    public void Each_message_looks_the_function_up_once_calls_it_and_releases_it()
    {
        _f.Run("""
            lookups, codes = 0, {}
            lengths = {}
            local function onSocket(code, buffer)
                codes[#codes + 1] = code
                if buffer then lengths[#lengths + 1] = buffer.buffLen end
            end
            Network = setmetatable({}, { __index = function(_, key)
                if key == "OnSocket" then lookups = lookups + 1 return onSocket end
            end })
            """);
        // one buffer throughout: what may grow is the function's references, not the objects pushed
        var buffer = new ByteBuffer(new byte[3]);
        Send(101, buffer);
        // The baseline comes after a first message, so entries made once by the first dispatch do
        // not count as growth.
        long before = Registry();

        for (int i = 0; i < 50; i++)
        {
            Send(104, buffer);
        }

        Assert.Equal(before, Registry());
        _f.Run("n, last, lastLength = #codes, codes[#codes], lengths[#lengths]");
        Assert.Equal(51L, _f.Global("n"));
        Assert.Equal(104L, _f.Global("last"));
        Assert.Equal(3L, _f.Global("lastLength"));
        // One message before the baseline and 50 in the loop make 51. The __index handler returns
        // the function without storing it in the table, so each access by the command runs the
        // handler again and is counted.
        Assert.Equal(51L, _f.Global("lookups"));
    }

    [Fact]
    public void A_body_that_is_no_socket_event_reaches_no_script()
    {
        _f.Run("calls = 0 Network = { OnSocket = function() calls = calls + 1 end }");
        // The pair and the tuple carry a code just as an event does, and the third call has no
        // body, yet none of them is a SocketEvent. Only the real event sent last may raise the
        // count, hence 1.
        AppFacade.Instance.SendMessageCommand(NotiConst.DISPATCH_MESSAGE, new KeyValuePair<int, object?>(104, null));
        AppFacade.Instance.SendMessageCommand(NotiConst.DISPATCH_MESSAGE, (104, "text"));
        AppFacade.Instance.SendMessageCommand(NotiConst.DISPATCH_MESSAGE);
        Send(103);
        Assert.Equal(1L, _f.Global("calls"));
    }

    [Fact]
    public void The_command_reaches_the_scripts_of_the_run_whose_facade_sent_it()
    {
        _f.Run("calls = 0 Network = { OnSocket = function() calls = calls + 1 end }");
        var facade = AppFacade.Instance;
        using (new Runtime(new RuntimeOptions { Clock = new TestClock(1.0 / 60.0) }))
        {
            // sent from a flow whose current run is another one
            Assert.NotSame(facade, AppFacade.Instance);
            facade.SendMessageCommand(NotiConst.DISPATCH_MESSAGE, new SocketEvent(104, null));
        }
        // The first run is made current again before its globals are read.
        facade.Runtime!.MakeCurrent();
        Assert.Equal(1L, _f.Global("calls"));
    }

    [Fact]
    public void A_missing_function_is_one_line_per_message()
    {
        _f.Run("Network = {}");
        Send(101);
        Send(102);
        Assert.Equal(2, _f.Messages.Count(m => m.Contains("Network.OnSocket", StringComparison.Ordinal)));
    }
}
