/*
 * Starts a real UpdateServer over a temporary folder and talks to it by HTTP, comparing status
 * codes, headers and bodies with the known file contents. xUnit creates a new instance for each
 * test case: InitializeAsync writes the files and starts the server, the test runs, DisposeAsync
 * stops the server, and Dispose removes the client and the folder. Faults and switches set by one
 * test therefore end with its server. Most of them are set through the admin endpoint, as an
 * outside user would do. The last test needs no requests and checks only the command line parser.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using DevServer;

namespace Tools.Tests;

/// <summary>The development update server over a small folder: ranges, paths, the JSON endpoints, the admin endpoint and every fault switch.</summary>
public sealed class UpdateServerTests : IAsyncLifetime, IDisposable
{
    private readonly TempFolder _folder = new("devserver-");
    /// <summary>
    /// The cast keeps the low eight bits, so the pattern repeats every 256 bytes: index 36 gives
    /// 252 and index 37 gives 3 (259 - 256). Neighbouring bytes differ, so a slice that is off by
    /// one does not compare equal.
    /// </summary>
    private readonly byte[] _data = Enumerable.Range(0, 100_000).Select(i => (byte)(i * 7)).ToArray();
    private UpdateServer _server = null!;
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(20) };

    public async Task InitializeAsync()
    {
        File.WriteAllBytes(_folder["data.bin"], _data);
        _folder.Write("sub/list.txt", "listed");
        _folder.Write("release.json", "{\"error_code\":0,\"version\":{\"version\":\"1.0.5.1201\",\"url\":\"\"}}");
        // Lies beside the update folder, not in it, as the target of the path tests. The name
        // contains the folder's unique name, so tests running at the same time do not share it.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_folder.Path)!, "secret-" + Path.GetFileName(_folder.Path) + ".txt"), "outside");
        // Started last, when the files it is to serve are in place.
        _server = await UpdateServer.StartAsync(new UpdateServerOptions { UpdateFolder = _folder.Path });
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        // This file is outside _folder, so the recursive delete in Dispose would leave it behind.
        File.Delete(Path.Combine(Path.GetDirectoryName(_folder.Path)!, "secret-" + Path.GetFileName(_folder.Path) + ".txt"));
    }

    // after DisposeAsync
    public void Dispose()
    {
        _http.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// The name is inserted without escaping, which lets the path tests send their own percent
    /// codes.
    /// </summary>
    private string Url(string file) => _server.FilesUrl + "/" + file;

    private async Task<HttpResponseMessage> Get(string url, string? range = null, HttpMethod? method = null)
    {
        var request = new HttpRequestMessage(method ?? HttpMethod.Get, url);
        if (range is not null)
        {
            // Added without validation because the typed header rejects values the tests need to
            // send, such as bytes=9-3 or bytes=x-9.
            request.Headers.TryAddWithoutValidation("Range", range);
        }
        return await _http.SendAsync(request);
    }

    /// <summary>
    /// For a file of 100,000 bytes, bytes=-10 means the last ten (99990 to 99999), and an end of
    /// 200000 is cut to 99999. A start of 100000 is just past the end and gives 416, as does a list
    /// of ranges. Reversed, non-numeric or non-byte ranges are ignored and the whole file comes
    /// back with 200.
    /// </summary>
    [Theory]
    [InlineData("bytes=0-99", 206, 0, 99)]
    [InlineData("bytes=99990-", 206, 99990, 99999)]
    [InlineData("bytes=-10", 206, 99990, 99999)]
    [InlineData("bytes=50-200000", 206, 50, 99999)]
    [InlineData("bytes=100000-", 416, -1, -1)]
    [InlineData("bytes=-0", 416, -1, -1)]
    [InlineData("bytes=0-9,20-29", 416, -1, -1)]
    [InlineData("bytes=9-3", 200, 0, 99999)]
    [InlineData("items=0-9", 200, 0, 99999)]
    [InlineData("bytes=x-9", 200, 0, 99999)]
    public async Task Ranges(string range, int status, long from, long to)
    {
        using var response = await Get(Url("data.bin"), range);
        Assert.Equal(status, (int)response.StatusCode);
        var body = await response.Content.ReadAsByteArrayAsync();
        // The -1 values of these rows are placeholders; the return keeps them from reaching the
        // slice below.
        if (status == 416)
        {
            Assert.Equal("bytes */100000", response.Content.Headers.GetValues("Content-Range").Single());
            Assert.Contains(range.Contains(',') ? "multiple byte ranges are not supported" : "outside the file", Encoding.UTF8.GetString(body));
            return;
        }
        // The range's end is inclusive and the slice's end is exclusive, hence to + 1. For
        // bytes=0-99 this takes _data[0..100].
        Assert.Equal(_data[(int)from..(int)(to + 1)], body);
        if (status == 206)
        {
            Assert.Equal($"bytes {from}-{to}/100000", response.Content.Headers.GetValues("Content-Range").Single());
        }
        // Expected on 200 answers too, so a client learns from a plain download that it may resume
        // with ranges.
        Assert.Equal("bytes", response.Headers.AcceptRanges.Single());
    }

    [Fact]
    public async Task Validators_give_304_and_a_stale_If_Range_gives_the_whole_file()
    {
        // The validators come from a real answer, so the requests below repeat exactly what the
        // server handed out.
        using var first = await Get(Url("data.bin"));
        var etag = first.Headers.ETag!;
        var modified = first.Content.Headers.LastModified!.Value;

        var byTag = new HttpRequestMessage(HttpMethod.Get, Url("data.bin"));
        byTag.Headers.IfNoneMatch.Add(etag);
        Assert.Equal(HttpStatusCode.NotModified, (await _http.SendAsync(byTag)).StatusCode);
        var byDate = new HttpRequestMessage(HttpMethod.Get, Url("data.bin"));
        byDate.Headers.IfModifiedSince = modified;
        Assert.Equal(HttpStatusCode.NotModified, (await _http.SendAsync(byDate)).StatusCode);

        var same = new HttpRequestMessage(HttpMethod.Get, Url("data.bin"));
        same.Headers.Range = new RangeHeaderValue(0, 9);
        // If-Range with the current tag lets the range stand. With the tag "old" below, the
        // client's partial copy may belong to another version, so it gets the whole file instead
        // of a piece that does not fit.
        same.Headers.IfRange = new RangeConditionHeaderValue(etag);
        Assert.Equal(HttpStatusCode.PartialContent, (await _http.SendAsync(same)).StatusCode);
        var stale = new HttpRequestMessage(HttpMethod.Get, Url("data.bin"));
        stale.Headers.Range = new RangeHeaderValue(0, 9);
        stale.Headers.IfRange = new RangeConditionHeaderValue(new EntityTagHeaderValue("\"old\""));
        using var whole = await _http.SendAsync(stale);
        Assert.Equal(HttpStatusCode.OK, whole.StatusCode);
        Assert.Equal(100_000, (await whole.Content.ReadAsByteArrayAsync()).Length);

        // HEAD reports the length of the full file but sends no body.
        using var head = await Get(Url("data.bin"), method: HttpMethod.Head);
        Assert.Equal(100_000, head.Content.Headers.ContentLength);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// %2F and %5C are an escaped slash and backslash. The row with sub%2F..%2F..%2F enters sub and
    /// climbs two levels, which is where the secret file lies. The last two rows name folders,
    /// which are answered with 404 and not with a listing.
    /// </summary>
    [Theory]
    [InlineData("sub/list.txt", 200)]
    [InlineData("sub/../data.bin", 200)] // the client resolves the dots before it sends
    [InlineData("%2E%2E/{secret}", 404)]
    [InlineData("sub%2F..%2F..%2F{secret}", 404)]
    [InlineData("..%5C{secret}", 404)]
    [InlineData("%2Ftmp%2F{secret}", 404)]
    [InlineData("sub", 404)]
    [InlineData("", 404)]
    public async Task Only_files_inside_the_update_folder_are_served(string path, int status)
    {
        using var response = await Get(Url(path.Replace("{secret}", "secret-" + Path.GetFileName(_folder.Path) + ".txt", StringComparison.Ordinal)));
        Assert.Equal(status, (int)response.StatusCode);
        // Checks the body as well as the status: "outside" is the secret file's content and may
        // not appear in an error answer either.
        Assert.DoesNotContain("outside", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task The_release_description_names_this_server_and_the_stop_notice_follows_the_admin_switch()
    {
        using var release = JsonDocument.Parse(await _http.GetStringAsync(_server.ReleaseUrl + "?t=123"));
        // release.json on disk has an empty url; the server fills in its own files address when it
        // answers.
        Assert.Equal(_server.FilesUrl, release.RootElement.GetProperty("version").GetProperty("url").GetString());

        // Sends the same command as form fields in a POST or as a query in a GET, since the server
        // has to accept both.
        async Task<JsonElement> StopNotify(bool asForm)
        {
            using var response = asForm
                ? await _http.PostAsync(_server.ReleaseUrl, new FormUrlEncodedContent(new Dictionary<string, string> { ["cmd"] = "stop_notify", ["param"] = "" }))
                : await _http.GetAsync(_server.ReleaseUrl + "?cmd=stop_notify&param=");
            // Clone detaches the element from its JsonDocument, so the caller can use it without
            // holding the document.
            return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
        }
        var running = await StopNotify(false);
        // With no notice set, the answer is a non-zero error_code and an empty array; zero means
        // that there is a notice to show.
        Assert.NotEqual(0, running.GetProperty("error_code").GetInt32());
        Assert.Equal(0, running.GetProperty("stop_notify").GetArrayLength());

        (await _http.PostAsync(_server.AdminUrl + "/stop?title=" + Uri.EscapeDataString("维护") + "&content=back%20soon", null)).EnsureSuccessStatusCode();
        foreach (bool asForm in new[] { false, true })
        {
            var stopped = await StopNotify(asForm);
            Assert.Equal(0, stopped.GetProperty("error_code").GetInt32());
            // The non-ASCII title was sent percent-encoded, so this also checks that it survives
            // the query string and the JSON.
            Assert.Equal("维护", stopped.GetProperty("stop_notify")[0].GetProperty("title").GetString());
            Assert.Equal("back soon", stopped.GetProperty("stop_notify")[0].GetProperty("content").GetString());
        }
        (await _http.DeleteAsync(_server.AdminUrl + "/stop")).EnsureSuccessStatusCode();
        // Deleting the notice brings the non-zero code back.
        Assert.NotEqual(0, (await StopNotify(true)).GetProperty("error_code").GetInt32());
    }

    [Fact]
    public async Task The_analytics_sink_records_posts_and_answers_with_the_configured_code()
    {
        var form = new Dictionary<string, string> { ["cmd"] = "login_before", ["param"] = "{\"type\":\"1\"}" };
        using var ok = await _http.PostAsync(_server.AnalyticsUrl, new FormUrlEncodedContent(form));
        Assert.Equal("{\"error_code\":0}", await ok.Content.ReadAsStringAsync());
        (await _http.PostAsync(_server.AdminUrl + "/analytics?code=7", null)).EnsureSuccessStatusCode();
        // Posts the same form again after the code was switched to 7; only the answer should
        // change.
        using var refused = await _http.PostAsync(_server.AnalyticsUrl, new FormUrlEncodedContent(form));
        Assert.Equal("{\"error_code\":7}", await refused.Content.ReadAsStringAsync());

        // The count is two because the post answered with code 7 is recorded as well.
        Assert.Equal(2, _server.Analytics.Events.Count);
        Assert.All(_server.Analytics.Events, e => Assert.Equal(("login_before", "{\"type\":\"1\"}"), (e.Cmd, e.Param)));
        using var events = JsonDocument.Parse(await _http.GetStringAsync(_server.AdminUrl + "/events"));
        Assert.Equal(2, events.RootElement.GetArrayLength());
        Assert.Equal("login_before", events.RootElement[1].GetProperty("cmd").GetString());
    }

    /// <summary>
    /// Adds a fault rule for one server path, written as /hotres/..., with the rule itself as query
    /// text. The path is escaped because it is a query value. When the server refuses the rule, its
    /// answer becomes the assertion message.
    /// </summary>
    private async Task SetFault(string path, string query)
    {
        using var response = await _http.PostAsync(_server.AdminUrl + "/faults?path=" + Uri.EscapeDataString(path) + "&" + query, null);
        Assert.True(response.IsSuccessStatusCode, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_status_fault_answers_5xx_for_its_path_only_and_wears_off_after_its_count()
    {
        // Traced with times=2: the first request for data.bin gets 503 and leaves 1, the request
        // for list.txt uses up nothing, the range request gets the second 503, and the next one
        // succeeds.
        await SetFault("/hotres/data.bin", "status=503&times=2");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await Get(Url("data.bin"))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Get(Url("sub/list.txt"))).StatusCode);
        Assert.Contains("/hotres/data.bin status=503,times=2 (left 1)", await _http.GetStringAsync(_server.AdminUrl + "/faults"));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await Get(Url("data.bin"), "bytes=0-9")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Get(Url("data.bin"))).StatusCode);
        // An unknown fault name is refused with 400 instead of being stored as a rule without
        // effect.
        Assert.Equal(HttpStatusCode.BadRequest, (await _http.PostAsync(_server.AdminUrl + "/faults?path=/x&explode=1", null)).StatusCode);
    }

    [Fact]
    public async Task A_drop_fault_cuts_the_connection_after_that_many_body_bytes()
    {
        await SetFault("/hotres/data.bin", "drop=1000");
        // The rule has no times value, so it stays in force for all ten rounds.
        for (int round = 0; round < 10; round++)
        {
            // Returns as soon as the headers are in. With the default option GetAsync would read
            // the body itself and throw, and the announced length could not be checked.
            using var response = await _http.GetAsync(Url("data.bin"), HttpCompletionOption.ResponseHeadersRead);
            Assert.Equal(100_000, response.Content.Headers.ContentLength);
            var stream = await response.Content.ReadAsStreamAsync();
            var got = new MemoryStream();
            await Assert.ThrowsAnyAsync<Exception>(async () => await stream.CopyToAsync(got));
            // The full length was announced, so the early end surfaces as an exception, but the
            // first 1000 bytes must still arrive, complete and unchanged.
            Assert.Equal(1000, got.Length);
            Assert.Equal(_data[..1000], got.ToArray());
        }
    }

    [Fact]
    public async Task A_corrupt_fault_flips_exactly_one_byte_of_the_body_sent()
    {
        await SetFault("/hotres/data.bin", "corrupt=70000");
        var whole = await (await Get(Url("data.bin"))).Content.ReadAsByteArrayAsync();
        Assert.Equal(_data.Length, whole.Length);
        // Collects the index of each differing byte; the result must be the one configured offset.
        Assert.Equal(new[] { 70000 }, Enumerable.Range(0, whole.Length).Where(i => whole[i] != _data[i]));
        // The fault inverts all eight bits. Byte 70000 is 16 (490,000 modulo 256), so 239 is
        // expected.
        Assert.Equal((byte)~_data[70000], whole[70000]);

        var ranged = await (await Get(Url("data.bin"), "bytes=69990-70009")).Content.ReadAsByteArrayAsync();
        Assert.Equal(_data[69990..70010], ranged); // the offset counts in the body, and this body is 20 bytes
    }

    [Fact]
    public async Task A_stall_fault_lets_the_client_time_out_and_a_throttle_fault_slows_the_body()
    {
        await SetFault("/hotres/sub/list.txt", "stall=5");
        // A separate client with a 300 ms limit, because _http would wait up to 20 seconds.
        // HttpClient reports its timeout as a TaskCanceledException.
        using (var impatient = new HttpClient { Timeout = TimeSpan.FromMilliseconds(300) })
        {
            await Assert.ThrowsAnyAsync<TaskCanceledException>(() => impatient.GetAsync(Url("sub/list.txt")));
        }
        // The stall rule has no count and would go on, so it is deleted; the next request shows
        // that the path is served normally again.
        await _http.DeleteAsync(_server.AdminUrl + "/faults?path=/hotres/sub/list.txt");
        Assert.Equal("listed", await _http.GetStringAsync(Url("sub/list.txt")));

        // Set directly on the server object, not through the admin endpoint, using the same
        // name=value text.
        _server.Faults.Set("/hotres/data.bin", FaultRule.Parse("throttle=100000"));
        // Started before the request, so connection time is included and can only lengthen the
        // result. The 40,000 bytes make eight chunks at 50 ms each, and seven waits come before
        // the last one.
        var clock = Stopwatch.StartNew();
        var body = await (await Get(Url("data.bin"), "bytes=0-39999")).Content.ReadAsByteArrayAsync();
        Assert.Equal(_data[..40000], body);
        // 5,000-byte chunks, each sent when the rate allows: the last cannot leave before 350 ms; the bound
        // sits well below that so that timer rounding cannot fail it (load only makes it slower)
        Assert.True(clock.Elapsed >= TimeSpan.FromMilliseconds(250), $"40,000 bytes at 100,000 bytes/s took only {clock.ElapsedMilliseconds} ms");
    }

    /// <summary>
    /// norange ignores the Range header and sends the whole file. partial=99990 answers 206
    /// although no range was asked for, starting at that offset, which leaves 10 bytes. empty
    /// answers 200 with no body.
    /// </summary>
    [Theory]
    [InlineData("norange=1", "bytes=0-9", 200, 100000)]
    [InlineData("partial=99990", null, 206, 10)]
    [InlineData("empty=1", "bytes=0-9", 200, 0)]
    public async Task Range_faults_answer_what_a_broken_server_would(string fault, string? range, int status, int length)
    {
        await SetFault("/hotres/data.bin", fault);
        using var response = await Get(Url("data.bin"), range);
        Assert.Equal(status, (int)response.StatusCode);
        var body = await response.Content.ReadAsByteArrayAsync();
        Assert.Equal(length, body.Length);
        if (length > 0)
        {
            // Counting from the end fits both non-empty rows: the last 100,000 bytes are the whole
            // file, and the last 10 are what follows offset 99990.
            Assert.Equal(_data[^length..], body);
        }
    }

    /// <summary>
    /// An empty error marks the row that must parse; the others give a fragment of the expected
    /// message. Port 70000 is above the limit of 65535, and both a fault's path and --files-path
    /// must start with a slash.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--update", "u", "--port", "8080", "--fault", "/hotres/a.zip:status=500,times=1" }, "")]
    [InlineData(new[] { "--update", "u", "--port", "70000" }, "--port")]
    [InlineData(new[] { "--update", "u", "--fault", "a.zip:status=500" }, "--fault")]
    [InlineData(new[] { "--update", "u", "--fault", "/a.zip:wobble=1" }, "unknown fault")]
    [InlineData(new[] { "--update", "u", "--files-path", "hotres" }, "--files-path")]
    [InlineData(new[] { "--update" }, "needs a value")]
    public void Command_line(string[] args, string error)
    {
        if (error.Length == 0)
        {
            var cl = DevServerCommandLine.Parse(args);
            Assert.Equal(8080, cl.Update!.Port);
            Assert.Equal(IPAddress.Loopback, cl.Update.Address);
            // The fault text splits at the colon into path and rule, and the rule splits at
            // commas: status=500,times=1 sets Status to 500 and Times to 1 under the key
            // /hotres/a.zip.
            Assert.Equal(500, cl.Update.Faults["/hotres/a.zip"].Status);
            Assert.Equal(1, cl.Update.Faults["/hotres/a.zip"].Times);
            return;
        }
        Assert.Contains(error, Assert.Throws<ArgumentException>(() => DevServerCommandLine.Parse(args)).Message);
    }
}
