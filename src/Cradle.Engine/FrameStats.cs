using System.Diagnostics;

namespace Cradle.Engine;

/// <summary>
/// How the frames go: the interval between shown frames over the last few seconds, the time the game's
/// frame step took, and the draw calls of the last frame (the renderer's counts). Fed by the loop; read by the
/// F3 overlay and <c>--stats-every</c>. Main thread only.
/// </summary>
public static class FrameStats
{
    /// <summary>Frames kept for the graph: four seconds at 60 frames a second.</summary>
    public const int History = 240;

    private static readonly float[] s_Intervals = new float[History];
    private static int s_Next, s_Count;
    private static long s_StepStart;
    private static double s_StepSeconds, s_LastFrameStart = double.NaN;

    /// <summary>Milliseconds between the last two shown frames.</summary>
    public static float FrameMs { get; private set; }

    /// <summary>Milliseconds the last frame spent in the game's frame step (every behaviour's update).</summary>
    public static float StepMs { get; private set; }

    /// <summary>Draw calls the last frame issued.</summary>
    public static int DrawCalls { get; private set; }

    /// <summary>
    /// Managed bytes the process allocated in frames so far, and the most one frame allocated since the last
    /// stats line; counted only while <c>--stats-every</c> is on, the stats lines themselves left out.
    /// </summary>
    public static long FramesAllocated { get; private set; }

    /// <inheritdoc cref="FramesAllocated"/>
    public static long MaxFrameAllocated { get; private set; }

    /// <summary>Frames per second over the last second of shown frames; 0 before the second frame.</summary>
    public static float Fps
    {
        get
        {
            float total = 0;
            int n = 0;
            for (int i = 0; i < s_Count && total < 1000f; i++, n++)
            {
                total += s_Intervals[(s_Next - 1 - i + History) % History];
            }
            return total > 0 ? n * 1000f / total : 0;
        }
    }

    /// <summary>The kept intervals in milliseconds, oldest first.</summary>
    public static int CopyHistory(Span<float> into)
    {
        int n = Math.Min(s_Count, into.Length);
        for (int i = 0; i < n; i++)
        {
            into[i] = s_Intervals[(s_Next - n + i + History) % History];
        }
        return n;
    }

    internal static void BeginFrame(double clockSeconds)
    {
        if (!double.IsNaN(s_LastFrameStart))
        {
            FrameMs = (float)((clockSeconds - s_LastFrameStart) * 1000);
            s_Intervals[s_Next] = FrameMs;
            s_Next = (s_Next + 1) % History;
            s_Count = Math.Min(History, s_Count + 1);
        }
        s_LastFrameStart = clockSeconds;
        s_StepSeconds = 0;
    }

    internal static void BeginStep() => s_StepStart = Stopwatch.GetTimestamp();

    internal static void EndStep() => s_StepSeconds += Stopwatch.GetElapsedTime(s_StepStart).TotalSeconds;

    internal static void EndFrame()
    {
        StepMs = (float)(s_StepSeconds * 1000);
        DrawCalls = Rendering.RenderStats.TotalDrawCalls;
    }

    internal static void CountAllocated(long bytes)
    {
        FramesAllocated += bytes;
        MaxFrameAllocated = Math.Max(MaxFrameAllocated, bytes);
    }

    internal static void ResetMaxAllocated() => MaxFrameAllocated = 0;

    /// <summary>Nothing measured yet (each run of the loop starts afresh).</summary>
    public static void Reset()
    {
        Array.Clear(s_Intervals);
        s_Next = s_Count = 0;
        s_StepSeconds = 0;
        s_LastFrameStart = double.NaN;
        FrameMs = StepMs = 0;
        DrawCalls = 0;
        FramesAllocated = MaxFrameAllocated = 0;
    }
}
