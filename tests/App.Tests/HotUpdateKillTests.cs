/*
 * Measures one throttled first start, then uses that duration to spread the kills over the whole
 * update. Each round starts a client on a fresh home, kills it after a drawn delay, notes from the
 * log how far it got, and restarts it through HotUpdateEndToEndTests.RunClient, whose result must
 * match the published update. Failures are collected instead of thrown, so one bad round does not
 * hide the rest, and a report is written before the final assertion.
 */
using System.Diagnostics;

namespace App.Tests;

/// <summary>
/// The first-start update killed (SIGKILL) at 30 random moments: while the lists download, mid-download (the
/// packed file is throttled so that window is wide), while archives are verified and unpacked and while the new
/// list is written. Each time the client starts again without being killed and must converge to the published
/// version, with the data folder holding exactly the published content.
/// </summary>
public sealed class HotUpdateKillTests : IDisposable
{
    private const int Moments = 30;
    /// <summary>
    /// Given to the measured start and to the killed ones alike, so that the measured time fits
    /// them; the restart after a kill runs without it.
    /// </summary>
    private const string Slow = "/hotres/res_bundle_data.dat:throttle=3000";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);
    private readonly string _root = Directory.CreateTempSubdirectory("hot-update-kill-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    private static string LogOf(string home) => Path.Combine(home, "Log", "output_log.txt");

    /// <summary>
    /// Checks the latest stage first, because the log keeps the markers of the stages already
    /// passed: one holding both "task.totalSize" and "Decompress" is "unpacking". The result only
    /// labels the report and failure messages.
    /// </summary>
    private static string Stage(string log) =>
        log.Contains("title screen shown", StringComparison.Ordinal) ? "scripts running"
        : log.Contains("update finishend", StringComparison.Ordinal) ? "list written"
        : log.Contains("Decompress", StringComparison.Ordinal) ? "unpacking"
        : log.Contains("校验压缩包", StringComparison.Ordinal) ? "verifying"
        : log.Contains("task.totalSize", StringComparison.Ordinal) ? "downloading archives"
        : log.Contains("start version 3", StringComparison.Ordinal) ? "downloading the list"
        : log.Contains("RequestUpdateUrl==", StringComparison.Ordinal) ? "asking the server"
        : "booting";

    /// <summary>How long a throttled first start takes from the opening of its log to the title screen.</summary>
    private async Task<TimeSpan> Measure()
    {
        string home = Path.Combine(_root, "measure");
        using var client = ClientProcess.In(HotUpdateEndToEndTests.ClientDir, "--headless", "--home", home, "--frames", "1000000", "--update-fault", Slow);
        var clock = Stopwatch.StartNew();
        var opened = TimeSpan.Zero;
        while (clock.Elapsed < Patience)
        {
            // Zero stands for "log not seen yet", so only the first sighting is recorded.
            if (opened == TimeSpan.Zero && File.Exists(LogOf(home)))
            {
                opened = clock.Elapsed;
            }
            if (HotUpdateEndToEndTests.ReadShared(LogOf(home)).Contains("title screen shown", StringComparison.Ordinal))
            {
                break;
            }
            await Task.Delay(5);
        }
        client.Kill();
        // Leaves out the time before the log opened, since the kill delays are counted from that
        // point too: opened at 400 ms and title at 2400 ms gives 2000 ms.
        return clock.Elapsed - opened;
    }

    [LongFact]
    public async Task A_first_start_update_killed_at_any_moment_converges_to_the_published_version()
    {
        var work = await Measure();
        // The fixed seed repeats the same fractions on each run, but the delays still scale with
        // the measured time.
        var random = new Random(14);
        var report = new List<string> { $"clean throttled first start: {work.TotalMilliseconds:F0} ms from the log's opening to the title screen" };
        int converged = 0;
        var failures = new List<string>();
        for (int moment = 0; moment < Moments; moment++)
        {
            // A home of its own makes each round a true first start, with nothing left from the
            // round before.
            string home = Path.Combine(_root, "home" + moment);
            // The factor lets some kills land after the expected end. With 2000 ms measured,
            // delays run from 0 to just under 2200 ms, and a draw of 0.5 gives 1100 ms.
            var delay = TimeSpan.FromTicks((long)(work.Ticks * 1.1 * random.NextDouble()));
            using (var first = ClientProcess.In(HotUpdateEndToEndTests.ClientDir, "--headless", "--home", home, "--frames", "1000000", "--update-fault", Slow))
            {
                var until = DateTime.UtcNow + Patience;
                // Polls tightly because the delay starts when the log appears; lateness here
                // shifts the kill.
                while (!File.Exists(LogOf(home)) && DateTime.UtcNow < until)
                {
                    await Task.Delay(1);
                }
                await Task.Delay(delay);
                first.Kill();
                await first.ExitAsync(Patience);
            }
            // Must be read before the restart, because RunClient deletes the earlier log.
            string stage = Stage(HotUpdateEndToEndTests.ReadShared(LogOf(home)));
            try
            {
                string log = await HotUpdateEndToEndTests.RunClient(home);
                Assert.Contains("title screen shown (from the update)", log, StringComparison.Ordinal);
                Assert.DoesNotContain("the start failed", log, StringComparison.Ordinal);
                HotUpdateEndToEndTests.AssertDataFolderIsPublished(home, HotUpdateEndToEndTests.PublishedUpdate);
                converged++;
                report.Add($"moment {moment}: killed {delay.TotalMilliseconds:F0} ms after the log opened ({stage}); converged");
            }
            catch (Exception ex) when (ex is Xunit.Sdk.XunitException or IOException)
            {
                // Only assertion and IO failures are recorded as a round that did not converge;
                // another exception type ends the test at once, before the report is written.
                failures.Add($"moment {moment} ({stage}): {ex.Message}");
                report.Add($"moment {moment}: killed {delay.TotalMilliseconds:F0} ms after the log opened ({stage}); NOT converged: {ex.Message}");
            }
        }
        report.Add($"{converged} of {Moments} converged");
        // Written ahead of the assertion so that the report is there for a failing run as well;
        // each run replaces the previous one.
        File.WriteAllLines(Path.Combine(Path.GetTempPath(), "hot-update-kill-report.txt"), report);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
