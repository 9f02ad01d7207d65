using Cradle.Engine;
using Microsoft.Extensions.Logging;

namespace Cradle.Host.Debugging;

/// <summary>
/// Where the callback entries report while a debugging tool is on. <see cref="On"/> is the one test an
/// entry makes otherwise. The tools never change what a callback does: a failure inside a tool switches
/// that tool off with one error and the call goes on.
/// </summary>
public static unsafe class DebugHook
{
    private static readonly ILogger s_Log = EngineLog.For("Debug");

    /// <summary>True while any tool listens; read by every entry.</summary>
    public static bool On;

    /// <summary>The module's frame: 0 during start-up, then the number of GameDll_Update calls begun.</summary>
    public static long Frame;

    /// <summary>Host calls into the module now in progress (callbacks are made inside them).</summary>
    public static int Depth;

    public static TraceWriter? Recorder { get; private set; }

    public static StrictChecker? Strict { get; private set; }

    public static ICallbackObserver? Observer { get; private set; }

    public static void Install(TraceWriter? recorder, StrictChecker? strict, ICallbackObserver? observer)
    {
        Recorder = recorder;
        Strict = strict;
        Observer = observer;
        On = recorder != null || strict != null || observer != null;
    }

    /// <summary>Back to no tools, frame 0 (tests).</summary>
    public static void Reset()
    {
        Install(null, null, null);
        Frame = 0;
        Depth = 0;
    }

    public static void Before(int slot, ulong* a)
    {
        TraceCodec.Stash(slot, a);
        if (Strict is StrictChecker s)
        {
            try
            {
                s.Before(slot, a);
            }
            catch (Exception e)
            {
                s_Log.LogError("Strict checks stopped: {Failure}", e.ToString());
                Install(Recorder, null, Observer);
            }
        }
        if (Observer is ICallbackObserver o)
        {
            try
            {
                o.Callback(slot, a);
            }
            catch (Exception e)
            {
                s_Log.LogError("Comparison stopped: {Failure}", e.ToString());
                Install(Recorder, Strict, null);
            }
        }
        if (Recorder is TraceWriter w && !w.Failed)
        {
            TraceBuffer b = w.Frame;
            try
            {
                b.Byte((byte)TraceEventType.CallbackBegin);
                b.Byte((byte)slot);
                TraceCodec.EncodeBefore(b, slot, a);
            }
            catch (Exception e)
            {
                w.Abandon($"{CallbackSchema.Callbacks[slot].Name} could not be recorded: {e.Message}");
            }
        }
    }

    public static void After(int slot, ulong* a, ulong r)
    {
        Strict?.After(slot, a, r);
        if (Recorder is TraceWriter w && !w.Failed)
        {
            TraceBuffer b = w.Frame;
            try
            {
                b.Byte((byte)TraceEventType.CallbackEnd);
                b.Byte((byte)slot);
                TraceCodec.EncodeAfter(b, slot, a, r);
            }
            catch (Exception e)
            {
                w.Abandon($"{CallbackSchema.Callbacks[slot].Name} could not be recorded: {e.Message}");
            }
        }
    }

    public static void Threw(int slot)
    {
        if (Recorder is TraceWriter w && !w.Failed)
        {
            w.Frame.Byte((byte)TraceEventType.CallbackFailed);
            w.Frame.Byte((byte)slot);
        }
    }
}
