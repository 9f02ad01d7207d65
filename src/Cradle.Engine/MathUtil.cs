using System.Numerics;

namespace Cradle.Engine;

public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;

    /// <summary>Euler angles in degrees applied z, then x, then y.</summary>
    public static Quaternion FromEulerDegrees(Vector3 deg) =>
        Quaternion.CreateFromYawPitchRoll(deg.Y * Deg2Rad, deg.X * Deg2Rad, deg.Z * Deg2Rad);
}
