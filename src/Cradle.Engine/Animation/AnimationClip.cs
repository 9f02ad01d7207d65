using System.Numerics;

namespace Cradle.Engine.Animation;

public enum WrapMode
{
    Loop,
    Once,
    ClampForever,
    PingPong,
}

public enum Interpolation
{
    Linear,
    Step,
    CubicSpline,
}

public enum AnimatedProperty
{
    Position,
    Rotation,
    Scale,
}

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

    public int Components => Property == AnimatedProperty.Rotation ? 4 : 3;
}

/// <summary>An animation clip: curves, length in seconds and wrap mode (loop by default).</summary>
public sealed class AnimationClip
{
    public string Name { get; set; } = "";

    public float Length { get; set; }

    public WrapMode WrapMode { get; set; } = WrapMode.Loop;

    public List<AnimationCurve> Curves { get; } = [];
}
