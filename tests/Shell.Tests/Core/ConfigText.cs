/*
 * Supplies the configuration texts for the tests: Full gives a fresh dictionary, With changes one
 * key of it and serialises the result, and Json serialises a dictionary the test has edited
 * itself.
 */
using System.Text.Json;

namespace Shell.Tests.Core;

/// <summary>Builds "config.txt" texts: every key with a string value, changed as a test needs.</summary>
internal static class ConfigText
{
    /// <summary>
    /// Each call builds a new dictionary, so a test can edit its copy freely. The values are object
    /// so that a test can put in a boolean, number or null where the loader expects a string.
    /// </summary>
    public static Dictionary<string, object?> Full() => new()
    {
        ["Channel"] = "Chan",
        ["UpdateChannel"] = "UpChan",
        ["ChannelCode"] = "AB12CD",
        ["LuaBundleMode"] = "false",
        ["UpdateMode"] = "true",
        ["UpdateCheck"] = "false",
        ["UpdateUrl"] = "http://127.0.0.1:1/a|http://127.0.0.1:1/b",
        ["CheckStopServerUrl"] = "http://127.0.0.1:1/stop",
        ["GM"] = "true",
        ["Visitor"] = "true",
        ["Environment"] = "DEV",
        ["VersionFlag"] = "REL",
        ["ExcuteEnvironment"] = "EXE",
        ["isReleaseEnvironment"] = "true",
        ["EnableInstallApk"] = "true",
        ["isDotBeforeLogin"] = "false",
        ["isGameDotEnable"] = "false",
        ["GameIp"] = "10.0.0.4",
        ["GamePort"] = "9999",
        ["WebIp"] = "10.0.0.5",
        ["WebPort"] = "8080",
        ["Version"] = "2.0.0.1",
        ["ReferenceChannel"] = "Ref",
    };

    /// <summary>The full configuration with <paramref name="key"/> removed (value null) or replaced.</summary>
    public static string With(string key, object? value, bool remove = false)
    {
        var d = Full();
        if (remove)
        {
            d.Remove(key);
        }
        else
        {
            // A null without remove keeps the key and writes a JSON null, which is a different
            // case from a missing key.
            d[key] = value;
        }
        return JsonSerializer.Serialize(d);
    }

    public static string Json(Dictionary<string, object?> d) => JsonSerializer.Serialize(d);
}
