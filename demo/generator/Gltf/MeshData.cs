/*
 * Collects the vertex streams and triangle indices of one primitive in parallel lists, where entry
 * i of a filled stream belongs to vertex i. AddVertex returns the index that AddTriangle and
 * AddQuad take, and leaves Uv1, Joints and Weights for the caller to fill.
 */
using System.Numerics;

namespace Cradle.DemoData.Gltf;

/// <summary>Vertex streams and a triangle list of one primitive, built up by <see cref="Geometry.Shapes"/>.</summary>
public sealed class MeshData
{
    public List<Vector3> Positions { get; } = [];
    public List<Vector3> Normals { get; } = [];
    public List<Vector2> Uv0 { get; } = [];
    public List<Vector2> Uv1 { get; } = [];
    public List<Joints4> Joints { get; } = [];
    public List<Vector4> Weights { get; } = [];
    public List<ushort> Indices { get; } = [];

    /// <summary>
    /// An optional stream counts only once it covers every vertex; a partly filled one reads as
    /// absent.
    /// </summary>
    public bool HasUv1 => Uv1.Count == Positions.Count && Uv1.Count > 0;
    public bool HasSkin => Joints.Count == Positions.Count && Joints.Count > 0;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(Vector3.Normalize(normal));
        Uv0.Add(uv);
        return Positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        // Throws OverflowException for an index outside 0..65535 instead of wrapping round to
        // another vertex.
        Indices.Add(checked((ushort)a));
        Indices.Add(checked((ushort)b));
        Indices.Add(checked((ushort)c));
    }

    /// <summary>Moves, turns or scales the vertices added from <paramref name="first"/> on.</summary>
    public void Transform(Matrix4x4 m, int first = 0)
    {
        for (int i = first; i < Positions.Count; i++)
        {
            Positions[i] = Vector3.Transform(Positions[i], m);
            // TransformNormal leaves out the translation, and normalising restores unit length
            // after a scale.
            Normals[i] = Vector3.Normalize(Vector3.TransformNormal(Normals[i], m));
        }
    }

    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }
}
