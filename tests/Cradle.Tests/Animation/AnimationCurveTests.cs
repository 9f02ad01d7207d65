/*
 * Builds curves in memory and checks what Evaluate returns between the keys, outside them and when
 * values are missing. Values is one flat array: three floats per position key, four per rotation
 * key, and three times as many for a cubic spline. The result is a Vector4 for position and
 * rotation alike, so the position tests read only its leading components.
 */
using System.Numerics;
using Cradle.Engine.Animation;
using Xunit;

namespace Cradle.Tests.Animation;

public class AnimationCurveTests
{
    [Theory]
    // Linear halfway, step holds the earlier key, before/after the keys clamp.
    [InlineData(Interpolation.Linear, 0.5f, 5f)]
    [InlineData(Interpolation.Linear, 0.25f, 2.5f)]
    [InlineData(Interpolation.Step, 0.9f, 0f)]
    [InlineData(Interpolation.Step, 1.0f, 10f)]
    [InlineData(Interpolation.Linear, -1f, 0f)]
    [InlineData(Interpolation.Linear, 7f, 10f)]
    public void Position_curve_interpolates(Interpolation interpolation, float time, float expectedX)
    {
        var curve = new AnimationCurve
        {
            Path = "",
            Property = AnimatedProperty.Position,
            Interpolation = interpolation,
            Times = [0f, 1f],
            Values = [0, 0, 0, 10, 20, 30],
        };
        Vector4 v = curve.Evaluate(time);
        Assert.Equal(expectedX, v.X, 4);
        // Y runs to 20 while X runs to 10, so a wrong component or stride shows up here.
        Assert.Equal(expectedX * 2, v.Y, 4);
    }

    /// <summary>
    /// Each row of Values is one key: in-tangent, value, out-tangent. Tangents are per second, so
    /// the 2 s span doubles their share; without that scaling the middle would be 0.625, not 0.75.
    /// </summary>
    [Fact]
    public void Cubic_spline_uses_tangents_scaled_by_key_span()
    {
        // Keys 0 -> 1 over 2 s; out-tangent of key 0 is 1/s, in-tangent of key 1 is 0.
        var curve = new AnimationCurve
        {
            Path = "",
            Property = AnimatedProperty.Position,
            Interpolation = Interpolation.CubicSpline,
            Times = [0f, 2f],
            Values = [
                0, 0, 0, 0, 0, 0, 1, 0, 0,
                0, 0, 0, 1, 0, 0, 0, 0, 0,
            ],
        };
        // Hermite at u = 0.5: 0.5·p0 + 0.125·m0·span + 0.5·p1 − 0.125·m1·span = 0.5 + 0.25.
        Assert.Equal(0.75f, curve.Evaluate(1f).X, 4);
        Assert.Equal(0f, curve.Evaluate(0f).X, 4);
        Assert.Equal(1f, curve.Evaluate(2f).X, 4);
    }

    [Fact]
    public void Rotation_slerps_and_stays_unit_length()
    {
        Quaternion a = Quaternion.Identity, b = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var curve = new AnimationCurve
        {
            Path = "",
            Property = AnimatedProperty.Rotation,
            Times = [0f, 1f],
            Values = [a.X, a.Y, a.Z, a.W, b.X, b.Y, b.Z, b.W],
        };
        Vector4 v = curve.Evaluate(0.5f);
        Quaternion expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        // A plain average of the two keys would have a length of about 0.924.
        Assert.Equal(1f, v.Length(), 4);
        Assert.Equal(expected.Y, v.Y, 4);
        Assert.Equal(expected.W, v.W, 4);
    }

    [Fact]
    public void Short_value_array_limits_the_keys()
    {
        var curve = new AnimationCurve
        {
            Path = "",
            Property = AnimatedProperty.Position,
            Times = [0f, 1f, 2f],
            Values = [1, 1, 1, 3, 3, 3, 9],
        };
        // Seven floats hold two whole position keys. The third time has no complete value, so time
        // 5 clamps to the second key.
        Assert.Equal(2, curve.KeyCount);
        Assert.Equal(3f, curve.Evaluate(5f).X, 4);
    }
}
