/*
 * Checks UpdateManager and FileEntity from the scripts' side, then the setting that holds the
 * public key of the update list. The first class fills the manager's remote map in C#, lets a Lua
 * script do the bookkeeping on the same instance, and compares the script's globals and the
 * manager afterwards. The second class passes configurations to AppMain.InitConfig and reads the
 * key back from AppConst.
 */
using System.Globalization;
using Kelvane;
using Shell.Tests.Core;
using Shell.Tests.Script;

namespace Shell.Tests.Update;

/// <summary><c>Kelvane.UpdateManager</c>, its maps and <c>Kelvane.FileEntity</c> as the scripts use them.</summary>
[Collection(ShellStatics.Name)]
public sealed class UpdateBindingTests : IDisposable
{
    private readonly LuaHostFixture _f = new();

    public UpdateBindingTests() => _f.Manager.InitStart();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Scripts_keep_module_books_through_the_manager()
    {
        Directory.CreateDirectory(AppPaths.DataPath);
        var m = UpdateManager.Instance;
        // The offsets lie above the signed 32-bit maximum of 2147483647 but fit an unsigned one,
        // so they would come out wrong in Lua if they passed through a signed int. The range is
        // inclusive: 4000000000 to 4000000299 is 300 bytes.
        m.SetRemoteVersion(UpdateManager.ParseVersion(VersionList.Write(new[]
        {
            new FileEntity { fileName = "base.zip", check = "b", size = 1 },
            new FileEntity { fileName = "fish.zip", check = "f", module = 2, size = 300, startPos = 4000000000, endPos = 4000000299 },
        }), "http://127.0.0.1:1/hotres"));
        // The order matters: need, size and listing are read while fish.zip is booked, and
        // Complete(2) then removes it from the update map. The last step assigns to a constant
        // inside pcall, because the error it must raise would otherwise end the script.
        _f.Run("""
            local U = Kelvane.UpdateManager
            local m = U.Instance
            all = U.allAssetsModule
            m.hotresUpdateUrl = "http://127.0.0.1:1/hotres"
            local ok, fish = m.remoteEntities:TryGetValue("fish.zip")
            found = ok and fish.module == 2 and fish.endPos == 4000000299
            m:InsertUpdateBundle("fish.zip", fish)
            needBase = m:NeedUpdate(0)
            needFish = m:NeedUpdate(2)
            size = m:GetUpdateModuleAssetsSize(U.allAssetsModule)
            local list = m:GetModuleFileEntity(2)
            listed = list.Count .. " " .. list:get_Item(0).fileName
            m.percent = 0.5
            m:Complete(2)
            left = m.update.Count
            keys = table.concat(m.localEntities.Keys, ",")
            local e = Kelvane.FileEntity()
            e.fileName = "x.zip"
            e.startPos = 7
            made = e.fileName .. e.startPos
            local ok2, err = pcall(function() U.allAssetsModule = 1 end)
            constant = not ok2
            """);
        Assert.Equal(2047L, Convert.ToInt64(_f.Global("all"), CultureInfo.InvariantCulture));
        Assert.Equal(true, _f.Global("found"));
        Assert.Equal(false, _f.Global("needBase"));
        Assert.Equal(true, _f.Global("needFish"));
        // Only fish.zip was inserted as an update, so base.zip with its size of 1 does not count.
        Assert.Equal(300L, Convert.ToInt64(_f.Global("size"), CultureInfo.InvariantCulture));
        Assert.Equal("1 fish.zip", _f.Global("listed"));
        Assert.Equal(0L, Convert.ToInt64(_f.Global("left"), CultureInfo.InvariantCulture));
        // No local list was set, so both names come from the remote one: completing module 2
        // brought in the base record as well.
        Assert.Equal("base.zip,fish.zip", _f.Global("keys"));
        Assert.Equal("x.zip7", _f.Global("made"));
        Assert.Equal(true, _f.Global("constant"));
        Assert.Equal("http://127.0.0.1:1/hotres", m.hotresUpdateUrl);
        Assert.Equal(0.5f, m.percent);
    }
}

/// <summary>The list public key: a setting of "config.txt" with no default, out of reach of the override and the scripts.</summary>
[Collection(ShellStatics.Name)]
public sealed class ListKeySettingTests : IDisposable
{
    private readonly ShellFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_key_comes_from_the_file_only_and_a_bad_key_is_refused()
    {
        Assert.Equal(string.Empty, AppConst.UpdateListPublicKey);
        var keys = VersionListSignature.CreateKeyPair();
        // The override is stored before InitConfig runs, so it is there to be applied; the key
        // from the configuration must still win.
        CryptoPrefs.SetString(AppMain.OverrideKey, System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["UpdateListPublicKey"] = "" }));
        var config = ConfigText.Full();
        config["UpdateListPublicKey"] = keys.PublicKeyPem;
        AppMain.InitConfig(ConfigText.Json(config));
        Assert.Equal(keys.PublicKeyPem, AppConst.UpdateListPublicKey);
        // Scripts get their settings from this list, so the key must stay out of it.
        Assert.DoesNotContain(ConfigKeys.Scripted, k => k.Name == "UpdateListPublicKey");

        config["UpdateListPublicKey"] = "-----BEGIN PUBLIC KEY-----\nnot a key\n-----END PUBLIC KEY-----";
        var ex = Assert.ThrowsAny<Exception>(() => AppMain.InitConfig(ConfigText.Json(config)));
        Assert.Contains("UpdateListPublicKey", ex.Message);
        // A well-formed PEM text is not enough: a private key in this place must be refused too.
        config["UpdateListPublicKey"] = keys.PrivateKeyPem;
        Assert.ThrowsAny<Exception>(() => AppMain.InitConfig(ConfigText.Json(config)));
        // Both refused configurations must leave the key set by the earlier one in force.
        Assert.Equal(keys.PublicKeyPem, AppConst.UpdateListPublicKey);
    }
}
