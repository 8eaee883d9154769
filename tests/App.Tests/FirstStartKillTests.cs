/*
 * Kills a first start at 20 moments spread over its measured length and checks that the next start
 * on the same home recovers. MeasureFirstStart times a clean run from its log file appearing to
 * "GameInitComplete"; the test turns that time into delays, one fresh home for each. A home sees
 * three clients in turn: one killed, one that must come up complete, and one that must find
 * nothing left to prepare. The log file is the only view into a running client, so it is polled
 * and searched for marker texts.
 */
using System.Diagnostics;

namespace App.Tests;

/// <summary>
/// The first start killed (SIGKILL, no clean-up of its own) at many moments, each time started again on
/// the same home: the second start must come up as if nothing had happened.
/// </summary>
public sealed class FirstStartKillTests : IDisposable
{
    /// <summary>
    /// The delay is divided by Moments - 1 so that the last moment gets the full span; the value
    /// must therefore be at least 2.
    /// </summary>
    private const int Moments = 20;
    /// <summary>
    /// Bounds a single wait, not the whole test.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private readonly string _root = Directory.CreateTempSubdirectory("first-start-kill-").FullName;

    public void Dispose()
    {
        // A folder that cannot be removed is left behind rather than failing a test that has
        // passed. Only IOException is swallowed.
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
    /// The client may be writing the log, so the file is opened with write and delete sharing. A
    /// missing file or folder is an IOException too and gives an empty text, in which callers
    /// simply find no marker.
    /// </summary>
    private static string ReadShared(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd();
        }
        catch (IOException)
        {
            return string.Empty;
        }
    }

    /// <summary>How long a clean first start takes from the moment its log opens to the scripts' start.</summary>
    private async Task<TimeSpan> MeasureFirstStart()
    {
        string home = Path.Combine(_root, "measure");
        using var client = new ClientProcess("--headless", "--home", home, "--frames", "30");
        var clock = Stopwatch.StartNew();
        // Zero means that the log has not been seen yet; the first sighting sets it once.
        TimeSpan opened = TimeSpan.Zero;
        while (clock.Elapsed < Patience)
        {
            if (opened == TimeSpan.Zero && File.Exists(LogOf(home)))
            {
                opened = clock.Elapsed;
            }
            if (ReadShared(LogOf(home)).Contains("GameInitComplete", StringComparison.Ordinal))
            {
                break;
            }
            await Task.Delay(1);
        }
        // If patience runs out the loop ends without the marker, and the exit code check below
        // decides.
        var work = clock.Elapsed - opened;
        Assert.Equal(0, await client.ExitAsync(Patience));
        return work;
    }

    [LongFact]
    public async Task A_first_start_killed_at_any_moment_starts_cleanly_the_next_time()
    {
        var work = await MeasureFirstStart();
        var report = new List<string>();
        // The delay grows evenly from zero to 6/5 of the measured time. With work at 1900 ms the
        // span is 2280 ms, and dividing by 19 gives steps of 120 ms: 0, 120, 240, up to 2280.
        // Multiplying before dividing keeps the integer tick arithmetic exact to a tick.
        for (int moment = 0; moment < Moments; moment++)
        {
            string home = Path.Combine(_root, "home" + moment);
            // from the opening of the log to a little after the scripts started
            var delay = TimeSpan.FromTicks(work.Ticks * 6 / 5 * moment / (Moments - 1));
            // The large frame count is there so that the kill ends this client, not its frame
            // limit.
            using (var first = new ClientProcess("--headless", "--home", home, "--frames", "100000"))
            {
                var until = DateTime.UtcNow + Patience;
                while (!File.Exists(LogOf(home)) && DateTime.UtcNow < until)
                {
                    await Task.Delay(1);
                }
                await Task.Delay(delay);
                first.Kill();
                // The killed process must be gone before the next start, because a live client
                // keeps its home locked. Its exit code does not matter.
                Assert.NotNull(await first.ExitAsync(Patience));
            }
            // Read before the restart, which writes to the same path.
            string before = ReadShared(LogOf(home));
            // The latest marker is tested first, since a log that reached it also holds the
            // earlier ones. The result only labels messages and the report.
            string reached = before.Contains("GameInitComplete", StringComparison.Ordinal) ? "scripts started"
                : before.Contains("oninitialize", StringComparison.Ordinal) ? "starting scripts"
                : before.Contains("version ,time=", StringComparison.Ordinal) ? "preparing the data folder"
                : "booting";

            using var again = new ClientProcess("--headless", "--home", home, "--frames", "20");
            int? code = await again.ExitAsync(Patience);
            string log = ReadShared(LogOf(home));
            string data = Path.Combine(home, "StreamingAssets");
            Assert.True(code == 0, $"moment {moment} ({reached}): exit {code}\n{again.Errors}");
            Assert.Contains("GameInitComplete", log, StringComparison.Ordinal);
            Assert.DoesNotContain("the start failed", log, StringComparison.Ordinal);
            Assert.DoesNotContain("corrupt", log, StringComparison.Ordinal);
            foreach (string list in new[] { "version.txt", "version_num.txt", "version_remote.txt" })
            {
                Assert.True(File.Exists(Path.Combine(data, list)), $"moment {moment} ({reached}): no {list}");
            }
            // the third start finds the version stored and the folder complete: nothing is prepared again
            using var third = new ClientProcess("--headless", "--home", home, "--frames", "5");
            Assert.Equal(0, await third.ExitAsync(Patience));
            string last = ReadShared(LogOf(home));
            Assert.DoesNotContain("application init", last, StringComparison.Ordinal);
            report.Add($"moment {moment}: killed {delay.TotalMilliseconds:F0} ms after the log opened ({reached}); restart clean");
        }
        // Written outside the test's own folder, so it outlives Dispose, and only after all
        // moments have passed.
        File.WriteAllLines(Path.Combine(Path.GetTempPath(), "first-start-kill-report.txt"), report);
    }
}
