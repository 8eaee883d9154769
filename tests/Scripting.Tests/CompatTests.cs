/*
 * Checks what a script finds around it in a LuaState: Lua 5.1 functions missing from newer
 * versions, module loading, print and the built-in modules. Most tests run a chunk with Run and
 * read its globals, or take one value through Eval. Scripts come from the ScriptReader callback or
 * from folders in SearchPaths, and a test must set one of these before it calls require.
 */
namespace Scripting.Tests;

public sealed class CompatTests : IDisposable
{
    private readonly LuaState _lua = new();

    public void Dispose() => _lua.Dispose();

    private void Run(string code)
    {
        var r = _lua.DoString(code, "=compat");
        Assert.True(r.Ok, r.Error);
    }

    private object? Eval(string expression)
    {
        Run("__r = " + expression);
        return _lua.GetGlobal("__r");
    }

    [Theory]
    [InlineData("select('#', unpack({1, 2, 3}))", 3L)]
    [InlineData("loadstring('return 6 * 7')()", 42L)]
    [InlineData("table.getn({1, 2, 3, 4})", 4L)]
    [InlineData("math.pow(2, 10)", 1024.0)]
    [InlineData("table.maxn({[1] = 1, [7] = 2})", 7L)]
    [InlineData("math.mod(7, 3)", 1L)]
    public void Five_one_names_exist(string expression, object expected)
    {
        Assert.Equal(expected, Eval(expression));
    }

    [Fact]
    public void Setfenv_gives_a_function_its_own_environment()
    {
        // Functions made in one chunk normally share a single environment. If setfenv changed that
        // shared one, other() would return 'private' too, so b is the value that shows the change
        // stays with show.
        Run("""
            x = 'global'
            local function show() return x end
            local function other() return x end
            setfenv(show, { x = 'private' })
            a, b = show(), other()
            env = getfenv(show).x
            """);
        Assert.Equal("private", _lua.GetGlobal("a"));
        Assert.Equal("global", _lua.GetGlobal("b"));
        Assert.Equal("private", _lua.GetGlobal("env"));
        // Level 0 and the default level both lead to the global table.
        Assert.Equal(true, Eval("getfenv(0) == _G and getfenv() == _G"));
    }

    [Fact]
    public void Module_puts_a_chunks_globals_in_its_table()
    {
        // The reader gets a path, not the module name: game.util arrives as game/util.lua. Null
        // means that there is no such script.
        _lua.ScriptReader = name => name == "game/util.lua"
            ? "module('game.util', package.seeall)\nfunction twice(x) return x * 2 end\nhelper = print ~= nil"u8.ToArray()
            : null;
        // The chunk returns nothing, so require has to hand back the table that module() made. The
        // same table is reachable as the global game.util, twice must not leak into the globals,
        // and package.seeall is what lets the chunk still see print.
        Run("local m = require 'game.util' r1 = m.twice(4) r2 = game.util.helper r3 = (twice == nil) r4 = m._NAME r5 = m._PACKAGE");
        Assert.Equal(8L, _lua.GetGlobal("r1"));
        Assert.Equal(true, _lua.GetGlobal("r2"));
        Assert.Equal(true, _lua.GetGlobal("r3"));
        Assert.Equal("game.util", _lua.GetGlobal("r4"));
        Assert.Equal("game.", _lua.GetGlobal("r5"));
    }

    [Fact]
    public void Require_and_dofile_read_through_the_script_reader_only()
    {
        _lua.ScriptReader = name => name switch
        {
            "ui/panel/Login.lua" => "return { name = 'login' }"u8.ToArray(),
            "Main.lua" => "ran_main = true"u8.ToArray(),
            _ => null,
        };
        // Dotted and slashed names both lead to ui/panel/Login.lua. DoFile below takes its name
        // unchanged, extension included.
        Run("a = require('ui.panel.Login').name b = require('ui/panel/Login').name");
        Assert.Equal("login", _lua.GetGlobal("a"));
        Assert.Equal("login", _lua.GetGlobal("b"));
        Assert.True(_lua.DoFile("Main.lua").Ok);
        Assert.Equal(true, _lua.GetGlobal("ran_main"));
        var missing = _lua.DoString("require 'nope.nothing'");
        Assert.False(missing.Ok);
        // The message names the path that was tried, not the name the script wrote.
        Assert.Contains("no script 'nope/nothing.lua'", missing.Error);
        Assert.Contains("cannot open x.lua", _lua.DoFile("x.lua").Error);
        Assert.Contains("cannot open x.lua", _lua.DoString("dofile('x.lua')").Error);
    }

    [Fact]
    public void Search_paths_serve_loose_files()
    {
        string dir = Directory.CreateTempSubdirectory("lua-search-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "net"));
            File.WriteAllText(Path.Combine(dir, "net", "proto.lua"), "return 'proto'");
            // No ScriptReader is set here, so the module can only come from this folder, as
            // net/proto.lua.
            _lua.SearchPaths.Add(dir);
            Assert.Equal("proto", Eval("require 'net.proto'"));
        }
        finally
        {
            // The folder goes even when the assertion fails.
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Print_goes_to_the_log()
    {
        using var log = new LogCapture("print-marker");
        Run("print('print-marker', 1, nil, 2.5, true)");
        var entry = Assert.Single(log.Entries);
        // Values are joined by tabs as in Lua's own print, and a nil in the middle is written out,
        // not dropped.
        Assert.Equal("print-marker\t1\tnil\t2.5\ttrue", entry.Message);
        Assert.Equal(Engine.Logging.LogLevel.Info, entry.Level);
    }

    [Theory]
    [InlineData("pb", "decode")]
    [InlineData("lpeg", "match")]
    [InlineData("socket.core", "tcp")]
    [InlineData("sproto.core", "newproto")]
    [InlineData("bit", "band")]
    [InlineData("cjson", "decode")]
    [InlineData("cjson.safe", "encode")]
    public void Every_module_the_vm_opens_loads(string module, string function)
    {
        // This only proves that the module loads and has the function; it does not call it.
        Assert.Equal("function", Eval($"type(require('{module}').{function})"));
    }

    [Fact]
    public void Socket_clock_and_pb_hex_work()
    {
        // The cast unboxes a double, so an integer result would fail here. The value is Unix time
        // in seconds, with five seconds of slack either way.
        double now = (double)Eval("require('socket.core').gettime()")!;
        Assert.InRange(now, DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 5, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 5);
        Assert.Equal("00FF10", Eval("require('pb').tohex('\\0\\255\\16')"));
        // The comparison runs inside Lua, so the raw bytes 0, 255 and 16 need no conversion to a
        // C# string. Spaces between the hex pairs are skipped.
        Assert.Equal(true, Eval("require('pb').fromhex('00 ff 10') == '\\0\\255\\16'"));
    }
}
