namespace Cradle.Engine;

/// <summary>The drawable size in pixels (follows window resizes) and the display's density.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 1280;

    public static int Height { get; internal set; } = 720;

    /// <summary>Dots per inch as the display reports it; 96 times the content scale on the desktop.</summary>
    public static float Dpi { get; internal set; } = 96f;

    /// <summary>-1: never sleep. The engine keeps the screen saver off while this is -1.</summary>
    public static int SleepTimeout
    {
        get => s_SleepTimeout;
        set
        {
            s_SleepTimeout = value;
            SleepTimeoutChanged?.Invoke(value);
        }
    }

    private static int s_SleepTimeout = -2;

    internal static event Action<int>? SleepTimeoutChanged;

    /// <summary>Borderless full screen on the window's display; the size follows the display while on.</summary>
    public static bool FullScreen
    {
        get => s_FullScreen;
        set
        {
            if (s_FullScreen != value)
            {
                s_FullScreen = value;
                FullScreenChanged?.Invoke(value);
            }
        }
    }

    private static bool s_FullScreen;

    internal static event Action<bool>? FullScreenChanged;

    internal static event Action<int, int>? SizeRequested;

    /// <summary>Asks the window for a new size in pixels; <see cref="Width"/> and <see cref="Height"/> follow once it has it.</summary>
    public static void RequestSize(int width, int height)
    {
        if (width >= 1 && height >= 1)
        {
            SizeRequested?.Invoke(width, height);
        }
    }

    /// <summary>Sets the size without a window (tests).</summary>
    public static void SetSizeForTests(int width, int height)
    {
        Width = width;
        Height = height;
    }
}
