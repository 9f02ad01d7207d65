using System.Text;

namespace Cradle.Engine.Rendering;

/// <summary>
/// The built-in lit shader, one program per <see cref="LitFeatures"/> set: the features become #defines, so
/// what a draw does not use costs it nothing. Variants are made on first use and kept for the process.
/// Uniforms beyond the common ones and those of <see cref="SceneShaders"/>: <c>cr_Eye</c> (camera position),
/// <c>cr_MetalRough</c> (vec2), <c>cr_NormalScale</c>, <c>cr_Occlusion</c> (strength), <c>cr_Emission</c>
/// (vec3), <c>cr_AlphaCutoff</c>, and per texture slot (main, metallic-roughness, normal, occlusion,
/// emission) two rows of its uv transform in <c>cr_UVT[10]</c> and its uv set in <c>cr_UVSet[5]</c>.
/// </summary>
internal static class LitVariants
{
    /// <summary>Texture slots in the order of their uv transforms.</summary>
    public static readonly string[] Slots =
    [
        Material.MainTexture, Material.MetallicRoughnessTexture, Material.NormalTexture, Material.OcclusionTexture, Material.EmissionTexture,
    ];

    private static readonly Dictionary<LitFeatures, Shader> s_Variants = [];
    private static LitFeatures s_LastKey = (LitFeatures)uint.MaxValue;
    private static Shader? s_Last;

    /// <summary>The variant for a feature set, made once.</summary>
    public static Shader Get(LitFeatures features)
    {
        if (features == s_LastKey && s_Last != null)
        {
            return s_Last;
        }
        if (!s_Variants.TryGetValue(features, out Shader? shader))
        {
            string defines = Defines(features);
            shader = new Shader("Cradle/Lit#" + ((uint)features).ToString("x"), Header + defines + s_Vertex, Header + defines + s_Fragment);
            s_Variants.Add(features, shader);
        }
        s_LastKey = features;
        s_Last = shader;
        return shader;
    }

    /// <summary>How many variants have been made (the stats line, tests).</summary>
    public static int Count => s_Variants.Count;

    private static string Defines(LitFeatures f)
    {
        var b = new StringBuilder();
        void Def(LitFeatures flag, string name)
        {
            if ((f & flag) != 0)
            {
                b.Append("#define ").Append(name).Append('\n');
            }
        }
        Def(LitFeatures.Skinned, "SKINNED");
        Def(LitFeatures.Lightmap, "LIGHTMAP");
        Def(LitFeatures.Shadow, "SHADOW");
        Def(LitFeatures.VertexColor, "VERTEX_COLOR");
        Def(LitFeatures.MainTexture, "MAIN_TEX");
        Def(LitFeatures.Normals, "NORMALS");
        Def(LitFeatures.MetallicRoughness, "PBR");
        Def(LitFeatures.MetallicRoughnessTexture, "MR_TEX");
        Def(LitFeatures.NormalMap, "NORMAL_MAP");
        Def(LitFeatures.Occlusion, "OCCLUSION");
        Def(LitFeatures.Emission, "EMISSION");
        Def(LitFeatures.EmissionTexture, "EMISSION_TEX");
        Def(LitFeatures.AlphaMask, "ALPHA_MASK");
        Def(LitFeatures.TextureTransform, "UV_TRANSFORM");
        Def(LitFeatures.DoubleSided, "DOUBLE_SIDED");
        uint fog = (uint)(f & LitFeatures.FogMask) >> 3;
        if (fog != 0)
        {
            b.Append("#define FOG_MODE ").Append(fog).Append('\n');
        }
        return b.ToString();
    }

    private const string Header = "#version 330 core\n";

    private static readonly string s_Vertex = """
        #if defined(NORMAL_MAP) && !defined(NORMALS)
        #undef NORMAL_MAP
        #endif
        """ + "\n" + SceneShaders.VertexInputs + "\n" + """
        uniform mat4 cr_Model, cr_View, cr_Proj;
        out vec2 vUV;
        #ifdef UV_TRANSFORM
        out vec2 vUV1;
        #endif
        #ifdef LIGHTMAP
        uniform vec4 cr_LightmapST;
        out vec2 vLightUV;
        #endif
        #ifdef NORMALS
        out vec3 vNormal;
        #endif
        #ifdef NORMAL_MAP
        out vec4 vTangent;
        #endif
        #ifdef VERTEX_COLOR
        out vec4 vColor;
        #endif
        #ifdef SHADOW
        uniform mat4 cr_ShadowMatrix;
        out vec4 vShadow;
        #endif
        #ifdef FOG_MODE
        out float vDistance;
        #endif
        #ifdef PBR
        out vec3 vWorld;
        #endif
        #ifdef SKINNED
        """ + "\n" + SceneShaders.SkinPalette + "\n" + """
        #endif
        void main()
        {
            vec4 p = vec4(aPos, 1.0);
            vec3 n = aNormal;
            vec3 t = aTangent.xyz;
        #ifdef SKINNED
            mat4 m;
            if (SkinMatrix(m))
            {
                p = m * p;
                n = mat3(m) * n;
                t = mat3(m) * t;
            }
        #endif
            vec4 world = cr_Model * p;
            vec4 view = cr_View * world;
            vUV = aUV;
        #ifdef UV_TRANSFORM
            vUV1 = aUV2;
        #endif
        #ifdef LIGHTMAP
            vLightUV = aUV2 * cr_LightmapST.xy + cr_LightmapST.zw;
        #endif
        #ifdef NORMALS
            vNormal = mat3(cr_Model) * n;
        #endif
        #ifdef NORMAL_MAP
            vTangent = vec4(mat3(cr_Model) * t, aTangent.w);
        #endif
        #ifdef VERTEX_COLOR
            vColor = aColor;
        #endif
        #ifdef SHADOW
            vShadow = cr_ShadowMatrix * world;
        #endif
        #ifdef FOG_MODE
            vDistance = length(view.xyz);
        #endif
        #ifdef PBR
            vWorld = world.xyz;
        #endif
            gl_Position = cr_Proj * view;
        }
        """;

    private static readonly string s_Fragment = """
        #if defined(NORMAL_MAP) && !defined(NORMALS)
        #undef NORMAL_MAP
        #endif
        #if !defined(NORMALS)
        #undef PBR
        #undef MR_TEX
        #endif
        in vec2 vUV;
        uniform vec4 cr_Color;
        #ifdef UV_TRANSFORM
        in vec2 vUV1;
        uniform vec3 cr_UVT[10];
        uniform float cr_UVSet[5];
        vec2 SlotUV(int slot)
        {
            vec3 uv = vec3(cr_UVSet[slot] > 0.5 ? vUV1 : vUV, 1.0);
            return vec2(dot(cr_UVT[slot * 2], uv), dot(cr_UVT[slot * 2 + 1], uv));
        }
        #else
        vec2 SlotUV(int slot) { return vUV; }
        #endif
        #ifdef LIGHTMAP
        in vec2 vLightUV;
        uniform sampler2D cr_Lightmap;
        #endif
        #ifdef NORMALS
        in vec3 vNormal;
        uniform vec3 cr_LightDir, cr_LightColor, cr_Ambient;
        #endif
        #ifdef NORMAL_MAP
        in vec4 vTangent;
        uniform sampler2D NormalTex;
        uniform float cr_NormalScale;
        #endif
        #ifdef VERTEX_COLOR
        in vec4 vColor;
        #endif
        #ifdef MAIN_TEX
        uniform sampler2D MainTex;
        #endif
        #ifdef PBR
        in vec3 vWorld;
        uniform vec3 cr_Eye;
        uniform vec2 cr_MetalRough;
        #endif
        #ifdef MR_TEX
        uniform sampler2D MetallicRoughnessTex;
        #endif
        #ifdef OCCLUSION
        uniform sampler2D OcclusionTex;
        uniform float cr_Occlusion;
        #endif
        #ifdef EMISSION
        uniform vec3 cr_Emission;
        #endif
        #ifdef EMISSION_TEX
        uniform sampler2D EmissionTex;
        #endif
        #ifdef ALPHA_MASK
        uniform float cr_AlphaCutoff;
        #endif
        #ifdef SHADOW
        in vec4 vShadow;
        """ + "\n" + SceneShaders.ShadowLookup + "\n" + """
        #endif
        #ifdef FOG_MODE
        in float vDistance;
        """ + "\n" + SceneShaders.FogFunction + "\n" + """
        #endif
        #ifdef PBR
        // GGX distribution, height-correlated Smith visibility, Schlick Fresnel; the light's colour already
        // holds the factor π, as it does for the diffuse term.
        vec3 Specular(vec3 n, vec3 v, vec3 l, vec3 f0, float rough)
        {
            vec3 h = normalize(l + v);
            float nl = max(dot(n, l), 0.0), nv = max(dot(n, v), 1e-4), nh = max(dot(n, h), 0.0), vh = max(dot(v, h), 0.0);
            float a = rough * rough;
            float a2 = a * a;
            float d = nh * nh * (a2 - 1.0) + 1.0;
            float D = a2 / (3.14159265 * d * d);
            float vis = 0.5 / (nl * sqrt(nv * nv * (1.0 - a2) + a2) + nv * sqrt(nl * nl * (1.0 - a2) + a2) + 1e-5);
            vec3 F = f0 + (1.0 - f0) * pow(1.0 - vh, 5.0);
            return F * (D * vis * 3.14159265 * nl);
        }
        // What the ambient light gives back specularly, without an environment map (an analytic fit).
        vec3 AmbientSpecular(vec3 f0, float rough, float nv)
        {
            vec4 c0 = vec4(-1.0, -0.0275, -0.572, 0.022);
            vec4 c1 = vec4(1.0, 0.0425, 1.04, -0.04);
            vec4 r = rough * c0 + c1;
            float a004 = min(r.x * r.x, exp2(-9.28 * nv)) * r.x + r.y;
            vec2 ab = vec2(-1.04, 1.04) * a004 + r.zw;
            return f0 * ab.x + ab.y;
        }
        #endif
        out vec4 oColor;
        void main()
        {
            vec4 base = cr_Color;
        #ifdef MAIN_TEX
            base *= texture(MainTex, SlotUV(0));
        #endif
        #ifdef VERTEX_COLOR
            base *= vColor;
        #endif
        #ifdef ALPHA_MASK
            if (base.a < cr_AlphaCutoff)
            {
                discard;
            }
        #endif
            vec3 diffuse = base.rgb;
            float ao = 1.0;
        #ifdef OCCLUSION
            ao = 1.0 + cr_Occlusion * (texture(OcclusionTex, SlotUV(3)).r - 1.0);
        #endif
            float shadow = 1.0;
        #ifdef SHADOW
            shadow = ShadowFactor();
        #endif
            vec3 color;
        #ifdef NORMALS
            vec3 n = normalize(vNormal);
        #ifdef DOUBLE_SIDED
            n = gl_FrontFacing ? n : -n;
        #endif
        #ifdef NORMAL_MAP
            vec3 t = vTangent.xyz - n * dot(n, vTangent.xyz);
            if (dot(t, t) > 1e-12)
            {
                t = normalize(t);
                vec3 b = cross(n, t) * (vTangent.w < 0.0 ? -1.0 : 1.0);
                vec3 tn = texture(NormalTex, SlotUV(2)).xyz * 2.0 - 1.0;
                tn.xy *= cr_NormalScale;
                n = normalize(t * tn.x + b * tn.y + n * tn.z);
            }
        #endif
            vec3 l = -cr_LightDir;
            float nl = max(dot(n, l), 0.0);
        #ifdef PBR
            float metallic = cr_MetalRough.x;
            float rough = cr_MetalRough.y;
        #ifdef MR_TEX
            vec4 mr = texture(MetallicRoughnessTex, SlotUV(1));
            rough *= mr.g;
            metallic *= mr.b;
        #endif
            rough = clamp(rough, 0.045, 1.0);
            metallic = clamp(metallic, 0.0, 1.0);
            vec3 f0 = mix(vec3(0.04), base.rgb, metallic);
            diffuse = base.rgb * (1.0 - metallic);
            vec3 v = normalize(cr_Eye - vWorld);
        #endif
        #ifdef LIGHTMAP
            // Baked light; a live shadow darkens it by up to half.
            color = diffuse * texture(cr_Lightmap, vLightUV).rgb * mix(0.5, 1.0, shadow) * ao;
        #else
            color = diffuse * (cr_Ambient * ao + cr_LightColor * nl * shadow);
        #ifdef PBR
            color += Specular(n, v, l, f0, rough) * cr_LightColor * shadow;
            color += cr_Ambient * ao * AmbientSpecular(f0, rough, max(dot(n, v), 0.0));
        #endif
        #endif
        #else
        #ifdef LIGHTMAP
            color = diffuse * texture(cr_Lightmap, vLightUV).rgb * mix(0.5, 1.0, shadow) * ao;
        #else
            color = diffuse;
        #endif
        #endif
        #ifdef EMISSION
            vec3 emission = cr_Emission;
        #ifdef EMISSION_TEX
            emission *= texture(EmissionTex, SlotUV(4)).rgb;
        #endif
            color += emission;
        #endif
        #ifdef FOG_MODE
            color = mix(cr_FogColor.rgb, color, FogFactor(vDistance));
        #endif
            oColor = vec4(color, base.a);
        }
        """;
}
