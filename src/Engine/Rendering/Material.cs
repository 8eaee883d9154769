/*
 * Holds the settings a shader is drawn with: its name, a blend mode, a render queue, keywords, and
 * values kept by name in one dictionary. Typed setters store through Set, and typed getters check
 * the stored type, giving a fallback when the name is missing or holds another type. Version goes
 * up with property writes and keyword changes, so a reader can compare it with a number it kept.
 * Names are compared ordinally, so case counts.
 */
using System.Numerics;
using Engine.Assets;

namespace Engine.Rendering;

/// <summary>A shader by name with named properties (floats, ints, vectors, colours, textures), keywords and a render queue.</summary>
public sealed class Material : Asset
{
    private readonly Dictionary<string, object> _properties = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    /// <summary>
    /// Any negative value means unset, and RenderQueue then reads as 2000.
    /// </summary>
    private int _renderQueue = -1;

    public Material(string shaderName)
    {
        ShaderName = shaderName ?? throw new ArgumentNullException(nameof(shaderName));
        Name = shaderName;
    }

    /// <summary>A copy with its own properties.</summary>
    public Material(Material source)
    {
        ShaderName = source.ShaderName;
        Name = source.Name;
        // Copies the raw field rather than the property, so an unset queue stays unset in the
        // copy.
        _renderQueue = source._renderQueue;
        Blend = source.Blend;
        foreach (var (k, v) in source._properties)
        {
            // Texture references are shared by both materials, while later writes touch just one
            // dictionary.
            _properties[k] = v;
        }
        _keywords.UnionWith(source._keywords);
    }

    public string ShaderName { get; set; }

    /// <summary>How the backend blends what this material draws.</summary>
    public BlendMode Blend { get; set; }

    public Shader? Shader => Shader.Find(ShaderName);

    /// <summary>Render queue; the shader's default (2000, geometry) when never set.</summary>
    public int RenderQueue
    {
        get => _renderQueue < 0 ? 2000 : _renderQueue;
        set => _renderQueue = value;
    }

    public int Version { get; private set; }

    public IReadOnlyDictionary<string, object> Properties => _properties;

    public IReadOnlyCollection<string> Keywords => _keywords;

    public bool HasProperty(string name) => _properties.ContainsKey(name);

    public void SetFloat(string name, float value) => Set(name, value);

    public float GetFloat(string name) => _properties.TryGetValue(name, out var v) && v is float f ? f : 0f;

    public void SetInt(string name, int value) => Set(name, value);

    /// <summary>
    /// A stored float is cut toward zero, so 2.9 gives 2; GetFloat does no such conversion and
    /// gives 0 for a stored int.
    /// </summary>
    public int GetInt(string name) => _properties.TryGetValue(name, out var v) ? v switch { int i => i, float f => (int)f, _ => 0 } : 0;

    public void SetVector(string name, Vector4 value) => Set(name, value);

    public Vector4 GetVector(string name) => _properties.TryGetValue(name, out var v) && v is Vector4 x ? x : Vector4.Zero;

    public void SetColor(string name, Color value) => Set(name, value);

    public Color GetColor(string name) => _properties.TryGetValue(name, out var v) && v is Color c ? c : Color.White;

    public void SetTexture(string name, Texture? value)
    {
        if (value is null)
        {
            // Null is kept as absence, so HasProperty turns false. Version goes up even if the
            // name was not there.
            _properties.Remove(name);
            Version++;
            return;
        }
        Set(name, value);
    }

    public Texture? GetTexture(string name) => _properties.TryGetValue(name, out var v) ? v as Texture : null;

    /// <summary>The main colour ("_Color").</summary>
    public Color Color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    /// <summary>The main texture ("_MainTex").</summary>
    public Texture? MainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    public void EnableKeyword(string keyword)
    {
        // Add gives false for a keyword already on, so repeating the call leaves Version alone.
        if (_keywords.Add(keyword))
        {
            Version++;
        }
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword))
        {
            Version++;
        }
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    private void Set(string name, object value)
    {
        // Replaces a value of whatever type was there, and counts as a change even when both are
        // equal.
        _properties[name] = value;
        Version++;
    }
}
