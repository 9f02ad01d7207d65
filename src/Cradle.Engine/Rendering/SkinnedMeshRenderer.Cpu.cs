using System.Numerics;
using System.Runtime.CompilerServices;
using Cradle.Engine.Animation;

namespace Cradle.Engine.Rendering;

// Skinning on the CPU into a mesh of the renderer's own, for drivers that rasterise in software: there the
// vertex shader runs on the calling thread once per pass, four matrix reads a vertex, while one pass over
// the vertices here serves the shadow map and every camera of the frame. The pose is the palette: the
// vertices are skinned again only when it or the source mesh changed, so a character standing still costs
// one palette a frame.
public sealed partial class SkinnedMeshRenderer
{
    private Mesh? m_CpuSkinned;
    private Mesh? m_CpuSource;
    private int m_CpuSourceVersion = -1;
    private Matrix4x4[] m_CpuPalette = [];
    private int m_CpuBones = -1;

    /// <summary>Times the vertices were skinned on the CPU (tests).</summary>
    internal int CpuSkinPasses { get; private set; }

    /// <summary>
    /// <paramref name="source"/> (the shared or morphed mesh, with bone weights) skinned by the current pose
    /// into the renderer's own mesh, in the renderer node's space as the shader would leave it; the result
    /// has no bone weights, so it draws as a plain mesh.
    /// </summary>
    internal Mesh SkinOnCpu(Mesh source)
    {
        int bones = Math.Min(Bones.Length, Skinning.MaxBones);
        // One spare entry past the bones: the identity that out-of-range indices read, as in a batch.
        Span<Matrix4x4> palette = bones + 1 <= 64 ? stackalloc Matrix4x4[bones + 1] : new Matrix4x4[bones + 1];
        int n = Skinning.ComputePalette(this, palette[..bones]);
        palette[n..].Fill(Matrix4x4.Identity);
        bool fresh = m_CpuSkinned == null || m_CpuSource != source || m_CpuSourceVersion != source.Version;
        if (!fresh && m_CpuBones == bones && palette.SequenceEqual(m_CpuPalette))
        {
            return m_CpuSkinned!;
        }
        m_CpuSkinned ??= new Mesh { Name = source.Name + " (skinned)", Dynamic = true };
        if (m_CpuPalette.Length != palette.Length)
        {
            m_CpuPalette = new Matrix4x4[palette.Length];
        }
        palette.CopyTo(m_CpuPalette);
        m_CpuBones = bones;
        Skin(source, palette, bones, m_CpuSkinned, fresh);
        m_CpuSource = source;
        m_CpuSourceVersion = source.Version;
        CpuSkinPasses++;
        return m_CpuSkinned;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Skin(Mesh source, ReadOnlySpan<Matrix4x4> palette, int limit, Mesh into, bool copyRest)
    {
        int n = source.VertexCount;
        ReadOnlySpan<Vector3> srcPos = source.Positions.AsSpan(0, n);
        ReadOnlySpan<Vector3> srcNrm = source.Normals is Vector3[] sn && sn.Length >= n ? sn.AsSpan(0, n) : default;
        ReadOnlySpan<Vector4> srcTan = source.Tangents is Vector4[] st && st.Length >= n ? st.AsSpan(0, n) : default;
        Vector4[] idx = source.BoneIndices!, wts = source.BoneWeights!;
        int weighted = Math.Min(n, Math.Min(idx.Length, wts.Length));
        Span<Vector3> pos = into.WritePositions(n);
        Span<Vector3> nrm = srcNrm.IsEmpty ? default : into.WriteNormals(n);
        Vector4[]? tan = srcTan.IsEmpty ? null : into.Tangents is Vector4[] t && t.Length == n ? t : new Vector4[n];
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int v = 0; v < n; v++)
        {
            Vector3 p = srcPos[v];
            Matrix4x4 m = Matrix4x4.Identity;
            bool skinned = v < weighted && Blend(idx[v], wts[v], palette, limit, out m);
            if (skinned)
            {
                p = Vector3.Transform(p, m);
            }
            pos[v] = p;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            if (!nrm.IsEmpty)
            {
                nrm[v] = skinned ? Vector3.TransformNormal(srcNrm[v], m) : srcNrm[v];
            }
            if (tan != null)
            {
                Vector4 s = srcTan[v];
                tan[v] = skinned ? new Vector4(Vector3.TransformNormal(new Vector3(s.X, s.Y, s.Z), m), s.W) : s;
            }
        }
        if (copyRest)
        {
            source.UV?.AsSpan(0, n).CopyTo(into.WriteUV(n));
            source.UV2?.AsSpan(0, n).CopyTo(into.WriteUV2(n));
            source.Colors?.AsSpan(0, n).CopyTo(into.WriteColors(n));
            source.Indices.AsSpan(0, source.IndexCount).CopyTo(into.WriteIndices(source.IndexCount));
        }
        if (into.Tangents != tan)
        {
            into.SetTangents(tan);
        }
        if (n == 0)
        {
            min = max = Vector3.Zero;
        }
        into.MarkChanged(min, max);
    }

    // The shader's weighted bone matrix: indices rounded and clamped to [0, limit] (limit reads the
    // identity), weights that do not add up to 1 normalized; false for a vertex without weights.
    private static bool Blend(Vector4 indices, Vector4 weights, ReadOnlySpan<Matrix4x4> palette, int limit, out Matrix4x4 m)
    {
        float total = weights.X + weights.Y + weights.Z + weights.W;
        if (!(total > 0))
        {
            m = Matrix4x4.Identity;
            return false;
        }
        if (weights.Y == 0 && weights.Z == 0 && weights.W == 0)
        {
            // One bone, the common case: its matrix as it is (w / total is 1).
            m = palette[Bone(indices.X, limit)];
            return true;
        }
        m = palette[Bone(indices.X, limit)] * weights.X + palette[Bone(indices.Y, limit)] * weights.Y
            + palette[Bone(indices.Z, limit)] * weights.Z + palette[Bone(indices.W, limit)] * weights.W;
        m *= 1 / total;
        return true;
    }

    private static int Bone(float index, int limit)
    {
        float r = index + 0.5f;
        // NaN and out-of-range indices clamp as the shader's integer conversion and clamp do.
        return r >= limit ? limit : r >= 1 ? (int)r : 0;
    }

    private void ReleaseCpuSkin()
    {
        m_CpuSkinned?.Destroy();
        m_CpuSkinned = null;
        m_CpuSource = null;
        m_CpuSourceVersion = -1;
        m_CpuPalette = [];
        m_CpuBones = -1;
    }
}
