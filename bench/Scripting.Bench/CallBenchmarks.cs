/*
 * Compares a hand-written KeraLua protected call with LuaFunction.Invoke, each running the same
 * Lua add function in its own state. Setup resolves the function once, so lookup by name isn't
 * timed.
 */
using BenchmarkDotNet.Attributes;
using KeraLua;

namespace Scripting.Bench;

/// <summary>C# -> Lua: one call of a Lua function with two numbers and one number result.</summary>
[MemoryDiagnoser]
public class CallBenchmarks
{
    private LuaState _state = null!;
    private LuaFunction _add = null!;
    private Lua _raw = null!;
    private int _rawAdd;
    /// <summary>
    /// Fed from each result into the next call. It stays at 0, since 0 + 2 = 2 and 2 - 2 = 0.
    /// </summary>
    private double _x;

    [GlobalSetup]
    public void Setup()
    {
        _state = new LuaState();
        _state.DoString("function add(a, b) return a + b end");
        _add = _state.GetFunction("add")!;
        _raw = new Lua(openLibs: true);
        _raw.DoString("function add(a, b) return a + b end");
        _raw.GetGlobal("add");
        _rawAdd = _raw.Ref(LuaRegistry.Index);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _add.Dispose();
        _state.Dispose();
        _raw.Dispose();
    }

    [Benchmark(Baseline = true)]
    public double RawPCall()
    {
        // The function goes first, then its arguments in order. PCall(2, 1, 0) removes all three
        // and leaves one result, which Pop clears.
        _raw.RawGetInteger(LuaRegistry.Index, _rawAdd);
        _raw.PushNumber(_x);
        _raw.PushNumber(2);
        if (_raw.PCall(2, 1, 0) != LuaStatus.OK)
        {
            throw new InvalidOperationException(_raw.ToString(-1));
        }
        double r = _raw.ToNumber(-1);
        _raw.Pop(1);
        _x = r - 2;
        return r;
    }

    [Benchmark]
    public double CallFunction()
    {
        double r = _add.Invoke<double, double, double>(_x, 2);
        _x = r - 2;
        return r;
    }
}
