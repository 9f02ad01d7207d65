using Cradle.Engine.Rendering;

namespace Cradle.Host;

/// <summary>
/// The six UI shaders, registered under their names (docs/ui-shaders.md says what each draws). All blend
/// with straight alpha and write no depth. Vertex inputs and uniforms follow the engine's contract
/// (<see cref="BuiltinShaders"/>): position 0, uv 1, uv2 2, normal 3, colour 4.
/// </summary>
public static class UIShaders
{
    private const string Header = "#version 330 core\n";

    // Shared by the five uv shaders: position through the matrices in force, uv, uv2 and colour passed on.
    private const string UVVertex = Header + """
        layout(location = 0) in vec3 aPos;
        layout(location = 1) in vec2 aUV;
        layout(location = 2) in vec2 aUV2;
        layout(location = 4) in vec4 aColor;
        uniform mat4 cr_Model, cr_View, cr_Proj;
        out vec2 vUV;
        out vec2 vUV2;
        out vec4 vColor;
        void main()
        {
            vUV = aUV;
            vUV2 = aUV2;
            vColor = aColor;
            gl_Position = cr_Proj * cr_View * cr_Model * vec4(aPos, 1.0);
        }
        """;

    private const string UVFragmentHead = Header + """
        in vec2 vUV;
        in vec2 vUV2;
        in vec4 vColor;
        uniform sampler2D Texture;
        out vec4 oColor;
        float luminance(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        """;

    /// <summary>"Mobile/UITexture": the texture × the vertex colour.</summary>
    public const string UITexture = UVFragmentHead + """
        void main() { oColor = texture(Texture, vUV) * vColor; }
        """;

    /// <summary>"Mobile/UIMaskTexture": as UITexture, with alpha × the "Mask" texture's alpha at uv2 (clipped panels, rounded icons).</summary>
    public const string UIMaskTexture = UVFragmentHead + """
        uniform sampler2D Mask;
        void main()
        {
            vec4 c = texture(Texture, vUV) * vColor;
            oColor = vec4(c.rgb, c.a * texture(Mask, vUV2).a);
        }
        """;

    /// <summary>"Mobile/UITone": the texture's luminance tinted by the vertex colour, its alpha × the colour's (greyed-out widgets).</summary>
    public const string UITone = UVFragmentHead + """
        void main()
        {
            vec4 t = texture(Texture, vUV);
            oColor = vec4(vec3(luminance(t.rgb)) * vColor.rgb, t.a * vColor.a);
        }
        """;

    /// <summary>"Mobile/UIMaskTone": UITone with alpha × the "Mask" texture's alpha at uv2.</summary>
    public const string UIMaskTone = UVFragmentHead + """
        uniform sampler2D Mask;
        void main()
        {
            vec4 t = texture(Texture, vUV);
            oColor = vec4(vec3(luminance(t.rgb)) * vColor.rgb, t.a * vColor.a * texture(Mask, vUV2).a);
        }
        """;

    /// <summary>"Mobile/UIText": the vertex colour, its alpha × the glyph texture's alpha (alpha-only glyph atlases).</summary>
    public const string UIText = UVFragmentHead + """
        void main() { oColor = vec4(vColor.rgb, vColor.a * texture(Texture, vUV).a); }
        """;

    /// <summary>
    /// "Mobile/UIName" vertex stage: names get no uv channel, so the glyph is looked up at normal.xy (for the
    /// scene-UI mesh the same floats as its uv); normal.z is the outline width in texels.
    /// </summary>
    public const string UINameVertex = Header + """
        layout(location = 0) in vec3 aPos;
        layout(location = 3) in vec3 aNormal;
        layout(location = 4) in vec4 aColor;
        uniform mat4 cr_Model, cr_View, cr_Proj;
        out vec3 vGlyph;
        out vec4 vColor;
        void main()
        {
            vGlyph = aNormal;
            vColor = aColor;
            gl_Position = cr_Proj * cr_View * cr_Model * vec4(aPos, 1.0);
        }
        """;

    /// <summary>
    /// "Mobile/UIName": text in the vertex colour with alpha from the glyph texture, and where normal.z &gt; 0
    /// a black outline of that many texels around the glyph, so names stay readable over any scenery.
    /// </summary>
    public const string UIName = Header + """
        in vec3 vGlyph;
        in vec4 vColor;
        uniform sampler2D Texture;
        out vec4 oColor;
        void main()
        {
            float a = texture(Texture, vGlyph.xy).a;
            float outline = 0.0;
            if (vGlyph.z > 0.0)
            {
                vec2 d = vGlyph.z / vec2(textureSize(Texture, 0));
                for (int i = 0; i < 8; i++)
                {
                    float ang = float(i) * 0.78539816;
                    outline = max(outline, texture(Texture, vGlyph.xy + d * vec2(cos(ang), sin(ang))).a);
                }
            }
            float alpha = max(a, outline);
            vec3 rgb = alpha > 0.0 ? vColor.rgb * (a / alpha) : vColor.rgb;
            oColor = vec4(rgb, alpha * vColor.a);
        }
        """;

    /// <summary>Registers the six shaders unless their names are already registered (an archive's shader package may bring its own).</summary>
    public static void Register()
    {
        Add("Mobile/UITexture", UVVertex, UITexture);
        Add("Mobile/UIMaskTexture", UVVertex, UIMaskTexture);
        Add("Mobile/UITone", UVVertex, UITone);
        Add("Mobile/UIMaskTone", UVVertex, UIMaskTone);
        Add("Mobile/UIText", UVVertex, UIText);
        Add("Mobile/UIName", UINameVertex, UIName);
    }

    private static void Add(string name, string vertex, string fragment)
    {
        if (ShaderRegistry.Find(name) == null)
        {
            ShaderRegistry.Register(new Shader(name, vertex, fragment) { Transparent = true });
        }
    }
}
