/*
 * Starts the Lua manager in bundle mode and checks which script bundles are opened, which one a
 * module comes from and what happens when bundles are missing, replaced or unloaded. WriteGame
 * writes the bundles; the one named lua holds Main.lua and luabundle.txt, the list of further
 * bundles to open. InitStart opens them into the loader's zipMap and runs Main, which leaves
 * module names in Lua globals for the tests to read, so files must be written before it.
 */
using Engine.Logging;
using Kelvane;
using Shell.Tests.Core;

namespace Shell.Tests.Script;

/// <summary>
/// Classes in one xUnit collection don't run in parallel; the fixture sets static switches such as
/// AppConst.LuaBundleMode, which tests running side by side would overwrite.
/// </summary>
[Collection(ShellStatics.Name)]
public sealed class LuaBundleModeTests
{
    /// <summary>
    /// Uses three forms of module name. 'ui.panel.Login' and 'UI/Panel/LoginView' both lead to the
    /// bundle lua_ui_panel, with the directory lower-cased and the script name kept as written;
    /// 'common' has no directory and comes from lua.
    /// </summary>
    private const string Main = """
        function Main()
            local login = require('ui.panel.Login')
            loginName = login.name
            viewName = require('UI/Panel/LoginView').name
            common = require('common').name
        end
        """;

    /// <summary>
    /// lua_extra is written whether or not the list names it, so a test can tell listed bundles
    /// from those merely present.
    /// </summary>
    private static void WriteGame(LuaHostFixture f, string list, string folder)
    {
        ScriptBundles.Write(Path.Combine(folder, Name(f, folder, "lua")), "lua", ("Main.lua", Main), ("common.lua", "return { name = 'common' }"), ("luabundle.txt", list));
        ScriptBundles.Write(Path.Combine(folder, Name(f, folder, "lua_ui_panel")), "lua_ui_panel",
            ("Login.lua", "return { name = 'login' }"), ("LoginView.lua", "return { name = 'view' }"));
        ScriptBundles.Write(Path.Combine(folder, Name(f, folder, "lua_extra")), "lua_extra", ("Extra.lua", "return 1"));
    }

    /// <summary>
    /// Bundles in the data folder have no extension, shipped ones end in ".assetbundle".
    /// </summary>
    private static string Name(LuaHostFixture f, string folder, string bundle) =>
        folder == f.ScriptFolder ? bundle : bundle + ".assetbundle";

    [Theory]
    [InlineData("lua_ui_panel\r\nlua_extra\r\n")]
    [InlineData("lua_ui_panel\nlua_extra\n")]
    [InlineData("\n\nlua_ui_panel\r\n\r\n\nlua_extra")]
    public void The_bundle_list_reads_the_same_with_any_line_ends_and_blank_lines(string list)
    {
        Assert.Equal(new[] { "lua_ui_panel", "lua_extra" }, LuaLoader.BundleList(list));

        using var f = new LuaHostFixture(bundleMode: true);
        WriteGame(f, list, f.ScriptFolder);
        f.Manager.InitStart();
        // The bundle lua is opened without being listed, since the list itself is read from it.
        Assert.Equal(new[] { "lua", "lua_extra", "lua_ui_panel" }, f.Manager.loader!.zipMap.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("login", f.Global("loginName"));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("lua_ui_panel/../../outside")]
    [InlineData("..\\outside")]
    [InlineData("C:outside")]
    [InlineData("/ABSOLUTE")]
    public void Bundle_list_names_that_leave_the_folders_are_refused_with_a_log_line(string entry)
    {
        using var f = new LuaHostFixture(bundleMode: true);
        // a readable script bundle where the name points, outside the data and shipped folders
        string outside = entry == "/ABSOLUTE" ? Path.Combine(f.Shell.Home, "absolute") : Path.Combine(f.Shell.Persistent, "outside");
        ScriptBundles.Write(outside, "outside", ("Evil.lua", "return 'read'"));
        // The real path is known only at run time, so the "/ABSOLUTE" marker is swapped for it
        // here.
        string name = entry == "/ABSOLUTE" ? outside : entry;
        WriteGame(f, "lua_ui_panel\n" + name + "\n", f.ScriptFolder);
        f.Manager.InitStart();

        // A refused name is skipped and the start goes on: the listed lua_ui_panel is open and
        // Main has run.
        Assert.Equal(new[] { "lua", "lua_ui_panel" }, f.Manager.loader!.zipMap.Keys.Order(StringComparer.Ordinal));
        Assert.Contains(f.Messages, m => m.StartsWith("script bundle name \"" + name + "\" leaves the data and shipped folders (", StringComparison.Ordinal) && m.EndsWith("); refused", StringComparison.Ordinal));
        Assert.Equal("login", f.Global("loginName"));
    }

    [Fact]
    public void Modules_come_from_the_bundle_of_their_lower_case_directory_and_Main_from_lua()
    {
        using var f = new LuaHostFixture(bundleMode: true);
        WriteGame(f, "lua_ui_panel\nlua_extra\n", f.ScriptFolder);
        f.Manager.InitStart();

        Assert.Contains("loader.beZip=True", f.Messages);
        Assert.Equal("login", f.Global("loginName"));
        Assert.Equal("view", f.Global("viewName"));
        Assert.Equal("common", f.Global("common"));
        Assert.True(f.Manager.IsLuaBundle("lua"));
        Assert.True(f.Manager.IsLuaBundle("lua_ui_panel"));
        Assert.False(f.Manager.IsLuaBundle("lua_missing"));
    }

    [Fact]
    public void Shipped_bundles_are_the_fallback_and_a_data_folder_copy_wins()
    {
        using var f = new LuaHostFixture(bundleMode: true);
        WriteGame(f, "lua_ui_panel\n", f.Shell.StreamingAssets);
        // Only one bundle is placed in the data folder. The choice is made bundle by bundle, so
        // Login comes from here while common still comes from the shipped lua.
        ScriptBundles.Write(Path.Combine(f.ScriptFolder, "lua_ui_panel"), "lua_ui_panel",
            ("Login.lua", "return { name = 'updated login' }"), ("LoginView.lua", "return { name = 'updated view' }"));
        f.Manager.InitStart();

        Assert.Equal("updated login", f.Global("loginName"));
        Assert.Equal("common", f.Global("common"));
    }

    [Fact]
    public void A_missing_bundle_or_script_is_logged_and_the_VM_reports_what_it_did_not_find()
    {
        using var f = new LuaHostFixture(bundleMode: true);
        ScriptBundles.Write(Path.Combine(f.ScriptFolder, "lua"), "lua", ("Main.lua", "function Main() end"), ("luabundle.txt", "lua_gone\n"));
        f.Manager.InitStart();

        // The error names the shipped path, as that is the fallback when the data folder has no
        // such bundle.
        string shipped = f.Shell.StreamingAssets + "/lua_gone.assetbundle";
        Assert.Contains(f.Shell.Entries, e => e.Level == LogLevel.Error && e.Message == "load fail " + shipped);
        Assert.False(f.Manager.IsLuaBundle("lua_gone"));
        f.Run("local ok, err = pcall(require, 'gone.Thing') goneError = err");
        Assert.Contains("gone/Thing.lua", (string)f.Global("goneError")!, StringComparison.Ordinal);

        // Here the bundle lua is open but lacks the script, unlike above, where the whole bundle
        // is absent. pcall keeps the error as a value the test can read.
        f.Run("local ok, err = pcall(require, 'NotThere') notThereError = err");
        Assert.Contains("LuaFileUtils Load failed luaCode is null fileName = NotThere.lua", f.Messages);
        Assert.Contains("NotThere.lua", (string)f.Global("notThereError")!, StringComparison.Ordinal);
    }

    [Fact]
    public void With_no_data_folder_no_script_bundle_is_loaded_and_the_VM_finds_nothing()
    {
        using var f = new LuaHostFixture(bundleMode: true);
        WriteGame(f, "lua_ui_panel\n", f.Shell.StreamingAssets);
        // The fixture creates this folder, so it has to be removed. The shipped bundles exist but
        // go unused: the fallback doesn't apply without a data folder.
        Directory.Delete(f.ScriptFolder, true);
        f.Manager.InitStart();

        Assert.Empty(f.Manager.loader!.zipMap);
        Assert.False(f.Manager.IsLuaBundle("lua"));
        Assert.Null(f.Global("loginName"));
        Assert.Contains(f.Shell.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("cannot open Main.lua", StringComparison.Ordinal));
    }

    [Fact]
    public void ReloadAll_in_bundle_mode_opens_the_bundles_again_and_runs_Main()
    {
        using var f = new LuaHostFixture(bundleMode: true);
        WriteGame(f, "lua_ui_panel\n", f.ScriptFolder);
        f.Manager.InitStart();
        var firstLoader = f.Manager.loader!;
        ScriptBundles.Write(Path.Combine(f.ScriptFolder, "lua_ui_panel"), "lua_ui_panel",
            ("Login.lua", "return { name = 'login 2' }"), ("LoginView.lua", "return { name = 'view 2' }"));

        // require returns an already loaded module without reading it again, so "login 2" appears
        // only if both the opened bundle and the loaded modules are dropped.
        f.Manager.ReloadAll();
        Assert.NotSame(firstLoader, f.Manager.loader);
        Assert.Equal("login 2", f.Global("loginName"));
        Assert.True(f.Manager.IsLuaBundle("lua"));
    }

    [Fact]
    public void UnLoadBundle_unloads_and_forgets_every_script_bundle()
    {
        using var f = new LuaHostFixture(bundleMode: true);
        WriteGame(f, "lua_ui_panel\n", f.ScriptFolder);
        f.Manager.InitStart();
        // Copied first, because UnLoadBundle empties the map and the bundles could not be reached
        // through it afterwards.
        var bundles = f.Manager.loader!.zipMap.Values.ToArray();
        f.Manager.loader.UnLoadBundle();

        Assert.All(bundles, b => Assert.False(b.IsLoaded));
        Assert.Empty(f.Manager.loader.zipMap);
        Assert.Contains("unload lua", f.Messages);
        Assert.Contains("unload lua_ui_panel", f.Messages);
        Assert.Null(f.Manager.loader.ReadFile("Main.lua"));
    }

    [Fact]
    public void AddBundle_stores_under_the_lower_case_name_and_ignores_empty_input()
    {
        using var f = new LuaHostFixture(bundleMode: true);
        WriteGame(f, "", f.ScriptFolder);
        var loader = new LuaLoader();
        var bundle = Engine.Assets.AssetBundle.LoadFromFile(Path.Combine(f.ScriptFolder, "lua_extra"), 12);
        // An empty name or a null bundle is ignored without an error.
        loader.AddBundle("", bundle);
        loader.AddBundle("Lua_Extra", null);
        Assert.Empty(loader.zipMap);
        loader.AddBundle("Lua_Extra", bundle);
        Assert.True(loader.ContainsBundle("lua_extra"));
        // The directory "extra" selects lua_extra, and the file is found as Extra.lua although the
        // name is given without its extension.
        Assert.Equal("return 1"u8.ToArray(), loader.ReadFile("extra/Extra"));
        bundle.Unload(true);
    }
}
