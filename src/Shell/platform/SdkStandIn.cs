using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;

namespace Kelvane;

/// <summary>
/// The answers of the desktop SDK's stand-in for what only a phone can do (login, payment, phone binding,
/// customer service, WeChat authorisation), read on every call from "sdk_standin.json" in the data folder:
/// <code>
/// { "LoginGuest": { "answer": "success", "delay": 0.5, "payload": "..." },
///   "login": { "answer": "failure" }, "pay": { "answer": "cancel" } }
/// </code>
/// An entry is looked up by the called method's name first, then by the kind of call ("login", "wechat",
/// "pay", "share", "bindPhone", "customer"). "answer" is "success" (the default), "cancel" or "failure";
/// "delay" is in seconds; "payload" replaces the default answer text. A file that is missing answers
/// success at once; a file that does not read is logged and answers the same.
/// </summary>
public sealed class SdkStandIn
{
    public const string FileName = "sdk_standin.json";

    public SdkStandIn(string folder) => Path = System.IO.Path.Combine(folder, FileName);

    public string Path { get; }

    public StandInAnswer Answer(string method, string kind)
    {
        JsonObject? root = Read();
        var entry = root?[method] as JsonObject ?? root?[kind] as JsonObject;
        if (entry is null)
        {
            return new StandInAnswer(StandInOutcome.Success, 0f, null);
        }
        var outcome = StandInOutcome.Success;
        string answer = Text(entry["answer"]) ?? "success";
        switch (answer)
        {
            case "success":
                break;
            case "cancel":
                outcome = StandInOutcome.Cancel;
                break;
            case "failure":
                outcome = StandInOutcome.Failure;
                break;
            default:
                Log.Error("desktop SDK: " + FileName + ": unknown answer \"" + answer + "\" for " + method + " (success, cancel or failure); answering success");
                break;
        }
        float delay = 0f;
        if (entry["delay"] is JsonValue d && d.TryGetValue<double>(out double seconds) && double.IsFinite(seconds))
        {
            delay = (float)Math.Clamp(seconds, 0, 3600);
        }
        return new StandInAnswer(outcome, delay, Text(entry["payload"]));
    }

    private static string? Text(JsonNode? node) => node switch
    {
        null => null,
        JsonValue v when v.TryGetValue<string>(out var s) => s,
        _ => node.ToJsonString(),
    };

    private JsonObject? Read()
    {
        if (!File.Exists(Path))
        {
            return null;
        }
        try
        {
            return JsonNode.Parse(File.ReadAllText(Path)) as JsonObject
                ?? throw new JsonException("the file is not one JSON object");
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error("desktop SDK: " + FileName + " does not read (" + ex.Message + "); every call answers success");
            return null;
        }
    }
}
