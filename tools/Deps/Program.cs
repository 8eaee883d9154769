using Deps;

// Folder-level dependencies of built assemblies, from their type references:
//   dotnet run --project tools/Deps -- <assembly.dll> <source root, e.g. src/Shell/> [depth] [--edges] [--why]
// prints the folders on cycles, the count of directed edges on cycles and each folder's imports; --edges lists
// the edges on cycles, --why also the types behind each of them.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: Deps <assembly.dll> <source root> [depth] [--edges]");
    return 2;
}
int depth = args.Length > 2 && int.TryParse(args[2], out int d) ? d : 1;
var graph = FolderGraph.Read(args[0], args[1], depth);
var cycleEdges = graph.CycleEdges();
Console.WriteLine($"{args[1]} depth {depth}: {graph.Edges.Count} folders, {graph.Edges.Sum(e => e.Value.Count)} edges, {cycleEdges.Count} directed edges on cycles");
var (typeEdges, largest) = graph.TypeCycles();
Console.WriteLine($"  between types: {typeEdges} directed edges on cycles, the largest cycle holds {largest} types");
foreach (var cycle in graph.Cycles())
{
    Console.WriteLine("  cycle: " + string.Join(" ", cycle));
}
if (args.Contains("--edges") || args.Contains("--why"))
{
    foreach (var (from, to) in cycleEdges)
    {
        Console.WriteLine($"  on a cycle: {from} -> {to}");
        if (args.Contains("--why"))
        {
            foreach (var why in graph.Why(from, to))
            {
                Console.WriteLine("      " + why);
            }
        }
    }
}
foreach (var (folder, imports) in graph.Edges)
{
    Console.WriteLine($"  {folder} uses: {string.Join(" ", imports)}");
}
return 0;
