namespace Cradle.Engine;

public enum RuntimePlatform
{
    Desktop = 0,
    Android = 1,
    IPhone = 2,
}

/// <summary>Application-wide settings and the quit request.</summary>
public static class Application
{
    /// <summary>Frames per second the loop paces to; 0 or less means as fast as possible.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>0: no vertical sync; n: swap every n-th vertical blank.</summary>
    public static int VSyncCount
    {
        get => s_VSyncCount;
        set
        {
            s_VSyncCount = Math.Max(0, value);
            VSyncChanged?.Invoke(s_VSyncCount);
        }
    }

    private static int s_VSyncCount = 1;

    internal static event Action<int>? VSyncChanged;

    /// <summary>The platform the engine reports; the desktop unless a mobile platform is emulated.</summary>
    public static RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;

    public static bool IsMobile => Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;

    public static bool QuitRequested { get; private set; }

    /// <summary>Asks the loop to end after the current frame, through the quit step.</summary>
    public static void Quit() => QuitRequested = true;

    internal static void ResetQuit() => QuitRequested = false;
}
