using System.Numerics;

namespace Cradle.Engine.Rendering;

// Morph targets, blended on the CPU into a mesh of the renderer's own when the weights change. Models with
// morphs are few and small; the blend costs one pass over the vertices per change, nothing otherwise.
public partial class MeshRenderer
{
    private Mesh? m_Morphed;
    private float[] m_BlendedWeights = [];
    private int m_BlendedVersion = -1;

    /// <summary>One weight per morph target of the mesh (null or all 0: the mesh as it is).</summary>
    public float[]? MorphWeights { get; set; }

    /// <summary>The mesh to draw: the shared mesh, or its blend by <see cref="MorphWeights"/>.</summary>
    public Mesh? MeshToDraw()
    {
        Mesh? mesh = SharedMesh;
        if (mesh?.MorphTargets is not { Length: > 0 } targets || MorphWeights is not float[] weights || !AnyWeight(weights))
        {
            return mesh;
        }
        if (m_Morphed != null && m_BlendedVersion == mesh.Version && weights.AsSpan().SequenceEqual(m_BlendedWeights))
        {
            return m_Morphed;
        }
        bool fresh = m_Morphed == null || m_BlendedVersion != mesh.Version;
        m_Morphed ??= new Mesh { Name = mesh.Name + " (morphed)" };
        Blend(mesh, targets, weights, m_Morphed, fresh);
        if (m_BlendedWeights.Length != weights.Length)
        {
            m_BlendedWeights = new float[weights.Length];
        }
        weights.CopyTo(m_BlendedWeights, 0);
        m_BlendedVersion = mesh.Version;
        return m_Morphed;
    }

    private static bool AnyWeight(float[] weights)
    {
        foreach (float w in weights)
        {
            if (w != 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>base + Σ weight × offset, for positions and normals; every other channel copied.</summary>
    internal static void Blend(Mesh source, MorphTarget[] targets, float[] weights, Mesh into, bool copyRest)
    {
        int n = source.VertexCount;
        Span<Vector3> pos = into.WritePositions(n);
        source.Positions.AsSpan(0, n).CopyTo(pos);
        Span<Vector3> nrm = source.Normals != null ? into.WriteNormals(n) : default;
        source.Normals?.AsSpan(0, n).CopyTo(nrm);
        int count = Math.Min(targets.Length, weights.Length);
        for (int t = 0; t < count; t++)
        {
            float w = weights[t];
            MorphTarget target = targets[t];
            if (w == 0)
            {
                continue;
            }
            int m = Math.Min(n, target.Positions.Length);
            for (int i = 0; i < m; i++)
            {
                pos[i] += target.Positions[i] * w;
            }
            if (target.Normals != null && !nrm.IsEmpty)
            {
                m = Math.Min(n, target.Normals.Length);
                for (int i = 0; i < m; i++)
                {
                    nrm[i] += target.Normals[i] * w;
                }
            }
        }
        for (int i = 0; i < nrm.Length; i++)
        {
            nrm[i] = Vector3.Normalize(nrm[i]);
        }
        if (copyRest)
        {
            // The channels that do not morph, copied once.
            CopyRest(source, into, n);
            into.MarkChanged();
        }
        else
        {
            into.MarkMoved();
        }
    }

    private static void CopyRest(Mesh source, Mesh into, int n)
    {
        source.UV?.AsSpan(0, n).CopyTo(into.WriteUV(n));
        source.UV2?.AsSpan(0, n).CopyTo(into.WriteUV2(n));
        source.Colors?.AsSpan(0, n).CopyTo(into.WriteColors(n));
        source.Indices.AsSpan(0, source.IndexCount).CopyTo(into.WriteIndices(source.IndexCount));
        into.SetTangents(source.Tangents);
        if (source.BoneIndices != null && source.BoneWeights != null)
        {
            into.SetSkin(source.BoneIndices, source.BoneWeights, source.BindPoses ?? []);
        }
    }

    protected internal override void OnDestroy()
    {
        RenderRegistry.Remove(this);
        m_Morphed?.Destroy();
        m_Morphed = null;
        base.OnDestroy();
    }

    protected internal override Scene.Component CloneForInstance()
    {
        var copy = (MeshRenderer)base.CloneForInstance();
        copy.m_Morphed = null;
        copy.m_BlendedWeights = [];
        copy.m_BlendedVersion = -1;
        copy.MorphWeights = (float[]?)MorphWeights?.Clone();
        return copy;
    }
}
