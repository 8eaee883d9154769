/*
 * Runs CheckGameVersion from start to finish against a local update server and checks its results,
 * dialogs, log lines and the files it leaves. The constructor sets the AppConst statics, starts
 * the server and builds the panels; Publish then writes an older installed state and a newer
 * served one, which a test may damage before calling Start. Start returns when the check has
 * completed or waits for the user, and in the second case the test clicks through Abonormal and
 * calls WaitForCheck again. Completions gather in _results, which stays empty while a dialog is
 * open.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using DevServer;
using Engine.Scene;
using Engine.UI;
using Kelvane;
using Shell.Tests.Core;
using Version;

namespace Shell.Tests.Update;

/// <summary>The update check against the development update server: the decisions, the dialogs and their choices, the failures.</summary>
[Collection(ShellStatics.Name)]
public sealed class CheckGameVersionTests : IDisposable
{
    private readonly ShellFixture _f = new();
    private readonly string _served = Directory.CreateTempSubdirectory("check-served-").FullName;
    private readonly UpdateServer _server;
    /// <summary>
    /// One entry per OnComplete call. In these tests (true, true) follows an applied update,
    /// (false, true) a check that found nothing to apply, and (false, false) a check that gave up
    /// or an optional installer that was skipped.
    /// </summary>
    private readonly List<(bool, bool)> _results = new();

    /// <summary>
    /// The server has to run before UpdateUrl is set, because the address comes from it. The panels
    /// must exist before a check starts, since a check may open a dialog at once.
    /// </summary>
    public CheckGameVersionTests()
    {
        AppConst.Environment = "DEV";
        AppConst.Version = "1.0";
        AppConst.UpdateMode = true;
        Directory.CreateDirectory(DataPath);
        Directory.CreateDirectory(AppPaths.DataZipPath);
        _server = UpdateServer.Start(new UpdateServerOptions { UpdateFolder = _served });
        AppConst.UpdateUrl = _server.ReleaseUrl;
        BuildNoticeLayer();
    }

    /// <summary>
    /// The server is stopped before its folder is deleted, as it may still be reading from there.
    /// The wait is synchronous because Dispose can't await.
    /// </summary>
    public void Dispose()
    {
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _f.Dispose();
        Directory.Delete(_served, true);
    }

    private static string DataPath => AppPaths.DataPath;

    /// <summary>
    /// The unpacked contents by bundle name. Publish zips them as a.zip and b.zip, and
    /// AssertUpdated compares the data folder with these same bytes.
    /// </summary>
    private static readonly Dictionary<string, byte[]> Content = new()
    {
        ["a"] = Encoding.UTF8.GetBytes("bundle a, version 2"),
        ["b"] = Encoding.UTF8.GetBytes("bundle b, new"),
    };

    /// <summary>
    /// Builds the AppMain, UIRoot, Canvas, FX_NOTICE chain and the two panel templates in code, in
    /// place of loaded assets. Abonormal and LoadingStage receive the templates through static
    /// properties, so this has to run anew for each test's runtime.
    /// </summary>
    private static void BuildNoticeLayer()
    {
        var app = new SceneObject("AppMain");
        var ui = new SceneObject("UIRoot");
        ui.Transform.SetParent(app.Transform);
        var canvas = new SceneObject("Canvas");
        canvas.Transform.SetParent(ui.Transform);
        new SceneObject("FX_NOTICE").Transform.SetParent(canvas.Transform);
        var dialog = SceneObject.CreateTemplate("AbnormalPanel");
        foreach (string b in new[] { "confirm", "cancel", "confirm2" })
        {
            SceneObject.CreateTemplate(b).Transform.SetParent(dialog.Transform);
        }
        Abonormal.PanelTemplate = dialog;
        var loading = SceneObject.CreateTemplate("LoadingPanel");
        foreach (string part in new[] { "check", "update", "decompress", "install", "version" })
        {
            var p = SceneObject.CreateTemplate(part);
            p.Transform.SetParent(loading.Transform);
            if (part is "check" or "version")
            {
                p.AddComponent<Label>();
            }
            // Only the "update" part has children of its own: three labels and a slider.
            // "decompress" and "install" stay plain objects.
            if (part == "update")
            {
                foreach (string child in new[] { "Text", "progress", "size" })
                {
                    var c = SceneObject.CreateTemplate(child);
                    c.Transform.SetParent(p.Transform);
                    c.AddComponent<Label>();
                }
                var s = SceneObject.CreateTemplate("Slider");
                s.Transform.SetParent(p.Transform);
                s.AddComponent<Slider>();
            }
        }
        LoadingStage.PanelTemplate = loading;
    }

    /// <summary>The installed state (an older "a") and the served update ("a" changed, "b" new), as the publisher lays it out.</summary>
    private void Publish(string version = "1.0", string? extraVersionJson = null, bool upperCaseMd5 = false)
    {
        var records = new List<FileEntity>();
        using var packed = new MemoryStream();
        // Ordinal order puts a before b, so the offsets in the packed file are the same on every
        // machine.
        foreach (var (name, bytes) in Content.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            using var zipStream = new MemoryStream();
            // The archive is disposed before the stream is read, because a zip's central directory
            // is written only then; leaveOpen keeps the stream usable afterwards. Calling ToArray
            // inside the block would give an unreadable archive.
            using (var zip = new ZipArchive(zipStream, ZipArchiveMode.Create, leaveOpen: true))
            {
                using var e = zip.CreateEntry(name).Open();
                e.Write(bytes);
            }
            byte[] z = zipStream.ToArray();
            File.WriteAllBytes(Path.Combine(_served, name + ".zip"), z);
            // The range is taken from packed.Length before the archive is appended. If a.zip had
            // 120 bytes and b.zip 110, a would cover 0 to 119 and b 120 to 229. md5 is the hash of
            // the archive, check that of the unpacked content.
            records.Add(new FileEntity
            {
                fileName = name + ".zip", size = z.Length, md5 = upperCaseMd5 ? Md5(z).ToUpperInvariant() : Md5(z), check = Md5(bytes),
                startPos = (uint)packed.Length, endPos = (uint)(packed.Length + z.Length - 1),
            });
            packed.Write(z);
        }
        File.WriteAllBytes(Path.Combine(_served, AppConst.BundleDataName), packed.ToArray());
        byte[] list = VersionList.Write(records);
        File.WriteAllBytes(Path.Combine(_served, "version.txt"), list);
        // The stamp is the hash of the list's bytes, so it changes with any change of the list and
        // lets the client skip the list when nothing is new.
        File.WriteAllText(Path.Combine(_served, "version_num.txt"), Md5(list));
        File.WriteAllText(Path.Combine(_served, "release.json"),
            "{\"error_code\":0,\"version\":{\"version\":\"" + version + "\",\"url\":\"\",\"down_type\":\"1\",\"down_merge\":\"1\"" + (extraVersionJson ?? "") + "}}");
        // The installed list knows only a.zip, with another check value, so a counts as changed
        // and b as new. Calling Publish again also puts this older list and stamp back, but leaves
        // files already unpacked in the data folder.
        var old = new[] { new FileEntity { fileName = "a.zip", size = 1, md5 = "0", check = "old" } };
        File.WriteAllBytes(DataPath + "/version.txt", VersionList.Write(old));
        File.WriteAllBytes(DataPath + "/version_remote.txt", VersionList.Write(old));
        File.WriteAllText(DataPath + "/version_num.txt", "stamp-before");
    }

    private static string Md5(byte[] b) => Convert.ToHexString(MD5.HashData(b)).ToLowerInvariant();

    /// <summary>
    /// The handler is attached before the check starts, so even an immediate completion is
    /// recorded. A second call makes a fresh CheckGameVersion but adds to the same _results, which
    /// is why tests clear the list in between.
    /// </summary>
    private CheckGameVersion Start()
    {
        var check = new CheckGameVersion();
        check.OnComplete += (h, s) => _results.Add((h, s));
        check.Start();
        WaitForCheck();
        return check;
    }

    /// <summary>Steps until the check completed or waits for the user.</summary>
    private void WaitForCheck()
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        // One step comes first so that the check, or a click just made on a dialog, can get going
        // before IsBusy is asked. The loop gives up after 30 seconds, and the assertion below then
        // fails with the log.
        _f.Step();
        while (CheckGameVersion.IsBusy(_f.Runtime) && DateTime.UtcNow < until)
        {
            _f.Runtime.Step();
            Thread.Sleep(1);
        }
        // One more frame after the check goes idle lets work queued for the next step finish
        // before the test looks at the outcome.
        _f.Runtime.Step();
        Assert.False(CheckGameVersion.IsBusy(_f.Runtime), "the check did not end:\n" + string.Join("\n", _f.Messages));
    }

    private void AssertUpdated()
    {
        // Comparing the whole list also demands a single completion: a retry that reported twice
        // would fail here.
        Assert.Equal(new[] { (true, true) }, _results);
        foreach (var (name, bytes) in Content)
        {
            Assert.Equal(bytes, File.ReadAllBytes(DataPath + "/" + name));
        }
        Assert.Equal(File.ReadAllBytes(Path.Combine(_served, "version.txt")), File.ReadAllBytes(DataPath + "/version.txt"));
    }

    [Fact]
    public void An_update_is_downloaded_verified_unpacked_and_the_list_written_then_the_next_check_finds_nothing()
    {
        Publish();
        Start();
        AssertUpdated();
        Assert.Null(Abonormal.Panel);
        string[] order = { "RequestUpdateUrl==", "RequestUpdateUrl code 0", "CheckUpdate version = 1.0, appversion = 1.0", "hotresUpdateUrl " + _server.FilesUrl, "task.totalSize ", "OnComplete True", "update finishend 0" };
        var messages = _f.Messages.ToList();
        int at = -1;
        foreach (string line in order)
        {
            // Each search starts behind the previous hit, so the lines must come in this order,
            // with others allowed between them. A missing line gives -1, which is never greater
            // than at, not even for the first line, where at is -1 itself.
            int found = messages.FindIndex(at + 1, m => m.StartsWith(line, StringComparison.Ordinal));
            Assert.True(found > at, line + " missing or out of order");
            at = found;
        }

        // the stamp is unchanged: nothing is downloaded
        _results.Clear();
        int seen = _f.Messages.Count;
        Start();
        Assert.Equal(new[] { (false, true) }, _results);
        var second = _f.Messages.Skip(seen).ToList();
        // The second check compares the stamps and stops: stage 2 is logged, stage 3 is not, and
        // the result is (false, true).
        Assert.Contains(second, m => m.StartsWith("start version 2", StringComparison.Ordinal));
        Assert.DoesNotContain(second, m => m.StartsWith("start version 3", StringComparison.Ordinal) || m.StartsWith("OnComplete", StringComparison.Ordinal));
    }

    /// <summary>A GPU that does (or does not) sample ASTC 8 x 8 RGBA textures.</summary>
    internal sealed class AstcDevice(bool astc) : Engine.Rendering.IGraphicsDevice
    {
        /// <summary>
        /// The device draws and reads nothing; the tests use it only for its answer about the one
        /// texture format.
        /// </summary>
        public bool HasPixels => false;

        public void RenderCamera(Engine.Rendering.Camera camera)
        {
        }

        public bool ReadPixels(Engine.Rendering.RenderTexture? source, int x, int y, int width, int height, Span<Engine.Color32> into) => false;

        public bool SupportsCompressedFormat(Engine.Rendering.CompressedTextureFormat format) =>
            astc && format == Engine.Rendering.CompressedTextureFormat.Astc8x8Rgba;
    }

    [Theory]
    [InlineData(Engine.Application.RuntimePlatform.Android, false, "/low", true)]
    [InlineData(Engine.Application.RuntimePlatform.Android, true, "/low", false)]
    [InlineData(Engine.Application.RuntimePlatform.Android, false, "   ", false)]
    [InlineData(Engine.Application.RuntimePlatform.Android, false, null, false)]
    [InlineData(Engine.Application.RuntimePlatform.LinuxPlayer, false, "/low", false)]
    public void An_android_gpu_without_astc_takes_the_content_for_such_gpus(Engine.Application.RuntimePlatform platform, bool astc, string? low, bool takesLow)
    {
        _f.Runtime.Application.Platform = platform;
        Engine.Rendering.RenderWorld.For(_f.Runtime).Device = new AstcDevice(astc);
        // The marker "/low" becomes a full address under the server, which is known only at run
        // time. The blank value is passed on as it is, and null leaves the field out of the
        // description.
        string? lowUrl = low is "/low" ? _server.FilesUrl + "/low" : low;
        Publish(extraVersionJson: lowUrl is null ? null : ",\"hotres_url_low\":\"" + lowUrl + "\"");
        Start();
        string expected = takesLow ? _server.FilesUrl + "/low" : _server.FilesUrl;
        Assert.Equal(expected, UpdateManager.Instance.hotresUpdateUrl);
        if (platform == Engine.Application.RuntimePlatform.Android)
        {
            // The format question is logged on Android only; bool texts are "True" and "False", as
            // the concatenation writes them.
            Assert.Contains("support ASTC_RGBA_8x8 : " + astc, _f.Messages);
        }
        // nothing is published under the low folder: the check gives up there; else it updates
        Assert.Equal(new[] { takesLow ? (false, false) : (true, true) }, _results);
    }

    [Fact]
    public void A_list_with_upper_case_md5_texts_converges_like_any_other()
    {
        Publish(upperCaseMd5: true);
        Start();
        AssertUpdated();

        // the archives on disk match the list's texts whatever their case: a changed stamp downloads nothing
        _results.Clear();
        File.WriteAllText(DataPath + "/version_num.txt", "stamp-changed");
        // Both archives get an outdated check value, so the list comparison wants both again. The
        // files fetched by the first run are still in the zip folder, so the total to download is
        // 0, yet the update is applied and reported as (true, true).
        File.WriteAllBytes(DataPath + "/version.txt", VersionList.Write(new[] { "a.zip", "b.zip" }.Select(n => new FileEntity { fileName = n, size = 1, md5 = "0", check = "old" })));
        int seen = _f.Messages.Count;
        Start();
        Assert.Equal(new[] { (true, true) }, _results);
        Assert.Contains(_f.Messages.Skip(seen), m => m == "task.totalSize 0");
    }

    [Fact]
    public void With_no_server_answering_every_url_is_tried_and_the_check_gives_up()
    {
        Publish();
        // The bar separates alternative addresses. Nothing is expected to listen on port 1, so
        // both connections fail, and the count of two below shows that each address was tried
        // once.
        AppConst.UpdateUrl = "http://127.0.0.1:1/a|http://127.0.0.1:1/b";
        Start();
        Assert.Equal(new[] { (false, false) }, _results);
        Assert.Equal(2, _f.Messages.Count(m => m.StartsWith(CheckGameVersion.ConnectFailed + "http://127.0.0.1:1/", StringComparison.Ordinal)));
        Assert.Null(Abonormal.Panel);
    }

    [Fact]
    public void The_second_url_is_used_when_the_first_fails_and_a_retry_after_a_bad_description_stays_on_it()
    {
        Publish();
        AppConst.UpdateUrl = "http://127.0.0.1:1/gone|" + _server.ReleaseUrl;
        // The description parses as JSON but lacks the inner "version" value, so the fault is in
        // the content and not in the connection. That leads to a dialog instead of a move to
        // another address.
        File.WriteAllText(Path.Combine(_served, "release.json"), "{\"error_code\":0,\"version\":{\"url\":\"\"}}");
        Start();
        Assert.Empty(_results);
        Assert.Equal(CheckGameVersion.UpdateFailedText, Abonormal.ShownMessage);
        Assert.Contains(_f.Messages, m => m.StartsWith("json parse error", StringComparison.Ordinal) && m.Contains("\"version\"", StringComparison.Ordinal));

        Publish();
        Abonormal.ClickConfirm();
        WaitForCheck();
        AssertUpdated();
        // One connection failure over both rounds shows that the retry began with the second
        // address; starting again from the first would have logged another.
        Assert.Single(_f.Messages, m => m.StartsWith(CheckGameVersion.ConnectFailed, StringComparison.Ordinal));
    }

    /// <summary>
    /// The three bodies fail in different ways: an error code that is no number, a description
    /// without its required fields, and a well-formed answer that reports error 3.
    /// </summary>
    [Theory]
    [InlineData("{\"error_code\":\"x\",\"version\":{\"version\":\"1.0\"}}")]
    [InlineData("{\"version\":{}}")]
    [InlineData("{\"error_code\":3,\"version\":{\"version\":\"1.0\"}}")]
    public void A_bad_description_asks_to_try_again_and_cancel_quits(string body)
    {
        Publish();
        File.WriteAllText(Path.Combine(_served, "release.json"), body);
        Start();
        Assert.Equal(CheckGameVersion.UpdateFailedText, Abonormal.ShownMessage);
        Assert.True(Abonormal.CancelVisible);
        // Cancelling quits the application without a completion, so no caller goes on as if the
        // check had ended.
        Abonormal.ClickCancel();
        Assert.True(_f.Runtime.Application.IsQuitting);
        Assert.Empty(_results);
    }

    [Theory]
    [InlineData("0", "skip")]
    [InlineData("1", "cancel")]
    [InlineData(null, "cancel")]
    public void A_newer_application_version_offers_the_installer_optional_or_forced(string? force, string cancelLabel)
    {
        // The size is in bytes and shown in units of 1048576: 3145728 becomes "3.0M". When
        // force_update is missing, the update is treated as forced, as with "1".
        Publish("2.0", (force is null ? "" : ",\"force_update\":\"" + force + "\"") + ",\"size\":\"3145728\",\"apkurl\":\"http://127.0.0.1:1/app.apk\"");
        Start();
        Assert.Equal(("Version update", "New version detected（3.0M），Update to the latest version？", cancelLabel, "update"),
            (Abonormal.ShownTitle, Abonormal.ShownMessage, Abonormal.CancelLabel, Abonormal.ConfirmLabel));
        Assert.NotNull(LoadingStage.panel);
        Abonormal.ClickCancel();
        // Skipping an optional update ends the check with (false, false) and removes the loading
        // panel, so the game can go on. Refusing a forced one quits and reports nothing.
        if (force == "0")
        {
            Assert.Equal(new[] { (false, false) }, _results);
            Assert.Null(LoadingStage.panel);
            Assert.False(_f.Runtime.Application.IsQuitting);
        }
        else
        {
            Assert.Empty(_results);
            Assert.True(_f.Runtime.Application.IsQuitting);
        }
        // nothing of the hot update was touched
        Assert.Equal("stamp-before", File.ReadAllText(DataPath + "/version_num.txt"));
    }

    [Fact]
    public void A_damaged_remote_list_or_a_bad_signature_gives_up_and_leaves_the_installed_files()
    {
        Publish();
        // Three bytes can't be read as a version list. The installed list and the stamp must both
        // stay, so that a later check still sees an update to make.
        File.WriteAllBytes(Path.Combine(_served, "version.txt"), new byte[] { 1, 2, 3 });
        var before = File.ReadAllBytes(DataPath + "/version.txt");
        Start();
        Assert.Equal(new[] { (false, false) }, _results);
        Assert.Equal(before, File.ReadAllBytes(DataPath + "/version.txt"));
        Assert.Equal("stamp-before", File.ReadAllText(DataPath + "/version_num.txt"));

        _results.Clear();
        Publish();
        var keys = VersionListSignature.CreateKeyPair();
        AppConst.UpdateListPublicKey = keys.PublicKeyPem;
        // The signature is made with the right private key but over other bytes than the served
        // list, so the key pair fits and only the content check can refuse it.
        File.WriteAllBytes(Path.Combine(_served, "version.txt.sig"), VersionListSignature.Sign(new byte[] { 9 }, keys.PrivateKeyPem));
        Start();
        Assert.Equal(new[] { (false, false) }, _results);
        Assert.Contains(_f.Messages, m => m.Contains("does not match", StringComparison.Ordinal));
        Assert.False(File.Exists(DataPath + "/b"));
    }

    [Fact]
    public void A_failed_archive_download_asks_and_the_retry_after_the_fault_is_gone_completes_the_update()
    {
        Publish();
        // Only the packed file fails; the description, the stamp and the list still arrive. The
        // check therefore gets as far as the download and asks the user there.
        _server.Faults.Set("/hotres/" + AppConst.BundleDataName, new FaultRule { Status = 503 });
        Start();
        Assert.Empty(_results);
        Assert.Equal(CheckGameVersion.NetworkUnstableText, Abonormal.ShownMessage);
        Assert.False(File.Exists(DataPath + "/b"));

        _server.Faults.Clear();
        Abonormal.ClickConfirm();
        WaitForCheck();
        AssertUpdated();
    }

    [Theory]
    [InlineData("")]
    [InlineData("/etc")]
    [InlineData("file:///etc")]
    public void A_description_without_a_web_address_for_the_files_offers_no_hot_update_and_reads_nothing_local(string url)
    {
        Publish();
        File.WriteAllText(Path.Combine(_served, "release.json"), "{\"error_code\":0,\"version\":{\"version\":\"1.0\",\"url\":\"" + url + "\"}}");
        // the development server fills an empty url in; a plain web server does not
        if (url.Length == 0)
        {
            AppConst.UpdateUrl = _server.FilesUrl + "/release.json";
        }
        Start();
        Assert.Equal(new[] { (false, true) }, _results);
        // The missing lines show that the check stopped before the stamp was requested, so no
        // address was read, local or remote. The result (false, true) counts this as a normal
        // check without an update.
        Assert.DoesNotContain(_f.Messages, m => m.StartsWith("start version", StringComparison.Ordinal) || m.StartsWith("get version num", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("b")]
    [InlineData("version.txt.tmp")]
    public void An_unpack_or_list_write_that_fails_asks_and_the_installed_list_stays_in_force(string blocked)
    {
        // a folder where a file must go stands in for a full disk or a read-only data folder (root writes anyway)
        Publish();
        var before = File.ReadAllBytes(DataPath + "/version.txt");
        // The folder takes the name of the file to be written and holds a subfolder, so writing
        // the file fails. "b" stops the unpacking of a bundle, "version.txt.tmp" the writing of
        // the list after it.
        Directory.CreateDirectory(Path.Combine(DataPath, blocked, "in-the-way"));
        Start();
        Assert.Empty(_results);
        Assert.Equal(CheckGameVersion.UnpackFailedText, Abonormal.ShownMessage);
        // The old list has to stay in force until everything is in place. Were it replaced first,
        // the next check would take the bundles as installed and never repair them.
        Assert.Equal(before, File.ReadAllBytes(DataPath + "/version.txt"));

        // the way is clear again: the retry applies the update
        Directory.Delete(Path.Combine(DataPath, blocked), true);
        Abonormal.ClickConfirm();
        WaitForCheck();
        AssertUpdated();
    }

    [Fact]
    public void A_list_stamp_that_cannot_be_fetched_gives_up()
    {
        Publish();
        // The description still arrives, so the check knows the file address and gives up only at
        // the stamp, without a dialog.
        _server.Faults.Set("/hotres/version_num.txt", new FaultRule { Status = 404 });
        Start();
        Assert.Equal(new[] { (false, false) }, _results);
        Assert.Contains(_f.Messages, m => m.StartsWith("get version num = ", StringComparison.Ordinal));
        Assert.Contains(_f.Messages, m => m.StartsWith("download.url = " + _server.FilesUrl + "/version_num.txt", StringComparison.Ordinal));
    }

    /// <summary>An answer of the update server that never ends, or that redirects to itself, fails its own request with its own line.</summary>
    [Theory]
    [InlineData("/game_manager/GMServlet", "endless", "release description refused: The response body of", "(\"MaxReleaseDescriptionBytes\")")]
    [InlineData("/game_manager/GMServlet", "redirect", "release description refused: Redirect loop", "")]
    [InlineData("/hotres/version_num.txt", "endless", "get version num = The response body of", "(\"MaxVersionNumBytes\")")]
    [InlineData("/hotres/version_num.txt", "redirect", "get version num = Redirect loop", "")]
    [InlineData("/hotres/version.txt", "endless", "GetUpdateFilesTask = The response body of", "(\"MaxVersionListBytes\")")]
    [InlineData("/hotres/version.txt", "redirect", "GetUpdateFilesTask = Redirect loop", "")]
    public void An_endless_or_looping_answer_fails_its_request_with_a_line_that_says_so(string path, string fault, string line, string key)
    {
        Publish();
        AppConst.UpdateUrl = _server.ReleaseUrl;
        // The path picks which of three requests goes bad: the description, the stamp or the list.
        // The other two are served as usual, so the log line must come from the chosen one.
        _server.Faults.Set(path, fault == "endless" ? new FaultRule { Endless = true } : new FaultRule { RedirectLoop = true });
        var before = File.ReadAllBytes(DataPath + "/version.txt");
        Start();
        Assert.Equal(new[] { (false, false) }, _results);
        // Exactly one matching line also means that the failed request is not repeated. For
        // endless bodies the line ends with the name of the setting that limits the size.
        var hit = Assert.Single(_f.Messages, m => m.StartsWith(line, StringComparison.Ordinal));
        Assert.EndsWith(key, hit);
        Assert.DoesNotContain(_f.Messages, m => m.StartsWith(CheckGameVersion.ConnectFailed, StringComparison.Ordinal) || m.StartsWith("json parse error", StringComparison.Ordinal));
        Assert.Null(Abonormal.Panel);
        Assert.Equal(before, File.ReadAllBytes(DataPath + "/version.txt"));
        Assert.Equal("stamp-before", File.ReadAllText(DataPath + "/version_num.txt"));
    }

    public static TheoryData<string, string?, bool> Installers() => new()
    {
        // the release description's "size" (here 999) is for the dialog: a package of another size is whole
        { "", null, true },
        { "", "drop", false },                        // the body ends before its response's length
        { ",\"apk_sha256\":\"{sha256}\"", null, true },
        { ",\"apk_sha256\":\"" + new string('0', 64) + "\"", null, false },
        { ",\"apk_md5\":\"{md5}\"", null, true },
        { ",\"apk_md5\":\"" + new string('0', 32) + "\"", null, false },
        { ",\"apk_sha256\":\" \",\"apk_md5\":\"{md5}\"", null, true },
        { "", "endless", false },                     // a body that never ends stops at "MaxPackageBytes"
    };

    [Theory]
    [MemberData(nameof(Installers))]
    public void The_installer_is_whole_by_its_responses_length_and_a_given_hash_decides(string hashJson, string? fault, bool accepted)
    {
        _f.Runtime.Application.Platform = Engine.Application.RuntimePlatform.Android;
        AppConst.EnableInstallApk = true;
        var package = new byte[3 * 1048576 + 12345];
        // A fixed seed gives the same 3158073 bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(package);
        File.WriteAllBytes(Path.Combine(_served, "app.apk"), package);
        if (fault == "drop")
        {
            // The body stops at 1500000 of 3158073 bytes, which the announced length gives away
            // even without a hash.
            _server.Faults.Set("/hotres/app.apk", new FaultRule { DropAfterBytes = 1500000 });
        }
        if (fault == "endless")
        {
            _server.Faults.Set("/hotres/app.apk", new FaultRule { Endless = true });
            // 8 << 20 is 8388608, the number expected in the log line below. It is larger than the
            // real package, and without it the test would have to wait for the default limit.
            AppConst.MaxPackageBytes = 8 << 20;
        }
        // The package is made inside the test, so the static test data can hold only placeholders;
        // its real hashes are filled in here.
        string hashes = hashJson.Replace("{sha256}", Convert.ToHexStringLower(SHA256.HashData(package)), StringComparison.Ordinal)
            .Replace("{md5}", Md5(package), StringComparison.Ordinal);
        Publish("2.0", ",\"size\":\"999\",\"apkurl\":\"" + _server.FilesUrl + "/app.apk\"" + hashes);
        Start();
        Assert.Equal("update", Abonormal.ConfirmLabel);
        Abonormal.ClickConfirm();
        string target = Path.Combine(_f.Persistent, Path.GetFileName(AppConst.ApkName));
        var until = DateTime.UtcNow.AddSeconds(30);
        // Confirming closes the first dialog, so a panel seen here is a new one and reports a
        // failure. The loop ends on the file, on that panel or after 30 seconds.
        while (!File.Exists(target) && Abonormal.Panel is null && DateTime.UtcNow < until)
        {
            _f.Runtime.Step();
            Thread.Sleep(2);
        }
        if (accepted)
        {
            Assert.True(File.Exists(target), string.Join("\n", _f.Messages));
            // The bytes are compared as soon as the file exists, so the package must be whole when
            // it first appears under its final name. After a refusal no file of that name may
            // remain.
            Assert.Equal(package, File.ReadAllBytes(target));
            Assert.Null(Abonormal.Panel);
        }
        else
        {
            Assert.NotNull(Abonormal.Panel);
            Assert.Equal(CheckGameVersion.NetworkUnstableText, Abonormal.ShownMessage);
            Assert.False(File.Exists(target));
            Assert.Contains(_f.Messages, m => m.StartsWith("DownloadApk failed: ", StringComparison.Ordinal)
                && (fault != "endless" || m.Contains("the package is larger than 8388608 bytes (\"MaxPackageBytes\")", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void The_installer_check_takes_the_responses_length_and_the_announced_hash()
    {
        // Null means accepted. An unknown length or hash is left out of the decision, while a
        // given one must agree: 5 bytes against an announced 6 is refused, and so is hash "cd"
        // against "ab" although the lengths match.
        Assert.Null(ApkCheck(5, 5, null, "ab"));
        Assert.Null(ApkCheck(5, null, null, "ab"));
        Assert.Contains("its response announced 6", ApkCheck(5, 6, null, "ab"));
        Assert.Contains("not the announced", ApkCheck(5, 5, "cd", "ab"));
        Assert.Null(ApkCheck(5, null, "ab", "ab"));
    }

    /// <summary>
    /// Reaches the type and its public method by name through reflection, so renaming either one
    /// compiles but breaks the test at run time.
    /// </summary>
    private static string? ApkCheck(long received, long? length, string? hash, string actual) =>
        (string?)typeof(CheckGameVersion).Assembly.GetType("Version.ApkDownload")!.GetMethod("Check")!.Invoke(null, new object?[] { received, length, hash, actual });

    /// <summary>
    /// 0.999 is 99.9%, shown as "99%", so 100% appears only at the end. As a float 0.29 lies
    /// slightly below 0.29; cutting its product in double precision would give 28, and this case
    /// holds the result at 29.
    /// </summary>
    [Theory]
    [InlineData(0.999f, "99%")]
    [InlineData(0.29f, "29%")]
    [InlineData(1f, "100%")]
    [InlineData(0f, "0%")]
    public void The_percent_is_cut_not_rounded(float value, string text) => Assert.Equal(text, LoadingStage.PercentText(value));
}
