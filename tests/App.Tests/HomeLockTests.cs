/*
 * Checks that an application home serves one client at a time and that a refusal is clear.
 * StartHolder starts a client that occupies the home; further clients on that home must then be
 * refused, or wait if told to, and must get in once the holder is killed. Another test gives homes
 * that cannot be folders and reads the single error line in-process. The last starts twenty
 * clients at once and inspects the exit codes and the state of the home afterwards.
 */
namespace App.Tests;

/// <summary>One client per application home, checked with real client processes.</summary>
public sealed class HomeLockTests : IDisposable
{
    /// <summary>
    /// Limit for a single wait on a client, generous because they are full processes.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private readonly string _home = Directory.CreateTempSubdirectory("home-lock-").FullName;

    public void Dispose()
    {
        // Files may still be held for a moment after a client was killed; the folder is then left
        // behind rather than failing the test.
        try
        {
            Directory.Delete(_home, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Starts a client that keeps running and waits until it has its home (its log file exists).</summary>
    private async Task<ClientProcess> StartHolder()
    {
        // The frame count is large enough to keep the client running until a test kills it.
        var holder = new ClientProcess("--headless", "--home", _home, "--frames", "100000000");
        string log = Path.Combine(_home, "Log", "output_log.txt");
        var until = DateTime.UtcNow + Patience;
        // The loop ends on the log, on an early exit or on the time limit, and the two assertions
        // after it tell these apart. The log stands for the lock, so a client must take its home
        // before opening its log.
        while (!File.Exists(log) && !holder.HasExited && DateTime.UtcNow < until)
        {
            await Task.Delay(50);
        }
        Assert.False(holder.HasExited, "the first client ended: " + holder.Errors);
        Assert.True(File.Exists(log), "the first client never opened its log");
        return holder;
    }

    [Fact]
    public async Task A_second_client_on_the_same_home_says_so_and_exits_non_zero()
    {
        using var holder = await StartHolder();
        using var second = new ClientProcess("--headless", "--home", _home, "--frames", "5");

        Assert.Equal(ClientHost.HomeUnusableExitCode, await second.ExitAsync(Patience));
        string said = second.Errors.Trim();
        // The whole error stream is compared, so a stack trace or a second line would fail the
        // test too.
        Assert.Equal($"client: the application home {_home} is in use by another client; close it first, use another --home, or give --wait-for-home", said);
        Assert.False(holder.HasExited);

        // the lock goes with its process, however it ends
        holder.Kill();
        // The third client gives no --wait-for-home and would be refused at once, so the holder
        // must be gone before it starts.
        Assert.NotNull(await holder.ExitAsync(Patience));
        using var third = new ClientProcess("--headless", "--home", _home, "--frames", "5");
        Assert.True(await third.ExitAsync(Patience) == 0, third.Errors);
    }

    [Fact]
    public async Task With_wait_for_home_the_second_client_starts_when_the_first_ends()
    {
        using var holder = await StartHolder();
        using var waiting = new ClientProcess("--headless", "--home", _home, "--frames", "5", "--wait-for-home");
        var until = DateTime.UtcNow + Patience;
        // The holder may be killed only after the second client has said that it waits. Killed
        // earlier, it could leave the home free and the waiting would go untested.
        while (!waiting.Errors.Contains("waiting for it to end", StringComparison.Ordinal) && !waiting.HasExited && DateTime.UtcNow < until)
        {
            await Task.Delay(50);
        }
        Assert.False(waiting.HasExited, waiting.Errors);
        Assert.Contains("is in use by another client; waiting for it to end", waiting.Errors, StringComparison.Ordinal);

        holder.Kill();
        Assert.True(await waiting.ExitAsync(Patience) == 0, waiting.Errors);
    }

    /// <summary>
    /// The assertion below compares the fixed opening plus the row's reason and lets further text
    /// follow, so the second row pins the exact reason.
    /// </summary>
    [Theory]
    [InlineData("below a file", "")]
    [InlineData("a file", "it is a file, not a folder")]
    public void An_unusable_home_is_one_line_with_the_reason(string kind, string reason)
    {
        string file = Path.Combine(_home, "a-file");
        File.WriteAllText(file, "not a folder");
        // One case passes the file itself as home, the other a folder beneath it, which cannot be
        // created because its parent is a file.
        string home = kind == "a file" ? file : Path.Combine(file, "home");
        var previous = Console.Error;
        var errors = new StringWriter();
        // Console.Error belongs to the whole process, so the finally block puts the previous
        // writer back even if Run throws.
        Console.SetError(errors);
        int code;
        try
        {
            code = ClientHost.Run(CommandLine.Parse(["--headless", "--frames", "1", "--home", home]));
        }
        finally
        {
            Console.SetError(previous);
        }
        Assert.Equal(ClientHost.HomeUnusableExitCode, code);
        // Single fails on no line as well as on two.
        string line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"client: cannot use the application home {home}: {reason}", line, StringComparison.Ordinal);
        // " at " is how the frames of a .NET stack trace begin.
        Assert.DoesNotContain(" at ", line, StringComparison.Ordinal);
    }

    [LongFact]
    public async Task Twenty_clients_started_at_once_on_one_home_leave_one_running_and_the_home_sound()
    {
        const int count = 20;
        // ToList starts all the processes here. Left lazy, the query would start new clients
        // whenever it was enumerated.
        var clients = Enumerable.Range(0, count).Select(_ => new ClientProcess("--headless", "--home", _home, "--frames", "60")).ToList();
        try
        {
            var codes = new int?[count];
            for (int i = 0; i < count; i++)
            {
                // Waiting in turn costs nothing, as the clients are all running already.
                codes[i] = await clients[i].ExitAsync(Patience);
            }
            int started = codes.Count(c => c == 0);
            int refused = codes.Count(c => c == ClientHost.HomeUnusableExitCode);
            var refusal = clients.Where((c, i) => codes[i] == ClientHost.HomeUnusableExitCode).Select(c => c.Errors.Trim()).Distinct().ToList();
            // Written before the assertions, so a failing run leaves its figures too.
            File.WriteAllText(Path.Combine(Path.GetTempPath(), "twenty-clients-report.txt"),
                $"{started} started, {refused} refused, others: {string.Join(",", codes.Where(c => c != 0 && c != ClientHost.HomeUnusableExitCode))}\n{string.Join("\n", refusal)}\n");
            // No third outcome is allowed: 3 started and 17 refused is fine, 3 and 16 is not. More
            // than one may start, since a client can find the home free after another has finished
            // its 60 frames.
            Assert.Equal(count, started + refused);
            Assert.True(started >= 1);
            Assert.All(refusal, r => Assert.EndsWith("is in use by another client; close it first, use another --home, or give --wait-for-home", r, StringComparison.Ordinal));

            // the home is sound: the log of one client, a complete data folder, a start that finds it so
            string[] log = File.ReadAllLines(Path.Combine(_home, "Log", "output_log.txt"));
            // Exactly one completion line, even if several clients ran one after another: the log
            // must hold a single run and no mixture.
            Assert.Single(log, l => l.EndsWith("GameInitComplete=============================", StringComparison.Ordinal));
            using var again = new ClientProcess("--headless", "--home", _home, "--frames", "5");
            Assert.Equal(0, await again.ExitAsync(Patience));
            // The text would show that the data folder was being prepared again, so its absence
            // means that the twenty left it complete.
            Assert.DoesNotContain("application init", File.ReadAllText(Path.Combine(_home, "Log", "output_log.txt")), StringComparison.Ordinal);
        }
        finally
        {
            clients.ForEach(c => c.Dispose());
        }
    }
}
