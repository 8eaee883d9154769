using BenchmarkDotNet.Running;
using Scripting.Bench;

// dotnet run -c Release --project bench/Scripting.Bench -- <suite> [BenchmarkDotNet options]
// suites: binding (Lua -> C# bound calls against raw KeraLua), calls (C# -> Lua calls against raw lua_pcall)
var suites = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
{
    ["binding"] = "*" + nameof(BindingBenchmarks) + "*",
    ["calls"] = "*" + nameof(CallBenchmarks) + "*",
};
if (args.Length > 0 && suites.TryGetValue(args[0], out string? filter))
{
    args = ["--filter", filter, .. args[1..]];
}
BenchmarkSwitcher.FromTypes([typeof(BindingBenchmarks), typeof(CallBenchmarks)]).Run(args);
return 0;
