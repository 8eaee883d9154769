using Deps;

namespace Tools.Tests;

/// <summary>The folder rules of the engine and the shell, read from the built assemblies (see tools/Deps).</summary>
public class FolderDependencyTests
{
    private static readonly Lazy<FolderGraph> Engine = new(() => FolderGraph.Read(typeof(global::Engine.Core.Runtime).Assembly.Location, "src/Engine/"));

    private static readonly Lazy<FolderGraph> Shell = new(() => FolderGraph.Read(typeof(global::Kelvane.AppConst).Assembly.Location, "src/Shell/"));

    [Fact]
    public void TheGraphSeesReferencesInSignaturesAndInMethodBodies()
    {
        var engine = Engine.Value;
        // a base class, a field type and calls in bodies
        Assert.Contains("Scene", engine.ImportsOf("Physics"));
        Assert.Contains("Core", engine.ImportsOf("Tweening"));
        // only names of the assembly itself count, and a folder does not use itself
        Assert.DoesNotContain("Physics", engine.ImportsOf("Physics"));
        Assert.Empty(engine.ImportsOf("Logging"));
        // every edge counted on a cycle leads back to where it starts, every other one does not
        var cycle = engine.CycleEdges().ToHashSet();
        Assert.NotEmpty(cycle);
        foreach (var (from, tos) in engine.Edges)
        {
            foreach (var to in tos)
            {
                Assert.Equal(cycle.Contains((from, to)), Reaches(engine, to, from));
            }
        }
    }

    // the frame loop knows the subsystems that run at its points, and those that keep state on a run, only
    // through the run's slots and frame points
    [Fact]
    public void TheRuntimeUsesNoSubsystemThatRunsAtItsPointsOrKeepsStateOnIt()
    {
        var core = Engine.Value.ImportsOf("Core");
        Assert.Empty(core.Intersect(["Physics", "Tweening", "UI", "Rendering", "Input", "Audio", "Assets", "Gui", "Pooling", "Prefs"]));
    }

    private static bool Reaches(FolderGraph g, string from, string target)
    {
        var seen = new HashSet<string> { from };
        var todo = new Queue<string>([from]);
        while (todo.TryDequeue(out var f))
        {
            foreach (var t in g.ImportsOf(f))
            {
                if (t == target)
                {
                    return true;
                }
                if (seen.Add(t))
                {
                    todo.Enqueue(t);
                }
            }
        }
        return false;
    }
}
