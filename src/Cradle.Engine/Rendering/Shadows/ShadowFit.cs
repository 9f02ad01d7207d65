using System.Numerics;

namespace Cradle.Engine.Rendering.Shadows;

/// <summary>
/// Fits a directional light's shadow map to the part of the camera's view that gets shadows: an
/// orthographic box around the bounding sphere of the view slice from the near plane to the shadow
/// distance, looking along the light. The sphere keeps the box's size fixed as the camera turns, and the
/// box moves in whole shadow-map texels, so shadow edges do not crawl.
/// </summary>
public static class ShadowFit
{
    /// <summary>Extra depth behind the slice toward the light, for casters outside the view (tall walls, the sky side).</summary>
    public const float CasterMargin = 50f;

    /// <summary>
    /// The world-to-shadow-clip matrix (row vectors; x, y, z in −1..1 inside the box, z growing along the
    /// light) for a camera at <paramref name="cameraWorld"/> (looking along its +z) with vertical field of
    /// view <paramref name="fovDegrees"/>.
    /// </summary>
    public static Matrix4x4 Fit(in Matrix4x4 cameraWorld, float fovDegrees, float aspect, float near, float shadowDistance, Vector3 lightDirection, int mapSize)
    {
        Vector3 dir = SafeNormalize(lightDirection, Vector3.UnitZ);
        Vector3 position = cameraWorld.Translation;
        Vector3 forward = SafeNormalize(Vector3.TransformNormal(Vector3.UnitZ, cameraWorld), Vector3.UnitZ);
        float far = Math.Max(shadowDistance, near + 0.01f);

        // Bounding sphere of the slice: its centre on the view axis, where the near and far corners are
        // equally far away.
        float t = MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        float k2 = t * t * (1 + aspect * aspect);
        float centreDistance = Math.Min(far, (far + near) * 0.5f * (1 + k2));
        float radius = Math.Max(
            Distance(centreDistance, far, far * far * k2),
            Distance(centreDistance, near, near * near * k2));
        // Quantize so small numeric changes of the slice do not change the box.
        radius = MathF.Ceiling(radius * 16f) / 16f;
        Vector3 centre = position + forward * centreDistance;

        Matrix4x4 view = LookAlong(dir);
        Vector3 c = Vector3.Transform(centre, view);
        float texel = 2 * radius / Math.Max(1, mapSize);
        c.X = MathF.Floor(c.X / texel) * texel;
        c.Y = MathF.Floor(c.Y / texel) * texel;

        float zNear = c.Z - radius - CasterMargin;
        float zFar = c.Z + radius;
        // Light space to clip: x, y by the radius around the snapped centre, z from zNear..zFar to −1..1.
        var toClip = new Matrix4x4(
            1 / radius, 0, 0, 0,
            0, 1 / radius, 0, 0,
            0, 0, 2 / (zFar - zNear), 0,
            -c.X / radius, -c.Y / radius, -(zFar + zNear) / (zFar - zNear), 1);
        return view * toClip;
    }

    /// <summary>A rotation taking world space to a space whose +z is <paramref name="dir"/> (left-handed: x right, y up).</summary>
    public static Matrix4x4 LookAlong(Vector3 dir)
    {
        Vector3 z = SafeNormalize(dir, Vector3.UnitZ);
        Vector3 up = MathF.Abs(z.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Vector3 x = Vector3.Normalize(Vector3.Cross(up, z));
        Vector3 y = Vector3.Cross(z, x);
        // Columns are the axes: p · axis gives the coordinate.
        return new Matrix4x4(
            x.X, y.X, z.X, 0,
            x.Y, y.Y, z.Y, 0,
            x.Z, y.Z, z.Z, 0,
            0, 0, 0, 1);
    }

    private static float Distance(float centre, float d, float lateral2) => MathF.Sqrt((d - centre) * (d - centre) + lateral2);

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float len = v.Length();
        return len > 1e-6f && float.IsFinite(len) ? v / len : fallback;
    }
}
