using System.Text;
using Cradle.Engine;
using Cradle.Engine.Device;
using Cradle.Engine.Gui;
using Cradle.Engine.Logging;
using Cradle.Engine.Movie;
using Cradle.Engine.Scene;
using Microsoft.Extensions.Logging;

namespace Cradle.Host;

/// <summary>
/// Device queries and device-wide settings: frame rate, vertical sync and shadows, game speed, the
/// crash-report user, full-screen movies, and the switch of the debug overlay.
/// </summary>
public static unsafe class SystemInfoManager
{
    /// <summary>The debug overlay switch: set by the "debugstring" query, never cleared.</summary>
    internal static bool m_bShowDebugString;

    /// <summary>The query keys <see cref="SystemInfomation"/> answers.</summary>
    internal static readonly string[] Keys =
        ["ScreenWidth", "ScreenHeight", "DPI", "OperatingSystem", "DeviceModel", "ProcessorType", "MemorySize", "OS", "Network", "debugstring"];

    /// <summary>Answers the query <paramref name="strType"/> (exact, case-sensitive keys); unknown keys answer 0.</summary>
    public static int SystemInfomation(string? strType, nint pString, int nStringSize)
    {
        switch (strType)
        {
            case "ScreenWidth":
                return SetNumberResult(Screen.Width, pString, nStringSize);
            case "ScreenHeight":
                return SetNumberResult(Screen.Height, pString, nStringSize);
            case "DPI":
                // The cast truncates toward zero (and saturates; NaN gives 0).
                return SetNumberResult((int)Screen.Dpi, pString, nStringSize);
            case "OperatingSystem":
                return SetStringResult(SystemInfo.OperatingSystem, pString, nStringSize);
            case "DeviceModel":
                return SetStringResult(SystemInfo.DeviceModel, pString, nStringSize);
            case "ProcessorType":
                return SetStringResult(SystemInfo.ProcessorType, pString, nStringSize);
            case "MemorySize":
                return SetNumberResult(SystemInfo.SystemMemorySize, pString, nStringSize);
            case "OS":
                return SetNumberResult(Application.Platform switch
                {
                    RuntimePlatform.Android => 1,
                    RuntimePlatform.IPhone => 2,
                    _ => 0,
                }, pString, nStringSize);
            case "Network":
                return SetNumberResult(SystemInfo.InternetReachability == NetworkReachability.ReachableViaLocalAreaNetwork ? 1 : 0,
                    pString, nStringSize);
            case "debugstring":
                m_bShowDebugString = true;
                return 0;
            default:
                return 0;
        }
    }

    /// <summary>The number as decimal text when a buffer is given (size 1 or more), else the number itself.</summary>
    public static int SetNumberResult(int nNumber, nint pString, int nStringSize)
    {
        if (nStringSize < 1 || pString == 0)
        {
            return nNumber;
        }
        Span<char> text = stackalloc char[11];
        nNumber.TryFormat(text, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        return SetStringResult(text[..n], pString, nStringSize);
    }

    /// <summary>
    /// The text as 7-bit ASCII ('?' for anything else), without a NUL, when it is shorter than the buffer;
    /// returns its byte count, or 0 with the buffer untouched when it does not fit.
    /// </summary>
    public static int SetStringResult(string str, nint pString, int nStringSize) => SetStringResult(str.AsSpan(), pString, nStringSize);

    private static int SetStringResult(ReadOnlySpan<char> str, nint pString, int nStringSize)
    {
        int count = Encoding.ASCII.GetByteCount(str);
        if (pString == 0 || count >= nStringSize)
        {
            return 0;
        }
        Encoding.ASCII.GetBytes(str, new Span<byte>((void*)pString, count));
        return count;
    }

    /// <summary>Vertical sync, then target frame rate, then the shadow switch; the two low levels also draw materials without normal maps and specular.</summary>
    public static void SystemQuality(int nLevel)
    {
        (int frameRate, int vSync, bool shadow) = nLevel switch
        {
            0 => (20, 0, false),
            1 => (40, 0, false),
            2 => (40, 1, true),
            _ => (60, 1, true),
        };
        Application.VSyncCount = vSync;
        Application.TargetFrameRate = frameRate;
        RenderManager.SetShadowAllowed(shadow);
        Cradle.Engine.Rendering.GlRenderer.FullMaterialDetail = shadow;
    }

    /// <summary>Fastest game speed accepted; beyond it game time would soon stop advancing in float seconds.</summary>
    public const float MaxSpeed = 100f;

    private static readonly ILogger s_Log = EngineLog.For("System");
    private static bool s_SpeedRefused;

    /// <summary>
    /// 1 is normal speed, 0 stops game time. Clamped to 0..<see cref="MaxSpeed"/>; NaN and infinities are
    /// refused (the speed stays), since one such value would spoil game time for the rest of the run.
    /// </summary>
    public static void SystemSpeed(float fSpeed)
    {
        if (!float.IsFinite(fSpeed))
        {
            // Told once: a module that sends NaN every frame must not flood the log.
            if (s_SpeedRefused)
            {
                return;
            }
            s_SpeedRefused = true;
            s_Log.LogWarning("SystemSpeed({Speed}) refused: the speed must be a finite number; it stays {Current}", fSpeed, Time.TimeScale);
            return;
        }
        Time.TimeScale = Math.Clamp(fSpeed, 0f, MaxSpeed);
    }

    public static void SystemLogName(string? strName) => Launcher.CrashReporter.SetUserId(strName);

    /// <summary>
    /// Plays the movie full screen over black, scaled to fit, without controls, until the first touch or
    /// its end. The module's frames pause meanwhile; how names resolve: docs/system-services.md.
    /// </summary>
    public static void SystemMovie(string? strFileName)
    {
        if (strFileName != null)
        {
            FullScreenMovie.Play(strFileName, System.Numerics.Vector3.Zero, MovieControlMode.CancelOnInput, MovieScalingMode.AspectFit);
        }
    }

    /// <summary>Back to the state at start-up (tests).</summary>
    public static void Reset() => m_bShowDebugString = false;
}
