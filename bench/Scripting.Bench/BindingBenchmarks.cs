/*
 * Times calls from Lua into C# in two separate VMs: a LuaState with Counter bound to it, and a
 * plain KeraLua state holding hand-built equivalents. Setup prepares nine compiled Lua loops,
 * three call shapes in three variants. The benchmarks then only run a prepared loop, through
 * RunRaw for the raw state or LuaFunction.Invoke for the bound one. Setup must finish before any
 * of them, because they rely on globals and registry references it creates.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using KeraLua;

namespace Scripting.Bench;

/// <summary>
/// Lua -> C#: each benchmark runs a Lua loop of <see cref="N"/> calls, so the figures are per call from
/// a script. Each bound case runs beside two raw baselines in the same run: the baseline proper is the
/// fastest raw call (<see cref="FastRawLua"/>: the binding's own interop attributes, a self check), and
/// the raw call through KeraLua's own API (which keeps the GC transition on every Lua call) is shown too.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class BindingBenchmarks
{
    /// <summary>Calls per benchmark invocation (one Lua loop).</summary>
    public const int N = 1000;

    private LuaState _state = null!;
    private LuaFunction _boundStatic = null!, _boundMethod = null!, _boundProperty = null!;
    private Lua _raw = null!;
    /// <summary>
    /// Keys into the registry of _raw, as LoadRaw returns them. They mean nothing in another state
    /// or once _raw is disposed.
    /// </summary>
    private int _rawStatic, _rawMethod, _rawProperty;
    private int _fastStatic, _fastMethod, _fastProperty;

    [GlobalSetup]
    public void Setup()
    {
        _state = new LuaState();
        _state.Bind<Counter>("Bench.Counter", b => b
            .Constructor(() => new Counter())
            .Static("Add", (double a, double b) => Counter.Add(a, b))
            .Method("Mul", (Counter c, double x) => c.Mul(x))
            .Property("Value", c => c.Value, (c, v) => c.Value = v));
        // The method and property loops read this global when they run, so it must exist before
        // their first Invoke. Its Value starts at 1.5, the number the raw userdata below also
        // hold.
        Check(_state.DoString("counter = Bench.Counter()"));
        // The function is copied into a local first, so the loop times calls and not global
        // lookups. The chunk returns its last result, here f(1000, 2) = 1002.
        _boundStatic = _state.Load($"local f = Bench.Counter.Add local s = 0 for i = 1, {N} do s = f(i, 2) end return s");
        _boundMethod = _state.Load($"local o = counter local s = 0 for i = 1, {N} do s = o:Mul(i) end return s");
        _boundProperty = _state.Load($"local o = counter local s = 0 for i = 1, {N} do s = o.Value end return s");

        _raw = new Lua(openLibs: true);
        RawLua.State = _raw;
        RawLua.PushAdd(_raw);
        _raw.SetGlobal("rawadd");
        // a userdata holding one double, with a method table and a property __index
        _raw.DoString("rawmeta = { __index = {} } propmeta = {}");
        // Stack work: rawmeta, then its __index table, then the function are pushed. SetField
        // takes the function off and stores it in the table now at -2, and Pop(2) drops the two
        // tables, leaving the stack as it was.
        _raw.GetGlobal("rawmeta");
        _raw.GetField(-1, "__index");
        RawLua.PushMul(_raw);
        _raw.SetField(-2, "Mul");
        _raw.Pop(2);
        // Here __index is the function itself, so each read of o.Value calls it. For rawmeta
        // __index is a table, so o:Mul is found by a plain lookup and only the call enters C#.
        _raw.GetGlobal("propmeta");
        RawLua.PushGetValue(_raw);
        _raw.SetField(-2, "__index");
        _raw.Pop(1);
        unsafe
        {
            *(double*)_raw.NewUserData(sizeof(double)) = 1.5;
            // With the metatable on top the userdata sits at -2. SetMetaTable pops the metatable
            // and SetGlobal pops the userdata, which the global then keeps from being collected.
            _raw.GetGlobal("rawmeta");
            _raw.SetMetaTable(-2);
            _raw.SetGlobal("rawobj");
            *(double*)_raw.NewUserData(sizeof(double)) = 1.5;
            _raw.GetGlobal("propmeta");
            _raw.SetMetaTable(-2);
            _raw.SetGlobal("rawprop");
        }
        // the fastest raw functions: same shapes, on a tagged userdata
        FastRawLua.PushAdd(_raw.Handle);
        _raw.SetGlobal("fastadd");
        _raw.DoString("fastmeta = { __index = {} } fastpropmeta = {}");
        _raw.GetGlobal("fastmeta");
        _raw.GetField(-1, "__index");
        FastRawLua.PushMul(_raw.Handle);
        _raw.SetField(-2, "Mul");
        _raw.Pop(2);
        _raw.GetGlobal("fastpropmeta");
        FastRawLua.PushGetValue(_raw.Handle);
        _raw.SetField(-2, "__index");
        _raw.Pop(1);
        unsafe
        {
            // The fast functions compare the tag before they read Value and return no result when
            // it differs, so it must be written before a loop uses the object.
            var box = (FastRawLua.Box*)_raw.NewUserData(sizeof(FastRawLua.Box));
            *box = new FastRawLua.Box { Tag = FastRawLua.Tag, Value = 1.5 };
            _raw.GetGlobal("fastmeta");
            _raw.SetMetaTable(-2);
            _raw.SetGlobal("fastobj");
            box = (FastRawLua.Box*)_raw.NewUserData(sizeof(FastRawLua.Box));
            *box = new FastRawLua.Box { Tag = FastRawLua.Tag, Value = 1.5 };
            _raw.GetGlobal("fastpropmeta");
            _raw.SetMetaTable(-2);
            _raw.SetGlobal("fastprop");
        }
        _fastStatic = LoadRaw($"local f = fastadd local s = 0 for i = 1, {N} do s = f(i, 2) end return s");
        _fastMethod = LoadRaw($"local o = fastobj local s = 0 for i = 1, {N} do s = o:Mul(i) end return s");
        _fastProperty = LoadRaw($"local o = fastprop local s = 0 for i = 1, {N} do s = o.Value end return s");
        // Both sides must agree before anything is timed: 1000 + 2 = 1002 for the static call and
        // 1.5 * 1000 = 1500 for the method.
        CheckSame(RunRaw(_fastStatic), _boundStatic.Invoke<double>());
        CheckSame(RunRaw(_fastMethod), _boundMethod.Invoke<double>());

        _rawStatic = LoadRaw($"local f = rawadd local s = 0 for i = 1, {N} do s = f(i, 2) end return s");
        _rawMethod = LoadRaw($"local o = rawobj local s = 0 for i = 1, {N} do s = o:Mul(i) end return s");
        _rawProperty = LoadRaw($"local o = rawprop local s = 0 for i = 1, {N} do s = o.Value end return s");
    }

    /// <summary>
    /// Compiles the chunk without running it. Ref pops it from the stack and stores it in the
    /// registry, which keeps it alive and gives the integer that RunRaw needs. If compiling fails,
    /// the message is on top of the stack.
    /// </summary>
    private int LoadRaw(string code)
    {
        if (_raw.LoadString(code) != LuaStatus.OK)
        {
            throw new InvalidOperationException(_raw.ToString(-1));
        }
        return _raw.Ref(LuaRegistry.Index);
    }

    /// <summary>
    /// Exact comparison works because the values compared, such as 1002 and 1500, are exact in a
    /// double. A NaN on either side also throws.
    /// </summary>
    private static void CheckSame(double raw, double bound)
    {
        if (raw != bound)
        {
            throw new InvalidOperationException($"the raw baseline computes {raw}, the binding {bound}");
        }
    }

    /// <summary>
    /// Stops the setup with the Lua error text, so a failed script isn't timed.
    /// </summary>
    private static void Check(LuaResult r)
    {
        if (!r.Ok)
        {
            throw new InvalidOperationException(r.Error);
        }
    }

    /// <summary>
    /// Pushes the stored chunk; PCall consumes it and leaves one result in its place.
    /// </summary>
    private double RunRaw(int reference)
    {
        _raw.RawGetInteger(LuaRegistry.Index, reference);
        if (_raw.PCall(0, 1, 0) != LuaStatus.OK)
        {
            throw new InvalidOperationException(_raw.ToString(-1));
        }
        double d = _raw.ToNumber(-1);
        // Puts the stack back to its height before the call. Without it every invocation would
        // leave a value behind and the stack would keep growing.
        _raw.Pop(1);
        return d;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _state.Dispose();
        _raw.Dispose();
    }

    /// <summary>
    /// OperationsPerInvoke divides the measured time by N, so an invocation of 50 us is reported as
    /// 50 ns. Results are grouped by category, which is why each category has its own baseline.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("static(number, number)")]
    public double FastRawStatic() => RunRaw(_fastStatic);

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("static(number, number)")]
    public double RawStatic() => RunRaw(_rawStatic);

    /// <summary>
    /// Invoke enters Lua once for 1000 bound calls, so the cost of entering is spread thinly over
    /// them.
    /// </summary>
    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("static(number, number)")]
    public double BoundStatic() => _boundStatic.Invoke<double>();

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("obj:Method(number)")]
    public double FastRawMethod() => RunRaw(_fastMethod);

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("obj:Method(number)")]
    public double RawMethod() => RunRaw(_rawMethod);

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("obj:Method(number)")]
    public double BoundMethod() => _boundMethod.Invoke<double>();

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("obj.Property")]
    public double FastRawProperty() => RunRaw(_fastProperty);

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("obj.Property")]
    public double RawProperty() => RunRaw(_rawProperty);

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("obj.Property")]
    public double BoundProperty() => _boundProperty.Invoke<double>();
}
