/*
 * Checks WebRequest end to end against a local test server shared by the class, plus local files
 * and ports that don't answer. A typical test creates an EngineFixture as the runtime, configures
 * the request and its callbacks, sends it, and then pumps frames, since results are delivered
 * while the runtime steps. Tests that cut a transfer short use an endless response tagged with a
 * fresh id, so the shared server can tell whether that one connection was closed. Failures are
 * read from the request's result, error kind and message rather than caught as exceptions; only
 * misuse, such as bad headers or sending twice, throws.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using WebRequest = Engine.Web.WebRequest;
using Engine.Scene;
using Engine.Web;

namespace Engine.Tests.Web;

public class WebRequestTests : IClassFixture<WebTestServer>
{
    /// <summary>
    /// One server instance serves all tests in this class, so a test that watches its own
    /// connection needs an id of its own.
    /// </summary>
    private readonly WebTestServer _server;

    public WebRequestTests(WebTestServer server) => _server = server;

    /// <summary>Steps frames until the request is done (bounded: about two seconds of polling at most).</summary>
    private static void Pump(EngineFixture f, WebRequest request)
    {
        // IsDone is tested before each Step, so a finished request costs no frame. The short sleep
        // gives the transfer time to progress between frames.
        for (int i = 0; i < 2000 && !request.IsDone; i++)
        {
            f.Step();
            Thread.Sleep(1);
        }
        Assert.True(request.IsDone, "the request did not end in time");
    }

    /// <summary>
    /// Like Pump, but stops at any condition, so a test can act in the middle of a transfer. The
    /// condition is evaluated again after the loop, so it must be free of side effects.
    /// </summary>
    private static void PumpUntil(EngineFixture f, Func<bool> condition)
    {
        for (int i = 0; i < 2000 && !condition(); i++)
        {
            f.Step();
            Thread.Sleep(1);
        }
        Assert.True(condition(), "the condition was not met in time");
    }

    [Fact]
    public void GetBuffersBodyAndExchangesHeaders()
    {
        using var f = new EngineFixture();
        var request = WebRequest.Get(_server.Url("/text"));
        request.SetRequestHeader("X-Token", "abc 123");
        request.Send();
        Assert.False(request.IsDone); // results arrive on a later frame, never inside Send
        Pump(f, request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Null(request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("hello wörld", request.Text);
        Assert.Equal(Encoding.UTF8.GetBytes("hello wörld"), request.Bytes);
        Assert.Equal("yes", request.GetResponseHeader("x-reply"));
        // X-Echo brings back the X-Token value, which proves that the custom header reached the
        // server.
        Assert.Equal("abc 123", request.GetResponseHeader("X-Echo"));
        Assert.StartsWith("text/plain", request.GetResponseHeader("Content-Type"));
        Assert.Equal(1f, request.Progress);
    }

    [Fact]
    public void BufferedDownloadReportsLengthAndBytes()
    {
        using var f = new EngineFixture();
        var request = WebRequest.Get(_server.Url("/data")).Send();
        Pump(f, request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        // The length comes from what the server announced and the byte count from what arrived;
        // for a complete download they agree.
        Assert.Equal(WebTestServer.Data.Length, request.ExpectedLength);
        Assert.Equal(WebTestServer.Data.Length, request.DownloadedBytes);
        Assert.Equal(WebTestServer.Data, request.Bytes);
    }

    [Fact]
    public void PostSendsUrlEncodedFields()
    {
        using var f = new EngineFixture();
        // The second value holds quotes, an ampersand, an equals sign, a space and a non-ASCII
        // letter, all of which would corrupt the form if they were not escaped.
        var form = new WebForm().AddField("cmd", "login_before").AddField("param", "{\"type\":\"1\"} & ü=?").AddField("count", 3);
        var request = WebRequest.Post(_server.Url("/form"), form).Send();
        Pump(f, request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        // The server answers with the content type on the first line and then one decoded field
        // per line. Sorting the fields keeps the check independent of their order.
        var lines = request.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("application/x-www-form-urlencoded", lines[0]);
        Assert.Equal(new[] { "cmd=login_before", "count=3", "param={\"type\":\"1\"} & ü=?" }, lines.Skip(1).Order());
    }

    [Fact]
    public void PostSendsMultipartWithBinaryData()
    {
        using var f = new EngineFixture();
        // Adding binary data switches the form from URL encoding to multipart. The bytes 0 and 255
        // would not survive being treated as text, and the server returns them in hex as 000102FF.
        var form = new WebForm().AddField("note", "shot").AddBinaryData("image", new byte[] { 0, 1, 2, 255 }, "a.png", "image/png");
        var request = WebRequest.Post(_server.Url("/form"), form).Send();
        Pump(f, request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        var lines = request.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("multipart/form-data", lines[0]);
        Assert.Contains("note=shot", lines);
        Assert.Contains("file:image:a.png:image/png:000102FF", lines);
    }

    /// <summary>
    /// Both ends of a range are inclusive: 0 to 0 is one byte, 10 to 4105 is 4096 bytes, and 99990
    /// to 99999 is the last ten of the 100000 bytes.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 4105)]
    [InlineData(99_990, 99_999)]
    public void RangeReturnsExactlyTheRequestedBytes(long from, long to)
    {
        using var f = new EngineFixture();
        var request = WebRequest.Get(_server.Url("/data"));
        request.SetRange(from, to);
        // SetRange works by setting the Range header, so it can be read back before sending.
        Assert.Equal($"bytes={from}-{to}", request.GetRequestHeader("Range"));
        Pump(f, request.Send());

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(206, request.ResponseCode);
        Assert.Equal($"bytes {from}-{to}/{WebTestServer.Data.Length}", request.GetResponseHeader("Content-Range"));
        // The + 1 turns the inclusive end into a length.
        Assert.Equal(WebTestServer.Data.AsSpan((int)from, (int)(to - from + 1)).ToArray(), request.Bytes);
    }

    [Fact]
    public void NotFoundIsAnHttpErrorThatKeepsTheBody()
    {
        using var f = new EngineFixture();
        var request = WebRequest.Get(_server.Url("/gone")).Send();
        Pump(f, request);

        // The server did answer, so this counts as an HTTP error and not a network error: the code
        // and body stay readable, and Error holds the status line.
        Assert.Equal(WebRequestResult.HttpError, request.Result);
        Assert.True(request.IsHttpError);
        Assert.False(request.IsNetworkError);
        Assert.Equal(404, request.ResponseCode);
        Assert.Equal("HTTP/1.1 404 Not Found", request.Error);
        Assert.Equal("no such thing", request.Text);
    }

    [Fact]
    public void RefusedConnectionIsANetworkError()
    {
        using var f = new EngineFixture();
        // The port was just found free, so nothing listens there and the connection is refused.
        var request = WebRequest.Get($"http://127.0.0.1:{WebTestServer.FreePort()}/x").Send();
        Pump(f, request);

        Assert.Equal(WebRequestResult.NetworkError, request.Result);
        Assert.Equal(WebErrorKind.ConnectionFailed, request.ErrorKind);
        Assert.Equal("Cannot connect to destination host", request.Error);
        // No response ever came, so the code stays 0 and there is no body, unlike the 404 case.
        Assert.Equal(0, request.ResponseCode);
        Assert.Null(request.Bytes);
    }

    [Fact]
    public void SlowResponseTimesOutAsANetworkError()
    {
        using var f = new EngineFixture();
        var request = WebRequest.Get(_server.Url("/slow"));
        // Timeouts are in seconds. This one is far below the limit in Pump, so the request gives
        // up before the test does.
        request.Timeout = 0.3;
        Pump(f, request.Send());

        Assert.Equal(WebRequestResult.NetworkError, request.Result);
        Assert.Equal(WebErrorKind.TimedOut, request.ErrorKind);
        Assert.Equal("Request timeout", request.Error);
    }

    [Fact]
    public void ConnectionThatNeverOpensHitsTheConnectTimeout()
    {
        // A listener that never accepts, with its accept queue filled: Linux then drops further SYNs, so
        // connection attempts stall. Other systems answer with a reset, which shows nothing here.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system choose a free port, which is why the end point is read back after
        // binding.
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(0);
        var endPoint = (IPEndPoint)listener.LocalEndPoint!;
        var fillers = new List<Socket>();
        try
        {
            // These connections take up the accept queue, so that the request's own attempt gets
            // no answer.
            for (int i = 0; i < 4; i++)
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                fillers.Add(s);
                // Reading the exception marks it as observed. Otherwise an attempt that fails, for
                // instance when its socket is disposed, could surface later as an unobserved task
                // exception, which another test here listens for.
                _ = s.ConnectAsync(endPoint).ContinueWith(t => _ = t.Exception, TaskScheduler.Default);
            }
            // Gives the fillers time to occupy the queue before the request tries to connect.
            Thread.Sleep(100);

            using var f = new EngineFixture();
            var request = WebRequest.Get($"http://127.0.0.1:{endPoint.Port}/x");
            // The connect limit is much shorter than the overall one, so the error kind shows
            // which of the two ended the request.
            request.ConnectTimeout = 0.3;
            request.Timeout = 5;
            Pump(f, request.Send());

            Assert.Equal(WebRequestResult.NetworkError, request.Result);
            Assert.Equal(WebErrorKind.ConnectTimedOut, request.ErrorKind);
            Assert.Equal("Connect timeout", request.Error);
        }
        finally
        {
            foreach (var s in fillers)
            {
                s.Dispose();
            }
        }
    }

    [Fact]
    public void StreamedBodyArrivesInOrderedChunksOnTheMainThread()
    {
        using var f = new EngineFixture();
        var events = new List<string>();
        var threads = new HashSet<int>();
        var received = new MemoryStream();
        int chunks = 0;
        var request = WebRequest.Get(_server.Url("/pieces"));
        // The body is 5000 bytes, so chunks of at most 4096 force at least two deliveries.
        request.ChunkSize = 4096;
        request.ResponseStarted = r =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            events.Add($"response {r.ResponseCode}");
        };
        request.ChunkReceived = (r, chunk) =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            Assert.InRange(chunk.Length, 1, 4096);
            received.Write(chunk);
            chunks++;
            // DownloadedBytes already includes the chunk being handled. A failed assert in this
            // handler would end the request as a processing error, so it shows up in the final
            // event as something other than Success.
            Assert.Equal(received.Length, r.DownloadedBytes);
            // How many chunks arrive depends on the network, so a run of them is logged once.
            // Reading the last entry relies on ResponseStarted having logged first.
            if (events[^1] != "chunk")
            {
                events.Add("chunk");
            }
        };
        request.Send(r =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            events.Add($"done {r.Result}");
        });
        Pump(f, request);

        Assert.Equal(new[] { "response 200", "chunk", "done Success" }, events);
        // The set collapses repeated ids, so one entry equal to the main thread id means that all
        // three callbacks ran there.
        Assert.Equal(new[] { f.Runtime.MainThreadId }, threads);
        Assert.True(chunks >= 2, $"expected the body in several chunks, got {chunks}");
        Assert.Equal(WebTestServer.Data.AsSpan(0, 5000).ToArray(), received.ToArray());
        // With a chunk handler the body is handed over and not kept, so Bytes stays null even on
        // success.
        Assert.Null(request.Bytes);
        Assert.Equal(5000, request.DownloadedBytes);
    }

    /// <summary>
    /// Covers each way of ending a streamed download, and an abort while the body is being
    /// buffered, where no chunk handler is set.
    /// </summary>
    [Theory]
    [InlineData("abort", true)]
    [InlineData("dispose", true)]
    [InlineData("abort", false)]
    [InlineData("timeout", true)]
    public void InterruptedDownloadEndsAndReleasesTheConnection(string how, bool streamed)
    {
        using var f = new EngineFixture();
        string id = Guid.NewGuid().ToString("N");
        long chunked = 0;
        int completions = 0;
        var request = WebRequest.Get(_server.Url("/endless?id=" + id));
        if (streamed)
        {
            request.ChunkReceived = (_, c) => chunked += c.Length;
        }
        if (how == "timeout")
        {
            request.Timeout = 0.3;
        }
        request.Send(_ => completions++);
        // Waits for 12288 bytes so the interruption falls in the middle of the body. In the
        // timeout case they must arrive before the 0.3 seconds run out.
        PumpUntil(f, () => request.DownloadedBytes >= 3 * 4096);
        Assert.False(request.IsDone);
        Assert.Equal(-1, request.ExpectedLength); // an endless body announces no length

        // The timeout case has no branch, because there the request's own clock ends it during the
        // Pump below.
        switch (how)
        {
            case "dispose":
                request.Dispose();
                break;
            case "abort":
                request.Abort();
                break;
        }
        if (how == "timeout")
        {
            Pump(f, request);
            Assert.Equal(WebErrorKind.TimedOut, request.ErrorKind);
        }
        else
        {
            Assert.True(request.IsDone); // at once on the main thread
            Assert.Equal(WebErrorKind.Aborted, request.ErrorKind);
            Assert.Equal("Request aborted", request.Error);
        }
        Assert.Equal(WebRequestResult.NetworkError, request.Result);
        // The completion callback runs exactly once however the request ends, including through
        // Dispose.
        Assert.Equal(1, completions);

        Assert.True(_server.WaitClientGone(id), "the server still sends: the connection was not released");
        long seen = request.DownloadedBytes;
        f.Step(5);
        Assert.Equal(seen, request.DownloadedBytes); // nothing delivered after the end
        // In streamed mode every counted byte went through the handler; in buffered mode the
        // handler was never set, so the sum stays 0.
        Assert.Equal(streamed ? seen : 0, chunked);
        Assert.Equal(1, completions);
        request.Abort(); // harmless once done
        Assert.Equal(1, completions);
    }

    [Fact]
    public void ThrowingChunkHandlerStopsTheTransfer()
    {
        using var f = new EngineFixture();
        string id = Guid.NewGuid().ToString("N");
        var request = WebRequest.Get(_server.Url("/endless?id=" + id));
        // An exception from the handler does not escape through Step. It ends the request as
        // DataProcessingError, keeps its message in Error and closes the connection.
        request.ChunkReceived = (_, _) => throw new IOException("disk full");
        Pump(f, request.Send());

        Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
        Assert.Equal(WebErrorKind.HandlerFailed, request.ErrorKind);
        Assert.Contains("disk full", request.Error);
        Assert.True(_server.WaitClientGone(id));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_past_its_bound_ends_the_request_and_the_connection(bool streamed)
    {
        using var f = new EngineFixture();
        string id = Guid.NewGuid().ToString("N");
        long chunked = 0;
        var request = WebRequest.Get(_server.Url("/endless?id=" + id));
        // The endless body announces no length, so the limit can only be noticed by counting bytes
        // as they arrive.
        request.MaxBodyBytes = 64 * 1024;
        if (streamed)
        {
            request.ChunkReceived = (_, c) => chunked += c.Length;
        }
        Pump(f, request.Send());

        Assert.Equal(WebRequestResult.NetworkError, request.Result);
        Assert.Equal(WebErrorKind.BodyTooLarge, request.ErrorKind);
        Assert.Contains("larger than 65536 bytes", request.Error);
        Assert.Null(request.Bytes);
        // Chunks within the limit may already have been handed over, but never more than 65536
        // bytes in total. In buffered mode the sum is 0.
        Assert.True(chunked <= 64 * 1024, chunked + " bytes handed over");
        Assert.True(_server.WaitClientGone(id), "the server still sends: the connection was not released");
    }

    [Fact]
    public void An_announced_length_past_the_bound_is_refused_before_the_body_is_read_and_one_within_it_is_taken()
    {
        using var f = new EngineFixture();
        var over = WebRequest.Get(_server.Url("/data"));
        // One byte under the real size: the announced 100000 exceeds 99999, and the error quotes
        // the announced length rather than a received count.
        over.MaxBodyBytes = WebTestServer.Data.Length - 1;
        Pump(f, over.Send());
        Assert.Equal(WebErrorKind.BodyTooLarge, over.ErrorKind);
        Assert.Contains("announces 100000", over.Error);

        var exact = WebRequest.Get(_server.Url("/data"));
        // The limit is inclusive, so a body of exactly that size is accepted.
        exact.MaxBodyBytes = WebTestServer.Data.Length;
        Pump(f, exact.Send());
        Assert.Equal(WebRequestResult.Success, exact.Result);
        Assert.Equal(WebTestServer.Data, exact.Bytes);

        string file = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(file, WebTestServer.Data);
            // The same limit holds for a plain file path, where 100000 bytes exceed 1000.
            var local = WebRequest.Get(file);
            local.MaxBodyBytes = 1000;
            Pump(f, local.Send());
            Assert.Equal(WebErrorKind.BodyTooLarge, local.ErrorKind);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_redirect_loop_is_reported_as_one_and_a_single_redirect_is_followed()
    {
        using var f = new EngineFixture();
        var loop = WebRequest.Get(_server.Url("/loop"));
        Pump(f, loop.Send());
        Assert.Equal(WebRequestResult.NetworkError, loop.Result);
        // A loop has its own error kind, so callers can tell it from a connection failure or a
        // timeout.
        Assert.Equal(WebErrorKind.RedirectNotFollowed, loop.ErrorKind);
        Assert.StartsWith("Redirect loop", loop.Error);

        var hop = WebRequest.Get(_server.Url("/hop"));
        Pump(f, hop.Send());
        Assert.Equal(WebRequestResult.Success, hop.Result);
        // This is the same text that /text returns, so the request ended at the redirect's target
        // and not on the redirect itself.
        Assert.Equal("hello wörld", hop.Text);
    }

    [Fact]
    public void RoutineWaitsForTheRequest()
    {
        using var f = new EngineFixture();
        var host = new SceneObject("web").AddComponent<RoutineHost>();
        var log = new List<string>();
        WebRequest? seen = null;

        IEnumerator Body()
        {
            var request = WebRequest.Get(_server.Url("/text"));
            log.Add("sent");
            // Yielding the sent request suspends the routine until it is done; the log entry after
            // it would say "resumed early" if the routine came back too soon.
            yield return request.Send();
            seen = request;
            // Text is read before Dispose, which releases the body. No yield lies between the two,
            // so once the log has two entries Dispose has run as well.
            log.Add(request.IsDone ? "resumed " + request.Text : "resumed early");
            request.Dispose();
        }

        host.StartRoutine(Body());
        PumpUntil(f, () => log.Count == 2);
        Assert.Equal(new[] { "sent", "resumed hello wörld" }, log);
        Assert.Null(seen!.Bytes); // released by Dispose
    }

    [Fact]
    public void DisposingTheRuntimeWhileRequestsRunIsQuiet()
    {
        string id = Guid.NewGuid().ToString("N");
        var unobserved = new List<Exception>();
        // The runtime raises this event when a faulted task is finalized without anyone having
        // looked at its exception. It is process-wide, so the finally block must unsubscribe.
        EventHandler<UnobservedTaskExceptionEventArgs> watch = (_, e) => unobserved.Add(e.Exception);
        TaskScheduler.UnobservedTaskException += watch;
        try
        {
            // Declared outside the using block so that both requests outlive their runtime and can
            // be disposed after it.
            WebRequest streamed, buffered;
            int chunks = 0;
            using (var f = new EngineFixture())
            {
                streamed = WebRequest.Get(_server.Url("/endless?id=" + id));
                streamed.ChunkReceived = (_, _) => chunks++;
                streamed.Send();
                buffered = WebRequest.Get(_server.Url("/slow"));
                buffered.Timeout = 0.2;
                buffered.Send();
                // Waits for a first chunk, so the runtime is disposed while a transfer is really
                // under way.
                PumpUntil(f, () => chunks > 0);
            }
            // disposing the runtime stopped the endless transfer: the server sees the client go
            Assert.True(_server.WaitClientGone(id));
            // 400 ms outlasts the 0.2 second timeout, so the buffered request fails after its
            // runtime has gone.
            Thread.Sleep(400); // the buffered request times out with nobody to tell
            streamed.Dispose();
            buffered.Dispose();
            // Unobserved exceptions are reported only on finalization, so a collection is forced
            // and its finalizers awaited before the list is checked.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            Assert.Empty(unobserved);
        }
        finally
        {
            TaskScheduler.UnobservedTaskException -= watch;
        }
    }

    [Fact]
    public void LocalFilesReadLikeResponses()
    {
        using var f = new EngineFixture();
        string path = Path.Combine(f.Home, "config.txt");
        // The file starts with the three-byte UTF-8 byte order mark, followed by 15 bytes of JSON.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"Channel\":\"x\"}")]);

        var byPath = WebRequest.Get(path).Send();
        var byUrl = WebRequest.Get(new Uri(path).AbsoluteUri).Send();
        var missing = WebRequest.Get(Path.Combine(f.Home, "nope.txt")).Send();
        // All three requests are already running, so the later Pump calls may find theirs finished
        // and return at once.
        Pump(f, byPath);
        Pump(f, byUrl);
        Pump(f, missing);

        foreach (var r in new[] { byPath, byUrl })
        {
            Assert.Equal(WebRequestResult.Success, r.Result);
            Assert.Equal(200, r.ResponseCode);
            Assert.Equal("{\"Channel\":\"x\"}", r.Text);
            // Text drops the byte order mark while Bytes keeps it: 3 + 15 = 18.
            Assert.Equal(18, r.Bytes!.Length);
        }
        // A missing file is grouped with network errors, but FileError and the kept exception tell
        // the actual cause.
        Assert.Equal(WebRequestResult.NetworkError, missing.Result);
        Assert.Equal(WebErrorKind.FileError, missing.ErrorKind);
        Assert.IsType<FileNotFoundException>(missing.Exception);
    }

    /// <summary>
    /// The rows cover a line break in the value, which would start a second header, a space in the
    /// name, and an empty name.
    /// </summary>
    [Theory]
    [InlineData("X-Bad", "a\r\nInjected: 1")]
    [InlineData("Bad Name", "v")]
    [InlineData("", "v")]
    public void UnsafeHeadersAreRefused(string name, string value)
    {
        var request = WebRequest.Get("http://127.0.0.1/");
        // The refusal comes when the header is set. Nothing is sent, so the test needs neither a
        // runtime nor the server.
        Assert.ThrowsAny<ArgumentException>(() => request.SetRequestHeader(name, value));
    }

    [Fact]
    public void SendingTwiceOrWithoutRuntimeOrUrlFails()
    {
        // Runs before the fixture exists and on a separate thread, so that Send finds no runtime
        // to attach to.
        Assert.Throws<InvalidOperationException>(() => ExecutionContextFree(() => WebRequest.Get("http://127.0.0.1/").Send()));
        using var f = new EngineFixture();
        Assert.ThrowsAny<ArgumentException>(() => WebRequest.Get("relative/path").Send());
        var aborted = WebRequest.Get(_server.Url("/text"));
        // Aborting a request that was never sent finishes it straight away, and a finished request
        // can't be sent any more.
        aborted.Abort();
        Assert.True(aborted.IsDone);
        Assert.Equal(WebErrorKind.Aborted, aborted.ErrorKind);
        Assert.Throws<InvalidOperationException>(() => aborted.Send());
    }

    /// <summary>Runs <paramref name="action"/> on a thread without the test's runtime.</summary>
    private static void ExecutionContextFree(Action action)
    {
        Exception? error = null;
        // A new thread normally inherits the caller's execution context, including async-local
        // values. Suppressing the flow starts it without them.
        using (ExecutionContext.SuppressFlow())
        {
            var t = new Thread(() =>
            {
                // An exception left unhandled on a plain thread would end the process, so it is
                // caught here and carried back to the caller.
                try
                {
                    action();
                }
                catch (Exception ex)
                {
                    error = ex;
                }
            });
            t.Start();
            // Join makes sure that error is set before it is read, and keeps the test waiting
            // until the action has ended.
            t.Join();
        }
        if (error is not null)
        {
            // Rethrowing the same object keeps its exact type, which Assert.Throws requires.
            throw error;
        }
    }

    /// <summary>
    /// Has no behaviour of its own; it only gives StartRoutine a component on a scene object to run
    /// from.
    /// </summary>
    private sealed class RoutineHost : Component
    {
    }
}
