using System.Numerics;
using Cradle.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Cradle.Engine.Physics;

/// <summary>
/// The triangles of a mesh, for static scenery. Triangles are one-sided: a ray hits a triangle only from
/// its front, the side from which its corners a, b, c run clockwise (the side the normal
/// (b − a) × (c − a) points to). The triangles are baked in world space; moving the node rebuilds them,
/// so keep mesh colliders on nodes that stay put.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? m_Mesh;

    public Mesh? SharedMesh
    {
        get => m_Mesh;
        set
        {
            m_Mesh = value;
            ShapeVersion++;
        }
    }

    /// <summary>Call after changing the mesh's vertices or indices.</summary>
    public void MeshChanged() => ShapeVersion++;

    internal override void Build(RigidBody body, in Matrix4x4 world)
    {
        if (m_Mesh is not Mesh mesh || mesh.VertexCount == 0 || mesh.IndexCount < 3)
        {
            return;
        }
        int vertexCount = Math.Min(mesh.VertexCount, mesh.Positions.Length);
        var vertices = new JVector[vertexCount];
        for (int i = 0; i < vertexCount; i++)
        {
            Vector3 p = Vector3.Transform(mesh.Positions[i], world);
            vertices[i] = new JVector(p.X, p.Y, p.Z);
        }
        int indexCount = Math.Min(mesh.IndexCount, mesh.Indices.Length) / 3 * 3;
        var indices = new List<int>(indexCount);
        for (int i = 0; i < indexCount; i += 3)
        {
            uint a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            if (a >= vertexCount || b >= vertexCount || c >= vertexCount)
            {
                // Out-of-range indices in imported data: drop the triangle rather than fault.
                continue;
            }
            indices.Add((int)a);
            indices.Add((int)b);
            indices.Add((int)c);
        }
        if (indices.Count == 0)
        {
            return;
        }
        var triangles = new TriangleMesh(vertices, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices), true);
        if (triangles.Indices.Length == 0)
        {
            return;
        }
        body.AddShapes(TriangleShape.CreateAllShapes(triangles), MassInertiaUpdateMode.Preserve);
    }

    internal override bool TryMove(RigidBody body, in Matrix4x4 previous, in Matrix4x4 world) => false;
}
