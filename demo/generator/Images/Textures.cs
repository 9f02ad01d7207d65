using System.Numerics;
using Cradle.DemoData.Models;

namespace Cradle.DemoData.Images;

/// <summary>The demo's pictures, drawn from formulas.</summary>
public static class Textures
{
    /// <summary>Wooden planks inside a darker frame, for the crate.</summary>
    public static byte[] Crate()
    {
        var canvas = new Canvas(128, 128);
        var light = new Vector4(0.78f, 0.58f, 0.34f, 1);
        var dark = new Vector4(0.45f, 0.30f, 0.16f, 1);
        canvas.Shade((u, v) =>
        {
            float frame = MathF.Min(MathF.Min(u, 1 - u), MathF.Min(v, 1 - v));
            float grain = Noise.Value(u * 4, v * 40, 40, 3) * 0.25f;
            if (frame < 0.1f || MathF.Abs(u - v) < 0.06f)
            {
                return Vector4.Lerp(dark, light, 0.25f + grain);
            }
            float plank = MathF.Abs(MathF.Sin(v * MathF.PI * 4));
            float seam = plank < 0.08f ? 0.5f : 1f;
            return Vector4.Lerp(dark, light, (0.7f + grain) * seam) with { W = 1 };
        });
        return canvas.ToPng();
    }

    /// <summary>Tiling grass with a little variation.</summary>
    public static byte[] Grass()
    {
        var canvas = new Canvas(128, 128);
        var a = new Vector4(0.36f, 0.58f, 0.25f, 1);
        var b = new Vector4(0.52f, 0.70f, 0.32f, 1);
        canvas.Shade((u, v) =>
        {
            float n = Noise.Value(u * 8, v * 8, 8, 11) * 0.6f + Noise.Value(u * 32, v * 32, 32, 12) * 0.4f;
            return Vector4.Lerp(a, b, n) with { W = 1 };
        });
        return canvas.ToPng();
    }

    /// <summary>
    /// The ground's baked light: soft contact shadows under the props, the lamp's warm pool and darker
    /// edges. Texel (u, v) covers the ground's second uv set, which spans the plane once.
    /// </summary>
    public static byte[] Lightmap()
    {
        var canvas = new Canvas(128, 128);
        var sky = new Vector3(0.80f, 0.83f, 0.90f);
        var warm = new Vector3(1.0f, 0.80f, 0.50f);
        canvas.Shade((u, v) =>
        {
            // The plane's uv1 runs with glTF x and z; the engine sees z negated.
            Vector3 gl = new((u - 0.5f) * Layout.GroundSize, 0, (v - 0.5f) * Layout.GroundSize);
            Vector3 p = Layout.ToGltf(gl);
            float ao = Occlusion(p, Layout.Crate, 0.75f) * Occlusion(p, Layout.Barrel, 0.5f) * Occlusion(p, Layout.Lamp, 0.3f);
            float edge = 1 - 0.45f * SmoothStep(8, 20, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)));
            float glow = MathF.Exp(-Vector2.DistanceSquared(new(p.X, p.Z), new(Layout.Lamp.X, Layout.Lamp.Z)) / 6f);
            Vector3 c = sky * (ao * edge) + warm * (glow * 0.45f);
            return new Vector4(Vector3.Min(c, Vector3.One), 1);
        });
        return canvas.ToPng();
    }

    private static float Occlusion(Vector3 p, Vector3 at, float radius)
    {
        float d = Vector2.Distance(new(p.X, p.Z), new(at.X, at.Z));
        return 1 - 0.6f * (1 - SmoothStep(radius * 0.6f, radius * 2.2f, d));
    }

    private static float SmoothStep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
