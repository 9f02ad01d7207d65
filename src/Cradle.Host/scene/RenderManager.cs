using System.Numerics;
using Cradle.Engine;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;

namespace Cradle.Host;

/// <summary>
/// The module's control of the scene camera and of one shadow light, the screen ray and camera matrix
/// queries, and the asset directory given at start-up. Main thread only. Without a main camera the camera
/// calls change nothing and the queries write nothing.
/// </summary>
public static unsafe class RenderManager
{
    /// <summary>Asset directory prefix; an archive's path is this followed directly by its name.</summary>
    internal static string? m_strPath;

    internal static Vector3 m_vCamera;

    /// <summary>The "light" node while the module has shadows enabled.</summary>
    internal static Node? m_ShadowLight;

    /// <summary>Shadows allowed by the quality setting; written through <see cref="SetShadowAllowed"/>.</summary>
    internal static bool m_bEnableShadow = true;

    public static void SetPath(string? strPath)
    {
        m_strPath = strPath;
        PrefabManager.Initialize();
    }

    public static void SetCamera(float x, float y, float z, float rx, float ry, float rz, float rw)
    {
        if (Camera.Main is not Camera camera)
        {
            return;
        }
        m_vCamera = new Vector3(x, y, z);
        var q = new Quaternion(rx, ry, rz, rw);
        // A zero quaternion names no rotation; anything else is taken as the unit rotation it points at.
        q = q.LengthSquared() > 0 ? Quaternion.Normalize(q) : Quaternion.Identity;
        camera.Node.SetWorldPose(m_vCamera, q);
    }

    public static void SetCameraProperty(float fFov)
    {
        if (Camera.Main is Camera camera)
        {
            camera.FieldOfView = fFov;
        }
    }

    public static void SetCameraCullMask(int nMask)
    {
        if (Camera.Main is Camera camera)
        {
            camera.CullingMask = (uint)nMask;
        }
    }

    public static void SetShadow(int bEnable, float x, float y, float z)
    {
        if (bEnable > 0)
        {
            m_ShadowLight ??= new Node("light");
            if (m_ShadowLight.GetComponent<Light>() == null)
            {
                m_ShadowLight.AddComponent(new Light { Type = LightType.Directional, SoftShadows = true });
            }
            m_ShadowLight.SetWorldPose(m_ShadowLight.WorldPosition, MathUtil.FromEulerDegrees(new Vector3(x, y, z)));
            m_ShadowLight.ActiveSelf = m_bEnableShadow;
        }
        else if (m_ShadowLight != null)
        {
            m_ShadowLight.Destroy();
            m_ShadowLight = null;
        }
    }

    /// <summary>The quality setting's shadow switch: stores it and lights or darkens an existing light to match.</summary>
    public static void SetShadowAllowed(bool bEnable)
    {
        if (m_bEnableShadow == bEnable)
        {
            return;
        }
        m_bEnableShadow = bEnable;
        if (m_ShadowLight != null)
        {
            m_ShadowLight.ActiveSelf = bEnable;
        }
    }

    /// <summary>Writes 6 floats: the ray's origin on the near plane and its unit direction, for a point in pixels from the top-left.</summary>
    public static void GetRayFromScreen(float x, float y, nint fResult)
    {
        if (Camera.Main is not Camera camera || fResult == 0)
        {
            return;
        }
        Ray ray = camera.ScreenPointToRay(new Vector2(x, Screen.Height - y));
        var o = new Span<float>((void*)fResult, 6);
        o[0] = ray.Origin.X;
        o[1] = ray.Origin.Y;
        o[2] = ray.Origin.Z;
        o[3] = ray.Direction.X;
        o[4] = ray.Direction.Y;
        o[5] = ray.Direction.Z;
    }

    /// <summary>Writes the 16 floats of device projection × world-to-camera, column-major.</summary>
    public static void GetCameraMatrix(nint fResult)
    {
        if (Camera.Main is not Camera camera || fResult == 0)
        {
            return;
        }
        // The row-vector matrix's memory order is the column-major order of the column-vector matrix.
        Matrix4x4 m = camera.WorldToClipMatrix;
        new ReadOnlySpan<float>(&m, 16).CopyTo(new Span<float>((void*)fResult, 16));
    }

    /// <summary>Back to the state before any call (tests). Destroys the light node if it exists.</summary>
    internal static void Reset()
    {
        m_ShadowLight?.Destroy();
        m_ShadowLight = null;
        m_strPath = null;
        m_vCamera = Vector3.Zero;
        m_bEnableShadow = true;
    }
}
