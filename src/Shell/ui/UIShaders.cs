/*
 * Holds the GLSL sources of two UI shaders and registers them under fixed names. Ensure looks up
 * each name first and registers its own version only when the lookup finds nothing, so repeated
 * calls add no duplicates and a shader already present under the name wins. Both shaders share one
 * vertex stage, whose outputs must match the inputs of the two fragment stages.
 */
using Engine.Rendering;

namespace Kelvane;

/// <summary>
/// The toolkit's own shaders ("UI/UIGray" and "UI/GuideHighlightMask"), registered on first use unless the
/// content already brought shaders of those names.
/// </summary>
internal static class UIShaders
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Without ORVAN_UI_GRAYSCALE this is a plain tinted texture. With it, the colour becomes its
    /// weighted brightness: pure red turns into grey 0.299. The weights add up to 1, so white stays
    /// white, and alpha is untouched.
    /// </summary>
    private const string GrayFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
        #ifdef ORVAN_UI_GRAYSCALE
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            c.rgb = vec3(g);
        #endif
            finalColor = c;
        }
        """;

    /// <summary>
    /// Alpha falls to 0 inside the hole and keeps the vertex alpha outside. The round edge blends
    /// over 6 units: with _Silder at 80, distance 77 is clear, 80 is half and 83 is full. Taking
    /// the smaller of two distances joins both circles into one opening. The square edge blends
    /// over 4 units, centred on the border.
    /// </summary>
    private const string MaskFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 _Center;
        uniform vec4 _Center2;
        uniform int _IsSetCenter2;
        uniform float _Silder;
        uniform float _Width;
        uniform float _Height;
        uniform float _IsSquare;
        uniform vec4 _MaskRect;
        out vec4 finalColor;
        void main()
        {
            vec2 p = _MaskRect.xy + fragTexCoord * _MaskRect.zw;
            float a;
            if (_IsSquare > 0.5)
            {
                vec2 d = abs(p - _Center.xy) - vec2(_Width, _Height) * 0.5; // the hole is _Width by _Height
                a = smoothstep(-2.0, 2.0, max(d.x, d.y));
            }
            else
            {
                float d = distance(p, _Center.xy);
                if (_IsSetCenter2 == 1)
                {
                    d = min(d, distance(p, _Center2.xy));
                }
                a = smoothstep(_Silder - 3.0, _Silder + 3.0, d);
            }
            finalColor = vec4(fragColor.rgb, fragColor.a * a);
        }
        """;

    public const string MaskShaderName = "UI/GuideHighlightMask";

    public static void Ensure()
    {
        // Each name is tested on its own, so content may supply one shader and leave the other to
        // this class.
        if (Shader.Find(Gray.ShaderName) is null)
        {
            Shader.Register(new Shader(Gray.ShaderName, Vertex, GrayFragment));
        }
        if (Shader.Find(MaskShaderName) is null)
        {
            Shader.Register(new Shader(MaskShaderName, Vertex, MaskFragment));
        }
    }
}
