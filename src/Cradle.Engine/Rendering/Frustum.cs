using System.Numerics;

namespace Cradle.Engine.Rendering;

/// <summary>The six planes of a world-to-clip matrix (row vectors, clip volume −w..w on every axis).</summary>
internal struct Frustum
{
    private Vector4 m_Left, m_Right, m_Bottom, m_Top, m_Near, m_Far;

    public static Frustum FromWorldToClip(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            m_Left = c4 + c1,
            m_Right = c4 - c1,
            m_Bottom = c4 + c2,
            m_Top = c4 - c2,
            m_Near = c4 + c3,
            m_Far = c4 - c3,
        };
    }

    /// <summary>False only when the box lies wholly outside one plane (a box near a corner may pass).</summary>
    public readonly bool Intersects(Vector3 min, Vector3 max) =>
        Inside(m_Left, min, max) && Inside(m_Right, min, max) && Inside(m_Bottom, min, max)
        && Inside(m_Top, min, max) && Inside(m_Near, min, max) && Inside(m_Far, min, max);

    private static bool Inside(Vector4 plane, Vector3 min, Vector3 max)
    {
        // The corner furthest along the plane's normal.
        var p = new Vector3(plane.X >= 0 ? max.X : min.X, plane.Y >= 0 ? max.Y : min.Y, plane.Z >= 0 ? max.Z : min.Z);
        return plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W >= 0;
    }
}
