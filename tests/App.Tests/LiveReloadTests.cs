using System.Diagnostics;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace App.Tests;

/// <summary>
/// The client run from a folder of loose scripts (--scripts) on a copy of the demo's Lua: a saved module is
/// reloaded in place while the game runs; a module saved broken leaves the old code running and says why;
/// saved fixed, it runs again. Each step is seen in the client's own output.
/// </summary>
[Collection(ClientProcessCollection.Name)]
public sealed partial class LiveReloadTests(ITestOutputHelper output)
{
    // a probe in the title's module: a per-frame listener (added once) that prints what the module's current
    // Probe says, every 10 frames, so the test sees which code runs
    private const string Probe = """
        function TitlePanel.Probe() return "v1" end
        if not ProbeListening then
            ProbeListening = true
            local frames = 0
            UpdateBeat:Add(function()
                frames = frames + 1
                if frames % 10 == 0 then print("probe " .. TitlePanel.Probe()) end
            end)
        end

        """;

    [Fact]
    public async Task A_saved_module_runs_its_new_code_within_a_second_and_a_broken_one_keeps_the_old()
    {
        string scripts = CopyDemoScripts();
        string module = Path.Combine(scripts, "ui", "TitlePanel.lua");
        string original = File.ReadAllText(module);
        int end = original.LastIndexOf("return TitlePanel", StringComparison.Ordinal);
        Assert.True(end > 0, "the title module ends with its return");
        File.WriteAllText(module, original[..end] + Probe + original[end..]);

        using var client = ClientProcess.In(ClientProcess.AppBuildDir, "--headless", "--frames", "100000",
            "--home", Directory.CreateTempSubdirectory("live-home-").FullName, "--scripts", scripts);
        await Until(client, () => Text(client).Contains("probe v1", StringComparison.Ordinal), TimeSpan.FromSeconds(60), "the game did not start from the loose scripts");
        Assert.Contains("client: scripts from " + scripts, Text(client), StringComparison.Ordinal);

        // saved with a change: the running game calls the new function, no restart
        var seen = await Edit(client, module, "return \"v1\"", "return \"v2\"", "probe v2");
        output.WriteLine($"edit to new behaviour: {seen.TotalMilliseconds:F0} ms");
        Assert.True(seen < TimeSpan.FromSeconds(1.5), $"the new code ran only after {seen.TotalMilliseconds:F0} ms");
        Assert.Matches(ReloadedLine(), Text(client));

        // saved broken: the error is reported with its file and line, and the old code goes on running
        int before = Count(Text(client), "probe v2");
        File.WriteAllText(module, File.ReadAllText(module).Replace("return \"v2\" end", "return \"v3\" end end", StringComparison.Ordinal));
        await Until(client, () => Text(client).Contains("live reload: ui/TitlePanel.lua:", StringComparison.Ordinal), TimeSpan.FromSeconds(5), "the broken file was not reported");
        await Until(client, () => Count(Text(client), "probe v2") >= before + 3, TimeSpan.FromSeconds(5), "the old code stopped running");
        Assert.DoesNotContain("probe v3", Text(client), StringComparison.Ordinal);
        Assert.False(client.HasExited);

        // saved fixed: it runs the fixed code
        var fixedAfter = await Edit(client, module, "return \"v3\" end end", "return \"v3\" end", "probe v3");
        output.WriteLine($"fix to new behaviour: {fixedAfter.TotalMilliseconds:F0} ms");
        Assert.True(fixedAfter < TimeSpan.FromSeconds(1.5), $"the fixed code ran only after {fixedAfter.TotalMilliseconds:F0} ms");
        Assert.False(client.HasExited);
    }

    private static async Task<TimeSpan> Edit(ClientProcess client, string file, string from, string to, string expect)
    {
        string text = File.ReadAllText(file);
        Assert.Contains(from, text, StringComparison.Ordinal);
        var watch = Stopwatch.StartNew();
        File.WriteAllText(file, text.Replace(from, to, StringComparison.Ordinal));
        await Until(client, () => Text(client).Contains(expect, StringComparison.Ordinal), TimeSpan.FromSeconds(10), $"'{expect}' never came");
        return watch.Elapsed;
    }

    private static string Text(ClientProcess client) => client.Output + client.Errors;

    private static int Count(string text, string what) => Regex.Count(text, Regex.Escape(what));

    private static async Task Until(ClientProcess client, Func<bool> done, TimeSpan within, string failure)
    {
        var until = DateTime.UtcNow + within;
        while (!done())
        {
            Assert.False(client.HasExited, failure + " (the client exited)\n" + Text(client));
            Assert.True(DateTime.UtcNow < until, failure + "\n" + Text(client));
            await Task.Delay(20);
        }
    }

    /// <summary>A copy of demo/lua in a temporary folder.</summary>
    public static string CopyDemoScripts()
    {
        string source = Path.Combine(ClientState.RepositoryRoot(), "demo", "lua");
        string target = Directory.CreateTempSubdirectory("live-scripts-").FullName;
        foreach (string file in Directory.EnumerateFiles(source, "*.lua", SearchOption.AllDirectories))
        {
            string to = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return target;
    }

    [GeneratedRegex(@"live reload: ui/TitlePanel\.lua reloaded in [0-9.]+ ms \([0-9]+ tables merged\)")]
    private static partial Regex ReloadedLine();
}
