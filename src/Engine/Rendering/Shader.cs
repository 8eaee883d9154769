using Engine.Assets;

namespace Engine.Rendering;

/// <summary>A shader program as GLSL 330 text, found by name. Either stage may be empty for the backend's default.</summary>
public sealed class Shader : Asset
{
    private static readonly Dictionary<string, Shader> Known = new(StringComparer.Ordinal);

    public Shader(string name, string vertexSource, string fragmentSource)
    {
        Name = name;
        VertexSource = vertexSource ?? "";
        FragmentSource = fragmentSource ?? "";
    }

    public string VertexSource { get; }

    public string FragmentSource { get; }

    /// <summary>Makes the shader findable by <see cref="Find"/>.</summary>
    public static void Register(Shader shader)
    {
        lock (Known)
        {
            Known[shader.Name] = shader;
        }
    }

    /// <summary>A registered shader by name; null when none is known (the backend then draws with its default).</summary>
    public static Shader? Find(string name)
    {
        lock (Known)
        {
            return Known.TryGetValue(name, out var s) ? s : null;
        }
    }
}
