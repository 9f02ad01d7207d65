using System.Numerics;
using System.Runtime.CompilerServices;
using Cradle.Engine.Scene;
using Silk.NET.OpenGL;
using FogMode = Cradle.Engine.Scene.FogMode;

namespace Cradle.Engine.Rendering;

// The material path: which lit variant a draw takes, the surface uniforms, back-face culling and which
// queue a renderer goes to. Each fact is a small function of its own so draw-order code can use it.
public sealed unsafe partial class GlRenderer
{
    private readonly ConditionalWeakTable<GlProgram, SurfaceUniforms> m_SurfaceUniforms = [];
    private readonly float[] m_UVRows = new float[30];
    private readonly float[] m_UVSets = new float[5];

    /// <summary>
    /// Fewer features for speed at low quality levels: no normal maps and no specular term (the built-in
    /// lit shader only; shaders from the data folder are not touched).
    /// </summary>
    public static bool FullMaterialDetail { get; set; } = true;

    /// <summary>Drawn in the transparent queue (after the opaque geometry, far to near, no depth writes).</summary>
    internal static bool IsTransparent(Material? material) =>
        material != null && (material.Shader?.Transparent == true || material.AlphaMode == AlphaMode.Blend);

    /// <summary>Back faces are culled unless the material is double-sided; a renderer without material culls nothing.</summary>
    internal static bool CullsBackFaces(Material? material) => material != null && !material.DoubleSided;

    /// <summary>The shader a renderer draws with: its material's own, else the built-in lit variant for its features.</summary>
    private Shader SceneShader(MeshRenderer r, Material? material, Mesh mesh)
    {
        Shader? own = material?.Shader;
        if (own != null && own != BuiltinShaders.Lit)
        {
            return own;
        }
        return LitVariants.Get(Features(r, material, mesh));
    }

    /// <summary>The variant key of a draw with the built-in lit shader.</summary>
    internal LitFeatures Features(MeshRenderer r, Material? m, Mesh mesh)
    {
        LitFeatures f = LitFeatures.None;
        if (r is SkinnedMeshRenderer s && mesh.BoneWeights != null && s.Bones.Length > 0 && !CpuSkinned(r))
        {
            f |= LitFeatures.Skinned;
        }
        if (LightmapFor(r) != null)
        {
            f |= LitFeatures.Lightmap;
        }
        if (ReceivesShadow(r))
        {
            f |= LitFeatures.Shadow;
        }
        f |= (LitFeatures)((uint)FogModeNow() << 3);
        if (mesh.Colors != null)
        {
            f |= LitFeatures.VertexColor;
        }
        if (mesh.Normals != null && m?.Unlit != true)
        {
            f |= LitFeatures.Normals;
        }
        if (m == null)
        {
            return f;
        }
        if (Has(m, Material.MainTexture))
        {
            f |= LitFeatures.MainTexture;
        }
        bool full = FullMaterialDetail;
        if (m.MetallicRoughness && full)
        {
            f |= LitFeatures.MetallicRoughness;
            if (Has(m, Material.MetallicRoughnessTexture))
            {
                f |= LitFeatures.MetallicRoughnessTexture;
            }
        }
        if (full && Has(m, Material.NormalTexture))
        {
            f |= LitFeatures.NormalMap;
        }
        if (Has(m, Material.OcclusionTexture))
        {
            f |= LitFeatures.Occlusion;
        }
        if (m.Emission != Vector3.Zero)
        {
            f |= LitFeatures.Emission;
            if (Has(m, Material.EmissionTexture))
            {
                f |= LitFeatures.EmissionTexture;
            }
        }
        if (m.AlphaMode == AlphaMode.Mask)
        {
            f |= LitFeatures.AlphaMask;
        }
        if (m.HasTextureTransforms)
        {
            f |= LitFeatures.TextureTransform;
        }
        // Back faces lit from their own side: glTF materials only, since meshes made in code come in
        // either winding and have always been lit by their normals as given.
        if (m.DoubleSided && m.MetallicRoughness)
        {
            f |= LitFeatures.DoubleSided;
        }
        return f;
    }

    private static bool Has(Material m, string slot) => m.GetTexture(slot) is { IsDestroyed: false };

    /// <summary>The fog mode a scene draw uses now: 0 when fog is off, unknown, or the pass is orthographic.</summary>
    private int FogModeNow()
    {
        FogMode mode = RenderSettings.FogMode;
        bool known = mode is FogMode.Linear or FogMode.Exponential or FogMode.ExponentialSquared;
        return RenderSettings.Fog && known && m_PassFog ? (int)mode : 0;
    }

    /// <summary>The lightmap a renderer reads; skinned renderers take none.</summary>
    private static Texture2D? LightmapFor(MeshRenderer r) =>
        r is SkinnedMeshRenderer ? null : RenderSettings.GetLightmap(r.LightmapIndex);

    private bool ReceivesShadow(MeshRenderer r) =>
        m_ShadowOn && r.ReceiveShadows && m_ShadowLight != null && (m_ShadowLight.CullingMask & (1u << r.Node.Layer)) != 0;

    private SurfaceUniforms Surface(GlProgram p)
    {
        if (!m_SurfaceUniforms.TryGetValue(p, out SurfaceUniforms? u))
        {
            u = new SurfaceUniforms(p);
            m_SurfaceUniforms.Add(p, u);
        }
        return u;
    }

    /// <summary>The material's surface uniforms, for a program just made current with it.</summary>
    private void BindSurface(GlProgram p, Material? m)
    {
        SurfaceUniforms u = Surface(p);
        GL gl = m_Gl;
        if (u.Eye >= 0)
        {
            gl.Uniform3(u.Eye, m_Eye.X, m_Eye.Y, m_Eye.Z);
        }
        if (m == null)
        {
            return;
        }
        if (u.MetalRough >= 0)
        {
            gl.Uniform2(u.MetalRough, m.Metallic, m.Roughness);
        }
        if (u.NormalScale >= 0)
        {
            gl.Uniform1(u.NormalScale, m.NormalScale);
        }
        if (u.Occlusion >= 0)
        {
            gl.Uniform1(u.Occlusion, m.OcclusionStrength);
        }
        if (u.Emission >= 0)
        {
            Vector3 e = m.Emission;
            gl.Uniform3(u.Emission, e.X, e.Y, e.Z);
        }
        if (u.AlphaCutoff >= 0)
        {
            gl.Uniform1(u.AlphaCutoff, m.AlphaCutoff);
        }
        if (u.UVT >= 0)
        {
            string[] slots = LitVariants.Slots;
            for (int i = 0; i < slots.Length; i++)
            {
                TextureTransform t = m.GetTextureTransform(slots[i]);
                (Vector3 row0, Vector3 row1) = t.Rows();
                int o = i * 6;
                m_UVRows[o] = row0.X;
                m_UVRows[o + 1] = row0.Y;
                m_UVRows[o + 2] = row0.Z;
                m_UVRows[o + 3] = row1.X;
                m_UVRows[o + 4] = row1.Y;
                m_UVRows[o + 5] = row1.Z;
                m_UVSets[i] = t.UVSet;
            }
            fixed (float* rows = m_UVRows)
            {
                gl.Uniform3(u.UVT, 10, rows);
            }
            fixed (float* sets = m_UVSets)
            {
                gl.Uniform1(u.UVSet, 5, sets);
            }
        }
    }

    /// <summary>Culling as the material wants it; the engine's front faces run clockwise on screen.</summary>
    private void SetCulling(Material? material) => m_State.CullFace(CullsBackFaces(material));

    /// <summary>Before a camera's pass: no culling in force, clockwise fronts.</summary>
    private void ResetCulling()
    {
        m_State.CullFace(false);
        m_State.FrontFace(clockwise: true);
        m_Gl.CullFace(TriangleFace.Back);
    }

    /// <summary>
    /// Whether <paramref name="model"/> mirrors (a negative determinant): it turns the winding of every
    /// triangle on screen, so its fronts run counter-clockwise.
    /// </summary>
    internal static bool Mirrors(in Matrix4x4 model) =>
        model.M11 * (model.M22 * model.M33 - model.M23 * model.M32)
        - model.M12 * (model.M21 * model.M33 - model.M23 * model.M31)
        + model.M13 * (model.M21 * model.M32 - model.M22 * model.M31) < 0;

    private static bool Mirrored(MeshRenderer r) => Mirrors(r.Node.WorldMatrix);
}
