using System.Diagnostics;
using Bench.Shared;
using Scripting.Native;

namespace Scripting.Bench;

/// <summary>
/// Reading a Lua string argument into a .NET string, the binding's way (a short string from the per-thread
/// cache) against decoding it every time, in alternating rounds: the same short names again and again (the
/// cache hits), 4,096 different short strings in turn (it misses), and a 100-byte text (past the cache).
/// Reports ns a read and the bytes each side allocates a read.
/// </summary>
public static class StringReadPairedRun
{
    private const int Reads = 200_000;

    public static void Run(int rounds)
    {
        using var state = new LuaState();
        IntPtr L = state.Handle;
        var cases = new (string Name, string[] Values)[]
        {
            ("same 5 names", ["Name", "Price", "Icon", "Table 042", "名字"]),
            ("4096 strings", [.. Enumerable.Range(0, 4096).Select(i => "item " + i)]),
            ("100-byte text", [new string('x', 100)]),
        };
        Console.WriteLine($"// {rounds} alternating rounds after a warm-up of 3 s a case; {Reads:N0} reads a sample; ratio = cached / decoded per round");
        foreach (var (name, values) in cases)
        {
            if (LuaApi.lua_checkstack(L, values.Length + 8) == 0)
            {
                throw new InvalidOperationException("no room on the Lua stack");
            }
            foreach (string v in values)
            {
                LuaText.PushString(L, v);
            }
            int top = LuaApi.lua_gettop(L), first = top - values.Length + 1;
            var cache = state.SharedStrings;
            double Cached() => Time(() =>
            {
                for (int i = 0; i < Reads; i++)
                {
                    _ = cache.Read(L, first + i % values.Length);
                }
            });
            double Decoded() => Time(() =>
            {
                for (int i = 0; i < Reads; i++)
                {
                    _ = LuaText.ToString(L, first + i % values.Length);
                }
            });
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed < TimeSpan.FromSeconds(3))
            {
                Cached();
                Decoded();
            }
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            Cached();
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            Decoded();
            long b2 = GC.GetAllocatedBytesForCurrentThread();
            var result = PairedRounds.Run(0, rounds, Cached, Decoded);
            Console.WriteLine($"{name,-14}: cached {result.Describe("ns a read", "0.0")}; allocated {(b1 - b0) / (double)Reads:0.0} B against {(b2 - b1) / (double)Reads:0.0} B a read");
            LuaApi.lua_settop(L, 0);
        }
        Console.WriteLine(MachineLoad.Line());
    }

    private static double Time(Action reads)
    {
        long start = Stopwatch.GetTimestamp();
        reads();
        return Stopwatch.GetElapsedTime(start).TotalNanoseconds / Reads;
    }
}
