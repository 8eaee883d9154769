/*
 * Runs the whole client from its command line and checks how it ends: by frame count, after the
 * scripts' Main, at a served table, and in a real window. The first test calls ClientHost.Run in
 * the test process; the later ones start a client process and read its exit code, streams and log.
 * The last test covers only CommandLine.Parse. The runs use a temporary home that is deleted in a
 * finally block.
 */
using App;

namespace App.Tests;

public class HeadlessRunTests
{
    [Fact]
    public void TheClientRunsTheGivenNumberOfFramesHeadlessAndExitsZero()
    {
        string home = Directory.CreateTempSubdirectory("client-home-").FullName;
        try
        {
            // Run returns the exit code instead of ending the process, so the test can check it
            // directly.
            int code = ClientHost.Run(CommandLine.Parse(new[] { "--headless", "--frames", "120", "--home", home }));
            Assert.Equal(0, code);
            // A device-id file or any other entry will do: the run must have left something in the
            // home it was given.
            Assert.True(File.Exists(Path.Combine(home, "device-id")) || Directory.EnumerateFileSystemEntries(home).Any());
        }
        finally
        {
            Directory.Delete(home, true);
        }
    }

    [Fact]
    public async Task ExitAfterMainEndsTheRunOnceTheScriptsMainHasReturned()
    {
        string home = Directory.CreateTempSubdirectory("client-home-").FullName;
        try
        {
            // Declared inside the try, so the client is disposed before the finally block deletes
            // its home. No frame count is given: the run has to end through --exit-after-main.
            using var client = new ClientProcess("--headless", "--exit-after-main", "--home", home);
            int? code = await client.ExitAsync(TimeSpan.FromMinutes(1));
            Assert.Equal(0, code);
            // The two streams are joined, so the line is found whichever one it was written to.
            Assert.True(System.Text.RegularExpressions.Regex.IsMatch(client.Output + client.Errors, @"client: Main returned after \d+ ms \(frame \d+\)"), client.Output + client.Errors);
            Assert.Contains("GameInitComplete", client.Output + client.Errors, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(home, true);
        }
    }

    /// <summary>
    /// A run that ends while the player sits at a served table logs no error: the client closes its own game
    /// connection before its in-process game server stops, and the per-shot lines stay at the debug level.
    /// </summary>
    [Fact]
    public async Task A_run_that_ends_at_a_served_table_logs_no_error()
    {
        string home = Directory.CreateTempSubdirectory("client-home-").FullName;
        try
        {
            // Opens the demo at the table screen, and 300 frames leave time to be seated before
            // the run ends.
            using var client = ClientProcess.With(new Dictionary<string, string> { ["FISH_DEMO_SCREEN"] = "table" }, "--headless", "--frames", "300", "--home", home);
            int? code = await client.ExitAsync(TimeSpan.FromMinutes(1));
            string all = client.Output + client.Errors;
            Assert.Equal(0, code);
            string log = File.ReadAllText(Path.Combine(home, "Log", "output_log.txt"));
            // Without proof that the player was seated, the missing error texts below would show
            // nothing.
            Assert.Contains("demo: seated at table", log, StringComparison.Ordinal);
            Assert.DoesNotContain("bytesRead < 1", log, StringComparison.Ordinal);
            Assert.DoesNotContain("Send ==", log, StringComparison.Ordinal);
            Assert.DoesNotContain("[Error]", all, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(home, true);
        }
    }

    /// <summary>
    /// Opens a real window, so it runs under WindowFact rather than as a plain fact.
    /// </summary>
    [PlatformWindowTests.WindowFact]
    public async Task InAWindowMainReturnsOnceTheWindowOpenedInTheBackgroundShowsAFrame()
    {
        string home = Directory.CreateTempSubdirectory("client-home-").FullName;
        try
        {
            using var client = new ClientProcess("--exit-after-main", "--size", "480x270", "--no-dev-servers", "--home", home);
            int? code = await client.ExitAsync(TimeSpan.FromMinutes(1));
            string all = client.Output + client.Errors;
            Assert.Equal(0, code);
            int open = all.IndexOf("raylib: window 480 x 270 open", StringComparison.Ordinal);
            int main = all.IndexOf("client: Main returned after", StringComparison.Ordinal);
            // IndexOf gives -1 for a missing text. With open at 40 and main at -1 the condition
            // fails, so this covers both absences as well as the wrong order.
            Assert.True(open >= 0 && main > open, all);
            // the start is recorded for the next one
            Assert.True(File.Exists(Path.Combine(home, ClientHost.StartupProfileFile)), all);
        }
        finally
        {
            Directory.Delete(home, true);
        }
    }

    /// <summary>
    /// The rows are a missing value, a negative count, a count that is no number, an unknown option
    /// and a missing folder.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "many")]
    [InlineData("--bogus")]
    [InlineData("--home")]
    public void BadCommandLinesAreRefusedWithAMessage(params string[] args)
    {
        var ex = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
        // The message must name an option, not just report a failure.
        Assert.Contains("--", ex.Message, StringComparison.Ordinal);
    }
}
