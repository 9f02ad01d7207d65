using System.Numerics;

namespace Cradle.DemoData.Geometry;

/// <summary>A rectangle of texture space; <see cref="At"/> maps (0..1, 0..1) into it.</summary>
public readonly record struct UvRect(float U0, float V0, float U1, float V1)
{
    public static UvRect Full { get; } = new(0, 0, 1, 1);

    /// <summary>A single texel-sized spot, for meshes coloured from a palette.</summary>
    public static UvRect Spot(float u, float v) => new(u, v, u, v);

    public Vector2 At(float s, float t) => new(U0 + (U1 - U0) * s, V0 + (V1 - V0) * t);
}
