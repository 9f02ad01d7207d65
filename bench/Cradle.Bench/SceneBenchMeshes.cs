/*
 * Generates the benchmark's geometry and animation in code, so no asset files are needed. Cube and
 * Character both build on Boxes, and Character adds skin data to the result. The bone count, the
 * names b0, b1 and so on, and the 0.5 spacing must agree with the node chain that SceneBench
 * builds.
 */
using System.Numerics;
using Cradle.Engine.Animation;
using Cradle.Engine.Rendering;

namespace Cradle.Bench;

/// <summary>The benchmark's meshes and clip: a unit cube, a column of boxes skinned to a bone chain, a wave along the chain.</summary>
internal static class SceneBenchMeshes
{
    public static Mesh Cube() => Boxes(1, 1f);

    /// <summary>One 0.4 × 0.5 × 0.4 box per bone, stacked; each box weighted fully to its bone.</summary>
    public static Mesh Character(int bones)
    {
        Mesh mesh = Boxes(bones, 0.5f);
        var indices = new Vector4[mesh.VertexCount];
        var weights = new Vector4[mesh.VertexCount];
        var bind = new Matrix4x4[bones];
        for (int v = 0; v < mesh.VertexCount; v++)
        {
            // Each box has 6 faces of 4 vertices, 24 in all, so vertex 50 belongs to bone 2.
            indices[v] = new Vector4(v / 24, 0, 0, 0);
            weights[v] = new Vector4(1, 0, 0, 0);
        }
        for (int b = 0; b < bones; b++)
        {
            // The inverse of the bone's rest position: bone 3 rests at y = 1.5, so its matrix
            // moves by -1.5.
            bind[b] = Matrix4x4.CreateTranslation(0, -0.5f * b, 0);
        }
        mesh.SetSkin(indices, weights, bind);
        return mesh;
    }

    public static AnimationClip Wave(int bones)
    {
        var clip = new AnimationClip { Name = "wave", Length = 2 };
        // Starts at 1, so the root bone b0 gets no curve.
        for (int b = 1; b < bones; b++)
        {
            var values = new List<float>();
            for (int k = 0; k <= 4; k++)
            {
                // The five keys give angles of 0, 0.3, 0, -0.3 and 0 radians, up to rounding, so
                // the clip ends in the pose it began with.
                Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(k * MathF.PI / 2) * 0.3f);
                values.AddRange([q.X, q.Y, q.Z, q.W]);
            }
            clip.Curves.Add(new AnimationCurve { Path = Path(b), Property = AnimatedProperty.Rotation, Times = [0, 0.5f, 1, 1.5f, 2], Values = [.. values] });
        }
        return clip;
    }

    /// <summary>
    /// Path(2) gives b0/b1/b2.
    /// </summary>
    private static string Path(int bone) => string.Join('/', Enumerable.Range(0, bone + 1).Select(i => "b" + i));

    private static Mesh Boxes(int count, float height)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var tris = new List<uint>();
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        float w = count == 1 ? 0.5f : 0.2f;
        for (int b = 0; b < count; b++)
        {
            var centre = new Vector3(0, height * (b + 0.5f), 0);
            var half = new Vector3(w, height / 2, w);
            foreach (Vector3 n in axes)
            {
                // u must be perpendicular to n or the cross product vanishes, so the Y faces use X
                // instead.
                Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
                Vector3 v = Vector3.Cross(n, u);
                uint start = (uint)positions.Count;
                foreach ((float su, float sv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
                {
                    // For the cube's +X face, the first corner is (0, 0.5, 0) + (1, -1, -1) * 0.5
                    // = (0.5, 0, -0.5), so the box stands on y = 0.
                    positions.Add(centre + (n + u * su + v * sv) * half);
                    normals.Add(n);
                }
                tris.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
            }
        }
        var mesh = new Mesh();
        mesh.SetVertices(positions.ToArray());
        mesh.SetNormals(normals.ToArray());
        mesh.SetTriangles(tris.ToArray());
        return mesh;
    }
}
