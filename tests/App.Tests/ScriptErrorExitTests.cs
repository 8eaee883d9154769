/*
 * Starts the built client as a separate process and judges it from outside, by its exit code and
 * by what it prints. One test breaks a screen module in a copy of the demo scripts and expects
 * each kind of unattended run to end with its own code. Another compares the options found in the
 * parser's source with the output of --help, and the last runs the README's example against the
 * demo. Each wait has a time limit, so a client that hangs fails its test.
 */
using System.Globalization;
namespace App.Tests;

/// <summary>A script error that stops the start ends the non-interactive runs with a non-zero code and says why.</summary>
[Collection(ClientProcessCollection.Name)]
public sealed class ScriptErrorExitTests
{
    /// <summary>
    /// A row holds the arguments of the run, the exit code and a text the output must contain.
    /// "TEST" is swapped for a real path in the test, since that file does not exist until then.
    /// </summary>
    public static TheoryData<string[], int, string> Runs => new()
    {
        { ["--frames", "60"], 6, "client: The scripts did not start: Main.lua did not load: error loading module 'ui/TitlePanel': ui/TitlePanel.lua:" },
        { ["--exit-after-main"], 2, "client: The scripts did not start: Main.lua did not load" },
        { ["--lua-test", "TEST"], 2, "lua-test: The scripts did not start: Main.lua did not load" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public async Task A_syntax_error_in_a_screen_module_ends_the_run_non_zero(string[] run, int code, string says)
    {
        string scripts = LiveReloadTests.CopyDemoScripts();
        string module = Path.Combine(scripts, "ui", "TitlePanel.lua");
        // The doubled equals sign is a Lua syntax error, so the module cannot load. Were the
        // function's line to change in the demo, Replace would alter nothing, the client would
        // start normally and the exit code check would fail.
        File.WriteAllText(module, File.ReadAllText(module).Replace("function TitlePanel.Awake(go)", "function TitlePanel.Awake(go) local x = = 1", StringComparison.Ordinal));
        string test = Path.Combine(Directory.CreateTempSubdirectory("live-test-").FullName, "nothing_test.lua");
        // This script would pass, so a non-zero code cannot come from a failing test.
        File.WriteAllText(test, "return { passes = function() end }");
        var args = new List<string> { "--headless", "--no-dev-servers", "--home", Directory.CreateTempSubdirectory("exit-home-").FullName, "--scripts", scripts };
        args.AddRange(run.Select(a => a == "TEST" ? test : a));
        using var client = ClientProcess.In(ClientProcess.AppBuildDir, [.. args]);
        int? exit = await client.ExitAsync(TimeSpan.FromSeconds(90));
        string all = client.Output + client.Errors;
        // A client still running at the limit gives null, which equals no code; the message then
        // says so.
        Assert.True(exit == code, $"exit {exit?.ToString(CultureInfo.InvariantCulture) ?? "(still running)"}, expected {code}\n{all}");
        Assert.Contains(says, all, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Help_lists_every_option_on_a_line_of_its_own()
    {
        using var client = ClientProcess.In(ClientProcess.AppBuildDir, "--help");
        Assert.Equal(0, await client.ExitAsync(TimeSpan.FromSeconds(30)));
        string[] lines = client.Output.Split('\n');
        // every option the parser knows (its case labels), so an option added without a help line fails here
        string parser = File.ReadAllText(Path.Combine(ClientState.RepositoryRoot(), "src", "App", "CommandLine.cs"));
        var options = System.Text.RegularExpressions.Regex.Matches(parser, "case \"(--[a-z-]+)\"").Select(m => m.Groups[1].Value).ToList();
        // Guards the pattern above: if it matched nothing, the loop would have nothing to check
        // and the test would pass.
        Assert.Contains("--scripts", options);
        foreach (string option in options)
        {
            // The space or comma after the name stops a longer option from counting: a line for
            // "--homes" is no line for "--home".
            int found = lines.Count(l => l.TrimStart().StartsWith(option + " ", StringComparison.Ordinal) || l.TrimStart().StartsWith(option + ",", StringComparison.Ordinal));
            Assert.True(found == 1, $"{option} has {found} lines in --help (CommandLine.HelpText needs one line per option)");
        }
    }

    [Fact]
    public async Task The_first_Lua_test_example_of_the_README_passes_against_the_demo()
    {
        string readme = File.ReadAllText(Path.Combine(ClientState.RepositoryRoot(), "README.md"));
        int section = readme.IndexOf("## Testing Lua scripts", StringComparison.Ordinal);
        // The search begins at the section's heading, so Lua blocks earlier in the README are
        // passed over; adding the fence's length puts the start on the first line of the script.
        int start = readme.IndexOf("```lua\n", section, StringComparison.Ordinal) + "```lua\n".Length;
        string example = readme[start..readme.IndexOf("```", start, StringComparison.Ordinal)];
        // The example opens with a Lua comment naming its file: "-- some_test.lua" becomes
        // "some_test.lua".
        string name = example.Split('\n')[0].TrimStart('-', ' ').Trim();
        Assert.EndsWith("_test.lua", name, StringComparison.Ordinal);
        string folder = Directory.CreateTempSubdirectory("readme-test-").FullName;
        File.WriteAllText(Path.Combine(folder, name), example);
        using var client = ClientProcess.In(ClientProcess.AppBuildDir, "--headless", "--no-dev-servers", "--home", Directory.CreateTempSubdirectory("readme-home-").FullName, "--lua-test", folder);
        int? exit = await client.ExitAsync(TimeSpan.FromSeconds(90));
        Assert.True(exit == 0, $"exit {exit}\n{client.Output}{client.Errors}");
        Assert.Contains("3 passed, 0 failed", client.Output + client.Errors, StringComparison.Ordinal);
    }
}
