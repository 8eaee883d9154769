using Engine.Application;
using Engine.Core;
using Engine.Logging;
using Engine.Prefs;
using Kelvane;

namespace Shell.Tests.Core;

/// <summary>
/// A runtime on a test clock in a temporary application home with its own streaming-assets folder,
/// and (for tests of the serial collection) the shell's process-wide state (configuration, deployment
/// settings, log, assert window) back at its defaults; the rest of the shell's state belongs to the runtime.
/// </summary>
public sealed class ShellFixture : IDisposable
{
    private readonly List<LogEntry> _log = new();
    private readonly int _thread = Environment.CurrentManagedThreadId;

    private readonly bool _resetsProcessState;
    private readonly bool _ownsHome;

    /// <param name="resetsProcessState">
    /// Puts the process-wide state back before and after the test: for the serial collection only, as a
    /// test running in parallel must not reset what another test is using.
    /// </param>
    /// <param name="home">An existing application home to run in again (a restart); it is left in place on dispose.</param>
    public ShellFixture(RuntimePlatform platform = RuntimePlatform.LinuxPlayer, string? streamingFolderName = "StreamingAssets", bool resetsProcessState = true, string? home = null)
    {
        _resetsProcessState = resetsProcessState;
        if (resetsProcessState)
        {
            ResetStatics();
        }
        _ownsHome = home is null;
        Home = home ?? Directory.CreateTempSubdirectory("shell-test-").FullName;
        StreamingAssets = streamingFolderName is null ? Path.Combine(Home, "shipped") : Path.Combine(Home, "app", streamingFolderName);
        Directory.CreateDirectory(StreamingAssets);
        Clock = new TestClock(1.0 / 60.0);
        Runtime = new Runtime(new RuntimeOptions
        {
            Clock = Clock,
            Application = new ApplicationOptions { HomeDirectory = Home, StreamingAssetsPath = StreamingAssets, Platform = platform },
        });
        CryptoPrefs.Store = Runtime.Prefs;
        Log.ReceivedThreaded += OnLog;
    }

    public Runtime Runtime { get; }

    public TestClock Clock { get; }

    public string Home { get; }

    public string StreamingAssets { get; }

    public string Persistent => Runtime.Application.PersistentDataPath;

    public string LogFile => Path.Combine(Persistent, "Log", "output_log.txt");

    /// <summary>The platform log messages of this test's thread so far.</summary>
    public IReadOnlyList<string> Messages
    {
        get
        {
            lock (_log)
            {
                return _log.Select(e => e.Message).ToArray();
            }
        }
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_log)
            {
                return _log.ToArray();
            }
        }
    }

    /// <summary>
    /// Steps <paramref name="frames"/> frames. While the update check waits for a server (real sockets answer in
    /// real time, the test clock does not wait), frames go on a millisecond apart without counting, for at most 20 s.
    /// </summary>
    public void Step(int frames = 1)
    {
        // a time stamp, not a stopwatch: stepping allocates nothing of its own (tests count the bytes of frames)
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        int done = 0;
        while (done < frames)
        {
            if (Version.CheckGameVersion.IsBusy(Runtime) && System.Diagnostics.Stopwatch.GetElapsedTime(started) < TimeSpan.FromSeconds(20))
            {
                Thread.Sleep(1);
                Runtime.Step();
                continue;
            }
            Runtime.Step();
            done++;
        }
    }

    public void WriteShipped(string name, string text)
    {
        string path = Path.Combine(StreamingAssets, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Registers the first scene (an "AppMain" object with the boot component) and loads it.</summary>
    public void Boot()
    {
        Runtime.Scenes.Register("Main", _ => new Engine.Scene.SceneObject("AppMain").AddComponent<AppMain>());
        Runtime.Scenes.LoadScene(0);
    }

    /// <summary>The lines of the log file without their time stamps.</summary>
    public string[] LogFileMessages()
    {
        LogToFile.FlushLog();
        using var stream = new FileStream(LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.TrimEnd('\r'))
            .Select(WithoutStamp)
            .ToArray();
    }

    /// <summary>The messages of the log file once it is closed.</summary>
    public string[] LogFileMessagesAfterClose() => File.ReadAllLines(LogFile)
        .Select(WithoutStamp)
        .ToArray();

    /// <summary>A line of the log file without its level tag ("[Info]") and time stamp.</summary>
    public static string WithoutStamp(string line)
    {
        if (line.StartsWith('[') && line.IndexOf(']', StringComparison.Ordinal) is var close and > 0)
        {
            line = line[(close + 1)..];
        }
        return line.Length > 21 && line[19] == ':' ? line[21..] : line;
    }

    public static void ResetStatics()
    {
        LOG.UnregLogHander();
        LogToFile.OnDestory();
        AppConst.ResetToDefaults();
        SecuritySettings.Reset();
        SdkSettings.Reset();
        WangBaMain.Reset();
        AssertDialog.Clear();
        AssertDialog.TitleBackground = null;
    }

    public void Dispose()
    {
        Log.ReceivedThreaded -= OnLog;
        if (_resetsProcessState)
        {
            ResetStatics();
        }
        Runtime.Dispose();
        if (!_ownsHome)
        {
            return;
        }
        try
        {
            Directory.Delete(Home, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private void OnLog(LogEntry entry)
    {
        if (entry.ThreadId != _thread)
        {
            return;
        }
        lock (_log)
        {
            _log.Add(entry);
        }
    }
}
