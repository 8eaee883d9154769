/*
 * Runs one Lua script against a started client and checks that scripts can build the verify,
 * download, unpack and module-download objects and use their fields. The script leaves its
 * findings in Lua globals, which the test reads back through the fixture and compares in C#. The
 * script also changes a static setting, which the test puts back at the end.
 */
using System.Globalization;
using Kelvane;
using Shell.Tests.Core;
using Shell.Tests.Script;

namespace Shell.Tests.Pipeline;

/// <summary>The download and file tasks as the scripts see them.</summary>
[Collection(ShellStatics.Name)]
public sealed class PipelineBindingTests : IDisposable
{
    private readonly LuaHostFixture _f = new();

    public PipelineBindingTests() => _f.Manager.InitStart();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Scripts_make_tasks_and_read_their_fields_and_the_engine_settings()
    {
        // No frame is stepped while the script runs, so finished is true only if StartDownload(8)
        // calls onFinished before it returns, as it does for a module with nothing pending.
        _f.Run("""
            local D = Pelagix.Downloader
            D.MaxMergeCount = 524288
            merge = D.MaxMergeCount
            local list = Kelvane.UpdateManager.Instance:GetModuleFileEntity(1)
            local verify = Kelvane.VerifyCompressFilesTask(list)
            verifyOk = verify.verify and not verify.finish and #verify.failedList == 0
            local files = Kelvane.DownloadFilesTask(list)
            size = files.allSize
            local unpack = Kelvane.DecompressTask(list)
            unpack.isStop = true
            stopped = unpack.isStop
            local comp = Kelvane.EngineDownloadComp.Get()
            comp.url = "http://127.0.0.1:1/x"
            url = comp.url
            md5 = Pelagix.FileCheck.CheckByMD5("abc", 0, 3, "900150983CD24FB0D6963F7D28E17F72")
            local modules = Kelvane.ResDownloadComp.ResDownload(Engine.Scene.SceneObject.New("modules"))
            local done = false
            modules.onFinished = function() done = true end
            modules:StartDownload(8)
            finished = done and modules:GetProgress() == 1
            """);
        Assert.Equal(524288L, Convert.ToInt64(_f.Global("merge"), CultureInfo.InvariantCulture));
        Assert.Equal(true, _f.Global("verifyOk"));
        Assert.Equal(0L, Convert.ToInt64(_f.Global("size"), CultureInfo.InvariantCulture));
        Assert.Equal(true, _f.Global("stopped"));
        Assert.Equal("http://127.0.0.1:1/x", _f.Global("url"));
        Assert.Equal(true, _f.Global("md5"));
        Assert.Equal(true, _f.Global("finished"));
        // MaxMergeCount is static and still holds the script's 524288, which later tests in the
        // process would otherwise see.
        Pelagix.Downloader.MaxMergeCount = 1048576;
    }
}
