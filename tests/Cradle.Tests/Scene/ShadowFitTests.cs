/*
 * Checks the matrix that ShadowFit.Fit makes from a camera, its view and a light direction. One
 * test sends random points of the view through the matrix and expects them inside the map; the
 * other compares matrices of slightly different cameras, as a map that changes scale or slides by
 * part of a texel makes shadow edges flicker.
 */
using System.Numerics;
using Cradle.Engine;
using Cradle.Engine.Rendering.Shadows;
using Xunit;

namespace Cradle.Tests.Scene;

public class ShadowFitTests
{
    private static Vector3 Clip(in Matrix4x4 m, Vector3 p)
    {
        Vector4 v = Vector4.Transform(new Vector4(p, 1), m);
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }

    [Theory]
    [InlineData(0f, 0f, 50f, 30f, 0f)]
    [InlineData(10f, 200f, 90f, 0f, 0f)]
    [InlineData(-30f, 45f, 20f, 170f, 10f)]
    public void Every_point_of_the_shadowed_view_lands_in_the_map(float camPitch, float camYaw, float lightPitch, float lightYaw, float lightRoll)
    {
        Matrix4x4 cam = Matrix4x4.CreateFromQuaternion(MathUtil.FromEulerDegrees(new Vector3(camPitch, camYaw, 0))) * Matrix4x4.CreateTranslation(5, 2, -3);
        Vector3 light = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEulerDegrees(new Vector3(lightPitch, lightYaw, lightRoll)));
        Matrix4x4 m = ShadowFit.Fit(cam, 60, 16f / 9, 0.3f, 40, light, 1024);

        // The fixed seed gives the same 500 points on each run, so a failure can be repeated.
        var random = new Random(1);
        for (int i = 0; i < 500; i++)
        {
            float d = 0.3f + (float)random.NextDouble() * 39.7f;
            // Half the view's height at depth d is d * tan(30°), for the 60 degree view: at d = 20
            // that is 11.5, and 20.5 across.
            float hy = d * MathF.Tan(30 * MathUtil.Deg2Rad), hx = hy * 16f / 9;
            var local = new Vector3(((float)random.NextDouble() * 2 - 1) * hx, ((float)random.NextDouble() * 2 - 1) * hy, d);
            Vector3 c = Clip(m, Vector3.Transform(local, cam));
            Assert.InRange(c.X, -1f, 1f);
            Assert.InRange(c.Y, -1f, 1f);
            Assert.InRange(c.Z, -1f, 1f);
        }
        // Depth grows along the light, and a caster between the light and the view still fits.
        Vector3 centre = Vector3.Transform(new Vector3(0, 0, 20), cam);
        Assert.True(Clip(m, centre + light).Z > Clip(m, centre).Z);
        Assert.InRange(Clip(m, centre - light * 45).Z, -1f, 1f);
    }

    [Fact]
    public void Turning_the_camera_in_place_keeps_the_map_scale_and_small_moves_snap_to_texels()
    {
        Vector3 light = Vector3.Normalize(new Vector3(0.3f, -1, 0.2f));
        Matrix4x4 a = ShadowFit.Fit(Matrix4x4.Identity, 60, 1.5f, 0.3f, 40, light, 1024);
        Matrix4x4 b = ShadowFit.Fit(Matrix4x4.CreateRotationY(1.1f), 60, 1.5f, 0.3f, 40, light, 1024);
        // M11 and M22 hold the map's scale, M41 and M42 its position.
        Assert.Equal(a.M11, b.M11, 5);
        Assert.Equal(a.M22, b.M22, 5);

        // A step of 0.01 is much less than a texel: 40 units over 1024 texels is already about
        // 0.04.
        Matrix4x4 c = ShadowFit.Fit(Matrix4x4.CreateTranslation(0.01f, 0, 0), 60, 1.5f, 0.3f, 40, light, 1024);
        Assert.Equal(a.M41, c.M41, 5);
        Assert.Equal(a.M42, c.M42, 5);
    }
}
