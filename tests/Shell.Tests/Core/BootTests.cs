/*
 * Runs the start from AppMain in the first scene to the message held in Done, and judges it by log
 * messages, scene objects, stored values and files. A typical test writes config.txt and the
 * version files into a ShellFixture, boots, steps some frames and then looks at the result; the
 * files must be written before Boot. Variants change one input, such as a broken configuration or
 * a switched-off update. The corrupt-preferences test builds its own runtime instead of using the
 * fixture.
 */
using Engine.Application;
using Engine.Prefs;
using Engine.Scene;
using Kelvane;

namespace Shell.Tests.Core;

[Collection(ShellStatics.Name)]
public sealed class BootTests
{
    /// <summary>
    /// Logged late in the start; tests take its presence as the sign that the boot got through.
    /// </summary>
    private const string Done = "GameInitComplete=============================";

    /// <summary>
    /// Starts from the full configuration and sets the switches as strings, not booleans. Version
    /// is removed, and the TEST flag matches the suffix of the expected 1.0.5.1201_TEST.
    /// </summary>
    private static Dictionary<string, object?> Config(string updateMode = "true", string updateCheck = "true", string channelCode = "PX0SN10000")
    {
        var d = ConfigText.Full();
        d["UpdateMode"] = updateMode;
        d["UpdateCheck"] = updateCheck;
        d["ChannelCode"] = channelCode;
        d["VersionFlag"] = "TEST";
        d.Remove("Version");
        return d;
    }

    private static void ShipVersionFiles(ShellFixture f)
    {
        f.WriteShipped("version.txt", "list");
        f.WriteShipped("version_num.txt", "7");
    }

    [Fact]
    public void The_first_scene_boots_to_the_scripts_and_the_log_file_holds_the_start()
    {
        using var f = new ShellFixture();
        f.WriteShipped("config.txt", ConfigText.Json(Config()));
        ShipVersionFiles(f);
        f.Boot();
        f.Step(240);

        string[] lines = f.LogFileMessages();
        Assert.Contains(lines, l => l.StartsWith("AppMain Awake ...", StringComparison.Ordinal));
        Assert.Contains("oninitialize", lines);
        Assert.Contains(Done, lines);
        Assert.True(GameManager.initialize);
        Assert.Equal(30, f.Runtime.Application.TargetFrameRate);
        Assert.Equal(-1, f.Runtime.Application.SleepTimeout);
        Assert.Equal("1.0.5.1201_TEST", CryptoPrefs.GetString(GameManager.LocalVersionKey, ""));

        // the boot objects, named exactly, and the managers on "GameManager" in their order
        var gm = SceneObject.Find("GameManager");
        Assert.NotNull(gm);
        Assert.NotNull(SceneObject.Find("EventSystem"));
        Assert.NotNull(gm!.GetComponent<Main>());
        var managers = gm.Components.OfType<Manager>().Select(m => m.GetType()).ToArray();
        // Compares exact types, number and order, so a new, subclassed or moved manager fails
        // until this list changes with it.
        Assert.Equal(new[] { typeof(LuaManager), typeof(SoundManager), typeof(TimerManager), typeof(NetworkManager), typeof(GameManager), typeof(ObjectPoolManager), typeof(ResourceManager) }, managers);
        Assert.True(MainThreadDispatcher.Exists());
        Assert.Same(AppMain.Instance!.SceneObject, MainThreadDispatcher.Instance().SceneObject);
    }

    [Fact]
    public void The_start_logs_its_steps_in_order()
    {
        using var f = new ShellFixture();
        f.WriteShipped("config.txt", ConfigText.Json(Config()));
        ShipVersionFiles(f);
        f.Boot();
        f.Step(10);
        string[] expected = { "AppMain Awake ...", "AppMain LoadConfig CheckInit...", "线程:MaxWorkerThreads=", "version ,time=", "application init : LinuxPlayer", "oninitialize", Done };
        var messages = f.Messages.ToList();
        int at = -1;
        foreach (string step in expected)
        {
            // Each search starts after the previous hit. A missing step gives -1, which is never
            // greater than at, since at starts at -1 and only grows; one assert thus catches both
            // missing and misplaced steps.
            int next = messages.FindIndex(at + 1, m => m.StartsWith(step, StringComparison.Ordinal));
            Assert.True(next > at, $"\"{step}\" missing or out of order in:\n{string.Join("\n", messages)}");
            at = next;
        }
    }

    /// <summary>
    /// Three ways to break it: text that is not JSON, a key left out, and a boolean given for GM.
    /// </summary>
    public static TheoryData<string> BrokenConfigurations => new()
    {
        "{ not json",
        ConfigText.With("GameIp", null, remove: true),
        ConfigText.With("GM", true),
    };

    [Theory]
    [MemberData(nameof(BrokenConfigurations))]
    public void A_broken_configuration_is_reported_and_the_start_goes_on(string config)
    {
        using var f = new ShellFixture();
        f.WriteShipped("config.txt", config);
        f.Boot();
        f.Step(10);
        Assert.Contains(f.Messages, m => m.StartsWith("AppMain.LoadConfig err ", StringComparison.Ordinal));
        Assert.Contains(Done, f.Messages);
    }

    [Fact]
    public void A_missing_configuration_file_is_reported_and_the_start_goes_on_with_the_defaults()
    {
        using var f = new ShellFixture();
        f.Boot();
        f.Step(10);
        string error = Assert.Single(f.Messages, m => m.StartsWith("AppMain.LoadConfig err ", StringComparison.Ordinal));
        // The message must name the file and the path tried without mentioning Json, so an absent
        // file is told apart from a malformed one.
        Assert.Contains("\"config.txt\" is missing; looked for it at " + f.StreamingAssets + "/config.txt", error, StringComparison.Ordinal);
        Assert.DoesNotContain("Json", error, StringComparison.Ordinal);
        Assert.Contains(Done, f.Messages);
        Assert.Equal("PROD", AppConst.Environment);
    }

    [Fact]
    public void With_UpdateMode_false_the_scripts_start_at_once_without_a_data_folder()
    {
        using var f = new ShellFixture();
        f.WriteShipped("config.txt", ConfigText.Json(Config(updateMode: "false")));
        f.Boot();
        f.Step(10);
        Assert.Contains(Done, f.Messages);
        Assert.DoesNotContain(f.Messages, m => m.StartsWith("version ", StringComparison.Ordinal));
        Assert.DoesNotContain(f.Messages, m => m.StartsWith("CheckGameVersion", StringComparison.Ordinal));
        // Nothing is copied under the persistent folder; the data path is the shipped folder
        // itself.
        Assert.False(Directory.Exists(Path.Combine(f.Persistent, "StreamingAssets")));
        Assert.Equal(f.StreamingAssets, AppPaths.DataPath);
    }

    [Fact]
    public void With_UpdateCheck_false_the_update_check_is_skipped()
    {
        using var f = new ShellFixture();
        f.WriteShipped("config.txt", ConfigText.Json(Config(updateCheck: "false")));
        ShipVersionFiles(f);
        f.Boot();
        f.Step(10);
        Assert.Contains(Done, f.Messages);
        Assert.DoesNotContain(f.Messages, m => m.StartsWith("CheckGameVersion", StringComparison.Ordinal));
        // "list" is what ShipVersionFiles wrote into version.txt, so with the check skipped the
        // shipped list still ends up in the data folder as the remote one.
        Assert.Equal("list", File.ReadAllText(Path.Combine(f.Persistent, "StreamingAssets", "version_remote.txt")));
    }

    [Fact]
    public void A_second_AppMain_destroys_itself_and_leaves_the_log_open()
    {
        using var f = new ShellFixture();
        f.WriteShipped("config.txt", ConfigText.Json(Config()));
        f.Boot();
        f.Step(3);
        var first = AppMain.Instance;
        var second = new SceneObject("AppMain");
        second.AddComponent<AppMain>();
        f.Step(2);
        Assert.True(second.IsDestroyed);
        Assert.Same(first, AppMain.Instance);
        Assert.True(LogToFile.IsOpen);
        // One Awake line in all: the second component must leave before logging its own.
        Assert.Single(f.Messages, m => m.StartsWith("AppMain Awake", StringComparison.Ordinal));
    }

    [Fact]
    public void Existing_boot_objects_are_left_alone()
    {
        using var f = new ShellFixture();
        f.WriteShipped("config.txt", ConfigText.Json(Config(updateMode: "false")));
        f.Boot();
        // Made before the frames run; finding this same instance afterwards shows that the boot
        // did not replace it.
        var own = new SceneObject("EventSystem");
        f.Step(5);
        Assert.Same(own, SceneObject.Find("EventSystem"));
        Assert.NotNull(SceneObject.Find("GameManager"));
    }

    /// <summary>
    /// The rows pin a length limit: a matching name gives OTHERS at nine characters and its own
    /// value at ten. Case matters too, a long model of another make stays OTHERS, and null is
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData(null, DEVICE_NAME.OTHERS)]
    [InlineData("", DEVICE_NAME.OTHERS)]
    [InlineData("Xiaomi 12", DEVICE_NAME.OTHERS)]   // 9 characters
    [InlineData("Xiaomi 12X", DEVICE_NAME.XIAOMI)]  // 10 characters
    [InlineData("Xiaomi Redmi Note 8", DEVICE_NAME.XIAOMI)]
    [InlineData("xiaomi redmi note", DEVICE_NAME.OTHERS)]
    [InlineData("Samsung Galaxy S9", DEVICE_NAME.OTHERS)]
    public void The_device_is_named_from_its_model_and_is_always_android(string? model, DEVICE_NAME name)
    {
        var (n, t) = Main.ClassifyDevice(model);
        Assert.Equal(name, n);
        Assert.Equal(DEVICE_TYPE.ANDROID, t);
    }

    [Fact]
    public void A_corrupt_preference_store_never_stops_the_start()
    {
        string home = Directory.CreateTempSubdirectory("shell-prefs-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(home, "prefs.json"), "{ this is : not [ json");
            // Created only after the broken prefs.json is in its home folder. It is disposed when
            // the try block ends, before the outer finally deletes that folder.
            using var rt = new Engine.Core.Runtime(new Engine.Core.RuntimeOptions
            {
                Clock = new Engine.Core.TestClock(1.0 / 60.0),
                Application = new ApplicationOptions { HomeDirectory = home, StreamingAssetsPath = Path.Combine(home, "app", "StreamingAssets") },
            });
            ShellFixture.ResetStatics();
            var messages = new List<string>();
            int thread = Environment.CurrentManagedThreadId;
            void OnLog(Engine.Logging.LogEntry e)
            {
                // The event can be raised on other threads, so only entries from the test's own
                // thread are kept.
                if (e.ThreadId == thread)
                {
                    lock (messages)
                    {
                        messages.Add(e.Message);
                    }
                }
            }
            Engine.Logging.Log.ReceivedThreaded += OnLog;
            try
            {
                rt.Scenes.Register("Main", _ => new SceneObject("AppMain").AddComponent<AppMain>());
                rt.Scenes.LoadScene(0);
                // ten frames, and more while the update check waits for its (absent) server
                for (int i = 0; i < 10 || (Version.CheckGameVersion.IsBusy(rt) && i < 20000); i++)
                {
                    rt.Step();
                    if (i >= 10)
                    {
                        Thread.Sleep(1);
                    }
                }
            }
            finally
            {
                // The event and the shell's state are static, so both are restored even when a
                // step throws; otherwise they would leak into later tests.
                Engine.Logging.Log.ReceivedThreaded -= OnLog;
                ShellFixture.ResetStatics();
            }
            Assert.Contains(Done, messages);
        }
        finally
        {
            Directory.Delete(home, true);
        }
    }

    [Fact]
    public void A_stored_version_that_does_not_decrypt_counts_as_no_version()
    {
        using var f = new ShellFixture();
        f.WriteShipped("config.txt", ConfigText.Json(Config()));
        ShipVersionFiles(f);
        // Writes straight to the entry, bypassing CryptoPrefs, so the stored text is not something
        // it encrypted.
        f.Runtime.Prefs.SetString(CryptoPrefs.EntryName(GameManager.LocalVersionKey), "AAAA");
        f.Boot();
        f.Step(10);
        // "version ,time=..." splits into "version " and the rest, so this match means that no
        // version stood between them.
        Assert.Contains("version ", f.Messages.Select(m => m.Split(",time=")[0]));
        Assert.Equal("1.0.5.1201_TEST", CryptoPrefs.GetString(GameManager.LocalVersionKey, ""));
        Assert.Contains(Done, f.Messages);
    }

    [Fact]
    public void A_platform_is_set_per_test()
    {
        using var f = new ShellFixture(RuntimePlatform.Android);
        Assert.Equal(RuntimePlatform.Android, f.Runtime.Application.Platform);
    }
}
