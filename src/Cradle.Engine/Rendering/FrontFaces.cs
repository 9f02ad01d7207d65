using System.Numerics;
using System.Runtime.CompilerServices;

namespace Cradle.Engine.Rendering;

// Back faces dropped before the draw, for copies sent in world space to a software rasteriser: it shades
// every vertex a draw's indices name and only then culls the triangles, so the hidden half of a closed mesh
// costs as much as the half that shows. Only a triangle plainly facing away is dropped, by a margin far wider
// than the rasteriser's rounding of vertices to its sub-pixel grid. A triangle nearly edge-on, reaching
// behind the eye or not finite stays for the rasteriser to decide, so the picture is the one it would cull.
internal static class FrontFaces
{
    // Twice the area, in pixels, a triangle must show its back by: a share of its outline plus a sliver.
    private const float OutlineMargin = 1f / 64, AreaMargin = 1f / 128;

    /// <summary>Most vertices one draw may have for its kept triangles' 16-bit indices.</summary>
    public const int MaxVertices = 65536;

    /// <summary>
    /// Writes into <paramref name="kept"/> the triangles of <paramref name="copies"/> copies of
    /// <paramref name="indices"/> (copy c's vertices start at c × <paramref name="perCopy"/> in
    /// <paramref name="world"/>) that may show their front through <paramref name="clip"/> in a viewport of
    /// <paramref name="width"/> × <paramref name="height"/> pixels, culled as the renderer culls: clockwise on
    /// screen is the front, counter-clockwise when <paramref name="clockwise"/> is false (a mirrored run). A
    /// triangle naming a vertex past its copy is dropped (such a mesh is never drawn).
    /// Returns the number of indices written.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Keep(ReadOnlySpan<Vector3> world, ReadOnlySpan<uint> indices, int perCopy, int copies, in Matrix4x4 clip,
        int width, int height, bool clockwise, Span<Vector3> screen, Span<ushort> kept)
    {
        int vertices = perCopy * copies;
        if (vertices > MaxVertices || world.Length < vertices || screen.Length < vertices || kept.Length < indices.Length / 3 * 3 * copies)
        {
            throw new ArgumentException("spans too short for the copies");
        }
        float hx = width * 0.5f, hy = height * 0.5f;
        // Twice the signed area is taken so that the back comes out positive.
        float back = clockwise ? 1f : -1f;
        for (int v = 0; v < vertices; v++)
        {
            Vector4 c = Vector4.Transform(world[v], clip);
            // Z marks a vertex in front of the eye; behind it, or NaN, it is 0.
            screen[v] = c.W > 0 ? new Vector3(c.X / c.W * hx, c.Y / c.W * hy, 1) : default;
        }
        int at = 0;
        int triangles = indices.Length / 3 * 3;
        for (int c = 0; c < copies; c++)
        {
            int b = c * perCopy;
            ReadOnlySpan<Vector3> s = screen.Slice(b, perCopy);
            for (int i = 0; i < triangles; i += 3)
            {
                uint i0 = indices[i], i1 = indices[i + 1], i2 = indices[i + 2];
                if (i0 >= (uint)perCopy || i1 >= (uint)perCopy || i2 >= (uint)perCopy)
                {
                    continue;
                }
                Vector3 p0 = s[(int)i0], p1 = s[(int)i1], p2 = s[(int)i2];
                if (p0.Z != 0 && p1.Z != 0 && p2.Z != 0)
                {
                    float ax = p1.X - p0.X, ay = p1.Y - p0.Y, bx = p2.X - p0.X, by = p2.Y - p0.Y;
                    float twiceArea = (ax * by - bx * ay) * back;
                    float outline = MathF.Abs(ax) + MathF.Abs(ay) + MathF.Abs(bx) + MathF.Abs(by) + MathF.Abs(bx - ax) + MathF.Abs(by - ay);
                    // Counter-clockwise in window coordinates (y up) is the back of a clockwise front.
                    if (twiceArea > outline * OutlineMargin + AreaMargin)
                    {
                        continue;
                    }
                }
                kept[at] = (ushort)(b + (int)i0);
                kept[at + 1] = (ushort)(b + (int)i1);
                kept[at + 2] = (ushort)(b + (int)i2);
                at += 3;
            }
        }
        return at;
    }
}
