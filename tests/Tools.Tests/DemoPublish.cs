namespace Tools.Tests;

/// <summary>
/// The demo published as the App's build does: the baseline, and the newer update (demo/update laid over it)
/// published against the baseline. Shared by the tests of one class.
/// </summary>
public sealed class DemoPublish : IDisposable
{
    private readonly TempFolder _folder = new("demo-publish-");

    public DemoPublish()
    {
        Demo = Path.Combine(TempFolder.RepositoryRoot(), "demo");
        Baseline = _folder["baseline"];
        Update = _folder["update"];
        var baseline = PublishRun.Of("publish", Demo, Baseline);
        Assert.True(baseline.Code == 0, baseline.Err);
        var update = PublishRun.Of("publish", Demo, Update, "--overlay", Path.Combine(Demo, "update"), "--previous", Baseline);
        Assert.True(update.Code == 0, update.Err);
        UpdateLog = update.Out;
    }

    public string Demo { get; }

    public string Baseline { get; }

    public string Update { get; }

    public string UpdateLog { get; }

    /// <summary>The number of archives the update's version list names (one per bundle of the demo).</summary>
    public int ArchiveCount => Kelvane.VersionList.Read(File.ReadAllBytes(Path.Combine(Update, "version.txt")), Update).Count;

    public void Dispose() => _folder.Dispose();
}
