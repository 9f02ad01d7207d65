using Cradle.Engine;
using Cradle.Engine.Logging;
using Cradle.Host.Debugging.Strict;
using Cradle.Host.Debugging.Trace;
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
    public static bool On
    {
        get => EntryGate.Hook;
        private set => EntryGate.Hook = value;
    }

    /// <summary>The module's frame: 0 during start-up, then the number of GameDll_Update calls begun.</summary>
    internal static long Frame;

    public static ITraceSink? Recorder { get; private set; }

    /// <summary>What the recorder keeps; null keeps every call.</summary>
    public static TraceFilter? Filter { get; private set; }

    public static StrictChecker? Strict { get; private set; }

    public static ICallbackObserver? Observer { get; private set; }

    /// <summary>The buffer of the frame being recorded; null when not recording (or recording stopped).</summary>
    public static TraceBuffer? Trace { get; private set; }

    public static void Install(ITraceSink? recorder, StrictChecker? strict, ICallbackObserver? observer, TraceFilter? filter = null)
    {
        Recorder = recorder;
        Filter = filter;
        Trace = recorder?.Frame;
        Strict = strict;
        Observer = observer;
        On = recorder != null || strict != null || observer != null;
    }

    /// <summary>Back to no tools, frame 0 (tests).</summary>
    public static void Reset()
    {
        Install(null, null, null);
        Frame = 0;
    }

    /// <summary>A new frame begins: the recorded one goes to the writer.</summary>
    public static void EndFrame()
    {
        if (Recorder is ITraceSink w)
        {
            w.EndFrame();
            Trace = w.Failed ? null : w.Frame;
        }
    }

    public static void Before(int slot, ulong* a)
    {
        if (CallbackSchema.NeedsStash[slot])
        {
            TraceCodec.Stash(slot, a);
        }
        if (Strict != null || Observer != null)
        {
            Check(slot, a);
        }
        if (Trace is TraceBuffer b && (Filter == null || Filter.Callback(slot)))
        {
            try
            {
                TraceCodec.EncodeBefore(b, (byte)TraceEventType.CallbackBegin, slot, a);
                b.Commit();
            }
            catch (Exception e)
            {
                StopRecording(slot, e);
            }
        }
    }

    /// <summary>After the host's work: returns the answer the module gets (the host's, unless the comparison substitutes the recorded one).</summary>
    public static ulong After(int slot, ulong* a, ulong r)
    {
        if (Observer is ICallbackObserver o)
        {
            try
            {
                r = o.Answer(slot, a, r);
            }
            catch (Exception e)
            {
                s_Log.LogError("Comparison stopped: {Failure}", e.ToString());
                Observer = null;
            }
        }
        Strict?.After(slot, a, r);
        if (Trace is TraceBuffer b && (Filter == null || Filter.Callback(slot)))
        {
            try
            {
                TraceCodec.EncodeAfter(b, (byte)TraceEventType.CallbackEnd, slot, a, r);
                b.Commit();
            }
            catch (Exception e)
            {
                StopRecording(slot, e);
            }
        }
        return r;
    }

    /// <summary>A call on another thread than the module's was refused (called on that thread).</summary>
    public static void Refused(int slot) => Strict?.OtherThread(slot);

    public static void Threw(int slot)
    {
        if (Trace is TraceBuffer b && (Filter == null || Filter.Callback(slot)))
        {
            b.Byte((byte)TraceEventType.CallbackFailed);
            b.Byte((byte)slot);
            b.Commit();
        }
    }

    private static void Check(int slot, ulong* a)
    {
        if (Strict is StrictChecker s)
        {
            try
            {
                s.Before(slot, a);
            }
            catch (Exception e)
            {
                s_Log.LogError("Strict checks stopped: {Failure}", e.ToString());
                Strict = null;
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
                Observer = null;
            }
        }
    }

    private static void StopRecording(int slot, Exception e)
    {
        Recorder?.Abandon($"{CallbackSchema.Callbacks[slot].Name} could not be recorded: {e.Message}");
        Trace = null;
    }
}
