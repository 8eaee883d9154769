/*
 * Drives Downloader against a local UpdateServer that serves one packed file, in which forty small
 * files lie back to back. The constructor builds the pack and records each file's name, bytes and
 * range in _files; Config turns a choice of them into a DownloaderConfig, and Run collects the
 * engine's events in an Outcome until it completes. Tests set a fault on the pack's URL first and
 * compare the Outcome with _files afterwards. Transfers go on by themselves, but events are raised
 * only from Update, so whoever waits for an event must keep calling it. The static timeout and
 * merge size are restored in Dispose.
 */
using System.Security.Cryptography;
using DevServer;
using Kelvane;
using Pelagix;
using Pelagix.Download;
using Shell.Tests.Core;

namespace Shell.Tests.Pipeline;

/// <summary>The download engine against the development update server: merged ranges, MD5 checks, retries and every fault it must survive.</summary>
[Collection(ShellStatics.Name)]
public sealed class DownloaderTests : IDisposable
{
    private readonly ShellFixture _f = new();
    private readonly string _served = Directory.CreateTempSubdirectory("engine-served-").FullName;
    private readonly UpdateServer _server;
    /// <summary>
    /// Start and End are positions in the packed file, both inclusive: a first file of 100 bytes
    /// has 0 and 99, and the next one starts at 100.
    /// </summary>
    private readonly List<(string Name, byte[] Data, uint Start, uint End)> _files = new();
    /// <summary>
    /// Field initialisers run before the constructor's body, so this and the merge size below hold
    /// the values from before the test.
    /// </summary>
    private readonly int _oldTimeout = Request.TIMEOUT;
    private readonly int _oldMerge = Downloader.MaxMergeCount;

    public DownloaderTests()
    {
        AppConst.Environment = "DEV";
        var rng = new Random(42);
        using var packed = new MemoryStream();
        for (int i = 0; i < 40; i++)
        {
            // At least one byte, because an inclusive range cannot describe an empty file: its end
            // would lie before its start.
            var data = new byte[rng.Next(1, 60_000)];
            rng.NextBytes(data);
            // The position is read before the write below moves it, so it is this file's first
            // byte.
            _files.Add(($"bundle_{i:D2}.zip", data, (uint)packed.Position, (uint)(packed.Position + data.Length - 1)));
            packed.Write(data);
        }
        File.WriteAllBytes(Path.Combine(_served, AppConst.BundleDataName), packed.ToArray());
        // Served beside the pack for the test that needs an answer with an empty body.
        File.WriteAllBytes(Path.Combine(_served, "empty.dat"), Array.Empty<byte>());
        _server = UpdateServer.Start(new UpdateServerOptions { UpdateFolder = _served });
        // 512 KiB, set here so that the number of merged groups does not depend on the engine's
        // own default.
        Downloader.MaxMergeCount = 524288;
    }

    public void Dispose()
    {
        Request.TIMEOUT = _oldTimeout;
        Downloader.MaxMergeCount = _oldMerge;
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _f.Dispose();
        Directory.Delete(_served, true);
    }

    private static string Md5(byte[] data) => Convert.ToHexStringLower(MD5.HashData(data));

    /// <summary>
    /// Holds what the engine reported to its owner in one run, for the test to check after the run
    /// has ended.
    /// </summary>
    private sealed class Outcome
    {
        public readonly Dictionary<string, byte[]> Files = new();
        public readonly List<(string FileName, string Reason, DownloadData Data)> Errors = new();
        /// <summary>
        /// A list and not a flag, so that a second completion shows: tests compare it with exactly
        /// one value.
        /// </summary>
        public readonly List<bool> Completions = new();
        public int LastProgress;
        public int Entries;
        public Downloader? Engine;
    }

    /// <summary>
    /// Without files it takes all forty, and without a host the test server. Only null is replaced,
    /// so an empty host reaches the engine as it is, which one test relies on.
    /// </summary>
    private DownloaderConfig Config(bool merge, IEnumerable<(string Name, byte[] Data, uint Start, uint End)>? files = null, string? host = null)
    {
        // Names, positions and MD5 values are parallel arrays: index i must mean the same file in
        // each, so all are built from this one list.
        var list = (files ?? _files).ToList();
        var config = new DownloaderConfig(host ?? _server.FilesUrl + "/", 3, list.Select(f => f.Name).ToArray())
        {
            startPositions = list.Select(f => f.Start).ToArray(),
            endPositions = list.Select(f => f.End).ToArray(),
            integrationFileName = AppConst.BundleDataName,
            isMergeFile = merge,
        };
        config.SetMD5(list.Select(f => Md5(f.Data)).ToArray());
        return config;
    }

    /// <summary>
    /// Subscribes before Start, so no event is missed, then plays the owner: each round calls
    /// Update, which raises the events, and steps a frame. It fails if no completion comes within
    /// 30 seconds.
    /// </summary>
    private Outcome Run(DownloaderConfig config, int concurrency = 10)
    {
        var outcome = new Outcome();
        // A merged body holds its files back to back in the order of SaveFiles, so each is cut off
        // at a running offset. Ranges 0-99 and 100-249 give 100 bytes at offset 0 and 150 at
        // offset 100. The slices are copied because the engine lets go of the body after this
        // event.
        config.OnFileComplete += (_, buff, data) =>
        {
            int offset = 0;
            for (int k = 0; k < data.SaveFiles!.Count; k++)
            {
                int count = (int)(data.EndPos![k] - data.StartPos![k] + 1);
                outcome.Files[data.SaveFiles[k]] = buff.AsSpan(offset, count).ToArray();
                offset += count;
            }
        };
        config.OnFileError += (_, fileName, reason, data) => outcome.Errors.Add((fileName, reason, data));
        config.OnComplete += ok => outcome.Completions.Add(ok);
        config.OnProgress += size => outcome.LastProgress = size;
        var downloader = new Downloader(config);
        outcome.Engine = downloader;
        outcome.Entries = downloader.Entries.Count;
        downloader.SetConcurrentCount(concurrency);
        downloader.Start();
        var until = DateTime.UtcNow.AddSeconds(30);
        while (outcome.Completions.Count == 0 && DateTime.UtcNow < until)
        {
            downloader.Update();
            _f.Step();
            Thread.Sleep(1);
        }
        // A few more rounds after the completion, so that a second completion or a late error
        // would still land in the outcome.
        for (int i = 0; i < 5; i++)
        {
            downloader.Update();
            _f.Step();
        }
        Assert.True(outcome.Completions.Count > 0, "the download did not complete:\n" + string.Join("\n", _f.Messages));
        return outcome;
    }

    private void AssertAllIntact(Outcome o)
    {
        Assert.Equal(new[] { true }, o.Completions);
        Assert.Empty(o.Errors);
        // The equal count rules out extra files, and the loop below finds missing or damaged ones
        // by name.
        Assert.Equal(_files.Count, o.Files.Count);
        foreach (var f in _files)
        {
            Assert.True(o.Files[f.Name].AsSpan().SequenceEqual(f.Data), f.Name);
        }
        // a 200 answer to a ranged request brings (and counts) the whole packed file, so progress may pass the total
        Assert.True(o.LastProgress >= _files.Sum(f => f.Data.Length), $"progress {o.LastProgress}");
    }

    [Theory]
    [InlineData(true, 10)]
    [InlineData(false, 10)]
    [InlineData(false, 1)]
    public void Every_file_arrives_intact_merged_or_one_by_one(bool merge, int concurrency)
    {
        var o = Run(Config(merge), concurrency);
        AssertAllIntact(o);
        // Without faults nothing is fetched twice, so the progress must match the total exactly
        // and not just reach it.
        Assert.Equal(_files.Sum(f => f.Data.Length), o.LastProgress);
        if (merge)
        {
            Assert.InRange(o.Entries, 2, 10); // 40 files of ~30 KB in groups of about 512 KiB
        }
        else
        {
            Assert.Equal(40, o.Entries);
        }
    }

    /// <summary>
    /// Waits on the engine's counters alone, without Update, then checks that a single Update
    /// delivers all the events in order and on the calling thread.
    /// </summary>
    [Fact]
    public void The_transfers_need_no_frames_and_the_owner_hears_of_them_in_the_next_update()
    {
        var config = Config(merge: true);
        var events = new List<string>();
        int mainThread = Environment.CurrentManagedThreadId;
        // A set, so that a single handler call on another thread would leave a second id in it.
        var threads = new HashSet<int>();
        config.OnFileComplete += (_, _, data) =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            events.Add("file " + data.GetSaveFileStr());
        };
        config.OnProgress += size => events.Add("progress " + size);
        config.OnComplete += ok =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            events.Add("complete " + ok);
        };
        var downloader = new Downloader(config);
        downloader.SetConcurrentCount(2); // fewer slots than entries: each slot goes on by itself
        downloader.Start();
        int total = _files.Sum(f => f.Data.Length);
        var until = DateTime.UtcNow.AddSeconds(20);
        // Both conditions are needed: the last bytes may be counted while their transfer is still
        // ending.
        while ((downloader.DownloadSize < total || downloader.RunningCount > 0) && DateTime.UtcNow < until)
        {
            Thread.Sleep(5); // no frame runs: nothing reaches the owner yet
        }
        Assert.Equal(total, downloader.DownloadSize);
        // Gives an event wrongly raised from a transfer's thread time to show up before the list
        // is checked.
        Thread.Sleep(50);
        Assert.Empty(events);

        downloader.Update();
        var files = downloader.Entries.Select(e => "file " + e.GetSaveFileStr()).ToList();
        // Transfers may end in any order, so the file events are compared sorted. The progress and
        // the completion must follow them in just this order.
        Assert.Equal(files.Order(), events.Take(files.Count).Order());
        Assert.Equal(new[] { "progress " + total, "complete True" }, events.Skip(files.Count));
        Assert.Equal(new[] { mainThread }, threads);
        Assert.All(downloader.Entries, e => Assert.Null(e.Buff)); // each body let go once its owner had it
        downloader.Update();
        Assert.Equal(files.Count + 2, events.Count); // completion is raised once, and nothing follows it
    }

    /// <summary>
    /// Each fault stays within an entry's budget of nine. A corrupt body costs three, so two of
    /// them use six and leave room for a good one. Not every case costs a retry: a 200 to a ranged
    /// request can be used as it is, and a throttled answer is only slow, with about 512 KiB at
    /// 400,000 bytes per second taking little more than a second.
    /// </summary>
    [Theory]
    [InlineData("status=503,times=2")]
    [InlineData("drop=100,times=3")]
    [InlineData("corrupt=5000,times=2")]
    [InlineData("norange=1,times=3")]
    [InlineData("throttle=400000,times=1")]
    public void Transient_faults_are_retried_and_every_file_still_arrives_intact(string fault)
    {
        _server.Faults.Set("/hotres/" + AppConst.BundleDataName, FaultRule.Parse(fault));
        // With a single slot the requests follow one another, so the faults are used up one
        // request at a time.
        AssertAllIntact(Run(Config(merge: true), concurrency: 1));
        Assert.Empty(_server.Faults.Describe()); // the fault was hit as often as it was set
    }

    [Fact]
    public void A_200_to_a_ranged_request_has_the_range_cut_out_of_the_whole_file()
    {
        _server.Faults.Set("/hotres/" + AppConst.BundleDataName, FaultRule.Parse("norange=1"));
        var o = Run(Config(merge: true));
        AssertAllIntact(o);
        // With several entries some ranges start past byte 0, so taking the first bytes of the
        // whole file would not pass the content check.
        Assert.True(o.Entries > 1);
        Assert.All(o.Engine!.Entries, e => Assert.Equal("", e.FailedReason)); // every range at its first attempt
        Assert.Equal(_files.Sum(f => f.Data.Length), o.LastProgress); // only the ranges' bytes were taken
    }

    [Fact]
    public void Stop_ends_the_running_transfers_and_nothing_is_raised_after_it()
    {
        // At this rate a file of 60,000 bytes takes three seconds, so transfers are still under
        // way when Stop is called.
        _server.Faults.Set("/hotres/" + AppConst.BundleDataName, FaultRule.Parse("throttle=20000"));
        var config = Config(merge: false);
        int raised = 0;
        config.OnFileComplete += (_, _, _) => raised++;
        config.OnFileError += (_, _, _, _) => raised++;
        config.OnComplete += _ => raised++;
        config.OnProgress += _ => raised++;
        var downloader = new Downloader(config);
        downloader.SetConcurrentCount(3);
        downloader.Start();
        var until = DateTime.UtcNow.AddSeconds(10);
        // Waits for the first bytes without calling Update, so that nothing has been raised before
        // Stop.
        while (downloader.DownloadSize == 0 && DateTime.UtcNow < until)
        {
            Thread.Sleep(5);
        }
        Assert.InRange(downloader.RunningCount, 1, 3);
        downloader.Stop();
        // Stop does not promise that the transfers have ended when it returns, so the count is
        // watched until it falls to zero.
        while (downloader.RunningCount > 0 && DateTime.UtcNow < until)
        {
            Thread.Sleep(5);
        }
        Assert.Equal(0, downloader.RunningCount); // the slow transfers were cut, not waited for
        // Events are delivered in Update, so this call is where anything still queued would come
        // out. None may, and a stopped download does not count as done.
        downloader.Update();
        _f.Step();
        Assert.Equal(0, raised);
        Assert.False(downloader.IsDone);
    }

    [Fact]
    public void A_stalled_server_times_out_and_the_retry_succeeds()
    {
        // One second against a longer stall: the first request times out, and since the fault
        // applies once, the next one is answered normally.
        Request.TIMEOUT = 1;
        _server.Faults.Set("/hotres/" + AppConst.BundleDataName, FaultRule.Parse("stall=4,times=1"));
        AssertAllIntact(Run(Config(merge: true), concurrency: 1));
    }

    [Fact]
    public void A_body_that_is_always_corrupt_ends_the_entry_after_three_bodies_and_is_never_reported_complete()
    {
        _server.Faults.Set("/hotres/" + AppConst.BundleDataName, FaultRule.Parse("corrupt=10"));
        var one = _files.Take(1);
        var o = Run(Config(merge: false, one));
        Assert.Equal(new[] { false }, o.Completions);
        Assert.Empty(o.Files);
        var error = Assert.Single(o.Errors);
        // A body that fails its MD5 check uses up three of the nine attempts at once. The number
        // before each reason therefore runs 3, 6, 9, and the file is fetched only three times.
        Assert.Equal("3: md5 check failed\n6: md5 check failed\n9: md5 check failed", error.Reason);
        Assert.Equal(DownloadStatus.FAILED, error.Data.Status);
        Assert.Equal(0, o.Engine!.DownloadSize); // the failed attempts' bytes were taken back
    }

    [Fact]
    public void Server_errors_use_up_the_budget_with_one_reason_line_per_attempt()
    {
        _server.Faults.Set("/hotres/" + AppConst.BundleDataName, FaultRule.Parse("status=500"));
        var o = Run(Config(merge: false, _files.Take(1)));
        var lines = Assert.Single(o.Errors).Reason.Split('\n');
        // The configured 3 becomes a budget of nine for each entry, and a server error costs one,
        // unlike a failed MD5 check.
        Assert.Equal(9, lines.Length);
        // The status code and the status line follow each other with no space between them; the
        // text is compared exactly.
        Assert.Equal("1: web request httperror error: 500HTTP/1.1 500 Internal Server Error", lines[0]);
        Assert.StartsWith("9: ", lines[8]);
    }

    [Fact]
    public void An_empty_body_fails_as_buff_is_null_and_an_empty_host_fails_at_once()
    {
        // The pattern "is var c" matches any value, so it only names the config for Tap to point
        // it at empty.dat, and the branch after the colon is not taken. End position 0 means that
        // no range is asked for.
        var o = Run(Config(merge: false, new[] { ("empty.dat", Array.Empty<byte>(), 0u, 0u) }) is var c ? Tap(c) : c);
        Assert.Contains("buff is null", Assert.Single(o.Errors).Reason);

        var noHost = Run(Config(merge: false, _files.Take(2), host: ""));
        Assert.Equal(new[] { false }, noHost.Completions);
        Assert.Equal(2, noHost.Errors.Count);
        // The reason has no attempt number in front: without a host the files fail without using
        // up their budget.
        Assert.All(noHost.Errors, e => Assert.Equal("https host is null or empty", e.Reason));
    }

    [Fact]
    public void A_range_that_ends_before_it_starts_fails_its_entry_and_the_download_still_completes()
    {
        // Start and end are swapped. The intact file beside it shows that a hopeless entry does
        // not hold up the others.
        var backwards = (_files[1].Name, _files[1].Data, _files[1].End, _files[1].Start);
        var o = Run(Config(merge: false, new[] { backwards, _files[2] }));
        Assert.Equal(new[] { false }, o.Completions);
        var error = Assert.Single(o.Errors);
        Assert.Equal(_files[1].Name, error.Data.GetSaveFileStr());
        // The impossible range is not given up early: each attempt adds its line until the nine
        // are used up.
        Assert.Equal(9, error.Reason.Split('\n').Length);
        Assert.Equal(_files[2].Data, o.Files[_files[2].Name]);
    }

    [Fact]
    public void A_206_to_a_request_without_a_range_is_refused_and_retried()
    {
        // a one-byte file at the very start of the packed file has the end position 0: no Range header
        var first = (_files[0].Name, _files[0].Data[..1], 0u, 0u);
        _server.Faults.Set("/hotres/" + AppConst.BundleDataName, FaultRule.Parse("partial=0,times=1"));
        var o = Run(Config(merge: false, new[] { first }));
        Assert.Empty(o.Errors);
        Assert.Equal(new[] { true }, o.Completions);
        Assert.Equal(_files[0].Data[..1], o.Files[_files[0].Name]);
        // the first answer was refused for its status, not taken as the body, and the retry brought the file
        Assert.Equal("1: response code 206", Assert.Single(o.Engine!.Entries).FailedReason);
    }

    [Theory]
    [InlineData(null)] // no length: the body would end only with the connection
    [InlineData(10_737_418_240L)] // 10 GiB announced for a range of a few KB
    public void An_endless_body_fails_its_attempt_at_the_range_length_and_is_never_held(long? announced)
    {
        const long serverLimit = 256L << 20;
        // Status 206 is what a ranged request expects, so the attempts get past the status check
        // and only the length of the body can fail them.
        using var endless = EndlessBodyServer.Start(206, announced, maxBytesPerConnection: serverLimit, maxTime: TimeSpan.FromSeconds(30));
        var file = _files[3];
        var o = Run(Config(merge: false, new[] { file }, host: endless.Url + "/"));
        Assert.Equal(new[] { false }, o.Completions);
        var lines = Assert.Single(o.Errors).Reason.Split('\n');
        Assert.Equal(9, lines.Length); // every attempt failed the same way, and the budget was used up
        string bound = $"response body runs past its bound: bytes {file.Start}-{file.End} of {AppConst.BundleDataName} are {file.Data.Length} bytes";
        Assert.All(lines, l => Assert.Contains(bound, l));
        Assert.Equal(0, o.Engine!.DownloadSize);
        var until = DateTime.UtcNow.AddSeconds(10);
        // The server notes a connection after it has ended, which may be later than the engine's
        // last error, so all nine are waited for.
        while (endless.SentPerConnection.Count < 9 && DateTime.UtcNow < until)
        {
            Thread.Sleep(10);
        }
        // each connection was dropped once the range was full: what the server got out is what the sockets buffer
        Assert.Equal(9, endless.SentPerConnection.Count);
        Assert.All(endless.SentPerConnection, sent => Assert.True(sent < 32L << 20, $"{sent} bytes went out on one connection"));
    }

    /// <summary>
    /// Changes the config it is given and returns the same object, so that it can stand inside an
    /// expression.
    /// </summary>
    private static DownloaderConfig Tap(DownloaderConfig c)
    {
        c.integrationFileName = "empty.dat";
        return c;
    }

    /// <summary>
    /// Columns are starts, inclusive ends, limit and expected group sizes. In the first case byte
    /// 200 belongs to no range, so the third range starts a new group. In the second the ranges
    /// share byte 99 and still merge. In the third, 524,000 bytes are below the limit, so the next
    /// range joins and takes the group to 624,000; the one after starts anew. In the fourth, a
    /// range of 699,990 bytes, larger than the limit by itself, stays alone between its neighbours.
    /// </summary>
    public static TheoryData<uint[], uint[], int, int[]> Groups() => new()
    {
        { new uint[] { 0, 100, 201 }, new uint[] { 99, 199, 300 }, 524288, new[] { 2, 1 } },
        { new uint[] { 0, 99 }, new uint[] { 99, 150 }, 524288, new[] { 2 } },
        { new uint[] { 0, 524000, 624000 }, new uint[] { 523999, 623999, 624099 }, 524288, new[] { 2, 1 } },
        { new uint[] { 0, 10, 700000, 700010 }, new uint[] { 9, 699999, 700009, 700019 }, 524288, new[] { 1, 1, 2 } },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void Neighbouring_ranges_merge_into_groups(uint[] starts, uint[] ends, int max, int[] groupSizes)
    {
        // Must be set before the Downloader is built, since the constructor already forms the
        // groups. Start is not called, so nothing is sent to the address below.
        Downloader.MaxMergeCount = max;
        var names = starts.Select((_, i) => $"f{i}").ToArray();
        var config = new DownloaderConfig("http://127.0.0.1:1/", 3, names) { startPositions = starts, endPositions = ends };
        config.SetMD5(names.Select(_ => "00").ToArray());
        var downloader = new Downloader(config);
        Assert.Equal(groupSizes, downloader.Entries.Select(e => e.SaveFiles!.Count));
        // A merged entry has the same budget as a single file, however many files it holds.
        Assert.All(downloader.Entries, e => Assert.Equal(9, e.FailureBudget));
    }

    /// <summary>
    /// An end position of 2,097,152 still gets 60 seconds and the next one gets 240. End 0 stands
    /// for a request without a range, which gets the short timeout.
    /// </summary>
    [Theory]
    [InlineData(0u, 2097152u, 60)]
    [InlineData(0u, 2097153u, 240)]
    [InlineData(0u, 0u, 60)]
    public void Large_ranges_get_four_times_the_timeout(uint start, uint end, int seconds)
    {
        var r = new HttpRequest("http://127.0.0.1:1/", "x", start, end, null);
        Assert.Equal(seconds, r.TimeoutSeconds);
        Assert.Equal(end != 0, r.HasRange);
    }
}
