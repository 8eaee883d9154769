/*
 * Decodes the payload of a bundle entry into an engine object, chosen by the entry's kind.
 * AssetBundle.LoadAsset first uses TypeOf to pick an entry that suits the requested type, then
 * calls Decode while holding the bundle's lock and caches the result. Sprites, materials, prefabs
 * and scenes may call back into LoadAsset for the assets they refer to, so one load can set off
 * others. Content errors leave Decode as exceptions that name the bundle source and the asset.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Audio;
using Engine.Rendering;
using Engine.Scene;
using Engine.Video;

namespace Engine.Assets;

/// <summary>Turns an entry's bytes into the object its kind stands for.</summary>
internal static class AssetDecoder
{
    /// <summary>
    /// Shared by the sprite, material and shader readers, so hand-written JSON may hold comments
    /// and trailing commas.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Has to agree with what Decode returns for the same kind: LoadAsset selects entries by this
    /// type and its generic form casts the object to the requested one. A new kind needs a case in
    /// both switches.
    /// </summary>
    public static Type TypeOf(AssetKind kind) => kind switch
    {
        AssetKind.Prefab => typeof(SceneObject),
        AssetKind.Texture => typeof(Texture2D),
        AssetKind.Sprite => typeof(Sprite),
        AssetKind.AudioClip => typeof(AudioClip),
        AssetKind.Material => typeof(Material),
        AssetKind.Shader => typeof(Shader),
        AssetKind.Font => typeof(FontAsset),
        AssetKind.VideoClip => typeof(VideoClip),
        AssetKind.Text => typeof(TextAsset),
        AssetKind.Scene => typeof(SceneAsset),
        AssetKind.Manifest => typeof(AssetBundleManifest),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// The object is cached by the caller only after this returns, so an asset that failed to
    /// decode is tried again on the next load.
    /// </summary>
    public static object Decode(AssetBundle bundle, AssetEntry entry, byte[] data)
    {
        string name = entry.Name;
        string source = $"{bundle.Source}: asset \"{name}\"";
        // Loads a referenced asset through its bundle's own cache, so everything that refers to it
        // shares one object. A missing bundle or asset throws instead of returning null, and the
        // catch below then adds the name of the asset that needed it.
        object? Resolve(AssetReference r, Type type)
        {
            var target = bundle.ResolveBundle(r.Bundle)
                ?? throw new FormatException($"needs bundle {r.Bundle}, which is not loaded");
            return target.LoadAsset(r.Asset, type)
                ?? throw new FormatException($"bundle {target.Name} has no {type.Name} named \"{r.Asset}\"");
        }
        try
        {
            switch (entry.Kind)
            {
                case AssetKind.Prefab:
                    return PrefabReader.ReadPrefab(data, source, name, Resolve);
                case AssetKind.Scene:
                    return new SceneAsset(name, PrefabReader.ReadScene(data, source, Resolve));
                case AssetKind.Texture:
                    return Texture2D.Decode(data, name);
                case AssetKind.Sprite:
                    // Takes the bundle and not Resolve, because a sprite's texture is looked up
                    // only in the sprite's own bundle.
                    return ReadSprite(bundle, name, data);
                case AssetKind.AudioClip:
                    // The format is judged from the bytes; the entry's name plays no part.
                    var format = AudioClip.Sniff(data);
                    return format != AudioFormat.Unknown ? new AudioClip(name, data, format) : throw new FormatException("not a WAV or OGG file");
                case AssetKind.Material:
                    return ReadMaterial(name, data, Resolve);
                case AssetKind.Shader:
                    return ReadShader(data);
                case AssetKind.Font:
                    return new FontAsset(name, data);
                case AssetKind.VideoClip:
                    var (rate, pngs) = AssetPayloads.ReadVideo(data);
                    // ToList decodes the frames here, inside the try, so a damaged PNG is reported
                    // against this asset. Frames of "intro" are named "intro#0", "intro#1" and so
                    // on.
                    var frames = pngs.Select((p, i) => Texture2D.Decode(p, $"{name}#{i}")).ToList();
                    return new VideoClip(name, frames, rate);
                case AssetKind.Text:
                    return new TextAsset(name, data);
                case AssetKind.Manifest:
                    return AssetBundleManifest.FromJson(data);
                default:
                    throw new FormatException($"unknown kind {entry.Kind}");
            }
        }
        catch (PrefabFormatException)
        {
            // Comes before the filtered catch so that this exception reaches the caller with its
            // own type and message.
            throw;
        }
        catch (Exception ex) when (ex is FormatException or InvalidDataException or JsonException or ArgumentException or InvalidOperationException)
        {
            // Only the message of the caught exception is carried over. An
            // AssetBundleFormatException from a referenced asset is an IOException, which the
            // filter doesn't list, so it passes through still naming the asset that is actually
            // damaged.
            throw new AssetBundleFormatException(bundle.Source, $"asset \"{name}\" ({entry.Kind}): {ex.Message}");
        }
    }

    /// <summary>
    /// Every key is optional: an empty object gives the whole texture that shares the sprite's
    /// name, with a centred pivot, 100 pixels per unit and no border.
    /// </summary>
    private static Sprite ReadSprite(AssetBundle bundle, string name, byte[] data)
    {
        using var doc = JsonDocument.Parse(data, Options);
        var e = doc.RootElement;
        string textureName = name;
        Rect? rect = null;
        var pivot = new Vector2(0.5f, 0.5f);
        float ppu = 100f;
        Vector4 border = default;
        foreach (var p in Members(e, "sprite"))
        {
            switch (p.Name)
            {
                case "texture":
                    textureName = (string?)ContentValues.Read(p.Value, typeof(string)) ?? name;
                    break;
                case "rect":
                    rect = (Rect)ContentValues.Read(p.Value, typeof(Rect))!;
                    break;
                case "pivot":
                    pivot = (Vector2)ContentValues.Read(p.Value, typeof(Vector2))!;
                    break;
                case "pixelsPerUnit":
                    ppu = (float)ContentValues.Number(p.Value);
                    break;
                case "border":
                    border = (Vector4)ContentValues.Read(p.Value, typeof(Vector4))!;
                    break;
                default:
                    throw new FormatException($"unknown key \"{p.Name}\" in a sprite (texture, rect, pivot, pixelsPerUnit, border)");
            }
        }
        // Loaded after the loop because keys may come in any order and the default rect needs the
        // texture's size. This re-enters the bundle's lock, which the same thread may do, and
        // sprites cut from one texture share it through the cache.
        var texture = bundle.LoadAsset<Texture2D>(textureName)
            ?? throw new FormatException($"texture \"{textureName}\" is not in bundle {bundle.Name}");
        var r = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        // Touching the edge is allowed. On a 64 x 64 texture, [32, 0, 32, 64] passes since 32 + 32
        // = 64, while [40, 0, 32, 64] reaches 72 and is refused.
        if (r.Width <= 0 || r.Height <= 0 || r.X < 0 || r.Y < 0 || r.X + r.Width > texture.Width || r.Y + r.Height > texture.Height)
        {
            throw new FormatException($"rect {r} is not inside the {texture.Width} x {texture.Height} texture \"{textureName}\"");
        }
        // Written as a negation so that NaN is refused along with zero and negative values.
        if (!(ppu > 0))
        {
            throw new FormatException("pixelsPerUnit must be positive");
        }
        return new Sprite(texture, r, pivot, ppu, border) { Name = name };
    }

    private static Material ReadMaterial(string name, byte[] data, Func<AssetReference, Type, object?> resolve)
    {
        using var doc = JsonDocument.Parse(data, Options);
        var e = doc.RootElement;
        // Read ahead of the loop because the Material constructor needs the shader name, wherever
        // the key stands in the object. Only the name is used; the shader asset itself is not
        // loaded here.
        if (!e.TryGetProperty("shader", out var shader) || shader.ValueKind != JsonValueKind.String)
        {
            throw new FormatException("a material needs \"shader\": name");
        }
        var m = new Material(shader.GetString()!) { Name = name };
        foreach (var p in Members(e, "material"))
        {
            switch (p.Name)
            {
                // Already used above; without this case the default branch would reject the key.
                case "shader":
                    break;
                case "renderQueue":
                    m.RenderQueue = (int)ContentValues.Read(p.Value, typeof(int))!;
                    break;
                case "blend":
                    // The match is case-sensitive, and a JSON null also ends in the error branch.
                    m.Blend = (string?)ContentValues.Read(p.Value, typeof(string)) switch
                    {
                        "alpha" => BlendMode.Alpha,
                        "additive" => BlendMode.Additive,
                        var other => throw new FormatException($"unknown blend \"{other}\" (alpha, additive)"),
                    };
                    break;
                case "keywords":
                    foreach (var k in p.Value.ValueKind == JsonValueKind.Array ? p.Value.EnumerateArray() : throw new FormatException("\"keywords\" must be an array"))
                    {
                        m.EnableKeyword((string?)ContentValues.Read(k, typeof(string)) ?? throw new FormatException("null keyword"));
                    }
                    break;
                case "floats":
                    foreach (var x in Members(p.Value, "floats"))
                    {
                        m.SetFloat(x.Name, (float)ContentValues.Number(x.Value));
                    }
                    break;
                case "ints":
                    foreach (var x in Members(p.Value, "ints"))
                    {
                        m.SetInt(x.Name, (int)ContentValues.Read(x.Value, typeof(int))!);
                    }
                    break;
                case "vectors":
                    foreach (var x in Members(p.Value, "vectors"))
                    {
                        m.SetVector(x.Name, (Vector4)ContentValues.Read(x.Value, typeof(Vector4))!);
                    }
                    break;
                case "colors":
                    foreach (var x in Members(p.Value, "colors"))
                    {
                        m.SetColor(x.Name, ContentValues.ReadColor(x.Value));
                    }
                    break;
                case "textures":
                    foreach (var x in Members(p.Value, "textures"))
                    {
                        // An explicit null sets the texture to null, whereas a reference that
                        // can't be resolved throws. Unlike a sprite's texture, this one may come
                        // from another loaded bundle.
                        m.SetTexture(x.Name, x.Value.ValueKind == JsonValueKind.Null ? null
                            : (Texture?)resolve(AssetReference.Parse(x.Value), typeof(Texture)));
                    }
                    break;
                default:
                    // Unknown keys are errors, so a misspelt property fails the load instead of
                    // being silently ignored.
                    throw new FormatException($"unknown key \"{p.Name}\" in a material (shader, renderQueue, blend, keywords, floats, ints, vectors, colors, textures)");
            }
        }
        return m;
    }

    /// <summary>
    /// The shader is named by its JSON, not by its bundle entry, so the two names may differ.
    /// Missing or null sources become empty strings, but a name is required.
    /// </summary>
    private static Shader ReadShader(byte[] data)
    {
        using var doc = JsonDocument.Parse(data, Options);
        string? name = null, vertex = "", fragment = "";
        foreach (var p in Members(doc.RootElement, "shader"))
        {
            switch (p.Name)
            {
                case "name":
                    name = (string?)ContentValues.Read(p.Value, typeof(string));
                    break;
                case "vertex":
                    vertex = (string?)ContentValues.Read(p.Value, typeof(string)) ?? "";
                    break;
                case "fragment":
                    fragment = (string?)ContentValues.Read(p.Value, typeof(string)) ?? "";
                    break;
                default:
                    throw new FormatException($"unknown key \"{p.Name}\" in a shader (name, vertex, fragment)");
            }
        }
        var shader = new Shader(string.IsNullOrEmpty(name) ? throw new FormatException("a shader needs \"name\"") : name, vertex, fragment);
        // Reached only once the whole payload has been accepted, so a malformed entry registers
        // nothing. The bundle's cache keeps later loads of the same entry from registering it
        // again.
        Shader.Register(shader);
        return shader;
    }

    /// <summary>
    /// Checks the kind first so the error says which part is wrong. Repeated keys are each
    /// enumerated in document order, so for a plain value such as "pivot" the last one wins.
    /// </summary>
    private static JsonElement.ObjectEnumerator Members(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Object ? e.EnumerateObject() : throw new FormatException($"a {what} must be a JSON object");
}
