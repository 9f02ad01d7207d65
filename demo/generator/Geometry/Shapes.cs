/*
 * Builds boxes, cylinders and flat grids as vertices and triangle indices. Each shape notes the
 * mesh's vertex count before it starts and offsets its indices from there, so several shapes can
 * be appended to one MeshData. Faces with different normals get their own vertices, which keeps
 * the edges between them hard. Cylinder closes its ends through Cap, and Plane is the one shape
 * that also fills uv1.
 */
using System.Numerics;
using Cradle.DemoData.Gltf;

namespace Cradle.DemoData.Geometry;

/// <summary>Procedural primitives appended to a <see cref="MeshData"/>, wound counter-clockwise seen from outside.</summary>
public static class Shapes
{
    /// <summary>
    /// Outward normal N and two in-plane axes per face, chosen so that U x V = N. Box's corner
    /// order relies on this: swapping U and V in an entry would turn that face inside out.
    /// </summary>
    private static readonly (Vector3 N, Vector3 U, Vector3 V)[] s_BoxFaces =
    [
        (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
    ];

    /// <summary>An axis-aligned box; every face maps the whole <paramref name="uv"/> rectangle, cut into <paramref name="rows"/> strips.</summary>
    public static void Box(MeshData mesh, Vector3 center, Vector3 size, UvRect uv, int rows = 1)
    {
        Vector3 half = size / 2;
        foreach (var (n, u, v) in s_BoxFaces)
        {
            // The dot product picks the half extent along an axis, and Abs drops the sign of
            // negative axes. Size (2, 4, 6) on the +x face gives hn 1, hu 3, hv 2.
            float hn = Math.Abs(Vector3.Dot(half, n));
            float hu = Math.Abs(Vector3.Dot(half, u));
            float hv = Math.Abs(Vector3.Dot(half, v));
            int first = mesh.Positions.Count;
            for (int r = 0; r <= rows; r++)
            {
                // Runs from -1 to 1 across the face: 2 rows give -1, 0, 1. rows must be at least
                // 1.
                float t = (float)r / rows * 2 - 1;
                foreach (float s in new[] { -1f, 1f })
                {
                    Vector3 p = center + n * hn + u * (hu * s) + v * (hv * t);
                    mesh.AddVertex(p, n, uv.At((s + 1) / 2, 1 - (t + 1) / 2));
                }
            }
            for (int r = 0; r < rows; r++)
            {
                int a = first + r * 2;
                mesh.AddQuad(a, a + 1, a + 3, a + 2);
            }
        }
    }

    /// <summary>A cylinder standing on <paramref name="bottom"/> along +y, with caps.</summary>
    public static void Cylinder(MeshData mesh, Vector3 bottom, float height, float radius, int segments, UvRect side, UvRect cap,
        float topRadius = -1)
    {
        // A negative value means "same as radius"; 0 is kept and makes a cone.
        if (topRadius < 0)
        {
            topRadius = radius;
        }
        int first = mesh.Positions.Count;
        // One column more than segments: the last repeats the first position but has u = 1 instead
        // of 0, so the texture does not run backwards across the seam.
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a));
            // Tilts the normal to stay perpendicular to a tapered side: radius 1, top 0.5, height
            // 2 gives 0.25. Equal radii give 0.
            float slope = (radius - topRadius) / height;
            Vector3 normal = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            float u = (float)i / segments;
            mesh.AddVertex(bottom + dir * radius, normal, side.At(u, 1));
            mesh.AddVertex(bottom + dir * topRadius + new Vector3(0, height, 0), normal, side.At(u, 0));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = first + i * 2;
            mesh.AddQuad(a, a + 2, a + 3, a + 1);
        }
        Cap(mesh, bottom + new Vector3(0, height, 0), topRadius, segments, cap, up: true);
        Cap(mesh, bottom, radius, segments, cap, up: false);
    }

    /// <summary>A flat grid in the xz plane centred on the origin, facing up; uv0 tiles, uv1 spans 0..1 once.</summary>
    public static void Plane(MeshData mesh, float size, int cells, float uvTiles)
    {
        int first = mesh.Positions.Count;
        for (int j = 0; j <= cells; j++)
        {
            for (int i = 0; i <= cells; i++)
            {
                float u = (float)i / cells;
                float v = (float)j / cells;
                var p = new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size);
                mesh.AddVertex(p, Vector3.UnitY, new Vector2(u * uvTiles, v * uvTiles));
                mesh.Uv1.Add(new Vector2(u, v));
            }
        }
        int row = cells + 1;
        for (int j = 0; j < cells; j++)
        {
            for (int i = 0; i < cells; i++)
            {
                // With 2 cells a row has 3 vertices, so cell (1, 1) starts at first + 4 and uses
                // offsets 4, 7, 8, 5.
                int a = first + j * row + i;
                // +z rows run "down" the texture; this order faces +y.
                mesh.AddQuad(a, a + row, a + row + 1, a + 1);
            }
        }
    }

    private static void Cap(MeshData mesh, Vector3 center, float radius, int segments, UvRect uv, bool up)
    {
        Vector3 n = up ? Vector3.UnitY : -Vector3.UnitY;
        // The ring vertices follow the centre directly, so ring vertex i is c + 1 + i.
        int c = mesh.AddVertex(center, n, uv.At(0.5f, 0.5f));
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            float x = MathF.Cos(a), z = -MathF.Sin(a);
            mesh.AddVertex(center + new Vector3(x, 0, z) * radius, n, uv.At(0.5f + x / 2, 0.5f + z / 2));
        }
        for (int i = 0; i < segments; i++)
        {
            // Seen from below the ring runs the other way round, so the bottom cap swaps two
            // corners to face down.
            if (up)
            {
                mesh.AddTriangle(c, c + 1 + i, c + 2 + i);
            }
            else
            {
                mesh.AddTriangle(c, c + 2 + i, c + 1 + i);
            }
        }
    }
}
