using System.Diagnostics;
using System.Globalization;
using System.Text;
using Cradle.Engine.Logging;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Microsoft.Extensions.Logging;

namespace Cradle.Engine;

/// <summary>
/// Named counters sampled for soak runs and leak hunts: resident memory, managed heap, live GPU objects,
/// scene nodes, and whatever the host registers (archives, instances).
/// </summary>
public static class EngineStats
{
    private static readonly ILogger s_Log = EngineLog.For("Stats");
    private static readonly List<(string Name, Func<long> Read)> s_Counters =
    [
        ("rss_kb", () => ResidentKilobytes()),
        ("managed_kb", () => GC.GetTotalMemory(false) / 1024),
        // Precise: the imprecise count moves in steps of whole allocation contexts.
        ("allocated_kb", () => GC.GetTotalAllocatedBytes(precise: true) / 1024),
        ("frames_alloc_b", () => FrameStats.FramesAllocated),
        ("frame_alloc_max_b", () => FrameStats.MaxFrameAllocated),
        ("gpu_objects", () => GraphicsResource.LiveGpuObjects),
        ("nodes", () => SceneGraph.NodeCount),
        ("fps", () => (long)MathF.Round(FrameStats.Fps)),
        ("frame_us", () => (long)(FrameStats.FrameMs * 1000)),
        ("step_us", () => (long)(FrameStats.StepMs * 1000)),
        ("draw_calls", () => FrameStats.DrawCalls),
    ];

    public static void Register(string name, Func<long> read) => s_Counters.Add((name, read));

    /// <summary>One line: "frame=N name=value …".</summary>
    public static string Sample(long frame)
    {
        var sb = new StringBuilder("frame=").Append(frame.ToString(CultureInfo.InvariantCulture));
        foreach (var (name, read) in s_Counters)
        {
            long v;
            try
            {
                v = read();
            }
            catch (Exception e) when (e is InvalidOperationException or IOException)
            {
                v = -1;
            }
            sb.Append(' ').Append(name).Append('=').Append(v.ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    public static void Log(long frame) => s_Log.LogInformation("stats {Line}", Sample(frame));

    private static long ResidentKilobytes()
    {
        if (OperatingSystem.IsLinux())
        {
            // /proc/self/statm: size resident … in pages.
            string[] f = File.ReadAllText("/proc/self/statm").Split(' ');
            return long.Parse(f[1], CultureInfo.InvariantCulture) * Environment.SystemPageSize / 1024;
        }
        using var p = Process.GetCurrentProcess();
        return p.WorkingSet64 / 1024;
    }
}
