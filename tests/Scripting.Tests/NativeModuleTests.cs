/*
 * Runs lpeg and socket.core inside a LuaState and checks both their results and what scripts see
 * when the libraries are absent. Most tests go through Eval, which wraps a snippet in a function
 * and hands its value back by way of a global. The tests of the real modules need the Debian
 * packages installed, and several assert that first through NativeModules.IsAvailable. The absence
 * tests use library names that do not exist, so they give the same answer on any machine.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Scripting.Modules;

namespace Scripting.Tests;

/// <summary>lpeg and socket.core: the system's own C modules inside the client's VM.</summary>
public sealed class NativeModuleTests : IDisposable
{
    private readonly LuaState _lua = new();

    public void Dispose() => _lua.Dispose();

    private object? Eval(string code)
    {
        // The function wrapper lets a snippet declare locals and use return; only its first result
        // is kept.
        var r = _lua.DoString("__r = (function() " + code + " end)()", "=native");
        Assert.True(r.Ok, r.Error);
        return _lua.GetGlobal("__r");
    }

    /// <summary>
    /// A match without captures returns the position after the matched text: 'ab123' has 5
    /// characters, hence 6, and the 8 balanced parentheses give 9. The unbalanced '(()' gives nil,
    /// which tostring turns into text.
    /// </summary>
    [Theory]
    [InlineData("return lpeg.match(lpeg.P'ab' * lpeg.R'09'^1, 'ab123x')", 6L)]
    [InlineData("return lpeg.match(lpeg.C(lpeg.S'xyz'^1) * lpeg.Cp(), 'zyxq') .. ''", "zyx")]
    [InlineData("return table.concat(lpeg.match(lpeg.Ct((lpeg.C(lpeg.R'az'^1) * lpeg.P','^-1)^0), 'a,bc,def'), '|')", "a|bc|def")]
    [InlineData("return lpeg.match(lpeg.Cs((lpeg.P'cat' / 'dog' + 1)^0), 'a cat, a cat')", "a dog, a dog")]
    [InlineData("return lpeg.match(lpeg.Cf(lpeg.Cc(0) * (lpeg.R'09' / tonumber)^1, function(a, b) return a + b end), '1234')", 10L)]
    [InlineData("return lpeg.type(lpeg.P(1))", "pattern")]
    // a grammar: balanced parentheses
    [InlineData("local g = lpeg.P{ 'S', S = lpeg.P'(' * lpeg.V'S'^0 * lpeg.P')' } return tostring(lpeg.match(g, '(()(()))')) .. ',' .. tostring(lpeg.match(g, '(()'))", "9,nil")]
    // a grammar with captures: sum of a list of numbers
    [InlineData("local n = lpeg.R'09'^1 / tonumber local g = lpeg.P{ 'L', L = lpeg.Ct(n * (',' * n)^0) } local t = lpeg.match(g, '3,4,5') return t[1] + t[2] + t[3]", 12L)]
    public void Lpeg_patterns_captures_and_grammars(string code, object expected)
    {
        Assert.True(NativeModules.IsAvailable("lpeg"), "the Debian package lua-lpeg is not installed");
        Assert.Equal(expected, Eval("local lpeg = require 'lpeg' " + code));
    }

    [Fact]
    public void Lpeg_errors_stay_lua_errors()
    {
        // No global lpeg is set here, so the and/or expression falls through to V'missing', a
        // reference to a rule the grammar does not define. lpeg raises on it from C, and the error
        // must come back through DoString.
        var r = _lua.DoString("require('lpeg').P({ 'S', S = lpeg and 1 or require('lpeg').V'missing' })", "=native");
        Assert.False(r.Ok);
        Assert.Contains("missing", r.Error);
        // the state is still usable
        Assert.Equal(3L, Eval("return require('lpeg').match(require('lpeg').P'ab', 'abc')"));
    }

    /// <summary>socket.sleep's argument is checked before the native call: NaN and infinities raise, a real sleep still sleeps.</summary>
    [Theory]
    [InlineData("0/0", "finite number expected, got")]
    [InlineData("math.huge", "finite number expected, got inf")]
    [InlineData("-math.huge", "finite number expected, got -inf")]
    [InlineData("'soon'", "number expected, got string")]
    [InlineData("0.01", null)]
    public void Socket_sleep_checks_its_argument_before_the_native_call(string argument, string? error)
    {
        Assert.True(NativeModules.IsAvailable("socket.core"), "the Debian package lua-socket is not installed");
        (bool Ok, string? Error) outcome = default;
        // on a thread of its own: an unchecked NaN would keep the native call spinning for ever
        var thread = new Thread(() =>
        {
            // The thread has its own state, so a call that hangs does not hold _lua, which Dispose
            // closes.
            using var lua = new LuaState();
            var r = lua.DoString("require('socket.core').sleep(" + argument + ")", "=native");
            outcome = (r.Ok, r.Error);
        });
        // A background thread cannot keep the test process alive if the call never returns.
        thread.IsBackground = true;
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)), "socket.sleep(" + argument + ") did not return");
        // A null error means the call has to succeed. outcome is read only after Join has returned
        // true, so the thread has finished writing it.
        Assert.Equal(error is null, outcome.Ok);
        if (error is not null)
        {
            // Matches up to where the text is stable: for 0/0 the expected part stops at "got",
            // since NaN may print with or without a sign.
            Assert.Contains("bad argument #1 to 'sleep' (" + error, outcome.Error);
        }
    }

    [Fact]
    public void Socket_tcp_round_trip_to_a_local_server()
    {
        Assert.True(NativeModules.IsAvailable("socket.core"), "the Debian package lua-socket is not installed");
        // Port 0 lets the system pick a free port, so the number is known only after Start.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Serves a single connection: reads one line and sends it back with "echo:" in front. The
        // newline matters, as the client's receive('*l') waits for one and strips it.
        var server = new Thread(() =>
        {
            using TcpClient client = listener.AcceptTcpClient();
            NetworkStream stream = client.GetStream();
            var reader = new StreamReader(stream, Encoding.ASCII);
            string? line = reader.ReadLine();
            stream.Write(Encoding.ASCII.GetBytes("echo:" + line + "\n"));
        }) { IsBackground = true };
        server.Start();
        // With two dollar signs only double braces interpolate. The 5 second timeout makes a
        // silent server end in an error text, which "line or err" returns so that the assertion
        // shows it.
        object? got = Eval($$"""
            local socket = require 'socket.core'
            local c = assert(socket.tcp())
            c:settimeout(5)
            assert(c:connect('127.0.0.1', {{port}}))
            assert(c:send('hello\n'))
            local line, err = c:receive('*l')
            c:close()
            return line or err
            """);
        Assert.True(server.Join(TimeSpan.FromSeconds(10)));
        Assert.Equal("echo:hello", got);
    }

    [Fact]
    public void Socket_gettime_is_the_wall_clock()
    {
        // gettime counts seconds since the Unix epoch with a fraction, so the milliseconds are
        // divided by 1000. The 5 second margin absorbs the time between the two readings.
        double now = (double)Eval("return require('socket.core').gettime()")!;
        double expected = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0;
        Assert.InRange(now, expected - 5, expected + 5);
    }

    [Fact]
    public void Without_the_packages_require_names_them_and_the_clock_stays()
    {
        var lpeg = new NativeModules.Module("lpeg", "liblua5.4-no-such-lpeg.so.9", "luaopen_lpeg", "lua-lpeg");
        var socket = new NativeModules.Module("socket.core", "liblua5.4-no-such-socket.so.9", "luaopen_socket_core", "lua-socket");
        NativeModules.Probe(lpeg, null);
        NativeModules.Probe(socket, null);
        // Builds loaders for the two absent modules and hands them to the "install" helper, so
        // that this state's require meets them instead of the real libraries, even where the
        // packages are installed.
        using (LuaTable loaders = NativeModules.Loaders(_lua, [lpeg, socket]))
        using (LuaFunction install = _lua.GetHelperFunction("native", "install"))
        {
            install.Call(loaders);
        }
        var r = _lua.DoString("require 'lpeg'", "=native");
        Assert.False(r.Ok);
        Assert.Contains("lpeg is not available on this client: install the Debian package lua-lpeg", r.Error);
        // gettime has to work without the native library, whereas tcp raises the message that
        // names the package.
        Assert.Equal("number", Eval("return type(require('socket.core').gettime())"));
        var tcp = _lua.DoString("require('socket.core').tcp()", "=native");
        Assert.False(tcp.Ok);
        Assert.Contains("install the Debian package lua-socket", tcp.Error);
        // the rest of the state is unaffected
        Assert.Equal(2L, Eval("return require('cjson').decode('[1, 2]')[2]"));
    }

    [Fact]
    public void A_missing_library_names_its_package()
    {
        var m = new NativeModules.Module("fakemod", "liblua5.4-no-such-module.so.9", "luaopen_fakemod", "lua-fakemod");
        NativeModules.Probe(m, null);
        Assert.Equal(IntPtr.Zero, m.Open);
        // The expected text ends at the opening parenthesis, because the detail after it comes
        // from the failed load and may differ.
        Assert.StartsWith("fakemod is not available on this client: install the Debian package lua-fakemod (", m.Problem);
    }
}
