using System.Numerics;
using System.Runtime.CompilerServices;
using Cradle.Engine.Animation;
using Cradle.Engine.Logging;
using Microsoft.Extensions.Logging;

namespace Cradle.Engine.Rendering;

// Skinning on the CPU into a mesh of the renderer's own, for drivers that rasterise in software: there the
// vertex shader runs on the calling thread once per pass, four matrix reads a vertex, while one pass over
// the vertices here serves the shadow map and every camera of the frame. The pose is the palette: the
// vertices are skinned again only when it or the source mesh changed, so a character standing still costs
// one palette a frame.
public sealed partial class SkinnedMeshRenderer
{
    private static readonly ILogger s_Log = EngineLog.For("Renderer");

    private Mesh? m_CpuSkinned;
    private Mesh? m_CpuSource;
    private int m_CpuSourceVersion = -1;
    private Matrix4x4[] m_CpuPalette = [];
    private int m_CpuBones = -1;
    private Vector3 m_CpuMin, m_CpuMax;
    private int m_CpuPass;
    private bool m_CpuFresh;

    /// <summary>Times the vertices were skinned on the CPU (tests).</summary>
    internal int CpuSkinPasses { get; private set; }

    /// <summary>The memory budget had no room for the skinned copy: this skin is skinned on the GPU from now on.</summary>
    internal bool CpuSkinRefused { get; private set; }

    /// <summary>
    /// <paramref name="source"/> (the shared or morphed mesh, with bone weights) skinned by the current pose
    /// into the renderer's own mesh, in the renderer node's space as the shader would leave it; the result
    /// has no bone weights, so it draws as a plain mesh.
    /// </summary>
    internal Mesh SkinOnCpu(Mesh source, int pass = 0)
    {
        if (PrepareCpuSkin(source, pass))
        {
            SkinPrepared();
            FinishCpuSkin();
        }
        // Refused: the source as it is, for the GPU to skin.
        return m_CpuSkinned ?? source;
    }

    /// <summary>
    /// The first of three steps of <see cref="SkinOnCpu"/>: takes the pose and readies the mesh; false when
    /// the vertices skinned last still hold. Then <see cref="SkinPrepared"/>, which touches only this
    /// renderer's own arrays (skins may run it side by side), and <see cref="FinishCpuSkin"/>.
    /// </summary>
    /// <remarks>
    /// A non-zero <paramref name="pass"/> names one render pass, during which no bone moves: a skin already
    /// taken in it is not taken again.
    /// </remarks>
    internal bool PrepareCpuSkin(Mesh source, int pass = 0)
    {
        if (CpuSkinRefused)
        {
            return false;
        }
        try
        {
            return Prepare(source, pass);
        }
        catch (MemoryBudgetException e)
        {
            s_Log.LogWarning("Skin '{Name}' is skinned on the GPU: {Reason}", Node.Name, e.Message);
            ReleaseCpuSkin();
            CpuSkinRefused = true;
            return false;
        }
    }

    private bool Prepare(Mesh source, int pass)
    {
        if (pass != 0 && pass == m_CpuPass && m_CpuSkinned != null && m_CpuSource == source && m_CpuSourceVersion == source.Version)
        {
            return false;
        }
        m_CpuPass = pass;
        int bones = Math.Min(Bones.Length, Skinning.MaxBones);
        // One spare entry past the bones: the identity that out-of-range indices read, as in a batch.
        Span<Matrix4x4> palette = bones + 1 <= 64 ? stackalloc Matrix4x4[bones + 1] : new Matrix4x4[bones + 1];
        int n = Skinning.ComputePalette(this, palette[..bones]);
        palette[n..].Fill(Matrix4x4.Identity);
        bool fresh = m_CpuSkinned == null || m_CpuSource != source || m_CpuSourceVersion != source.Version;
        if (!fresh && m_CpuBones == bones && palette.SequenceEqual(m_CpuPalette))
        {
            return false;
        }
        m_CpuFresh = fresh;
        if (m_CpuSkinned == null)
        {
            m_CpuSkinned = new Mesh { Name = source.Name + " (skinned)", Dynamic = true };
        }
        else if (fresh)
        {
            // A changed source may have lost channels.
            m_CpuSkinned.Clear();
        }
        if (m_CpuPalette.Length != palette.Length)
        {
            m_CpuPalette = new Matrix4x4[palette.Length];
        }
        palette.CopyTo(m_CpuPalette);
        m_CpuBones = bones;
        Mesh into = m_CpuSkinned;
        int count = source.VertexCount;
        // Every array the vertex pass writes is sized here, on the calling thread.
        into.WritePositions(count);
        if (source.Normals is Vector3[] sn && sn.Length >= count)
        {
            into.WriteNormals(count);
        }
        if (source.Tangents is Vector4[] st && st.Length >= count)
        {
            if (into.Tangents is not Vector4[] t || t.Length != count)
            {
                into.SetTangents(new Vector4[count]);
            }
        }
        else if (into.Tangents != null)
        {
            into.SetTangents(null);
        }
        if (fresh)
        {
            source.UV?.AsSpan(0, count).CopyTo(into.WriteUV(count));
            source.UV2?.AsSpan(0, count).CopyTo(into.WriteUV2(count));
            source.Colors?.AsSpan(0, count).CopyTo(into.WriteColors(count));
            source.Indices.AsSpan(0, source.IndexCount).CopyTo(into.WriteIndices(source.IndexCount));
        }
        m_CpuSource = source;
        m_CpuSourceVersion = source.Version;
        return true;
    }

    /// <summary>Skins the prepared mesh's vertices by the pose taken; writes nothing shared.</summary>
    internal void SkinPrepared() => (m_CpuMin, m_CpuMax) = Skin(m_CpuSource!, m_CpuPalette, m_CpuBones, m_CpuSkinned!);

    /// <summary>Marks the skinned mesh changed, with the bounds the vertex pass took.</summary>
    internal void FinishCpuSkin()
    {
        // The same vertices moved, unless the mesh was made again from a changed source.
        if (m_CpuFresh)
        {
            m_CpuSkinned!.MarkChanged(m_CpuMin, m_CpuMax);
        }
        else
        {
            m_CpuSkinned!.MarkMoved(m_CpuMin, m_CpuMax);
        }
        CpuSkinPasses++;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (Vector3 Min, Vector3 Max) Skin(Mesh source, ReadOnlySpan<Matrix4x4> palette, int limit, Mesh into)
    {
        int n = source.VertexCount;
        ReadOnlySpan<Vector3> srcPos = source.Positions.AsSpan(0, n);
        ReadOnlySpan<Vector3> srcNrm = source.Normals is Vector3[] sn && sn.Length >= n ? sn.AsSpan(0, n) : default;
        ReadOnlySpan<Vector4> srcTan = source.Tangents is Vector4[] st && st.Length >= n ? st.AsSpan(0, n) : default;
        Vector4[] idx = source.BoneIndices!, wts = source.BoneWeights!;
        int weighted = Math.Min(n, Math.Min(idx.Length, wts.Length));
        Span<Vector3> pos = into.Positions.AsSpan(0, n);
        Span<Vector3> nrm = srcNrm.IsEmpty ? default : into.Normals.AsSpan(0, n);
        Span<Vector4> tan = srcTan.IsEmpty ? default : into.Tangents.AsSpan(0, n);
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
            if (!tan.IsEmpty)
            {
                Vector4 s = srcTan[v];
                tan[v] = skinned ? new Vector4(Vector3.TransformNormal(new Vector3(s.X, s.Y, s.Z), m), s.W) : s;
            }
        }
        return n == 0 ? (Vector3.Zero, Vector3.Zero) : (min, max);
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
