using Cradle.Engine.Platform;

namespace Cradle.Host.Debugging.Inspector;

/// <summary>
/// The inspector's watch on the module: the call counter in the debug hook and the clock around the module.
/// On only while the inspector is open or a dump is wanted; off, the host runs as if it did not exist.
/// </summary>
internal static class InspectorWatch
{
    private static CallCounter? s_Counter;
    private static ModuleClock? s_Clock;

    public static bool On { get; private set; }

    /// <summary>The counter and clock of the last watch (kept after it stops, so totals carry on).</summary>
    public static CallCounter? Counter => s_Counter;

    public static ModuleClock? Clock => s_Clock;

    /// <summary>The frame step at which counting began.</summary>
    public static long Since { get; private set; } = -1;

    public static void Start()
    {
        if (On)
        {
            return;
        }
        On = true;
        if (Since < 0)
        {
            Since = LoopControl.StepsRun;
        }
        // Handed the observer already there (a comparison with a trace), so it keeps working behind us.
        s_Counter ??= new CallCounter();
        s_Counter.Inner = DebugHook.Observer;
        DebugHook.Install(DebugHook.Recorder, DebugHook.Strict, s_Counter);
        s_Clock ??= new ModuleClock(s_Counter);
        s_Clock.Inner = Platform.Module;
        Platform.Module = s_Clock;
    }

    public static void Stop()
    {
        if (!On)
        {
            return;
        }
        On = false;
        // Whatever was put in place after us stays; only our own layers come out.
        if (s_Counter != null && ReferenceEquals(DebugHook.Observer, s_Counter))
        {
            DebugHook.Install(DebugHook.Recorder, DebugHook.Strict, s_Counter.Inner);
        }
        if (s_Clock != null && ReferenceEquals(Platform.Module, s_Clock))
        {
            Platform.Module = s_Clock.Inner;
        }
    }

    /// <summary>Off, counts forgotten (the end of a run, tests).</summary>
    public static void Reset()
    {
        Stop();
        s_Counter = null;
        s_Clock = null;
        Since = -1;
    }
}
