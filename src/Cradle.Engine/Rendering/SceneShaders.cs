namespace Cradle.Engine.Rendering;

/// <summary>
/// The scene features' shader code: the lit program with skinning, lightmaps, shadow lookups and fog, the
/// shadow caster's depth program, and the particle billboards. Uniforms beyond the common ones (see
/// <see cref="BuiltinShaders"/>), each optional in a program:
/// <list type="bullet">
/// <item><c>cr_Skinned</c> (int) and <c>cr_Bones[128]</c> (mat4): the skinning palette; up to four bone
/// weights a vertex at locations 5 and 6, normalized; a vertex without weights is not skinned.</item>
/// <item><c>cr_LightmapOn</c> (int), <c>cr_LightmapST</c> (vec4: uv2 × xy + zw) and the sampler
/// <c>cr_Lightmap</c>.</item>
/// <item><c>cr_ShadowOn</c> (int), <c>cr_ShadowMatrix</c> (mat4, world to shadow clip), <c>cr_ShadowParams</c>
/// (vec2: texel size, depth bias) and the sampler <c>cr_ShadowMap</c> (sampler2DShadow, unit 15).</item>
/// <item><c>cr_FogMode</c> (int: 0 none, 1 linear, 2 exponential, 3 exponential squared), <c>cr_FogColor</c>
/// (vec4), <c>cr_FogParams</c> (vec3: start, end, density).</item>
/// </list>
/// </summary>
internal static class SceneShaders
{
    public const int MaxBones = Animation.Skinning.MaxBones;

    public const int ShadowUnit = 15;

    /// <summary>The fog function on FOG_MODE, a uniform here and a constant in the lit variants.</summary>
    public const string FogFunction = """
        uniform vec4 cr_FogColor;
        uniform vec3 cr_FogParams;
        // Share of the surface colour left at distance d from the camera.
        float FogFactor(float d)
        {
            if (FOG_MODE == 1)
            {
                float span = cr_FogParams.y - cr_FogParams.x;
                return span != 0.0 ? clamp((cr_FogParams.y - d) / span, 0.0, 1.0) : (d < cr_FogParams.y ? 1.0 : 0.0);
            }
            if (FOG_MODE == 2)
            {
                return clamp(exp(-cr_FogParams.z * d), 0.0, 1.0);
            }
            if (FOG_MODE == 3)
            {
                float x = cr_FogParams.z * d;
                return clamp(exp(-x * x), 0.0, 1.0);
            }
            return 1.0;
        }
        """;

    public const string FogFragment = """
        uniform int cr_FogMode;
        #define FOG_MODE cr_FogMode
        """ + "\n" + FogFunction + "\n";

    /// <summary>The shadow map lookup of receivers (vShadow: the fragment in shadow clip space).</summary>
    public const string ShadowLookup = """
        uniform sampler2DShadow cr_ShadowMap;
        uniform vec2 cr_ShadowParams;
        // Soft edges: 3×3 filtered taps, each already a 2×2 bilinear comparison.
        float ShadowFactor()
        {
            vec3 c = vShadow.xyz / vShadow.w * 0.5 + 0.5;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0)
            {
                return 1.0;
            }
            float sum = 0.0;
            for (int x = -1; x <= 1; x++)
            {
                for (int y = -1; y <= 1; y++)
                {
                    sum += texture(cr_ShadowMap, vec3(c.xy + vec2(x, y) * cr_ShadowParams.x, c.z - cr_ShadowParams.y));
                }
            }
            return sum / 9.0;
        }
        """;

    /// <summary>The bone palette and a vertex's weighted bone matrix (false for a vertex without weights).</summary>
    // A batched form reads each copy's bones from its block instead (CR_BONE and CR_BONE_LIMIT).
    public const string SkinPalette = """
        uniform mat4 cr_Bones[128];
        #ifndef CR_BONE
        #define CR_BONE(i) cr_Bones[i]
        #define CR_BONE_LIMIT 127
        #endif
        bool SkinMatrix(out mat4 m)
        {
            float total = aWeights.x + aWeights.y + aWeights.z + aWeights.w;
            if (total <= 0.0)
            {
                m = mat4(1.0);
                return false;
            }
            ivec4 b = clamp(ivec4(aBones + 0.5), ivec4(0), ivec4(CR_BONE_LIMIT));
            m = (CR_BONE(b.x) * aWeights.x + CR_BONE(b.y) * aWeights.y + CR_BONE(b.z) * aWeights.z + CR_BONE(b.w) * aWeights.w) / total;
            return true;
        }
        """;

    /// <summary>The vertex inputs at their fixed locations (<see cref="GlAttrib"/>).</summary>
    public const string VertexInputs = """
        layout(location = 0) in vec3 aPos;
        layout(location = 1) in vec2 aUV;
        layout(location = 2) in vec2 aUV2;
        layout(location = 3) in vec3 aNormal;
        layout(location = 4) in vec4 aColor;
        layout(location = 5) in vec4 aBones;
        layout(location = 6) in vec4 aWeights;
        layout(location = 7) in vec4 aTangent;
        """;

    public static readonly string LitVertex = Vertex(skinned: false);

    private static string Vertex(bool skinned) => "#version 330 core\n" + VertexInputs + "\n" + """
        uniform mat4 cr_Model, cr_View, cr_Proj, cr_ShadowMatrix;
        uniform vec4 cr_LightmapST;
        out vec2 vUV;
        out vec2 vUV2;
        out vec3 vNormal;
        out vec4 vColor;
        out vec4 vShadow;
        out float vDistance;
        """ + (skinned ? SkinBody : NoSkin) + """
        void main()
        {
            vec4 p = vec4(aPos, 1.0);
            vec3 n = aNormal;
            Skin(p, n);
            vec4 world = cr_Model * p;
            vec4 view = cr_View * world;
            vUV = aUV;
            vUV2 = aUV2 * cr_LightmapST.xy + cr_LightmapST.zw;
            vColor = aColor;
            vNormal = mat3(cr_Model) * n;
            vShadow = cr_ShadowMatrix * world;
            vDistance = length(view.xyz);
            gl_Position = cr_Proj * view;
        }
        """;

    public const string LitFragment = """
        #version 330 core
        in vec2 vUV;
        in vec2 vUV2;
        in vec3 vNormal;
        in vec4 vColor;
        in vec4 vShadow;
        in float vDistance;
        uniform sampler2D MainTex;
        uniform sampler2D cr_Lightmap;
        uniform vec4 cr_Color;
        uniform vec3 cr_LightDir, cr_LightColor, cr_Ambient;
        uniform int cr_LightmapOn, cr_ShadowOn;
        out vec4 oColor;
        """ + "\n" + FogFragment + ShadowLookup + "\n" + """
        void main()
        {
            vec4 albedo = texture(MainTex, vUV) * cr_Color * vColor;
            float shadow = cr_ShadowOn != 0 ? ShadowFactor() : 1.0;
            vec3 light = vec3(1.0);
            if (cr_LightmapOn != 0)
            {
                // Baked light; a live shadow darkens it by up to half.
                light = texture(cr_Lightmap, vUV2).rgb * mix(0.5, 1.0, shadow);
            }
            else if (dot(vNormal, vNormal) > 1e-8)
            {
                light = cr_Ambient + cr_LightColor * max(dot(normalize(vNormal), -cr_LightDir), 0.0) * shadow;
            }
            vec3 color = albedo.rgb * light;
            oColor = vec4(mix(cr_FogColor.rgb, color, FogFactor(vDistance)), albedo.a);
        }
        """;

    private const string NoSkin = """
        void Skin(inout vec4 p, inout vec3 n)
        {
        }
        """;

    private const string SkinBody = """
        uniform int cr_Skinned;
        """ + "\n" + SkinPalette + "\n" + """
        void Skin(inout vec4 p, inout vec3 n)
        {
            mat4 m;
            if (cr_Skinned == 0 || !SkinMatrix(m))
            {
                return;
            }
            p = m * p;
            n = mat3(m) * n;
        }
        """;

    /// <summary>Depth from the light for shadow casters (cr_View holds the shadow matrix, cr_Proj identity).</summary>
    public static Shader ShadowCaster { get; } = new("Hidden/ShadowCaster", Caster(skinned: false), CasterFragment);

    public static Shader ShadowCasterSkinned { get; } = new("Hidden/ShadowCasterSkinned", Caster(skinned: true), CasterFragment);

    private const string CasterFragment = """
        #version 330 core
        void main() { }
        """;

    private static string Caster(bool skinned) => """
        #version 330 core
        layout(location = 0) in vec3 aPos;
        layout(location = 5) in vec4 aBones;
        layout(location = 6) in vec4 aWeights;
        uniform mat4 cr_Model, cr_View, cr_Proj;
        """ + (skinned ? SkinBody : NoSkin) + """
        void main()
        {
            vec4 p = vec4(aPos, 1.0);
            vec3 n = vec3(0.0);
            Skin(p, n);
            gl_Position = cr_Proj * cr_View * cr_Model * p;
        }
        """;

    /// <summary>Casters whose material cuts out by alpha (glTF MASK): the holes cast no shadow. Skinned or not.</summary>
    public static Shader ShadowCasterMasked { get; } = new("Hidden/ShadowCasterMasked", """
        #version 330 core
        layout(location = 0) in vec3 aPos;
        layout(location = 1) in vec2 aUV;
        layout(location = 5) in vec4 aBones;
        layout(location = 6) in vec4 aWeights;
        uniform mat4 cr_Model, cr_View, cr_Proj;
        out vec2 vUV;
        """ + SkinBody + """
        void main()
        {
            vec4 p = vec4(aPos, 1.0);
            vec3 n = vec3(0.0);
            Skin(p, n);
            vUV = aUV;
            gl_Position = cr_Proj * cr_View * cr_Model * p;
        }
        """, """
        #version 330 core
        in vec2 vUV;
        uniform sampler2D MainTex;
        uniform vec4 cr_Color;
        uniform float cr_AlphaCutoff;
        void main()
        {
            if ((texture(MainTex, vUV) * cr_Color).a < cr_AlphaCutoff)
            {
                discard;
            }
        }
        """);

    /// <summary>Particle billboards: MainTex × vertex colour × material colour, fogged, blended.</summary>
    public static Shader Particles { get; } = new("Hidden/Particles", """
        #version 330 core
        layout(location = 0) in vec3 aPos;
        layout(location = 1) in vec2 aUV;
        layout(location = 4) in vec4 aColor;
        uniform mat4 cr_Model, cr_View, cr_Proj;
        out vec2 vUV;
        out vec4 vColor;
        out float vDistance;
        void main()
        {
            vec4 view = cr_View * cr_Model * vec4(aPos, 1.0);
            vUV = aUV;
            vColor = aColor;
            vDistance = length(view.xyz);
            gl_Position = cr_Proj * view;
        }
        """, """
        #version 330 core
        in vec2 vUV;
        in vec4 vColor;
        in float vDistance;
        uniform sampler2D MainTex;
        uniform vec4 cr_Color;
        uniform int cr_Additive;
        out vec4 oColor;
        """ + FogFragment + """
        void main()
        {
            vec4 c = texture(MainTex, vUV) * vColor * cr_Color;
            float f = FogFactor(vDistance);
            // Added light fades to nothing in fog; blended smoke fades to the fog colour.
            c.rgb = cr_Additive != 0 ? c.rgb * f : mix(cr_FogColor.rgb, c.rgb, f);
            oColor = c;
        }
        """) { Transparent = true };
}
