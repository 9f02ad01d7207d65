namespace Cradle.Engine;

/// <summary>
/// Frame time. Game time is scaled by <see cref="TimeScale"/> and read as it stood at the start of the
/// frame; real time is never scaled. With a fixed step every frame advances by exactly that much real time.
/// </summary>
public static class Time
{
    /// <summary>Scaled seconds since start-up, at the start of this frame.</summary>
    public static double GameTime { get; private set; }

    /// <summary>Unscaled seconds since start-up, at the start of this frame.</summary>
    public static double RealTime { get; private set; }

    /// <summary>Scaled seconds the last frame took.</summary>
    public static float DeltaTime { get; private set; }

    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>1 is normal speed, 0 stops game time. Negative values are taken as 0.</summary>
    public static float TimeScale { get; set; } = 1f;

    /// <summary>Frames begun since start-up; the first frame is 1.</summary>
    public static long FrameCount { get; private set; }

    /// <summary>When set, each frame advances real time by exactly this many seconds.</summary>
    public static double? FixedStep { get; set; }

    private static double s_LastClock = double.NaN;

    /// <summary>Starts a frame; <paramref name="clockSeconds"/> is a monotonic clock reading.</summary>
    public static void BeginFrame(double clockSeconds)
    {
        double real;
        if (FixedStep is double step)
        {
            real = FrameCount == 0 ? 0 : step;
        }
        else
        {
            real = double.IsNaN(s_LastClock) ? 0 : Math.Max(0, clockSeconds - s_LastClock);
            // A debugger stop or a hitch must not fling game time forward.
            real = Math.Min(real, 0.25);
        }
        s_LastClock = clockSeconds;
        float scale = float.IsFinite(TimeScale) && TimeScale > 0 ? TimeScale : 0f;
        UnscaledDeltaTime = (float)real;
        DeltaTime = (float)(real * scale);
        RealTime += real;
        GameTime += real * scale;
        FrameCount++;
    }

    /// <summary>Back to the state at start-up (tests).</summary>
    public static void Reset()
    {
        GameTime = RealTime = 0;
        DeltaTime = UnscaledDeltaTime = 0;
        TimeScale = 1f;
        FrameCount = 0;
        FixedStep = null;
        s_LastClock = double.NaN;
    }
}
