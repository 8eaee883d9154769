/*
 * Compiles one shader program per shader and keyword set, keeps it for later draws, and sends a
 * material's properties to it as uniforms. ProgramFor forms the key and calls Compile on a miss;
 * Compile has Inject add the defines to both stages before raylib builds them. Apply is a separate
 * step on a program that ProgramFor returned, and takes texture ids from the TextureCache it is
 * given. The programs live on the GPU, so a raylib window must be open for these calls.
 */
using System.Numerics;
using System.Text;
using Engine.Logging;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;
using ShaderUniformDataType = Raylib_cs.ShaderUniformDataType;
using PixelFormat = Raylib_cs.PixelFormat;

namespace Engine.Raylib;

/// <summary>
/// Raylib shaders for materials: the material's shader (GLSL 330, found by name) compiled once per set of
/// enabled keywords (each becomes a #define), and the material's properties set as uniforms of the same
/// name (floats, ints, vectors, colours and textures).
/// </summary>
internal sealed class ShaderCache : IDisposable
{
    /// <summary>
    /// A null value is a cached answer too: Compile gave no program, so later draws neither try
    /// again nor log again until Dispose clears the table.
    /// </summary>
    private readonly Dictionary<(Engine.Rendering.Shader, string), RlShader?> _programs = new();
    private readonly HashSet<string> _reported = new();

    /// <summary>The compiled program for a material (none: draw with the default shader).</summary>
    public RlShader? ProgramFor(Material material)
    {
        var shader = material.Shader;
        if (shader is null)
        {
            if (_reported.Add(material.ShaderName))
            {
                Log.Warning($"raylib: shader {material.ShaderName} is not registered; drawing with the default shader");
            }
            return null;
        }
        // Sorted so that the order of enabling does not matter: keywords B, A and A, B both give
        // "A B" and share one program.
        var keywords = string.Join(' ', material.Keywords.OrderBy(k => k, StringComparer.Ordinal));
        if (!_programs.TryGetValue((shader, keywords), out var program))
        {
            program = Compile(shader, material.Keywords);
            _programs[(shader, keywords)] = program;
        }
        return program;
    }

    private RlShader? Compile(Engine.Rendering.Shader shader, IEnumerable<string> keywords)
    {
        var defines = new StringBuilder();
        foreach (var k in keywords)
        {
            defines.Append("#define ").Append(k).Append('\n');
        }
        string vs = Inject(shader.VertexSource, defines.ToString());
        string fs = Inject(shader.FragmentSource, defines.ToString());
        // A stage without source goes in as null, for which raylib uses its built-in stage.
        var program = RL.LoadShaderFromMemory(vs.Length == 0 ? null! : vs, fs.Length == 0 ? null! : fs);
        if (!RL.IsShaderValid(program))
        {
            Log.Error($"raylib: shader {shader.Name} did not compile; drawing with the default shader");
            return null;
        }
        return program;
    }

    /// <summary>Puts the defines after the #version line.</summary>
    private static string Inject(string source, string defines)
    {
        // Blank source stays without defines; otherwise an empty stage would no longer have length
        // 0 and Compile would not pass null for it.
        if (string.IsNullOrWhiteSpace(source) || defines.Length == 0)
        {
            return source ?? "";
        }
        // GLSL wants #version ahead of other code, so with "#version 330\nvoid main" the defines
        // go in at index 13, just after the newline at 12.
        int v = source.IndexOf("#version", StringComparison.Ordinal);
        if (v < 0)
        {
            return defines + source;
        }
        int eol = source.IndexOf('\n', v);
        return eol < 0 ? source + "\n" + defines : source[..(eol + 1)] + defines + source[(eol + 1)..];
    }

    /// <summary>Sets the material's properties on the program (textures from slot 1 up).</summary>
    public static void Apply(RlShader program, Material material, TextureCache textures)
    {
        foreach (var (name, value) in material.Properties)
        {
            int loc = RL.GetShaderLocation(program, name);
            // A name the linked program does not use as a uniform gives -1; a material may carry
            // such properties.
            if (loc < 0)
            {
                continue;
            }
            switch (value)
            {
                case float f:
                    RL.SetShaderValue(program, loc, f, ShaderUniformDataType.Float);
                    break;
                case int i:
                    RL.SetShaderValue(program, loc, i, ShaderUniformDataType.Int);
                    break;
                case Vector4 v:
                    RL.SetShaderValue(program, loc, v, ShaderUniformDataType.Vec4);
                    break;
                case Color c:
                    RL.SetShaderValue(program, loc, c.ToVector4(), ShaderUniformDataType.Vec4);
                    break;
                case Texture t:
                    // Resolve may upload the pixels first, and it marks the texture as used in
                    // this frame, which keeps ReleaseUnused from freeing it.
                    uint id = textures.Resolve(t);
                    RL.SetShaderValueTexture(program, loc, new Raylib_cs.Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
                    break;
            }
        }
    }

    public void Dispose()
    {
        foreach (var p in _programs.Values)
        {
            if (p is { } s)
            {
                RL.UnloadShader(s);
            }
        }
        _programs.Clear();
    }
}
