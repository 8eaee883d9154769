using System.Diagnostics;
using Bench.Shared;

namespace Scripting.Bench;

/// <summary>
/// The client's cjson.decode against lua-cjson decoding the same text in the same VM, in alternating
/// rounds after a warm-up: a 200-fish spawn list (numbers and flags) and a lobby's 100 table records
/// (strings, some of them Chinese, and nested lists). Each sample decodes the text in a loop inside Lua
/// (so both pay the same call), after a full collection. Without lua-cjson the run says which package
/// brings it and times the client alone.
/// </summary>
public static class DecodePairedRun
{
    public static void Run(int rounds)
    {
        using var state = new LuaState();
        bool native = NativeCJson.TryLoad(state, "native_cjson", out string reason);
        Console.WriteLine(reason);
        var r = state.DoString("""
            local cjson = require 'cjson'
            local fish = {}
            for i = 1, 200 do
              fish[i] = { id = i, kind = i % 20 + 1, path_id = 1000 + i, start_time = 1700000000000 + i * 37,
                golden = i % 7 == 0, boss = i % 50 == 0, flags = { i % 3, i % 5 } }
            end
            local tables = {}
            for i = 1, 100 do
              tables[i] = { id = 5000 + i, name = string.format('Table %03d', i), title = '金龙厅 ' .. i,
                min_bet = i * 10, max_bet = i * 1000, players = { 'player' .. i, 'guest' .. (i * 3) },
                open = i % 4 ~= 0, rate = i / 8 }
            end
            TEXTS = { spawn = cjson.encode({ wave = 12, fish = fish }), lobby = cjson.encode({ tables = tables, page = 1 }) }
            function decode_client(text, n) local d = cjson.decode for i = 1, n do d(text) end end
            if native_cjson then
              function decode_native(text, n) local d = native_cjson.decode for i = 1, n do d(text) end end
              -- both read the same data from the texts (lua-cjson 2.1 reads every number as a float, the
              -- client integers as integers: they compare equal)
              local function same(a, b)
                if type(a) ~= 'table' or type(b) ~= 'table' then return a == b end
                for k, v in pairs(a) do if not same(v, b[k]) then return false end end
                for k in pairs(b) do if a[k] == nil then return false end end
                return true
              end
              for name, text in pairs(TEXTS) do
                assert(same(cjson.decode(text), native_cjson.decode(text)), 'the two decoders read the ' .. name .. ' text differently')
              end
            end
            """, "=decode-paired");
        if (!r.Ok)
        {
            throw new InvalidOperationException(r.Error);
        }
        var client = state.GetFunction("decode_client")!;
        var baseline = native ? state.GetFunction("decode_native") : null;
        Console.WriteLine(baseline is null
            ? $"// {rounds} samples after a warm-up; a sample decodes the text n times (about 50 ms)"
            : $"// {rounds} alternating rounds after a warm-up; a sample decodes the text n times (about 50 ms); ratio = client / lua-cjson per round");
        foreach (string name in new[] { "spawn", "lobby" })
        {
            string text = (string)state.GetGlobal("TEXTS." + name)!;
            // calibrate to about 50 ms a sample
            int n = 16;
            while (Sample(state, client, text, n) < 50.0 / 1000)
            {
                n *= 2;
            }
            double Client() => Sample(state, client, text, n) * 1e6 / n;
            double Native() => Sample(state, baseline!, text, n) * 1e6 / n;
            WarmUp(Client, baseline is null ? null : Native);
            if (baseline is null)
            {
                var alone = Enumerable.Range(0, rounds).Select(_ => Client()).ToList();
                Console.WriteLine($"{name,-6} ({text.Length} B): client {Stats.Median(alone):0.0} us a decode, median of {rounds} samples (no baseline)");
                continue;
            }
            var result = PairedRounds.Run(0, rounds, Client, Native);
            Console.WriteLine($"{name,-6} ({text.Length} B), client against lua-cjson: {result.Describe("us a decode", "0.0")}");
        }
        Console.WriteLine(MachineLoad.Line());
        client.Dispose();
        baseline?.Dispose();
    }

    /// <summary>
    /// Samples both sides for at least 3 s, then until the client's samples stop getting faster (the median of
    /// its last five within 3% of the five before), at most 30 s: the runtime's optimised code arrives later on a
    /// busy machine.
    /// </summary>
    private static void WarmUp(Func<double> client, Func<double>? baseline)
    {
        var samples = new List<double>();
        long start = Stopwatch.GetTimestamp();
        while (true)
        {
            samples.Add(client());
            baseline?.Invoke();
            var elapsed = Stopwatch.GetElapsedTime(start);
            if (elapsed > TimeSpan.FromSeconds(30))
            {
                return;
            }
            if (elapsed > TimeSpan.FromSeconds(3) && samples.Count >= 10
                && Stats.Median(samples.TakeLast(5)) > 0.97 * Stats.Median(samples.SkipLast(5).TakeLast(5)))
            {
                return;
            }
        }
    }

    // seconds for n decodes, from a collected heap
    private static double Sample(LuaState state, LuaFunction decode, string text, int n)
    {
        state.DoString("collectgarbage('collect')", "=gc");
        long start = Stopwatch.GetTimestamp();
        decode.Call(text, n);
        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }
}
