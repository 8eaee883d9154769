/*
 * Checks how AppMain.InitConfig turns a JSON configuration text into the static fields of AppConst
 * and SecuritySettings. A test builds its text with ConfigText, stores an override through
 * CryptoPrefs if it needs one, calls InitConfig and then reads the static fields back. The
 * override has to be stored before that call, because it is applied during it. Other tests compare
 * the ConfigKeys tables with the fields of AppConst and with fixed lists of names, so a new or
 * moved key has to be entered here as well.
 */
using Engine.Prefs;
using System.Text.Json;
using Kelvane;

namespace Shell.Tests.Core;

/// <summary>
/// The tests change static state such as AppConst and the stored preferences. xUnit does not run
/// the tests of one collection in parallel with each other, so a shared collection name keeps them
/// from overwriting each other's values.
/// </summary>
[Collection(ShellStatics.Name)]
public sealed class ConfigTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so a fixture is created before
    /// the case and disposed after it, theory rows included.
    /// </summary>
    private readonly ShellFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_full_configuration_sets_every_field_it_names()
    {
        AppMain.InitConfig(ConfigText.Json(ConfigText.Full()));

        Assert.Equal("Chan", AppConst.Channel);
        Assert.Equal("UpChan", AppConst.UpdateChannel);
        Assert.Equal("AB12CD", AppConst.ChannelCode);
        Assert.False(AppConst.LuaBundleMode);
        Assert.True(AppConst.UpdateMode);
        Assert.False(AppConst.UpdateCheck);
        Assert.Equal("http://127.0.0.1:1/a|http://127.0.0.1:1/b", AppConst.UpdateUrl);
        Assert.Equal("http://127.0.0.1:1/stop", AppConst.CheckStopServerUrl);
        Assert.True(AppConst.GM);
        Assert.True(AppConst.Visitor);
        Assert.Equal("DEV", AppConst.Environment);
        Assert.Equal("REL", AppConst.VersionFlag);
        Assert.Equal("EXE", AppConst.ExcuteEnvironment);
        Assert.True(AppConst.isReleaseEnvironment);
        Assert.True(AppConst.EnableInstallApk);
        Assert.False(AppConst.isDotBeforeLogin);
        Assert.False(AppConst.isGameDotEnable);
        Assert.Equal("10.0.0.4", AppConst.GameIp);
        Assert.Equal("9999", AppConst.GamePort);
        Assert.Equal("10.0.0.5", AppConst.WebIp);
        Assert.Equal("8080", AppConst.WebPort);
        Assert.Equal("2.0.0.1", AppConst.Version);
        Assert.Equal("Ref", AppConst.ReferenceChannel);
        Assert.Equal("2.0.0.1_REL", AppConst.AppVersion);
        // fields the file never sets keep their defaults
        Assert.Equal("/kestrelapp.apk", AppConst.ApkName);
        Assert.Equal(DownloadType.NewDownload, AppConst.UseDownloadType);
        Assert.Equal(10, AppConst.language);
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", false)]
    [InlineData("True", false)]
    [InlineData("1", false)]
    [InlineData(" true", false)]
    [InlineData("false", false)]
    [InlineData("", false)]
    public void A_flag_is_set_exactly_by_the_text_true(string text, bool expected)
    {
        // Starting from the opposite value means the assertion can't pass on a leftover: for
        // "TRUE" the field starts as true and InitConfig has to write false. Text other than
        // "true" gives false without raising, even the empty one.
        AppConst.UpdateMode = !expected;
        AppMain.InitConfig(ConfigText.With("UpdateMode", text));
        Assert.Equal(expected, AppConst.UpdateMode);
    }

    [Fact]
    public void Without_Version_the_default_version_and_the_flag_make_AppVersion()
    {
        AppMain.InitConfig(ConfigText.With("Version", null, remove: true));
        // This is the built-in version, not one from the text; AppVersion is still composed with
        // the file's flag "REL".
        Assert.Equal("1.0.5.1201", AppConst.Version);
        Assert.Equal("1.0.5.1201_REL", AppConst.AppVersion);
    }

    [Fact]
    public void Optional_keys_left_out_keep_their_defaults()
    {
        var d = ConfigText.Full();
        foreach (string key in new[] { "UpdateChannel", "EnableInstallApk", "isDotBeforeLogin", "isGameDotEnable", "Version", "ReferenceChannel" })
        {
            d.Remove(key);
        }
        AppMain.InitConfig(ConfigText.Json(d));
        Assert.Equal("", AppConst.UpdateChannel);
        // Full gives "true" for EnableInstallApk and "false" for isDotBeforeLogin, the opposite of
        // what is expected here and on the next line, so these values can only be the defaults.
        Assert.False(AppConst.EnableInstallApk);
        Assert.True(AppConst.isDotBeforeLogin);
        Assert.False(AppConst.isGameDotEnable);
        Assert.Equal("", AppConst.ReferenceChannel);
    }

    /// <summary>
    /// The rows cover text that is not JSON, a root that is not an object, a missing required key,
    /// and values that are JSON booleans, numbers or null instead of strings. The last row shows
    /// that an optional key such as isGameDotEnable may be left out, but still raises when it is
    /// present with a value that is not a string.
    /// </summary>
    public static TheoryData<string, string> BadConfigurations => new()
    {
        // text, the first key that is not assigned
        { "not json at all", "Channel" },
        { "[\"Channel\"]", "Channel" },
        { ConfigText.With("Channel", null, remove: true), "Channel" },
        { ConfigText.With("UpdateCheck", null, remove: true), "UpdateCheck" },
        { ConfigText.With("UpdateCheck", true), "UpdateCheck" },
        { ConfigText.With("GamePort", 9999), "GamePort" },
        { ConfigText.With("WebPort", null), "WebPort" },
        { ConfigText.With("isGameDotEnable", false), "isGameDotEnable" },
    };

    [Theory]
    [MemberData(nameof(BadConfigurations))]
    public void A_bad_configuration_raises_and_keeps_what_was_assigned_before_the_bad_key(string text, string stopKey)
    {
        // ThrowsAny also accepts derived exception types, so the rows may fail with different
        // exceptions.
        Assert.ThrowsAny<Exception>(() => AppMain.InitConfig(text));

        // the assignment order of the file; keys before stopKey took the file's values
        string[] order = { "Channel", "ChannelCode", "UpdateCheck", "GM", "Environment", "GameIp", "GamePort", "WebPort" };
        // Each check compares a field with its value in Full. This tells "assigned" from "not
        // assigned" only because the defaults differ from those values; UpdateCheck, for example,
        // has to be true before the load. A key added here needs a value in Full that is not its
        // default.
        var assigned = new Dictionary<string, Func<bool>>
        {
            ["Channel"] = () => AppConst.Channel == "Chan",
            ["ChannelCode"] = () => AppConst.ChannelCode == "AB12CD",
            ["UpdateCheck"] = () => AppConst.UpdateCheck == false,
            ["GM"] = () => AppConst.GM,
            ["Environment"] = () => AppConst.Environment == "DEV",
            ["GameIp"] = () => AppConst.GameIp == "10.0.0.4",
            ["GamePort"] = () => AppConst.GamePort == "9999",
            ["WebPort"] = () => AppConst.WebPort == "8080",
        };
        // IndexOf gives -1 for a stop key that is not in the short list, which is the case for
        // isGameDotEnable.
        int stop = Array.IndexOf(order, stopKey);
        if (stop < 0)
        {
            // isGameDotEnable lies between isReleaseEnvironment and GameIp
            stop = Array.IndexOf(order, "GameIp");
        }
        for (int i = 0; i < order.Length; i++)
        {
            // The < binds tighter than ==, so this reads assigned == (i < stop). With GamePort as
            // the bad key stop is 6: the six keys from Channel to GameIp must hold the file's
            // values, while GamePort and WebPort must not.
            Assert.True(assigned[order[i]]() == i < stop, $"{order[i]} assigned={assigned[order[i]]()} but the bad key is {stopKey}");
        }
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("not json")]
    public void An_override_that_is_empty_or_unreadable_changes_nothing(string stored)
    {
        // The text goes through CryptoPrefs, so it decrypts properly and only its content is empty
        // or unreadable. InitConfig must neither raise nor lose the values of the file.
        CryptoPrefs.SetString(AppMain.OverrideKey, stored);
        AppMain.InitConfig(ConfigText.Json(ConfigText.Full()));
        Assert.Equal("REL", AppConst.VersionFlag);
        Assert.Equal("10.0.0.4", AppConst.GameIp);
        Assert.True(AppConst.GM);
    }

    [Fact]
    public void The_override_replaces_only_its_own_keys()
    {
        // Every value differs from the one in Full, so an ignored key and an applied key can be
        // told apart. "TRUE" for Visitor turns the file's true into false, since the override
        // follows the same exact "true" rule as the file.
        var over = new Dictionary<string, string>
        {
            ["GM"] = "false",
            ["Visitor"] = "TRUE",
            ["Environment"] = "PROD",
            ["VersionFlag"] = "NEW",
            ["UpdateUrl"] = "http://u",
            ["CheckStopServerUrl"] = "http://s",
            ["GameIp"] = "1.1.1.1",
            ["GamePort"] = "1",
            ["WebIp"] = "2.2.2.2",
            ["WebPort"] = "2",
            // not honoured
            ["Channel"] = "Other",
            ["UpdateMode"] = "false",
            ["Version"] = "9.9",
        };
        CryptoPrefs.SetString(AppMain.OverrideKey, JsonSerializer.Serialize(over));

        AppMain.InitConfig(ConfigText.Json(ConfigText.Full()));

        Assert.False(AppConst.GM);
        Assert.False(AppConst.Visitor);
        Assert.Equal("PROD", AppConst.Environment);
        Assert.Equal("NEW", AppConst.VersionFlag);
        Assert.Equal("http://u", AppConst.UpdateUrl);
        Assert.Equal("http://s", AppConst.CheckStopServerUrl);
        Assert.Equal("1.1.1.1", AppConst.GameIp);
        Assert.Equal("1", AppConst.GamePort);
        Assert.Equal("2.2.2.2", AppConst.WebIp);
        Assert.Equal("2", AppConst.WebPort);
        Assert.Equal("Chan", AppConst.Channel);
        Assert.True(AppConst.UpdateMode);
        // AppVersion is composed after the override is applied: it has the new flag "NEW" but the
        // file's version, as the override's "9.9" is ignored.
        Assert.Equal("2.0.0.1_NEW", AppConst.AppVersion);
    }

    [Fact]
    public void A_stored_override_that_does_not_decrypt_is_logged_and_ignored()
    {
        // Writing to the underlying store under the entry name goes round the encryption of
        // CryptoPrefs, which leaves a value there that can't be decrypted.
        _f.Runtime.Prefs.SetString(CryptoPrefs.EntryName(AppMain.OverrideKey), "!!not base64!!");
        AppMain.InitConfig(ConfigText.Json(ConfigText.Full()));
        Assert.Equal("REL", AppConst.VersionFlag);
        Assert.NotEmpty(_f.Messages);
        // The log has to report the failure without repeating the stored text.
        Assert.DoesNotContain(_f.Messages, m => m.Contains("!!not base64!!", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_settable_field_of_AppConst_has_one_key_and_starts_at_its_default()
    {
        // Constants and readonly fields are filtered out, which leaves the public static fields
        // that can be assigned at run time.
        var fields = typeof(AppConst).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => !f.IsLiteral && !f.IsInitOnly)
            .Select(f => f.Name)
            .ToArray();
        // Both sides are sorted, so order doesn't matter, but a missing, extra or doubled name
        // fails. Adding a settable field to AppConst therefore requires a key in
        // ConfigKeys.Scripted.
        Assert.Equal(fields.Order(StringComparer.Ordinal), ConfigKeys.Scripted.Select(k => k.Name).Order(StringComparer.Ordinal));
        Assert.Equal(ConfigKeys.All.Count, ConfigKeys.All.Select(k => k.Name).Distinct(StringComparer.Ordinal).Count());

        // Moving a few fields off their defaults first makes the loop below test ResetToDefaults
        // and not just the starting state.
        AppConst.GameIp = "10.9.9.9";
        AppConst.UseDownloadType = DownloadType.EngineDownload;
        AppConst.clientIp = "1.2.3.4";
        AppConst.ResetToDefaults();
        foreach (var key in ConfigKeys.Scripted)
        {
            Assert.Equal(key.Default, typeof(AppConst).GetField(key.Name)!.GetValue(null));
        }
    }

    [Fact]
    public void The_file_reads_its_keys_in_order_and_the_override_may_change_only_its_own()
    {
        // The order matters as well as the names: a bad key stops the load, so a key's place
        // decides which fields are already assigned by then.
        Assert.Equal(
            new[]
            {
                "Channel", "UpdateChannel", "ChannelCode", "LuaBundleMode", "UpdateMode", "UpdateCheck", "UpdateUrl",
                "CheckStopServerUrl", "GM", "Visitor", "Environment", "VersionFlag", "ExcuteEnvironment", "isReleaseEnvironment",
                "EnableInstallApk", "isDotBeforeLogin", "isGameDotEnable", "GameIp", "GamePort", "WebIp", "WebPort", "Version",
                "ReferenceChannel", "RsaPublicKeyXml", "DesTextKey", "PrefsKey", "PrefsIV", "KeyExchangeMode", "CafeFileKey",
                "WechatAPPID", "WechatAPPSecret", "QQAPPID", "QQAPPKey", "WechatApiHost", "QQApiHost", "QQRedirectHost", "LogLevel", "UpdateListPublicKey", "GameTransport", "GameServerPin",
                "NetworkQueueEvents", "NetworkQueueBytes", "NetworkEventsPerFrame",
                "MaxReleaseDescriptionBytes", "MaxVersionNumBytes", "MaxVersionListBytes", "MaxFetchBytes", "MaxPackageBytes", "ScriptErrorView",
            },
            ConfigKeys.InFile.Select(k => k.Name));
        Assert.Equal(
            new[] { "UpdateUrl", "CheckStopServerUrl", "GM", "Visitor", "Environment", "VersionFlag", "GameIp", "GamePort", "WebIp", "WebPort" },
            ConfigKeys.Overridable.Select(k => k.Name));
        // A key marked Secret may not be overridable, visible as a scripted field, or required in
        // the file.
        Assert.All(ConfigKeys.All.Where(k => k.Secret), k => Assert.False(k.Overridable || k.Scripted || k.File == ConfigSource.Required));
    }

    [Fact]
    public void Deployment_settings_come_from_the_file_and_the_override_cannot_change_them()
    {
        const string PrefsKey = "0123456789abcdef0123456789ABCDEF";
        const string DesKey = "k8Lm2Qz9";
        // DesTextKey is not among the overridable keys, so this stored value must lose to the one
        // in the file.
        CryptoPrefs.SetString(AppMain.OverrideKey, JsonSerializer.Serialize(new Dictionary<string, string> { ["DesTextKey"] = "zzzzzzzz" }));
        var config = ConfigText.Full();
        config["PrefsKey"] = PrefsKey;
        config["DesTextKey"] = DesKey;

        AppMain.InitConfig(ConfigText.Json(config));

        Assert.Equal(PrefsKey, SecuritySettings.PrefsKey);
        Assert.Equal(DesKey, SecuritySettings.DesTextKey);
        // Full has no RsaPublicKeyXml, so the setting stays at its default.
        Assert.Equal(SecuritySettings.DefaultRsaPublicKeyXml, SecuritySettings.RsaPublicKeyXml);
    }

    [Theory]
    [InlineData("PrefsKey", "short-secret-value")]
    [InlineData("DesTextKey", "nine-char")]
    [InlineData("PrefsIV", "not*base64*secret")]
    [InlineData("RsaPublicKeyXml", "<RSAKeyValue>secret-looking</RSAKeyValue>")]
    public void A_refused_deployment_setting_raises_without_its_value_and_keeps_the_default(string key, string value)
    {
        var config = ConfigText.Full();
        config[key] = value;

        // Assert.Throws wants exactly FormatException; a derived type would fail the test.
        var ex = Assert.Throws<FormatException>(() => AppMain.InitConfig(ConfigText.Json(config)));

        Assert.Contains(key, ex.Message);
        // ToString includes inner exceptions, so a value quoted by a wrapped parser error would be
        // found too.
        Assert.DoesNotContain(value, ex.ToString());
        Assert.Equal(ConfigKeys.Find(key)!.Default, ConfigKeys.Find(key)!.Value);
        Assert.Equal("Ref", AppConst.ReferenceChannel); // the keys before it were assigned
    }
}
