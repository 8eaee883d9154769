/*
 * Drives the WWWComp file operations and FirstStartupLoadTask against real folders and a local
 * update server. The constructor starts the server on a temporary folder with two small files.
 * Each test starts work on a scene object and calls StepUntil, which steps the runtime until a
 * callback or a finish flag shows the result. The tests change static state such as
 * AppConst.UpdateMode, so they sit in a shared collection, whose tests do not run in parallel with
 * each other.
 */
using System.Collections;
using DevServer;
using Engine.Scene;
using Engine.Web;
using Kelvane;
using Shell.Tests.Core;

namespace Shell.Tests.Update;

/// <summary>Scripts' file fetches and copies, the first-start extraction and the folder replacement task.</summary>
[Collection(ShellStatics.Name)]
public sealed class WWWCompTests : IDisposable
{
    private readonly ShellFixture _f = new();
    private readonly string _served = Directory.CreateTempSubdirectory("www-served-").FullName;
    private readonly UpdateServer _server;

    /// <summary>
    /// An empty component that gives the tests something on which to start a task as a routine.
    /// </summary>
    private sealed class Host : Component;

    public WWWCompTests()
    {
        AppConst.UpdateMode = true;
        _server = UpdateServer.Start(new UpdateServerOptions { UpdateFolder = _served });
        File.WriteAllText(Path.Combine(_served, "one.txt"), "one");
        File.WriteAllText(Path.Combine(_served, "two.txt"), "two");
    }

    /// <summary>
    /// The server is stopped before the folder it serves is deleted. Dispose is synchronous, so it
    /// blocks until the async stop is done.
    /// </summary>
    public void Dispose()
    {
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _f.Dispose();
        Directory.Delete(_served, true);
    }

    /// <summary>
    /// Steps until done returns true or 20 seconds pass, then asks once more, so a timeout fails
    /// with the fixture's messages instead of hanging.
    /// </summary>
    private void StepUntil(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!done() && DateTime.UtcNow < until)
        {
            _f.Runtime.Step();
            Thread.Sleep(1);
        }
        Assert.True(done(), string.Join("\n", _f.Messages));
    }

    [Fact]
    public void Files_are_fetched_one_after_the_other_and_a_failed_single_fetch_does_not_call_back()
    {
        var go = new SceneObject("www");
        object? got = null;
        WWWComp.DownloadFiles(go, new[] { _server.FilesUrl + "/one.txt", _server.FilesUrl + "/missing.txt", _server.FilesUrl + "/two.txt" }, r => got = r);
        StepUntil(() => got is not null);
        var list = Assert.IsType<List<WebRequest>>(got);
        // The failed middle file keeps its place in the list, so results can be matched to the
        // requests by index.
        Assert.Equal(new[] { "one", null, "two" }, list.Select(r => r.Result == WebRequestResult.Success ? r.Text : null));

        int calls = 0;
        WWWComp.DownloadFile(go, _server.FilesUrl + "/missing.txt", _ => calls++);
        object? one = null;
        // A callback that must not come cannot be waited for, so a second fetch, started later,
        // marks the time; five more steps then give a late callback its chance.
        WWWComp.DownloadFile(new SceneObject("www2"), _server.FilesUrl + "/one.txt", r => one = r);
        StepUntil(() => one is not null);
        _f.Step(5);
        Assert.Equal(0, calls);
        Assert.Equal("one", ((WebRequest)one!).Text);
    }

    [Fact]
    public void Files_are_copied_into_the_data_folder_but_never_outside_the_home()
    {
        string source = Path.Combine(_f.StreamingAssets, "shipped.bin");
        File.WriteAllBytes(source, new byte[] { 1, 2, 3 });
        string inside = Path.Combine(_f.Persistent, "copied", "shipped.bin");
        string outside = Path.Combine(Path.GetTempPath(), "www-outside-" + Guid.NewGuid().ToString("N"));
        bool done = false;
        // The arrays pair up by index: the first copy goes into a folder the test has not created,
        // the second is refused, and the callback still comes.
        WWWComp.MoveFiles(new SceneObject("www"), new[] { source, source }, new[] { inside, outside }, _ => done = true);
        StepUntil(() => done);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(inside));
        Assert.False(File.Exists(outside));
        Assert.Contains(_f.Messages, m => m.Contains("outside the data folder", StringComparison.Ordinal));
    }

    [Fact]
    public void The_first_start_extraction_copies_the_shipped_lists_and_stores_the_version()
    {
        _f.WriteShipped("version.txt", "list");
        _f.WriteShipped("version_num.txt", "7");
        bool done = false;
        WWWComp.FirstMoveFiles(new SceneObject("www"), _ => done = true);
        StepUntil(() => done);
        Assert.Equal("list", File.ReadAllText(AppPaths.DataPath + "/version.txt"));
        // The test ships no version_remote.txt; it gets the content of version.txt.
        Assert.Equal("list", File.ReadAllText(AppPaths.DataPath + "/version_remote.txt"));
        Assert.Equal("7", File.ReadAllText(AppPaths.DataPath + "/version_num.txt"));
        Assert.Equal(AppConst.AppVersion, CryptoPrefs.GetString(GameManager.LocalVersionKey, ""));
    }

    [Fact]
    public void The_folder_replacement_copies_and_reports_a_failed_copy()
    {
        string from = Directory.CreateDirectory(Path.Combine(_f.Home, "from", "sub")).Parent!.FullName;
        File.WriteAllText(Path.Combine(from, "sub", "a.txt"), "a");
        string to = Path.Combine(_f.Home, "to");
        Directory.CreateDirectory(to);
        // This file exists only in the target, so its absence afterwards shows that the folder is
        // replaced, not merged.
        File.WriteAllText(Path.Combine(to, "stale.txt"), "old");
        var task = new FirstStartupLoadTask(from, to);
        new SceneObject("host").AddComponent<Host>().StartRoutine(task);
        StepUntil(() => task.isFinish);
        Assert.Null(task.error);
        Assert.Equal("a", File.ReadAllText(Path.Combine(to, "sub", "a.txt")));
        Assert.False(File.Exists(Path.Combine(to, "stale.txt")));
        Assert.Contains("FirstStartupLoadTask:from=" + from + ",to=" + to, _f.Messages);

        var missing = new FirstStartupLoadTask(Path.Combine(_f.Home, "nothing-here"), Path.Combine(_f.Home, "to2"));
        new SceneObject("host2").AddComponent<Host>().StartRoutine(missing);
        // A failed copy must still set isFinish, or a caller waiting on it would never go on;
        // error tells the two outcomes apart.
        StepUntil(() => missing.isFinish);
        Assert.Equal(FirstStartupLoadTask.CopyFailed, missing.error);
        Assert.Contains(_f.Messages, m => m.StartsWith("copy error : ", StringComparison.Ordinal));
    }
}
