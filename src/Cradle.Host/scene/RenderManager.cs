namespace Cradle.Host;

// Not built yet: every entry accepts its arguments and does nothing (neutral result).
public static unsafe class RenderManager
{
    /// <summary>Asset directory prefix given by SetPath, with its trailing separator; read by the asset catalogue.</summary>
    public static string? m_strPath;

    public static void SetPath(string? m_strPath)
    {
        RenderManager.m_strPath = m_strPath;
        PrefabManager.Initialize();
    }

    public static void SetCamera(float x, float y, float z, float rx, float ry, float rz, float rw) {}
    public static void SetCameraProperty(float fFov) {}
    public static void SetCameraCullMask(int nMask) {}
    public static void SetShadow(int bEnable, float x, float y, float z) {}
    public static void GetRayFromScreen(float x, float y, nint fResult) {}
    public static void GetCameraMatrix(nint fResult) {}
}
