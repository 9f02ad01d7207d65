using System.Numerics;
using Mesh = Cradle.Engine.Rendering.Mesh;

namespace Cradle.Engine.Gltf;

/// <summary>
/// Tangents for normal maps when the file has none: per triangle from positions and uv, summed per vertex,
/// made orthogonal to the normal. The bitangent sign follows increasing v (up the image), where a normal
/// map's green channel points.
/// </summary>
internal static class Tangents
{
    public static Vector4[] Generate(Mesh mesh)
    {
        int n = mesh.VertexCount;
        Vector3[] pos = mesh.Positions, nrm = mesh.Normals!;
        Vector2[] uv = mesh.UV!;
        var tan = new Vector3[n];
        var bit = new Vector3[n];
        uint[] idx = mesh.Indices;
        for (int i = 0; i + 2 < mesh.IndexCount; i += 3)
        {
            uint a = idx[i], b = idx[i + 1], c = idx[i + 2];
            Vector3 e1 = pos[b] - pos[a], e2 = pos[c] - pos[a];
            Vector2 d1 = uv[b] - uv[a], d2 = uv[c] - uv[a];
            float det = d1.X * d2.Y - d2.X * d1.Y;
            if (MathF.Abs(det) < 1e-12f)
            {
                continue;
            }
            float r = 1f / det;
            Vector3 t = (e1 * d2.Y - e2 * d1.Y) * r;
            Vector3 s = (e2 * d1.X - e1 * d2.X) * r;
            tan[a] += t;
            tan[b] += t;
            tan[c] += t;
            bit[a] += s;
            bit[b] += s;
            bit[c] += s;
        }
        var result = new Vector4[n];
        for (int i = 0; i < n; i++)
        {
            Vector3 normal = nrm[i];
            Vector3 t = tan[i] - normal * Vector3.Dot(normal, tan[i]);
            if (t.LengthSquared() < 1e-20f)
            {
                // No uv gradient here: any direction across the normal.
                t = Vector3.Cross(normal, MathF.Abs(normal.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX);
            }
            t = Vector3.Normalize(t);
            float w = Vector3.Dot(Vector3.Cross(normal, t), bit[i]) < 0 ? -1f : 1f;
            result[i] = new Vector4(t, w);
        }
        return result;
    }
}
