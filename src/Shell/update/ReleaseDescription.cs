/*
 * Turns the JSON reply of the update server into a read-only object, and rejects a reply that
 * reports an error code or lacks a version. Parse checks the outer shape, then the code, then the
 * version object, and builds the result last, so a caller never sees a half-filled description.
 * Field and Text reduce strings, numbers and booleans to text, which lets the server send 1 or "1"
 * for the same setting.
 */
using System.Text.Json;
using Kelvane;

namespace Version;

/// <summary>The update server's release description: {"error_code": 0, "version": {...}}.</summary>
internal sealed class ReleaseDescription
{
    public string Version { get; private init; } = string.Empty;

    public string Url { get; private init; } = string.Empty;

    public string? HotresUrlLow { get; private init; }

    public string? ClientIp { get; private init; }

    public string? DownType { get; private init; }

    public string? DownMerge { get; private init; }

    public string? ForceUpdate { get; private init; }

    public string? Size { get; private init; }

    public string ApkUrl { get; private init; } = string.Empty;

    /// <summary>SHA-256 (64 hex digits) or MD5 (32) of the application package, when the server announces one.</summary>
    public string? ApkHash { get; private init; }

    /// <summary>Parses <paramref name="body"/>; throws <see cref="JsonException"/> or <see cref="FormatException"/> on a bad description.</summary>
    public static ReleaseDescription Parse(string body)
    {
        using var doc = JsonDocument.Parse(body);
        var root = doc.RootElement;
        // The kind is tested first because TryGetProperty throws InvalidOperationException on
        // anything but an object, which is not among the exceptions callers are told to expect.
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("error_code", out var code)
            || !root.TryGetProperty("version", out var v))
        {
            throw new FormatException("解析失败");
        }
        string codeText = Text(code) ?? string.Empty;
        LOG.Log("RequestUpdateUrl code {0}", codeText);
        // Zero is accepted as the number 0 or the string "0". A number such as 0.0 fails
        // TryGetInt64 and is refused, as is the string "00".
        if (!(code.ValueKind == JsonValueKind.Number ? code.TryGetInt64(out long c) && c == 0 : codeText == "0"))
        {
            throw new FormatException("code " + codeText);
        }
        // Tested after the code, so a refusal carrying "version": null is reported by its code and
        // not as a parse failure.
        if (v.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("解析失败: \"version\" is not an object");
        }
        // without the server's version the decision between installer and hot update cannot be made
        string version = Field(v, "version") ?? throw new FormatException("解析失败: the description has no \"version\".\"version\"");
        return new ReleaseDescription
        {
            Version = version,
            Url = Field(v, "url") ?? string.Empty,
            HotresUrlLow = Field(v, "hotres_url_low"),
            ClientIp = Field(v, "clientIp"),
            DownType = Field(v, "down_type"),
            DownMerge = Field(v, "down_merge"),
            ForceUpdate = Field(v, "force_update"),
            Size = Field(v, "size"),
            ApkUrl = Field(v, "apkurl") ?? string.Empty,
            ApkHash = NonBlank(Field(v, "apk_sha256")) ?? NonBlank(Field(v, "apk_md5")),
        };
    }

    /// <summary>
    /// Makes a blank apk_sha256 count as absent, so that the ?? in Parse moves on to apk_md5.
    /// </summary>
    private static string? NonBlank(string? text) => string.IsNullOrWhiteSpace(text) ? null : text;

    private static string? Field(JsonElement obj, string name) => obj.TryGetProperty(name, out var e) ? Text(e) : null;

    /// <summary>
    /// Raw text keeps a number as the server wrote it, so 1.10 stays "1.10". Null, objects and
    /// arrays give null, the same as a missing field.
    /// </summary>
    private static string? Text(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => null,
    };
}
