/*
 * Drives the AsynLoadScene component frame by frame against a local update server, from the choice
 * whether a module must be fetched to the switch into the next scene. The constructor registers
 * the scenes and starts the server; a test then sets the AsynLoadSceneGlobe statics, adds the
 * component and steps the runtime until the state it waits for appears. ServeModule prepares both
 * sides of a pending download, and the component's operation stays null until the scene load
 * itself begins.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using DevServer;
using Engine.Scene;
using Kelvane;
using Shell.Tests.Core;

namespace Shell.Tests.Update;

/// <summary>The loading scene's loader: the module fetch before the scene switch, then the held-back background load.</summary>
[Collection(ShellStatics.Name)]
public sealed class AsynLoadSceneTests : IDisposable
{
    private readonly ShellFixture _f = new();
    private readonly string _served = Directory.CreateTempSubdirectory("module-served-").FullName;
    private readonly UpdateServer _server;
    private readonly int _next;

    /// <summary>
    /// The field initializers have run by now, so the fixture exists before the paths and scenes
    /// are used. The index of "Table" is kept in _next because the loader is told its target by
    /// number.
    /// </summary>
    public AsynLoadSceneTests()
    {
        AppConst.UpdateMode = true;
        AppConst.UpdateCheck = true;
        AppConst.Environment = "DEV";
        Directory.CreateDirectory(AppPaths.DataPath);
        Directory.CreateDirectory(AppPaths.DataZipPath);
        _server = UpdateServer.Start(new UpdateServerOptions { UpdateFolder = _served });
        _f.Runtime.Scenes.Register("Loading", _ => { });
        _next = _f.Runtime.Scenes.Register("Table", s => _ = new SceneObject("TableRoot"));
        _f.Runtime.Scenes.LoadScene(0);
        _f.Runtime.Step();
    }

    public void Dispose()
    {
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _f.Dispose();
        Directory.Delete(_served, true);
    }

    /// <summary>
    /// Steps the runtime for at most 20 seconds, sleeping a millisecond per turn so that server and
    /// download threads can work. The condition is tested once more at the end, and a timeout fails
    /// with the whole message log.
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

    /// <summary>One optional archive of module 4, served in the packed file, and known to the update books as pending.</summary>
    private FileEntity ServeModule()
    {
        byte[] content = Encoding.UTF8.GetBytes("the table's bundle");
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var e = zip.CreateEntry("table").Open();
            e.Write(content);
        }
        byte[] z = ms.ToArray();
        File.WriteAllBytes(Path.Combine(_served, AppConst.BundleDataName), z);
        // startPos and endPos are an inclusive byte range in the packed file: an archive of 300
        // bytes covers 0 to 299. The module number must match the hotres value that the tests set,
        // or nothing would be pending for the loader.
        var record = new FileEntity
        {
            fileName = "table.zip", size = z.Length, md5 = Convert.ToHexString(MD5.HashData(z)).ToLowerInvariant(),
            check = "c1", module = 4, startPos = 0, endPos = (uint)(z.Length - 1),
            filePath = AppPaths.DataZipPath + "/table.zip", savePath = AppPaths.DataPath,
        };
        var manager = UpdateManager.For(_f.Runtime);
        manager.hotresUpdateUrl = _server.FilesUrl;
        manager.remoteEntities = new Dictionary<string, FileEntity>(StringComparer.Ordinal) { [record.fileName] = record };
        // An empty local list beside a remote list that names the archive describes a module that
        // was never installed; InsertUpdateBundle then queues it.
        manager.localEntities = new Dictionary<string, FileEntity>(StringComparer.Ordinal);
        manager.InsertUpdateBundle(record.fileName, record);
        return record;
    }

    [Fact]
    public void Without_modules_the_next_scene_loads_at_once_and_activates_when_the_scripts_allow_it()
    {
        // The loader takes its target scene and module from these statics, so they are set before
        // the component is added.
        AsynLoadSceneGlobe.nextSceneIndex = _next;
        AsynLoadSceneGlobe.hotres = 0;
        var loader = new SceneObject("Loader").AddComponent<AsynLoadScene>();
        Assert.Same(loader, AsynLoadSceneGlobe.loadhandler);
        StepUntil(() => loader.operation is not null);
        Assert.Contains("asyn.need update False", _f.Messages);
        // Ten further frames show that the load is held back: without a release, TableRoot must
        // not appear however long the scene runs.
        _f.Step(10);
        Assert.Null(SceneObject.Find("TableRoot"));
        // This call is what lets the held scene activate.
        AsynLoadSceneGlobe.StopAsynLoadSceneCoroutine();
        StepUntil(() => SceneObject.Find("TableRoot") is not null);
        Assert.Contains("AsynLoadScene OnDestroy.", _f.Messages);
    }

    [Fact]
    public void A_pending_module_is_fetched_verified_and_unpacked_before_the_scene_loads()
    {
        var record = ServeModule();
        AsynLoadSceneGlobe.nextSceneIndex = _next;
        AsynLoadSceneGlobe.hotres = 4;
        var loader = new SceneObject("Loader").AddComponent<AsynLoadScene>();
        StepUntil(() => loader.operation is not null);
        Assert.Contains("asyn.need update True", _f.Messages);
        Assert.Contains("asyn.load table.zip", _f.Messages);
        Assert.Equal("the table's bundle", File.ReadAllText(AppPaths.DataPath + "/table"));
        Assert.False(UpdateManager.For(_f.Runtime).NeedUpdate(4));
        // The version list on disk must name the archive too, so that the installed state survives
        // a restart and not only in the manager's memory.
        Assert.Contains(VersionList.Read(File.ReadAllBytes(AppPaths.DataPath + "/version.txt"), "local"), e => e.fileName == record.fileName);
    }

    [Fact]
    public void A_failed_module_download_stays_in_the_loading_scene_until_the_scripts_try_again()
    {
        ServeModule();
        _server.Faults.Set("/hotres/" + AppConst.BundleDataName, new FaultRule { Status = 503 });
        AsynLoadSceneGlobe.nextSceneIndex = _next;
        AsynLoadSceneGlobe.hotres = 4;
        var loader = new SceneObject("Loader").AddComponent<AsynLoadScene>();
        StepUntil(() => _f.Messages.Contains("Download failedlist > 0."));
        // No operation means that the scene load was not even started after the failure. The same
        // loader is then restarted below, once the fault is cleared.
        Assert.Null(loader.operation);

        _server.Faults.Clear();
        AsynLoadSceneGlobe.StartAsynLoadSceneCoroutine();
        StepUntil(() => loader.operation is not null);
        Assert.True(File.Exists(AppPaths.DataPath + "/table"));
    }
}
