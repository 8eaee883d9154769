using System.Text;

namespace Scripting.Tests;

/// <summary>Strings the scripts pass to the host: short ones come from a cache that must never answer a wrong string.</summary>
public sealed class StringPassingTests : IDisposable
{
    private sealed class Sink
    {
        public readonly List<string?> Strings = new();
        public readonly List<byte[]> Bytes = new();
    }

    private readonly LuaState _lua = new();
    private readonly Sink _sink = new();

    public StringPassingTests()
    {
        _lua.Bind<Sink>("Sink", b => b
            .Method("Take", (Sink s, string? v) => s.Strings.Add(v))
            .Method("TakeBytes", (Sink s, byte[] v) => s.Bytes.Add(v))
            .Method("TakeObject", (Sink s, object? v) => s.Strings.Add((string?)v)));
        _lua.SetGlobal("sink", _sink);
    }

    public void Dispose() => _lua.Dispose();

    private void Run(string code)
    {
        var r = _lua.DoString(code, "=test");
        Assert.True(r.Ok, r.Error);
    }

    [Theory]
    [InlineData("'Name'")]
    [InlineData("''")]
    [InlineData("'a\\0b'")]
    [InlineData("'\\xC3\\xA9\\xE4\\xB8\\xAD\\xE6\\x96\\x87'")] // é中文
    [InlineData("'\\xFF\\xFE\\xC3'")] // not UTF-8: decoded with replacement characters
    [InlineData("'\\xF0\\x9F\\x90\\x9F fish'")] // a surrogate pair
    [InlineData("string.rep('a', 64)")]
    [InlineData("string.rep('a', 65)")]
    [InlineData("string.rep('\\xC3\\xA9', 32)")] // 64 bytes, 32 characters
    [InlineData("string.rep('\\xE4\\xB8\\xAD', 21) .. 'x'")] // 64 bytes
    [InlineData("string.rep('\\xFF', 64)")] // 64 bytes that decode to 192
    [InlineData("12")]
    [InlineData("1.5")]
    public void A_string_passed_again_reads_as_the_bytes_decode(string expression)
    {
        Run($"local v = {expression} sink:TakeBytes(v) sink:Take(v) sink:Take(v) if type(v) == 'string' then sink:TakeObject(v) end");
        string expected = new UTF8Encoding(false, false).GetString(_sink.Bytes[0]);
        Assert.All(_sink.Strings, s => Assert.Equal(expected, s));
        if (_sink.Bytes[0].Length <= 64 && expected.Length <= 64 && !expected.Contains('\uFFFD'))
        {
            // the second pass is answered from the cache
            Assert.Same(_sink.Strings[0], _sink.Strings[1]);
        }
    }

    [Fact]
    public void Many_strings_sharing_cache_slots_each_read_as_themselves()
    {
        // more strings than slots, passed in two interleaved orders: every slot is taken over again and again
        Run("""
            for round = 1, 2 do
              for i = 1, 3000 do
                local k = round == 1 and i or (i * 7919) % 3000 + 1
                sink:Take('key ' .. k)
                sink:Take(k % 2 == 0 and ('K' .. k) or ('\xE4\xB8\xAD' .. k))
              end
            end
            """);
        int n = 0;
        for (int round = 1; round <= 2; round++)
        {
            for (int i = 1; i <= 3000; i++)
            {
                int k = round == 1 ? i : (i * 7919) % 3000 + 1;
                Assert.Equal("key " + k, _sink.Strings[n++]);
                Assert.Equal(k % 2 == 0 ? "K" + k : "中" + k, _sink.Strings[n++]);
            }
        }
    }

    [Theory]
    [InlineData("Table %03d")] // the same length, differing in the last bytes
    [InlineData("%d")]
    [InlineData("player_%d_name")] // differing in the middle
    public void A_hundred_names_passed_in_turn_stay_cached(string format)
    {
        // a lobby's worth of names: every one is answered from the cache on the second pass
        Run($$"""
            names = {}
            for i = 1, 100 do names[i] = string.format('{{format}}', i) end
            function pass() for i = 1, 100 do sink:Take(names[i]) end end
            pass()
            """);
        var pass = _lua.GetFunction("pass")!;
        _sink.Strings.Capacity = 200;
        long before = GC.GetAllocatedBytesForCurrentThread();
        pass.Call();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal(200, _sink.Strings.Count);
        Assert.Equal(_sink.Strings.Take(100), _sink.Strings.Skip(100));
    }

    [Fact]
    public void Passing_the_same_short_strings_again_allocates_nothing()
    {
        Run("""
            names = { 'Name', 'Price', 'Icon', 'Table 042', '\xE5\x90\x8D\xE5\xAD\x97' }
            function pass(n) for i = 1, n do sink:Take(names[i % #names + 1]) end end
            pass(50)
            """);
        var pass = _lua.GetFunction("pass")!;
        pass.Call(50);
        _sink.Strings.Clear();
        _sink.Strings.Capacity = 1000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        pass.Call(500);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal(500, _sink.Strings.Count);
        Assert.Equal("名字", _sink.Strings[3]);
    }
}
