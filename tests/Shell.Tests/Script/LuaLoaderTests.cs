/*
 * Checks how LuaLoader turns a script name into a bundle and asset pair, or into the bytes of a
 * file found on its search paths. The pair comes from the static BundleOf, which needs no loader;
 * the loose-file test works on real files under a ShellFixture home folder. A loader takes its
 * mode from the static AppConst.LuaBundleMode at construction, so each test that creates one sets
 * that flag first.
 */
using Kelvane;
using Shell.Tests.Core;

namespace Shell.Tests.Script;

/// <summary>
/// Tests in one xunit collection do not run in parallel with each other, which matters here because
/// they write static AppConst fields.
/// </summary>
[Collection(ShellStatics.Name)]
public sealed class LuaLoaderTests
{
    [Theory]
    [InlineData("Main.lua", "lua", "Main.lua")]
    [InlineData("Main", "lua", "Main.lua")]
    [InlineData("ui/panel/Login", "lua_ui_panel", "Login.lua")]
    [InlineData("ui/panel/Login.lua", "lua_ui_panel", "Login.lua")]
    [InlineData("UI/Panel/LoginView", "lua_ui_panel", "LoginView.lua")]
    [InlineData("Common/Define.lua", "lua_common", "Define.lua")]
    public void A_script_name_selects_its_bundle_and_asset(string fileName, string bundle, string asset)
    {
        // Folders are lower-cased and joined to "lua" with underscores, while the file name keeps
        // its case and gains ".lua" if it lacks it: "UI/Panel/LoginView" gives "lua_ui_panel" and
        // "LoginView.lua".
        Assert.Equal((bundle, asset), LuaLoader.BundleOf(fileName));
    }

    [Fact]
    public void Loose_files_resolve_absolute_names_and_the_first_search_path_that_has_the_file()
    {
        using var f = new ShellFixture();
        AppConst.LuaBundleMode = false;
        string a = Directory.CreateDirectory(Path.Combine(f.Home, "a")).FullName;
        string b = Directory.CreateDirectory(Path.Combine(f.Home, "b")).FullName;
        File.WriteAllText(Path.Combine(b, "Both.lua"), "b");
        // The copy in b is written first, so a win for a can only come from the search order.
        File.WriteAllText(Path.Combine(a, "Both.lua"), "a");
        File.WriteAllText(Path.Combine(b, "OnlyB.lua"), "only b");
        var loader = new LuaLoader();
        Assert.False(loader.beZip);
        loader.AddSearchPath(a);
        loader.AddSearchPath(b + "/");
        // Three calls leave two paths, because the repeated folder is not added again.
        loader.AddSearchPath(a);

        Assert.Equal(2, loader.searchPaths.Count);
        Assert.Equal("a"u8.ToArray(), loader.ReadFile("Both.lua"));
        Assert.Equal("a"u8.ToArray(), loader.ReadFile("Both"));
        Assert.Equal("only b"u8.ToArray(), loader.ReadFile("OnlyB"));
        // An absolute name skips the search order: it yields b's copy although a comes first.
        Assert.Equal("b"u8.ToArray(), loader.ReadFile(Path.Combine(b, "Both")));
        Assert.Null(loader.ReadFile(""));
        Assert.Null(loader.ReadFile("Missing"));
        Assert.Null(loader.ReadFile(Path.Combine(b, "Missing.lua")));
    }

    [Fact]
    public void The_loader_takes_its_mode_from_the_configuration_when_created()
    {
        AppConst.LuaBundleMode = true;
        Assert.True(new LuaLoader().beZip);
        AppConst.LuaBundleMode = false;
        Assert.False(new LuaLoader().beZip);
        AppConst.ResetToDefaults();
    }
}
