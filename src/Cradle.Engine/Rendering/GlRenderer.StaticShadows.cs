using System.Numerics;
using System.Runtime.CompilerServices;
using Microsoft.Extensions.Logging;
using Silk.NET.OpenGL;

namespace Cradle.Engine.Rendering;

// Casters that have not moved for a while are drawn once into a map of their own; each frame the shadow
// map starts as a copy of it (a blit: a plain copy for a software driver, on the GPU otherwise) and takes
// only the casters that move. The copy is made only while the still
// casters and the fit stay the same two passes running, so a turning camera draws the map directly as
// before instead of paying for both. Anything that could change a still caster's depth (its node, mesh,
// material's culling, the light, the fit, the map's size) changes the key the copy was made for.
public sealed unsafe partial class GlRenderer
{
    /// <summary>Passes a caster must keep still before it joins the cached map.</summary>
    private const int StillPasses = 8;

    private uint m_StaticShadowFbo, m_StaticShadowTexture;
    private int m_StaticShadowSize;
    private bool m_StaticShadowFailed;
    private int m_ShadowPasses;
    private ulong m_StaticShadowKey, m_LastStaticKey, m_BuiltStaticKey;

    // Where the shadow map may differ from the still casters' map: what the moving casters drew last pass,
    // or all of it after a pass without the cache.
    private TexelRect m_ShadowDirty;

    /// <summary>Keep the still casters' depth between frames (on by default; off draws every caster every frame).</summary>
    public static bool CacheStaticShadows { get; set; } = true;

    /// <summary>Times the still casters' map was drawn (tests).</summary>
    internal int StaticShadowBuilds { get; private set; }

    /// <summary>Marks each renderer of the list for this pass: whether it casts into the map, and whether it keeps still.</summary>
    private void MarkCasters(in ShadowCasters c)
    {
        for (int i = 0; i < m_Opaque.Count; i++)
        {
            MeshRenderer r = m_Opaque[i];
            r.m_ShadowCasts = Casts(r, c);
            r.m_ShadowStill = false;
            if (!r.m_ShadowCasts)
            {
                continue;
            }
            ulong version = r.Node.WorldVersion;
            if (version != r.m_ShadowVersion)
            {
                r.m_ShadowVersion = version;
                r.m_ShadowMovedAt = m_ShadowPasses;
            }
            Mesh mesh = r.SharedMesh!;
            // Skins, morphs, cut-out textures and meshes written every frame change without moving.
            r.m_ShadowStill = r is not SkinnedMeshRenderer && r.SharedMaterial?.AlphaMode != AlphaMode.Mask && !mesh.Dynamic
                && mesh.MorphTargets is not { Length: > 0 } && m_ShadowPasses - r.m_ShadowMovedAt >= StillPasses;
        }
    }

    /// <summary>Whether the cached map of the still casters (marked this pass) serves this pass.</summary>
    private bool UseStaticShadows()
    {
        if (!CacheStaticShadows || m_StaticShadowFailed)
        {
            return false;
        }
        ulong key = Mix(0xCBF29CE484222325, (ulong)m_ShadowTextureSize);
        Matrix4x4 m = m_ShadowMatrix;
        foreach (float f in new ReadOnlySpan<float>(&m, 16))
        {
            key = Mix(key, BitConverter.SingleToUInt32Bits(f));
        }
        int still = 0;
        for (int i = 0; i < m_Opaque.Count; i++)
        {
            MeshRenderer r = m_Opaque[i];
            if (!r.m_ShadowStill)
            {
                continue;
            }
            Mesh mesh = r.SharedMesh!;
            still++;
            key = Mix(key, (ulong)RuntimeHelpers.GetHashCode(r));
            key = Mix(key, r.m_ShadowVersion);
            key = Mix(key, (ulong)RuntimeHelpers.GetHashCode(mesh));
            key = Mix(key, (ulong)mesh.Version);
            key = Mix(key, CullsBackFaces(r.SharedMaterial) ? 1u : 0u);
        }
        bool stable = still > 0 && (key == m_BuiltStaticKey || key == m_LastStaticKey);
        m_LastStaticKey = key;
        m_StaticShadowKey = key;
        return stable && EnsureStaticShadowTarget();
    }

    private static ulong Mix(ulong h, ulong v) => BitOperations.RotateLeft((h ^ (v * 0x9E3779B97F4A7C15)) * 0x100000001B3, 29);

    /// <summary>Gives the bound shadow map the still casters' depth again inside <paramref name="dirty"/>, where it may differ.</summary>
    private void RestoreStaticShadows(TexelRect dirty)
    {
        if (dirty.IsEmpty)
        {
            return;
        }
        GL gl = m_Gl;
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, m_StaticShadowFbo);
        gl.BlitFramebuffer(dirty.X0, dirty.Y0, dirty.X1, dirty.Y1, dirty.X0, dirty.Y0, dirty.X1, dirty.Y1,
            ClearBufferMask.DepthBufferBit, BlitFramebufferFilter.Nearest);
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, m_ShadowFbo);
    }

    /// <summary>
    /// The texels of a <paramref name="size"/>-texel map that this pass's moving casters may cover, from their
    /// bounds; the whole map when one of them has none to go by (a GPU skin, a mesh the GPU may write).
    /// </summary>
    private TexelRect MovingCasterRect(int size)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (int i = 0; i < m_Opaque.Count; i++)
        {
            MeshRenderer r = m_Opaque[i];
            if (!InSet(r, CasterSet.Moving))
            {
                continue;
            }
            Mesh mesh = MeshToDraw(r);
            if ((mesh.Dynamic && !CpuSkinned(r)) || (mesh.BoneWeights != null && r is SkinnedMeshRenderer))
            {
                return TexelRect.All(size);
            }
            r.WorldBounds(mesh, out Vector3 lo, out Vector3 hi);
            if (!float.IsFinite(lo.X + lo.Y + lo.Z + hi.X + hi.Y + hi.Z))
            {
                // Bounds a broken pose or mesh left unusable: the whole map, rather than lose the other casters.
                return TexelRect.All(size);
            }
            for (int k = 0; k < 8; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? lo.X : hi.X, (k & 2) == 0 ? lo.Y : hi.Y, (k & 4) == 0 ? lo.Z : hi.Z);
                Vector4 c = Vector4.Transform(new Vector4(corner, 1), m_ShadowMatrix);
                var xy = new Vector2(c.X, c.Y);
                min = Vector2.Min(min, xy);
                max = Vector2.Max(max, xy);
            }
        }
        if (!(min.X <= max.X && min.Y <= max.Y))
        {
            return default;
        }
        // Clip space to texels, a texel of margin for rounding.
        float half = size * 0.5f;
        int x0 = ToTexel(MathF.Floor((min.X + 1) * half) - 1, size), y0 = ToTexel(MathF.Floor((min.Y + 1) * half) - 1, size);
        int x1 = ToTexel(MathF.Ceiling((max.X + 1) * half) + 1, size), y1 = ToTexel(MathF.Ceiling((max.Y + 1) * half) + 1, size);
        return x1 <= x0 || y1 <= y0 ? default : new TexelRect(x0, y0, x1, y1);
    }

    private static int ToTexel(float v, int size) => v <= 0 ? 0 : v >= size ? size : (int)v;

    /// <summary>A rectangle of shadow-map texels [X0, X1) × [Y0, Y1); the default is empty.</summary>
    private readonly record struct TexelRect(int X0, int Y0, int X1, int Y1)
    {
        public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

        public static TexelRect All(int size) => new(0, 0, size, size);
    }

    private bool EnsureStaticShadowTarget()
    {
        int size = m_ShadowTextureSize;
        if (m_StaticShadowTexture != 0 && m_StaticShadowSize == size)
        {
            return true;
        }
        m_StaticShadowSize = size;
        m_BuiltStaticKey = 0;
        if (!MakeDepthTarget(ref m_StaticShadowTexture, ref m_StaticShadowFbo, size, compare: false))
        {
            s_Log.LogWarning("Still shadow casters' framebuffer incomplete; every caster is drawn every frame");
            m_StaticShadowFailed = true;
            return false;
        }
        return true;
    }
}
