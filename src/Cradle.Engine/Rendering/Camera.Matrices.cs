using System.Numerics;

namespace Cradle.Engine.Rendering;

// Matrices use System.Numerics' row-vector form (clip = v × View × Projection). Read in memory order, such
// a matrix is the column-major array of the usual column-vector matrix, so it goes to GL untransposed.
public sealed partial class Camera
{
    /// <summary>Width over height of the screen the camera draws to.</summary>
    public float Aspect => Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;

    /// <summary>
    /// World to camera (view) space. View space looks along −z with x right and y up, so this is the
    /// inverse of the node's rigid world pose followed by a flip of z (the node looks along +z).
    /// </summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Matrix4x4 pose = Matrix4x4.CreateFromQuaternion(Node.WorldRotation) * Matrix4x4.CreateTranslation(Node.WorldPosition);
            Matrix4x4.Invert(pose, out Matrix4x4 inv);
            return inv * Matrix4x4.CreateScale(1, 1, -1);
        }
    }

    /// <summary>
    /// Camera space to clip space in the OpenGL convention (depth −1 to 1, the camera looking along −z),
    /// from the field of view or orthographic size, the clip planes and <see cref="Aspect"/>.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClip, f = FarClip, a = Aspect;
            if (f - n == 0)
            {
                f = n + 1e-3f;
            }
            if (Orthographic)
            {
                float s = OrthographicSize != 0 ? OrthographicSize : 1e-3f;
                return new Matrix4x4(
                    1f / (a * s), 0, 0, 0,
                    0, 1f / s, 0, 0,
                    0, 0, -2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float t = 1f / MathF.Tan(Math.Clamp(FieldOfView, 1e-3f, 179.9f) * MathUtil.Deg2Rad * 0.5f);
            return new Matrix4x4(
                t / a, 0, 0, 0,
                0, t, 0, 0,
                0, 0, (f + n) / (n - f), -1,
                0, 0, 2f * f * n / (n - f), 0);
        }
    }

    /// <summary>
    /// <paramref name="projection"/> in the form the graphics device draws with. OpenGL's clip space is the
    /// one <see cref="ProjectionMatrix"/> is written in, on screen and into a texture alike, so the matrix
    /// comes back unchanged; a device with depth 0–1 or a flipped render-texture y would convert here.
    /// </summary>
    public static Matrix4x4 GetDeviceProjectionMatrix(Matrix4x4 projection, bool renderIntoTexture) => projection;

    /// <summary>World to clip space, as the camera draws: View × device projection (row-vector form).</summary>
    public Matrix4x4 WorldToClipMatrix => WorldToCameraMatrix * GetDeviceProjectionMatrix(ProjectionMatrix, false);

    /// <summary>
    /// The ray through a screen point in pixels, origin at the bottom-left (y up): it starts on the near
    /// plane and runs away from the camera, unit length.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 pixel)
    {
        float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        float nx = pixel.X / w * 2f - 1f, ny = pixel.Y / h * 2f - 1f;
        if (!Matrix4x4.Invert(WorldToCameraMatrix * ProjectionMatrix, out Matrix4x4 inv))
        {
            return new Ray(Node.WorldPosition, Node.Forward);
        }
        Vector3 near = Unproject(new Vector4(nx, ny, -1, 1), inv);
        Vector3 far = Unproject(new Vector4(nx, ny, 1, 1), inv);
        Vector3 d = far - near;
        return new Ray(near, d.LengthSquared() > 0 ? Vector3.Normalize(d) : Node.Forward);
    }

    private static Vector3 Unproject(Vector4 ndc, Matrix4x4 inv)
    {
        Vector4 p = Vector4.Transform(ndc, inv);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }
}
