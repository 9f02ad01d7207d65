using System.Numerics;
using Cradle.Engine.UserInput;

namespace Cradle.Engine.Animation;

/// <summary>
/// Keyframes of one property of one node, addressed by its path below the model root ("" is the root,
/// "Hips/Spine" a grandchild). Values are 3 floats (position, scale) or 4 (rotation x, y, z, w); cubic
/// curves store in-tangent, value, out-tangent per key, as glTF does.
/// </summary>
public sealed class AnimationCurve
{
    public required string Path { get; init; }

    public required AnimatedProperty Property { get; init; }

    public Interpolation Interpolation { get; init; } = Interpolation.Linear;

    public required float[] Times { get; init; }

    public required float[] Values { get; init; }

    /// <summary>For <see cref="AnimatedProperty.Weights"/>: the morph target the curve's x drives (y, z, w the next three).</summary>
    public int WeightOffset { get; init; }

    public int Components => Property is AnimatedProperty.Rotation or AnimatedProperty.Weights ? 4 : 3;

    /// <summary>Number of keys both arrays really hold (a short value array limits it).</summary>
    public int KeyCount
    {
        get
        {
            int stride = Components * (Interpolation == Interpolation.CubicSpline ? 3 : 1);
            return Math.Min(Times.Length, Values.Length / stride);
        }
    }

    /// <summary>
    /// The value at <paramref name="time"/> seconds, held at the first and last key outside them. Three
    /// component curves leave w at 0; rotations come back normalized.
    /// </summary>
    public Vector4 Evaluate(float time)
    {
        int count = KeyCount;
        if (count == 0)
        {
            return Property == AnimatedProperty.Rotation ? new Vector4(0, 0, 0, 1) : Property == AnimatedProperty.Scale ? new Vector4(1, 1, 1, 0) : Vector4.Zero;
        }
        if (count == 1 || time <= Times[0])
        {
            return Finish(Key(0));
        }
        if (time >= Times[count - 1])
        {
            return Finish(Key(count - 1));
        }
        // Last key at or before time.
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (Times[mid] <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        float t0 = Times[lo], t1 = Times[hi];
        float span = t1 - t0;
        float u = span > 0 ? (time - t0) / span : 0;
        switch (Interpolation)
        {
            case Interpolation.Step:
                return Finish(Key(lo));
            case Interpolation.CubicSpline:
                {
                    float u2 = u * u, u3 = u2 * u;
                    Vector4 p0 = Key(lo), p1 = Key(hi);
                    Vector4 m0 = Read(lo * 3 + 2) * span, m1 = Read(hi * 3) * span;
                    Vector4 v = (2 * u3 - 3 * u2 + 1) * p0 + (u3 - 2 * u2 + u) * m0 + (-2 * u3 + 3 * u2) * p1 + (u3 - u2) * m1;
                    return Finish(v);
                }
            default:
                if (Property == AnimatedProperty.Rotation)
                {
                    Vector4 a = Key(lo), b = Key(hi);
                    Quaternion q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), u);
                    return Finish(new Vector4(q.X, q.Y, q.Z, q.W));
                }
                return Vector4.Lerp(Key(lo), Key(hi), u);
        }
    }

    private Vector4 Key(int key) => Read(Interpolation == Interpolation.CubicSpline ? key * 3 + 1 : key);

    // Element i of the flat value array, i counted in whole vectors.
    private Vector4 Read(int i)
    {
        int c = Components;
        int o = i * c;
        return c == 4
            ? new Vector4(Values[o], Values[o + 1], Values[o + 2], Values[o + 3])
            : new Vector4(Values[o], Values[o + 1], Values[o + 2], 0);
    }

    private Vector4 Finish(Vector4 v)
    {
        if (Property != AnimatedProperty.Rotation)
        {
            return v;
        }
        float len = v.Length();
        return len > 1e-8f ? v / len : new Vector4(0, 0, 0, 1);
    }
}
