using System.Numerics;

namespace Cradle.Engine.Gltf;

/// <summary>
/// glTF is right-handed, the engine left-handed, both y up: z is mirrored. Positions and directions negate z,
/// quaternions negate x and y, matrices are conjugated by the mirror, and triangles swap their winding so the
/// same faces stay in front. glTF's texture v runs downwards, the engine's (rows bottom-up) upwards.
/// </summary>
internal static class GltfConvert
{
    private static readonly Matrix4x4 s_Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 Position(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static Quaternion Rotation(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    public static Matrix4x4 Matrix(Matrix4x4 m) => s_Mirror * m * s_Mirror;

    public static Vector2 UV(Vector2 uv) => new(uv.X, 1 - uv.Y);

    /// <summary>
    /// Tangent xyz mirrors like a direction; the bitangent sign flips, since the mirror turns the cross
    /// product of normal and tangent around while the bitangent itself only mirrors.
    /// </summary>
    public static Vector4 Tangent(Vector4 t) => new(t.X, t.Y, -t.Z, -t.W);
}
