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

    /// <summary>Sets the size without a window (tests).</summary>
    public static void SetSizeForTests(int width, int height)
    {
        Width = width;
        Height = height;
    }
}
