using System.Diagnostics;
using Cradle.Engine;
using Cradle.Engine.Logging;
using Cradle.Host.Debugging;
using Microsoft.Extensions.Logging;

namespace Cradle.Host;

/// <summary>
/// Knows which module export is running and in which frame: a watchdog thread logs an export call that
/// runs longer than <see cref="Threshold"/> (a module spinning in its frame), and the flight record
/// (<see cref="FlightRecord"/>) keeps the same facts where a supervising process can read them after a
/// crash. Enter and exit run on the main thread; the watchdog only reads.
/// </summary>
public static class ModuleWatch
{
    private const int MaxDepth = 32;

    private static readonly ILogger s_Log = EngineLog.For("Watchdog");
    private static readonly HostCall[] s_Calls = new HostCall[MaxDepth];
    private static readonly long[] s_Started = new long[MaxDepth];
    private static int s_Depth;
    private static long s_Sequence;
    private static long s_Frame;
    private static Thread? s_Thread;

    /// <summary>How long one export call may run before the watchdog says so; a setting (<c>--watchdog</c>).</summary>
    public static TimeSpan Threshold { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>0 during start-up, then the number of GameDll_Update calls begun.</summary>
    public static long Frame => Volatile.Read(ref s_Frame);

    /// <summary>The innermost export in progress, or null.</summary>
    public static HostCall? Current
    {
        get
        {
            int d = Volatile.Read(ref s_Depth);
            return d > 0 ? s_Calls[Math.Min(d, MaxDepth) - 1] : null;
        }
    }

    public static void Enter(HostCall call)
    {
        int d = s_Depth;
        if (call == HostCall.Update && d == 0)
        {
            Volatile.Write(ref s_Frame, s_Frame + 1);
        }
        if (d < MaxDepth)
        {
            s_Calls[d] = call;
            s_Started[d] = Stopwatch.GetTimestamp();
        }
        Interlocked.Increment(ref s_Sequence);
        Volatile.Write(ref s_Depth, d + 1);
        FlightRecord.Publish(s_Frame, (int)call);
    }

    public static void Exit()
    {
        int d = Math.Max(0, s_Depth - 1);
        Volatile.Write(ref s_Depth, d);
        FlightRecord.Publish(s_Frame, d > 0 && d <= MaxDepth ? (int)s_Calls[d - 1] : -1);
    }

    /// <summary>Starts the watchdog thread once; it checks four times a second.</summary>
    public static void StartWatchdog()
    {
        if (s_Thread != null)
        {
            return;
        }
        s_Thread = new Thread(Watch) { IsBackground = true, Name = "Cradle watchdog" };
        s_Thread.Start();
    }

    /// <summary>One look: logs the export call in progress once if it has run too long. True when it logged.</summary>
    internal static bool Check(ref long told)
    {
        int d = Volatile.Read(ref s_Depth);
        long seq = Interlocked.Read(ref s_Sequence);
        if (d == 0 || seq == told)
        {
            return false;
        }
        // The outermost call is the one the frame waits on.
        long started = s_Started[0];
        HostCall call = s_Calls[0];
        TimeSpan ran = Stopwatch.GetElapsedTime(started);
        if (ran < Threshold || Volatile.Read(ref s_Depth) == 0 || Interlocked.Read(ref s_Sequence) != seq)
        {
            return false;
        }
        told = seq;
        string inner = d > 1 && d <= MaxDepth ? $" (inside it {Name(s_Calls[d - 1])})" : "";
        s_Log.LogError("The module has spent {Seconds:0.0} s in GameDll_{Call} of frame {Frame}{Inner} without returning; it may be spinning. The window cannot be served until it returns; Ctrl+C ends Cradle.",
            ran.TotalSeconds, call, Frame, inner);
        return true;
    }

    public static string Name(HostCall call) => "GameDll_" + call;

    /// <summary>Back to frame 0 with no call in progress (tests).</summary>
    internal static void Reset()
    {
        Volatile.Write(ref s_Depth, 0);
        Volatile.Write(ref s_Frame, 0);
    }

    private static void Watch()
    {
        long told = -1;
        while (true)
        {
            Thread.Sleep(250);
            try
            {
                Check(ref told);
            }
            catch (Exception e)
            {
                // The watchdog must never take the process down.
                s_Log.LogError("Watchdog check failed: {Failure}", e.Message);
            }
        }
    }
}
