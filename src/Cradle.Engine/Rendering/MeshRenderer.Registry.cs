using System.Numerics;

namespace Cradle.Engine.Rendering;

// The renderer's place in the render registry and its world bounds, recomputed only when the node's world
// matrix or the mesh changed.
public partial class MeshRenderer
{
    internal int m_RegistryIndex = -1;
    internal int m_RegistryLayer;
    internal long m_Sequence;

    // The shadow pass's view of the renderer: the node's world version last seen, the pass it changed in,
    // and whether it casts into the map and counts as still this pass.
    internal ulong m_ShadowVersion;
    internal int m_ShadowMovedAt;
    internal bool m_ShadowCasts;
    internal bool m_ShadowStill;

    private Mesh? m_BoundsMesh;
    private int m_BoundsMeshVersion = -1;
    private ulong m_BoundsWorldVersion;
    private Vector3 m_WorldMin, m_WorldMax;

    protected internal override void OnAttached() => RenderRegistry.Add(this);

    /// <summary>The axis-aligned box around the mesh's bounds in world space.</summary>
    internal void WorldBounds(Mesh mesh, out Vector3 min, out Vector3 max)
    {
        ulong world = Node.WorldVersion;
        if (mesh != m_BoundsMesh || mesh.Version != m_BoundsMeshVersion || world != m_BoundsWorldVersion)
        {
            Matrix4x4 m = Node.WorldMatrix;
            Vector3 centre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f, half = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
            Vector3 c = Vector3.Transform(centre, m);
            var e = new Vector3(
                MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
                MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
                MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
            m_WorldMin = c - e;
            m_WorldMax = c + e;
            m_BoundsMesh = mesh;
            m_BoundsMeshVersion = mesh.Version;
            m_BoundsWorldVersion = world;
        }
        min = m_WorldMin;
        max = m_WorldMax;
    }
}
