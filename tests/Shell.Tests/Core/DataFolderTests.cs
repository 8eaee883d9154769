/*
 * Checks how a start prepares the data folder: when it is emptied, refilled from the shipped
 * folder or left alone, and what happens when that fails. Some tests call
 * GameManager.PrepareDataFolder directly; others write a shipped config.txt, set the stored
 * version, run the start with Boot and Step, and then look at files, log messages and preferences.
 * The start compares the stored version with AppConst.AppVersion, so shipped files, preferences
 * and overrides must be in place before Boot. Throughout, the shipped folder must survive, even
 * when links lead to it.
 */
using Engine.Application;
using Engine.Prefs;
using Kelvane;

namespace Shell.Tests.Core;

/// <summary>
/// Unlike a class with one fixture field, each test here makes its own ShellFixture, because the
/// platform and the name of the shipped folder are constructor arguments. The shared collection
/// still keeps the tests from running in parallel over the same static state.
/// </summary>
[Collection(ShellStatics.Name)]
public sealed class DataFolderTests
{
    /// <summary>
    /// The log message that tells these tests the start ran to its end; it has to match the logged
    /// text exactly.
    /// </summary>
    private const string Done = "GameInitComplete=============================";

    /// <summary>
    /// In these rows Linux and Android empty an existing folder whatever the channel. Windows
    /// empties it only for a channel code that begins with "PXPC" in capitals, so "pxpc000001"
    /// keeps it. "PXP" is shorter than that prefix and must not raise. A folder that did not exist
    /// needs a copy in every case, but had nothing to empty.
    /// </summary>
    public static TheoryData<RuntimePlatform, string, bool, bool, bool> RefreshRules => new()
    {
        // platform, channel code, folder exists before, folder emptied, copy needed
        { RuntimePlatform.LinuxPlayer, "PX0SN10000", true, true, true },
        { RuntimePlatform.Android, "PX0SN10000", true, true, true },
        { RuntimePlatform.Android, "PX0SN10000", false, false, true },
        { RuntimePlatform.WindowsPlayer, "PXPC000001", true, true, true },
        { RuntimePlatform.WindowsPlayer, "PXPC", true, true, true },
        { RuntimePlatform.WindowsPlayer, "pxpc000001", true, false, false },
        { RuntimePlatform.WindowsPlayer, "PX0SN10000", true, false, false },
        { RuntimePlatform.WindowsPlayer, "PX0SN10000", false, false, true },
        { RuntimePlatform.WindowsPlayer, "PXP", true, false, false },
    };

    [Theory]
    [MemberData(nameof(RefreshRules))]
    public void A_version_change_refreshes_the_data_folder_by_platform_and_channel(RuntimePlatform platform, string channel, bool exists, bool emptied, bool copy)
    {
        using var f = new ShellFixture(platform);
        string data = Path.Combine(f.Home, "data");
        string marker = Path.Combine(data, "kept.txt");
        if (exists)
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(marker, "x");
        }

        bool needCopy = GameManager.PrepareDataFolder(platform, channel, data, f.StreamingAssets);

        Assert.Equal(copy, needCopy);
        Assert.True(Directory.Exists(data));
        // The marker survives only if it was written and the folder was not emptied, so for a
        // folder that did not exist the expected value is false.
        Assert.Equal(exists && !emptied, File.Exists(marker));
    }

    /// <summary>
    /// {P}, {H} and {S} stand for the fixture's persistent, home and shipped folders, whose real
    /// paths are known only at run time. With update mode off, the data path is the shipped folder
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, true, "{P}/StreamingAssets", "{P}/Zips")]
    [InlineData(RuntimePlatform.Android, true, "{P}/StreamingAssets", "{P}/Zips")]
    [InlineData(RuntimePlatform.WindowsPlayer, true, "{H}/app/_Data/Pelagix", "{H}/app/_Data/Zips")]
    [InlineData(RuntimePlatform.WindowsPlayer, false, "{S}", "{S}/Zips")]
    [InlineData(RuntimePlatform.Android, false, "{S}", "{S}/Zips")]
    public void The_folder_roots_follow_the_update_mode_and_the_platform(RuntimePlatform platform, bool updateMode, string data, string zips)
    {
        using var f = new ShellFixture(platform);
        // Set after the fixture is made and before the paths are read, since AppPaths works them
        // out from the current mode.
        AppConst.UpdateMode = updateMode;
        string Expand(string s) => s.Replace("{P}", f.Persistent).Replace("{H}", f.Home).Replace("{S}", f.StreamingAssets);
        Assert.Equal(Expand(data), AppPaths.DataPath);
        Assert.Equal(Expand(zips), AppPaths.DataZipPath);
    }

    [Fact]
    public void The_shipped_folder_is_never_deleted_as_a_data_folder()
    {
        // a Windows player whose shipped folder is not called "StreamingAssets": the data folder rule gives the same folder
        using var f = new ShellFixture(RuntimePlatform.WindowsPlayer, streamingFolderName: null);
        f.WriteShipped("config.txt", "{}");
        string data = AppPaths.DataPath;
        // Confirms the precondition: the data path and the shipped path really are the same folder
        // here.
        Assert.Equal(f.StreamingAssets, data);

        // Windows with a "PXPC" channel is a combination that empties an existing folder, so only
        // the check for the shipped folder keeps config.txt.
        GameManager.PrepareDataFolder(RuntimePlatform.WindowsPlayer, "PXPC0001", data, f.StreamingAssets);

        Assert.True(File.Exists(Path.Combine(f.StreamingAssets, "config.txt")));
        Assert.Contains(f.Messages, m => m.Contains("is not deleted", StringComparison.Ordinal));
    }

    [Fact]
    public void The_desktop_player_outside_the_cafe_channel_keeps_an_existing_folder_and_copies_nothing()
    {
        using var f = new ShellFixture(RuntimePlatform.WindowsPlayer);
        WriteConfig(f, "PX0SN10000");
        f.WriteShipped("version.txt", "new list");
        f.WriteShipped("version_num.txt", "8");
        string data = AppPaths.DataPath;
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "version.txt"), "old list");
        // The configuration gives 1.0.5.1201_TEST, so this start sees a changed version.
        CryptoPrefs.SetString(GameManager.LocalVersionKey, "1.0.5.1201_OLD");

        f.Boot();
        f.Step(10);

        Assert.Equal("old list", File.ReadAllText(Path.Combine(data, "version.txt")));
        // No copy took place, so version_remote.txt was not created, and the stored version below
        // stays at the old one.
        Assert.False(File.Exists(Path.Combine(data, "version_remote.txt")));
        Assert.Equal("1.0.5.1201_OLD", CryptoPrefs.GetString(GameManager.LocalVersionKey, ""));
        Assert.Contains(Done, f.Messages);
    }

    [Fact]
    public void A_changed_version_flag_in_the_override_refreshes_the_data_folder_at_the_next_start()
    {
        using var f = new ShellFixture(RuntimePlatform.LinuxPlayer);
        WriteConfig(f, "PX0SN10000");
        f.WriteShipped("version.txt", "list");
        f.WriteShipped("version_num.txt", "8");
        string data = Path.Combine(f.Persistent, "StreamingAssets");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "downloaded.bin"), "x");
        // This equals the version the file alone would give. Only the flag in the override turns
        // it into 1.0.5.1201_HOTFIX and so triggers the refresh.
        CryptoPrefs.SetString(GameManager.LocalVersionKey, "1.0.5.1201_TEST");
        CryptoPrefs.SetString(AppMain.OverrideKey, "{\"VersionFlag\":\"HOTFIX\"}");

        f.Boot();
        f.Step(10);

        Assert.Equal("1.0.5.1201_HOTFIX", AppConst.AppVersion);
        Assert.False(File.Exists(Path.Combine(data, "downloaded.bin")));
        Assert.Equal("list", File.ReadAllText(Path.Combine(data, "version.txt")));
        Assert.Equal("8", File.ReadAllText(Path.Combine(data, "version_num.txt")));
        // No version_remote.txt is shipped; the copy holds the text of the shipped version.txt.
        Assert.Equal("list", File.ReadAllText(Path.Combine(data, "version_remote.txt")));
        Assert.Equal("1.0.5.1201_HOTFIX", CryptoPrefs.GetString(GameManager.LocalVersionKey, ""));
        // the preferences were saved to disk
        Assert.Contains(CryptoPrefs.EntryName(GameManager.LocalVersionKey), File.ReadAllText(f.Runtime.Prefs.FilePath));
    }

    [Fact]
    public void The_same_version_keeps_the_data_folder()
    {
        using var f = new ShellFixture(RuntimePlatform.LinuxPlayer);
        WriteConfig(f, "PX0SN10000");
        string data = Path.Combine(f.Persistent, "StreamingAssets");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "downloaded.bin"), "x");
        // All three lists have to be there: without version_remote.txt the folder counts as
        // incomplete and is prepared again even though the version is the same.
        WriteVersionLists(data);
        CryptoPrefs.SetString(GameManager.LocalVersionKey, "1.0.5.1201_TEST");

        f.Boot();
        f.Step(10);

        Assert.True(File.Exists(Path.Combine(data, "downloaded.bin")));
        // The message ends in a part that starts with ",time=" and varies from run to run, so only
        // the text before it is compared.
        Assert.Contains("version 1.0.5.1201_TEST", f.Messages.Select(m => m.Split(",time=")[0]));
        Assert.DoesNotContain(f.Messages, m => m.StartsWith("application init", StringComparison.Ordinal));
        Assert.Contains(Done, f.Messages);
    }

    [Fact]
    public void Missing_shipped_version_lists_are_logged_and_the_version_is_not_stored()
    {
        using var f = new ShellFixture(RuntimePlatform.LinuxPlayer);
        WriteConfig(f, "PX0SN10000");

        f.Boot();
        f.Step(10);

        Assert.Equal(3, f.Messages.Count(m => m.StartsWith("copy ", StringComparison.Ordinal)));
        // The version is stored only after a complete copy. With nothing stored, the next start
        // still sees a difference from AppVersion and can try again.
        Assert.Equal("", CryptoPrefs.GetString(GameManager.LocalVersionKey, ""));
        Assert.Contains(Done, f.Messages);
    }

    /// <summary>
    /// Only the pair "\r\n" ends a line. A lone "\n" or "\r" stays inside the name, so a list saved
    /// with Unix line ends is read as one long name.
    /// </summary>
    [Theory]
    [InlineData("a.txt\r\nb.txt", new[] { "a.txt", "b.txt" })]
    [InlineData("a.txt\r\n\r\n\r\nb.txt\r\n", new[] { "a.txt", "b.txt" })]
    [InlineData("\r\na.txt", new[] { "a.txt" })]
    [InlineData("a.txt\nb.txt", new[] { "a.txt\nb.txt" })]
    [InlineData("a.txt\rb.txt\r\n", new[] { "a.txt\rb.txt" })]
    [InlineData("", new string[0])]
    public void Init_lines_are_split_at_carriage_return_line_feed_and_blank_ones_skipped(string body, string[] lines)
    {
        Assert.Equal(lines, GameManager.InitFileLines(body));
    }

    [Fact]
    public void On_android_the_files_of_init_txt_are_extracted_into_the_data_folder()
    {
        using var f = new ShellFixture(RuntimePlatform.Android);
        WriteConfig(f, "PX0SN10000");
        // The blank line must be skipped, and the names contain folders, so lua and prefabs have
        // to be created under the data folder before the files are written.
        f.WriteShipped("init.txt", "lua/lua.bytes\r\n\r\nprefabs/ui.bytes\r\n");
        f.WriteShipped("lua/lua.bytes", "LUA");
        f.WriteShipped("prefabs/ui.bytes", "UI");
        f.WriteShipped("version.txt", "list");
        f.WriteShipped("version_num.txt", "9");

        f.Boot();
        f.Step(20);

        string data = Path.Combine(f.Persistent, "StreamingAssets");
        Assert.Equal("LUA", File.ReadAllText(Path.Combine(data, "lua", "lua.bytes")));
        Assert.Equal("UI", File.ReadAllText(Path.Combine(data, "prefabs", "ui.bytes")));
        Assert.Equal("list", File.ReadAllText(Path.Combine(data, "version.txt")));
        Assert.Equal("9", File.ReadAllText(Path.Combine(data, "version_num.txt")));
        Assert.Equal("list", File.ReadAllText(Path.Combine(data, "version_remote.txt")));
        // Stored because the whole extraction succeeded; compare the start without init.txt, where
        // it stays empty.
        Assert.Equal("1.0.5.1201_TEST", CryptoPrefs.GetString(GameManager.LocalVersionKey, ""));
        Assert.Contains(Done, f.Messages);
    }

    [Fact]
    public void On_android_an_unreadable_init_txt_is_logged_the_version_is_not_stored_and_the_start_goes_on()
    {
        using var f = new ShellFixture(RuntimePlatform.Android);
        // Only config.txt is shipped, so reading init.txt fails.
        WriteConfig(f, "PX0SN10000");

        f.Boot();
        f.Step(20);

        Assert.Contains(f.Entries, e => e.Level == Engine.Logging.LogLevel.Error && e.Message.Contains("init.txt", StringComparison.Ordinal));
        Assert.Equal("", CryptoPrefs.GetString(GameManager.LocalVersionKey, ""));
        // This message shows that the start went on to the update step after the error.
        Assert.Contains(f.Messages, m => m.StartsWith("RequestUpdateUrl==", StringComparison.Ordinal));
        Assert.Contains(Done, f.Messages);
    }

    [Fact]
    public void A_file_named_in_init_txt_but_not_shipped_is_written_empty()
    {
        using var f = new ShellFixture(RuntimePlatform.Android);
        WriteConfig(f, "PX0SN10000");
        f.WriteShipped("init.txt", "missing.bytes");

        f.Boot();
        f.Step(20);

        string target = Path.Combine(f.Persistent, "StreamingAssets", "missing.bytes");
        Assert.True(File.Exists(target));
        // The missing source leaves an empty file and no exception, so the existence of a file in
        // the data folder doesn't prove that it was shipped.
        Assert.Equal(0, new FileInfo(target).Length);
    }

    /// <summary>
    /// Ships a configuration with update mode on, which puts the data folder apart from the shipped
    /// one. Version is removed, so the built-in 1.0.5.1201 and the flag "TEST" give the
    /// 1.0.5.1201_TEST that the tests store or expect.
    /// </summary>
    private static void WriteConfig(ShellFixture f, string channelCode)
    {
        var d = ConfigText.Full();
        d["ChannelCode"] = channelCode;
        d["UpdateMode"] = "true";
        d["UpdateCheck"] = "true";
        d["VersionFlag"] = "TEST";
        d.Remove("Version");
        f.WriteShipped("config.txt", ConfigText.Json(d));
    }

    /// <summary>
    /// Writes the three lists that make a data folder count as complete. The folder must exist
    /// already. The text "kept list" differs from the shipped "list", so a later copy can be
    /// noticed.
    /// </summary>
    private static void WriteVersionLists(string data)
    {
        File.WriteAllText(Path.Combine(data, "version.txt"), "kept list");
        File.WriteAllText(Path.Combine(data, "version_num.txt"), "7");
        File.WriteAllText(Path.Combine(data, "version_remote.txt"), "kept list");
    }

    /// <summary>
    /// The names are used twice: the switch builds the layout from them, and the last one selects a
    /// different expectation after the refresh.
    /// </summary>
    public static TheoryData<string> LinkedLayouts => new()
    {
        "data-is-a-link-to-shipped",
        "data-reaches-shipped-through-a-linked-parent",
        "shipped-given-through-a-link",
        "data-holds-a-link-to-shipped",
    };

    [Theory]
    [MemberData(nameof(LinkedLayouts))]
    public void The_shipped_folder_survives_a_refresh_whatever_links_lead_to_it(string layout)
    {
        using var f = new ShellFixture(RuntimePlatform.LinuxPlayer);
        // the shipped folder lives at {home}/app/StreamingAssets
        f.WriteShipped("config.txt", "{}");
        f.WriteShipped("lua.assetbundle", "shipped bundle");
        string app = Path.GetDirectoryName(f.StreamingAssets)!;
        string links = Directory.CreateDirectory(Path.Combine(f.Home, "links")).FullName;
        string data;
        string shipped = f.StreamingAssets;
        switch (layout)
        {
            // The data path is itself a link, so emptying it would empty the shipped folder under
            // another name.
            case "data-is-a-link-to-shipped":
                data = Path.Combine(links, "data");
                Directory.CreateSymbolicLink(data, f.StreamingAssets);
                break;
            // The link leads to the parent folder app, so the shipped folder lies inside the data
            // folder as links/install/StreamingAssets.
            case "data-reaches-shipped-through-a-linked-parent":
                data = Path.Combine(links, "install");
                Directory.CreateSymbolicLink(data, app);
                break;
            // Here the data path is the real parent and the shipped path goes through a link. The
            // two texts share no prefix that shows one contains the other, so comparing them
            // without resolving links would miss it.
            case "shipped-given-through-a-link":
                data = app;
                shipped = Path.Combine(links, "shipped");
                Directory.CreateSymbolicLink(shipped, f.StreamingAssets);
                break;
            // The data folder is an ordinary one that may be emptied, but the deletion must remove
            // the link "inside" and not follow it.
            default:
                data = Directory.CreateDirectory(Path.Combine(f.Home, "data")).FullName;
                Directory.CreateSymbolicLink(Path.Combine(data, "inside"), f.StreamingAssets);
                break;
        }

        // Linux empties an existing folder for any channel in the refresh rules, so nothing but
        // the check for the shipped folder can stop the deletion.
        GameManager.PrepareDataFolder(RuntimePlatform.LinuxPlayer, "PX0SN10000", data, shipped);

        Assert.Equal("shipped bundle", File.ReadAllText(Path.Combine(f.StreamingAssets, "lua.assetbundle")));
        Assert.True(File.Exists(Path.Combine(f.StreamingAssets, "config.txt")));
        Assert.True(Directory.Exists(data));
        if (layout == "data-holds-a-link-to-shipped")
        {
            // a folder that only holds a link is emptied: the link goes, its target stays
            Assert.Empty(Directory.EnumerateFileSystemEntries(data));
        }
        else
        {
            Assert.Contains(f.Messages, m => m.Contains("is not deleted", StringComparison.Ordinal));
        }

        // nor can the scripts delete it, by its own name or through a link
        Util.DeleteDir(data);
        Util.DeleteDir(app);
        Assert.Equal("shipped bundle", File.ReadAllText(Path.Combine(f.StreamingAssets, "lua.assetbundle")));
    }

    [Theory]
    [InlineData("no folder")]
    [InlineData("no version_remote.txt")]
    public void A_missing_or_incomplete_data_folder_with_an_unchanged_version_is_prepared_again(string damage)
    {
        using var f = new ShellFixture(RuntimePlatform.LinuxPlayer);
        WriteConfig(f, "PX0SN10000");
        f.WriteShipped("version.txt", "list");
        f.WriteShipped("version_num.txt", "8");
        string data = Path.Combine(f.Persistent, "StreamingAssets");
        // The stored version equals the computed one, so the damage is the only reason for a new
        // preparation.
        CryptoPrefs.SetString(GameManager.LocalVersionKey, "1.0.5.1201_TEST");
        // For "no folder" nothing is created. Otherwise the folder is made complete and then loses
        // one list, which leaves version_remote.txt as the only thing missing.
        if (damage != "no folder")
        {
            Directory.CreateDirectory(data);
            WriteVersionLists(data);
            File.Delete(Path.Combine(data, "version_remote.txt"));
        }

        f.Boot();
        f.Step(10);

        Assert.Contains(f.Messages, m => m.Contains(data + " is missing or incomplete", StringComparison.Ordinal));
        // "list" in place of "kept list" shows that the lists still present were replaced too, not
        // just the missing one.
        Assert.Equal("list", File.ReadAllText(Path.Combine(data, "version.txt")));
        Assert.Equal("8", File.ReadAllText(Path.Combine(data, "version_num.txt")));
        Assert.Equal("list", File.ReadAllText(Path.Combine(data, "version_remote.txt")));
        Assert.Contains(Done, f.Messages);
    }

    [Theory]
    [InlineData("a file where the data folder should be")]
    [InlineData("the preferences cannot be saved")]
    [InlineData("the application home is the install folder")]
    public void A_failing_first_start_is_shown_logged_and_ends_the_run_non_zero(string fault)
    {
        // a home that is the install folder: the shipped folder is the home's "StreamingAssets", where the data folder goes
        bool install = fault == "the application home is the install folder";
        // With "../StreamingAssets" the shipped folder moves one level up from its usual place
        // below app, and so coincides with the data path computed below.
        using var f = new ShellFixture(RuntimePlatform.LinuxPlayer, streamingFolderName: install ? "../StreamingAssets" : "StreamingAssets");
        WriteConfig(f, "PX0SN10000");
        f.WriteShipped("version.txt", "list");
        f.WriteShipped("version_num.txt", "8");
        string data = Path.Combine(f.Persistent, "StreamingAssets");
        string expected;
        if (install)
        {
            expected = "the data folder " + data + " is the shipped folder";
        }
        else if (fault == "a file where the data folder should be")
        {
            // A plain file already has the folder's name, so the directory can't be created there.
            File.WriteAllText(data, "in the way");
            expected = "the data folder " + data + " cannot be prepared";
        }
        else
        {
            // the store's temporary file cannot be written: a folder stands in its place
            Directory.CreateDirectory(f.Runtime.Prefs.FilePath + ".tmp");
            expected = "the preferences cannot be saved";
        }

        // the first scene with the notice layer the dialog opens in
        f.Runtime.Scenes.Register("Main", _ =>
        {
            var appMain = new Engine.Scene.SceneObject("AppMain");
            var parent = appMain.Transform;
            foreach (string name in new[] { "UIRoot", "Canvas", "FX_NOTICE" })
            {
                var child = new Engine.Scene.SceneObject(name);
                child.Transform.SetParent(parent);
                parent = child.Transform;
            }
            // The component is added last, so the chain down to FX_NOTICE is complete before
            // AppMain can run.
            appMain.AddComponent<AppMain>();
        });
        var template = Engine.Scene.SceneObject.CreateTemplate("AbnormalPanel");
        Engine.Scene.SceneObject.CreateTemplate("confirm2").Transform.SetParent(template.Transform);
        // The panel template has to be assigned before the scene is loaded, because the failing
        // start opens its dialog from it.
        Abonormal.PanelTemplate = template;
        // The scene is loaded directly instead of through Boot, so that the start runs in the
        // scene registered above.
        f.Runtime.Scenes.LoadScene(0);
        f.Step(10);

        Assert.Contains(f.Messages, m => m.StartsWith("the start failed: " + expected, StringComparison.Ordinal));
        // The same reason has to reach three places: the log, the application's FatalError and the
        // text of the dialog.
        Assert.Contains(expected, f.Runtime.Application.FatalError, StringComparison.Ordinal);
        Assert.Equal(GameManager.FailedStartExitCode, f.Runtime.Application.ExitCode);
        Assert.True(f.Runtime.Application.IsQuitting);
        Assert.NotNull(Abonormal.Panel);
        Assert.StartsWith("The game cannot start: " + expected, Abonormal.ShownMessage, StringComparison.Ordinal);
        Assert.DoesNotContain(Done, f.Messages);
        if (install)
        {
            // nothing was written into the shipped folder
            Assert.Equal(new[] { "config.txt", "version.txt", "version_num.txt" }, Directory.GetFileSystemEntries(data).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
    }
}
