namespace Cradle.Host;

// Not built yet: every entry accepts its arguments and does nothing (neutral result).
public static unsafe class SystemInfoManager
{
    /// <summary>The debug overlay switch: set by the "debugstring" query, never cleared.</summary>
    public static bool m_bShowDebugString;

    public static int SystemInfomation(string? strType, nint pString, int nStringSize) { return 0; }
    public static void SystemQuality(int nLevel) {}
    public static void SystemSpeed(float fSpeed) {}
    public static void SystemLogName(string? strName) {}
    public static void SystemMovie(string? strFileName) {}
}
