using BenchmarkDotNet.Running;
using Scripting.Bench;

// dotnet run -c Release --project bench/Scripting.Bench -- <suite> [BenchmarkDotNet options]
// suites: binding (Lua -> C# bound calls against raw KeraLua), calls (C# -> Lua calls against raw lua_pcall),
// decode (pb.decode and sproto decode of a 200-fish spawn list against cjson.decode of the same data),
// binding-paired [rounds] (the binding cases timed side by side in one process, for a busy machine),
// decode-paired [rounds] (the client's cjson.decode against lua-cjson in the same VM, alternating rounds;
// lua-cjson comes from the Debian package lua-cjson and is skipped, with a line saying so, when missing),
// strings-paired [rounds] (reading Lua string arguments through the short-string cache against decoding each)
if (args.Length > 0 && args[0].Equals("binding-paired", StringComparison.OrdinalIgnoreCase))
{
    PairedBindingRun.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 31);
    return 0;
}
if (args.Length > 0 && args[0].Equals("strings-paired", StringComparison.OrdinalIgnoreCase))
{
    StringReadPairedRun.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 21);
    return 0;
}
if (args.Length > 0 && args[0].Equals("decode-paired", StringComparison.OrdinalIgnoreCase))
{
    DecodePairedRun.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 21);
    return 0;
}
var suites = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
{
    ["binding"] = "*" + nameof(BindingBenchmarks) + "*",
    ["calls"] = "*" + nameof(CallBenchmarks) + "*",
    ["decode"] = "*" + nameof(DecodeBenchmarks) + "*",
};
if (args.Length > 0 && suites.TryGetValue(args[0], out string? filter))
{
    args = ["--filter", filter, .. args[1..]];
}
BenchmarkSwitcher.FromTypes([typeof(BindingBenchmarks), typeof(CallBenchmarks), typeof(DecodeBenchmarks)]).Run(args);
return 0;
