using Engine.Logging;
using Kelvane;
using Shell.Tests.Core;

namespace Shell.Tests.Platform;

[Collection(ShellStatics.Name)]
public sealed class LogFileTests : IDisposable
{
    private readonly ShellFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("logout", 0, "2024-03-05 14:07:09: logout")]
    [InlineData("logout", -1, "2024-03-05 14:07:09: logout")]
    [InlineData("logout", 3, "[3]2024-03-05 14:07:09: logout")]
    [InlineData("", 0, "2024-03-05 14:07:09: ")]
    [InlineData("登录 {0}", 0, "2024-03-05 14:07:09: 登录 {0}")]
    public void A_line_is_the_local_time_and_the_message(string message, int tag, string line)
    {
        Assert.Equal(line, LogToFile.FormatLine(message, tag, new DateTime(2024, 3, 5, 14, 7, 9)));
    }

    [Fact]
    public void The_hook_writes_every_platform_message_once_with_a_time_stamp_and_no_stack_trace()
    {
        LOG.RegLogHander(true);
        Log.Info("first");
        Log.Error("second");
        _f.Step(); // the main-thread delivery of the platform log must not add the lines again
        LOG.FlushLog();

        string[] raw = File.ReadAllLines(_f.LogFile);
        Assert.Equal(2, raw.Length);
        // every line carries its level, in the tagged form of the line
        Assert.Matches(@"^\[Info\]\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}: first$", raw[0]);
        Assert.Matches(@"^\[Error\]\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}: second$", raw[1]);
        Assert.True(LOG.IsOnMainThread());
    }

    [Fact]
    public void Every_start_begins_a_new_file()
    {
        LOG.RegLogHander(true);
        Log.Info("old run");
        LOG.OnDestory();
        LOG.RegLogHander(true);
        Log.Info("new run");
        Assert.Equal(new[] { "new run" }, _f.LogFileMessages());
    }

    [Fact]
    public void Lines_from_many_threads_never_interleave()
    {
        LOG.RegLogHander(true);
        const int threads = 8, lines = 200;
        string payload = new('x', 300);
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            for (int i = 0; i < lines; i++)
            {
                LogToFile.WriteLogToFile($"t{t} i{i} {payload}", 0);
            }
        });
        string[] mine = _f.LogFileMessages().Where(l => l.StartsWith('t')).ToArray();
        Assert.Equal(threads * lines, mine.Length);
        Assert.All(mine, l => Assert.Matches(@"^t\d i\d+ x{300}$", l));
    }

    [Fact]
    public void After_OnDestory_nothing_is_written()
    {
        LOG.RegLogHander(true);
        Log.Info("before");
        LOG.OnDestory();
        Log.Info("after");
        LogToFile.WriteLogToFileFlush("after too", 0);
        Assert.False(LogToFile.IsOpen);
        Assert.Equal(new[] { "before" }, _f.LogFileMessages());
    }

    [Fact]
    public void Writing_off_opens_no_file()
    {
        LOG.RegLogHander(false);
        Log.Info("not saved");
        Assert.False(LogToFile.IsOpen);
        Assert.False(File.Exists(_f.LogFile));
    }

    [Fact]
    public void A_log_file_that_cannot_be_created_is_reported_once_and_logging_goes_on()
    {
        string blocked = Path.Combine(_f.Home, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        LogToFile.InitLogFile(true, blocked);
        Assert.False(LogToFile.IsOpen);
        Assert.Single(_f.Messages, m => m.StartsWith("initLogFile errormsg:", StringComparison.Ordinal));
        LogToFile.WriteLogToFile("nowhere", 0);
        Log.Info("still logging");
        Assert.Contains("still logging", _f.Messages);
    }

    [Theory]
    [InlineData("PROD", false)]
    [InlineData("DEV", true)]
    [InlineData("prod", true)]
    public void The_development_log_is_silent_only_in_production(string environment, bool heard)
    {
        AppConst.Environment = environment;
        LOG.RegLogHander(true);

        LOG.Error("x {0}", 1);
        LOG.Warn("w {0}", 2);
        LOG.Log("plain {0}");
        Log.Error("direct");

        var expected = heard ? new[] { "x 1", "w 2", "plain {0}", "direct" } : new[] { "direct" };
        Assert.Equal(expected, _f.Messages);
        Assert.Equal(expected, _f.LogFileMessages());
        if (heard)
        {
            Assert.Equal(new[] { LogLevel.Error, LogLevel.Warning, LogLevel.Info, LogLevel.Error }, _f.Entries.Select(e => e.Level));
        }
    }

    [Theory]
    [InlineData("PROD")]
    [InlineData("DEV")]
    public void An_assert_that_holds_logs_nothing(string environment)
    {
        AppConst.Environment = environment;
        LOG.Assert(true, "never {0}", 1);
        Assert.Empty(_f.Messages);
        LOG.Assert(false, "failed {0}", 2);
        Assert.Equal(environment == "PROD" ? Array.Empty<string>() : new[] { "failed 2" }, _f.Messages);
    }

    [Fact]
    public void Production_costs_no_formatting()
    {
        AppConst.Environment = "PROD";
        // a format that would throw is never looked at
        LOG.Log("{0} {1} {2}", 1);
        Assert.Empty(_f.Messages);
    }

    [Fact]
    public void Registering_the_hook_twice_writes_each_message_once()
    {
        LOG.RegLogHander(true);
        LOG.RegLogHander(true);
        Log.Info("once");
        Assert.Equal(new[] { "once" }, _f.LogFileMessages());
    }
}
