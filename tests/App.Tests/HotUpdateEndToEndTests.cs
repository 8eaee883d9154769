/*
 * Runs the built client headless on a home folder under a per-test temporary root, kills it once
 * the title screen is in its log, and judges the start by that log and the files left behind. Both
 * tests take the same path: RunClient, AssertInOrder, AssertDataFolderIsPublished, then RunClient
 * again on the same home, which must find nothing to do. They differ in who serves the update, the
 * client's built-in server or an nginx process over an edited copy. The internal helpers are
 * shared with HotUpdateKillTests, so a change to them alters those tests too.
 */
using System.IO.Compression;
using System.Text.Json.Nodes;

namespace App.Tests;

/// <summary>
/// The client's first start as a real process against a real update server serving the published demo update:
/// the update is found, downloaded, verified and unpacked before the scripts start, the changed script runs,
/// the data folder holds exactly the published content, and the second start finds nothing to update.
/// </summary>
public sealed class HotUpdateEndToEndTests : IDisposable
{
    /// <summary>
    /// Applies separately to the wait for the title screen and to the wait for the killed process,
    /// so one RunClient may take up to twice this long.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);
    private readonly string _root = Directory.CreateTempSubdirectory("hot-update-e2e-").FullName;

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

    /// <summary>The spec'd log lines of one first start with a hot update, in the order they must come.</summary>
    public static readonly string[] UpdateLines =
    {
        "RequestUpdateUrl==",
        "RequestUpdateUrl code 0",
        "CheckUpdate version = 1.0.5.1201, appversion = 1.0.5.1201",
        "hotresUpdateUrl ",
        "start version 1, ",
        "start version 3, ",
        "start version 4, ",
        "start version 7 ",
        "task.totalSize ",
        "OnComplete True, cost time ",
        "update finishend 0",
        "oninitialize",
        "GameInitComplete",
        "CloseProgress",
        "title screen shown (from the update)",
    };

    internal static string ClientDir => ClientProcess.AppBuildDir;

    internal static string PublishedUpdate => Path.Combine(ClientDir, "DemoUpdate");

    /// <summary>
    /// Finds each text at or after the end of the previous match, so other log output may lie
    /// between them and a repeated entry needs a second occurrence. With the log "a b a" and the
    /// entries "a", "a", the first matches at 0 and the second at 4.
    /// </summary>
    internal static void AssertInOrder(string log, IEnumerable<string> lines)
    {
        int at = 0;
        foreach (string line in lines)
        {
            int found = log.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"\"{line}\" missing after offset {at} in:\n{log}");
            at = found + line.Length;
        }
    }

    /// <summary>
    /// The data folder holds the published lists and, for every archive the update changed against the shipped
    /// list, the archive's entry byte for byte as published; nothing else. The archive folder holds those archives.
    /// </summary>
    internal static void AssertDataFolderIsPublished(string home, string update)
    {
        string dataPath = Path.Combine(home, "StreamingAssets");
        string zips = Path.Combine(home, "Zips");
        var shipped = Kelvane.VersionList.Read(File.ReadAllBytes(Path.Combine(ClientDir, "StreamingAssets", "version.txt")), "shipped")
            .ToDictionary(e => e.fileName, e => e.check, StringComparer.Ordinal);
        var published = Kelvane.VersionList.Read(File.ReadAllBytes(Path.Combine(update, "version.txt")), "published");
        // A record counts as changed when the shipped list lacks its name or holds another check
        // value for it. Records of modules other than 0 are left out, so an archive of theirs in
        // the archive folder would fail the last assertion.
        var changed = published.Where(e => e.module == 0 && (!shipped.TryGetValue(e.fileName, out var c) || c != e.check)).ToList();
        // With no changed archive the loop below would compare nothing, so an empty set fails
        // here.
        Assert.NotEmpty(changed);
        // These three files do not come out of an archive, so they are expected up front; the loop
        // adds the name of each archive entry.
        var expected = new HashSet<string>(StringComparer.Ordinal) { "version.txt", "version_num.txt", "version_remote.txt" };
        foreach (var record in changed)
        {
            string zip = Path.Combine(update, record.fileName);
            Assert.Equal(File.ReadAllBytes(zip), File.ReadAllBytes(Path.Combine(zips, record.fileName)));
            using var archive = ZipFile.OpenRead(zip);
            foreach (var entry in archive.Entries)
            {
                using var s = entry.Open();
                using var ms = new MemoryStream();
                s.CopyTo(ms);
                string local = Path.Combine(dataPath, entry.FullName);
                Assert.True(File.Exists(local), "missing in the data folder: " + entry.FullName);
                Assert.True(ms.ToArray().AsSpan().SequenceEqual(File.ReadAllBytes(local)), "differs from the published content: " + entry.FullName);
                expected.Add(entry.FullName);
            }
        }
        // The list must match byte for byte, while the version number is compared as decoded text,
        // so a byte order mark would make no difference there.
        Assert.Equal(File.ReadAllBytes(Path.Combine(update, "version.txt")), File.ReadAllBytes(Path.Combine(dataPath, "version.txt")));
        Assert.Equal(File.ReadAllText(Path.Combine(update, "version_num.txt")), File.ReadAllText(Path.Combine(dataPath, "version_num.txt")));
        // Zip entry names use forward slashes, so the relative paths are brought to that form
        // before the sets are compared.
        var actual = Directory.GetFiles(dataPath, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(dataPath, f).Replace('\\', '/'))
            .ToHashSet(StringComparer.Ordinal);
        // Sorting both sides leaves only membership to compare: a leftover file fails this as
        // surely as a missing one.
        Assert.Equal(expected.Order(StringComparer.Ordinal), actual.Order(StringComparer.Ordinal));
        Assert.Equal(changed.Select(c => c.fileName).Order(StringComparer.Ordinal), Directory.GetFiles(zips).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>Runs the client until the title screen of the scripts has shown (the update check comes first); its log.</summary>
    internal static async Task<string> RunClient(string home, params string[] extra)
    {
        // The frame count is set high so that the client is still running when the title screen
        // comes; an exit before that is treated as a failure below.
        var args = new List<string> { "--headless", "--home", home, "--frames", "1000000" };
        args.AddRange(extra);
        // the log of an earlier start must not be taken for this one's
        if (File.Exists(Path.Combine(home, "Log", "output_log.txt")))
        {
            File.Delete(Path.Combine(home, "Log", "output_log.txt"));
        }
        using var client = ClientProcess.In(ClientDir, args.ToArray());
        var until = DateTime.UtcNow + Patience;
        string log = string.Empty;
        // Running out of time does not fail here: the log goes back as it stands, and the caller's
        // assertions name the line that is missing.
        while (DateTime.UtcNow < until && !client.HasExited)
        {
            log = ReadShared(Path.Combine(home, "Log", "output_log.txt"));
            if (log.Contains("title screen shown", StringComparison.Ordinal))
            {
                break;
            }
            await Task.Delay(20);
        }
        // Has to come before Kill, after which an early exit could no longer be told from the
        // intended one.
        Assert.False(client.HasExited, $"the client ended early\n{client.Output}\n{client.Errors}");
        client.Kill();
        // The process must be gone before the final log is read and before a caller starts another
        // client on the same home.
        await client.ExitAsync(Patience);
        return ReadShared(Path.Combine(home, "Log", "output_log.txt"));
    }

    /// <summary>
    /// The sharing flags let the file be read while the client still has it open for writing. A log
    /// that does not exist yet raises an IOException and reads as empty, which polling callers take
    /// as "not there yet".
    /// </summary>
    internal static string ReadShared(string path)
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

    private static void AssertSecondStartFindsNothing(string log)
    {
        // Here "start version 2" follows 1, where an updating start goes on to 3, and the total
        // size is 0. The title line must still say "from the update", which shows that the script
        // installed by the first start is the one running.
        AssertInOrder(log, new[] { "RequestUpdateUrl==", "start version 1, ", "start version 2, ", "task.totalSize 0", "oninitialize", "title screen shown (from the update)" });
        Assert.DoesNotContain("update finishend", log);
        Assert.DoesNotContain("OnComplete True", log);
    }

    [Fact]
    public async Task The_first_start_takes_the_demo_update_from_the_built_in_development_server()
    {
        string home = Path.Combine(_root, "home");
        string log = await RunClient(home);
        AssertInOrder(log, UpdateLines);
        AssertDataFolderIsPublished(home, PublishedUpdate);
        AssertSecondStartFindsNothing(await RunClient(home));
    }

    [Fact]
    public async Task The_first_start_takes_the_demo_update_from_nginx()
    {
        // Without nginx the test fails in CI but returns early, as passed, on other machines.
        if (DevServer.NginxProcess.Executable is null)
        {
            Assert.False(DevServer.NginxProcess.InCI, "CI installs nginx; it is missing");
            return;
        }
        // the published update as nginx serves it: the release description must name nginx's files
        string update = Path.Combine(_root, "update");
        // Works on a copy because release.json is rewritten below and the build's own DemoUpdate
        // must stay as it is for the other tests. The server starts before the rewrite since its
        // address is read from the running instance.
        CopyFolder(PublishedUpdate, update);
        using var nginx = DevServer.NginxProcess.Start(update);
        var release = JsonNode.Parse(File.ReadAllText(Path.Combine(update, "release.json")))!;
        release["version"]!["url"] = nginx.FilesUrl;
        File.WriteAllText(Path.Combine(update, "release.json"), release.ToJsonString());

        // the shipped folder with a configuration that names nginx (so no development server starts)
        string shipped = Path.Combine(_root, "shipped");
        CopyFolder(Path.Combine(ClientDir, "StreamingAssets"), shipped);
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(shipped, "config.txt")))!;
        config["UpdateUrl"] = nginx.ReleaseUrl;
        config["CheckStopServerUrl"] = nginx.ReleaseUrl;
        File.WriteAllText(Path.Combine(shipped, "config.txt"), config.ToJsonString());

        string home = Path.Combine(_root, "home");
        string log = await RunClient(home, "--streaming-assets", shipped);
        AssertInOrder(log, UpdateLines);
        // Proves that the client took the file address from the rewritten release description.
        Assert.Contains("hotresUpdateUrl " + nginx.FilesUrl, log);
        AssertDataFolderIsPublished(home, update);
        AssertSecondStartFindsNothing(await RunClient(home, "--streaming-assets", shipped));
    }

    internal static void CopyFolder(string from, string to)
    {
        // Folders are created first so that each file's parent exists when it is copied. File.Copy
        // does not overwrite, so the target must not already hold files of the same names.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
