using System.Numerics;
using System.Runtime.CompilerServices;
using Cradle.Engine.Scene;

namespace Cradle.Engine.Rendering;

// The camera's draw list, read from the render registry: every active opaque renderer of the camera's
// layers sorted by program, material and mesh, then near to far (the shadow casters), the subset inside the
// view frustum (drawn), and the visible transparent renderers far to near.
public sealed partial class GlRenderer
{
    private const int DepthBits = 18;
    private const ulong MirrorBit = 1ul << 19;

    private readonly List<MeshRenderer> m_Opaque = [];
    private readonly List<MeshRenderer> m_Visible = [];
    private readonly List<MeshRenderer> m_Transparent = [];
    private ulong[] m_OpaqueKeys = new ulong[64];
    private MeshRenderer[] m_OpaqueItems = new MeshRenderer[64];
    private ulong[] m_TransparentKeys = new ulong[16];
    private MeshRenderer[] m_TransparentItems = new MeshRenderer[16];
    private ulong[] m_VisibleKeys = new ulong[64];
    private int m_TransparentCollected;
    private Frustum m_Frustum;

    /// <summary>Renderers the last camera pass drew and left out by its frustum (tests and counters).</summary>
    internal int LastDrawn { get; private set; }

    internal int LastCulled { get; private set; }

    private void CollectDrawList(Camera camera)
    {
        Frustum frustum = m_Frustum = Frustum.FromWorldToClip(m_View * m_Proj);
        Vector3 forward = camera.Node.Forward;
        float far = MathF.Max(camera.FarClip, 1e-3f);
        int opaque = 0, transparent = 0, culled = 0;
        for (int layer = 0; layer < 32; layer++)
        {
            if ((m_Mask & (1u << layer)) == 0)
            {
                continue;
            }
            bool lit = m_Light != null && (m_Light.CullingMask & (1u << layer)) != 0;
            List<MeshRenderer> bucket = RenderRegistry.OnLayer(layer);
            for (int i = 0; i < bucket.Count; i++)
            {
                MeshRenderer r = bucket[i];
                if (!r.Enabled || r.SharedMesh is not Mesh mesh || r.Node.IsDestroyed || !r.Node.ActiveInHierarchy)
                {
                    continue;
                }
                // Skins follow their bones away from the mesh's bounds; dynamic meshes may be written on the GPU.
                bool cullable = r is not SkinnedMeshRenderer && !mesh.Dynamic;
                Vector3 centre;
                bool inView = true;
                if (cullable)
                {
                    r.WorldBounds(mesh, out Vector3 min, out Vector3 max);
                    inView = frustum.Intersects(min, max);
                    centre = (min + max) * 0.5f;
                }
                else
                {
                    centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, r.Node.WorldMatrix);
                }
                if (IsTransparent(r.SharedMaterial))
                {
                    if (!inView)
                    {
                        culled++;
                        continue;
                    }
                    Grow(ref m_TransparentKeys, ref m_TransparentItems, transparent + 1);
                    // Far first; equal distances keep creation order.
                    uint distance = BitConverter.SingleToUInt32Bits(Vector3.DistanceSquared(centre, m_Eye));
                    m_TransparentKeys[transparent] = ((ulong)~distance << 32) | (uint)r.m_Sequence;
                    m_TransparentItems[transparent++] = r;
                    continue;
                }
                culled += inView ? 0 : 1;
                Grow(ref m_OpaqueKeys, ref m_OpaqueItems, opaque + 1);
                m_OpaqueKeys[opaque] = OpaqueKey(r, mesh, lit, Vector3.Dot(centre - m_Eye, forward) / far, inView);
                m_OpaqueItems[opaque++] = r;
            }
        }
        Array.Sort(m_OpaqueKeys, m_OpaqueItems, 0, opaque);
        Array.Sort(m_TransparentKeys, m_TransparentItems, 0, transparent);
        if (m_VisibleKeys.Length < opaque)
        {
            m_VisibleKeys = new ulong[m_OpaqueKeys.Length];
        }
        for (int i = 0; i < opaque; i++)
        {
            m_Opaque.Add(m_OpaqueItems[i]);
            if ((m_OpaqueKeys[i] & 1) != 0)
            {
                m_VisibleKeys[m_Visible.Count] = m_OpaqueKeys[i];
                m_Visible.Add(m_OpaqueItems[i]);
            }
        }
        for (int i = 0; i < transparent; i++)
        {
            m_Transparent.Add(m_TransparentItems[i]);
        }
        m_TransparentCollected = transparent;
        LastDrawn = m_Visible.Count + m_Transparent.Count;
        LastCulled = culled;
    }

    // program (10 bits) | lit, receives shadow (2) | material (16) | mesh (16) | mirrored (1) | depth (18) | in view (1).
    // The ids are hashes: two objects that share one only draw in a less tidy order.
    private ulong OpaqueKey(MeshRenderer r, Mesh mesh, bool lit, float depth, bool inView)
    {
        Shader shader = SceneShader(r, r.SharedMaterial, mesh);
        ulong program = (ulong)(RuntimeHelpers.GetHashCode(shader) & 0x3FF);
        ulong flags = (lit ? 2u : 0u) | (lit && r.ReceiveShadows ? 1u : 0u);
        ulong material = (ulong)((r.SharedMaterial == null ? 0 : RuntimeHelpers.GetHashCode(r.SharedMaterial)) & 0xFFFF);
        ulong meshId = (ulong)(RuntimeHelpers.GetHashCode(mesh) & 0xFFFF);
        ulong d = (ulong)(Math.Clamp(depth, 0f, 1f) * ((1 << DepthBits) - 1));
        return (program << 54) | (flags << 52) | (material << 36) | (meshId << 20) | (Mirrored(r) ? MirrorBit : 0) | (d << 1) | (inView ? 1u : 0u);
    }

    private static void Grow(ref ulong[] keys, ref MeshRenderer[] items, int count)
    {
        if (keys.Length < count)
        {
            Array.Resize(ref keys, keys.Length * 2);
            Array.Resize(ref items, items.Length * 2);
        }
    }

    /// <summary>The visible opaque renderers in order; runs of one mesh and material go out as one instanced draw.</summary>
    private void DrawOpaque()
    {
        int n = m_Visible.Count;
        for (int i = 0; i < n;)
        {
            MeshRenderer r = m_Visible[i];
            int end = i + 1;
            if (Instanceable(r))
            {
                // Same program, light and shadow state (the key's top bits), mesh and material, and the
                // same way round (the key's mirror bit): a mirrored copy's fronts run the other way on screen.
                ulong state = m_VisibleKeys[i] >> 52, mirrored = m_VisibleKeys[i] & MirrorBit;
                int bones = SkinBones(r);
                while (end < n && m_VisibleKeys[end] >> 52 == state && (m_VisibleKeys[end] & MirrorBit) == mirrored
                    && m_Visible[end].SharedMesh == r.SharedMesh && m_Visible[end].SharedMaterial == r.SharedMaterial
                    && Instanceable(m_Visible[end]) && SkinBones(m_Visible[end]) == bones)
                {
                    end++;
                }
            }
            if (end - i < MinInstances || !DrawInstanced(m_Visible, i, end))
            {
                for (int k = i; k < end; k++)
                {
                    DrawRenderer(m_Visible[k]);
                }
            }
            i = end;
        }
    }

    // Per-renderer state that an instance cannot carry: a lightmap's scale and offset, morphed vertices. A
    // skin's palette, or its vertices skinned on the CPU, go with its copy in a batch.
    private static bool Instanceable(MeshRenderer r) => RenderSettings.GetLightmap(r.LightmapIndex) == null
        && r.SharedMesh?.MorphTargets is not { Length: > 0 };

    private void ClearDrawList()
    {
        // Drop the references: a destroyed renderer must not live on in the sort buffers.
        Array.Clear(m_OpaqueItems, 0, m_Opaque.Count);
        Array.Clear(m_TransparentItems, 0, m_TransparentCollected);
        m_Opaque.Clear();
        m_Visible.Clear();
        m_Transparent.Clear();
    }
}
