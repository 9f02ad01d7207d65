using System.Text;
using Cradle.Engine;
using Cradle.Engine.Logging;
using Cradle.Engine.UserInput;
using Cradle.Host.Debugging.Trace;
using Microsoft.Extensions.Logging;

namespace Cradle.Host.Debugging.Replay;

/// <summary>
/// Runs the host from a trace, without a module: at each host call it makes the recorded callbacks again,
/// in order, through the real entries, with pinned copies of the recorded strings, buffers and handle
/// variables, and answers the host's calls with the recorded answers. Where the host answers differently
/// than it did when recorded, the replay goes on and says so. Quits after the last recorded frame.
/// </summary>
public sealed unsafe class ReplayModule : IGameModule, IDisposable
{
    /// <summary>A recorded output size above this is replayed with this size (the host writes short answers).</summary>
    public const int MaxOutput = 1 << 24;

    private const int ShownDivergences = 5;

    private static readonly ILogger s_Log = EngineLog.For("Replay");

    private readonly TraceReader m_Reader;
    private readonly ReplayArena m_Arena = new();
    private readonly List<int> m_Stack = [];
    private readonly TraceBuffer m_Text = new(256);
    private TraceFrame m_Frame = new();
    private TraceFrame m_Next = new();
    private bool m_HasNext;
    private bool m_Crashed;
    private nint[] m_Entries = [];
    private byte[] m_LastDebugString = [];

    public ReplayModule(string path)
    {
        m_Reader = new TraceReader(path);
        m_HasNext = ReadNext();
    }

    public TraceHeader Header => m_Reader.Header;

    /// <summary>Frames replayed so far, start-up included.</summary>
    public long Frames { get; private set; }

    /// <summary>Places where the host answered otherwise than when recorded.</summary>
    public long Divergences { get; private set; }

    /// <summary>True once the last recorded frame has been replayed.</summary>
    public bool Ended { get; private set; }

    /// <summary>True once the replay reached the point where the recorded run crashed.</summary>
    public bool ReachedCrash => m_Crashed;

    public void SetSystemInfo(ReadOnlySpan<nint> entries)
    {
        m_Entries = entries.ToArray();
        if (Advance())
        {
            RunTopLevel(HostCall.SetSystemInfo);
        }
    }

    public void Update(float fTime, int nFingerID1, int nFingerID2, float fX1, float fY1, float fX2, float fY2, int bEscape)
    {
        if (!Advance())
        {
            return;
        }
        RunTopLevel(HostCall.Update);
    }

    public int GetDebugString(byte* byteString)
    {
        int i = Find(HostCall.GetDebugString, null);
        if (i < 0)
        {
            // The host may ask more often than when recorded (more GUI events): the last text stands.
            m_LastDebugString.CopyTo(new Span<byte>(byteString, Launcher.DebugStringSize));
            return m_LastDebugString.Length;
        }
        int end = RunHost(i);
        if (end < 0)
        {
            return 0;
        }
        var r = new TraceSpanReader(m_Frame.Data, m_Frame.Events[end].Start);
        int n = (int)r.VarS();
        if (n >= 0 && n <= Launcher.DebugStringSize)
        {
            ReadOnlySpan<byte> text = m_Frame.Data.Slice(r.Position, n);
            text.CopyTo(new Span<byte>(byteString, Launcher.DebugStringSize));
            m_LastDebugString = text.ToArray();
        }
        return n;
    }

    public int Download(string str) => Answer(HostCall.Download, str);

    public int DownloadState(string str) => Answer(HostCall.DownloadState, str);

    public void FixFileError(string str)
    {
        int i = Find(HostCall.FixFileError, str);
        if (i < 0 && !m_Crashed)
        {
            Diverge($"the host called GameDll_FixFileError(\"{str}\"), which the recording does not have here");
            return;
        }
        RunHost(i);
    }

    public void Dispose() => m_Reader.Dispose();

    private int Answer(HostCall kind, string str)
    {
        int i = Find(kind, str);
        if (i < 0)
        {
            if (!m_Crashed)
            {
                Diverge($"the host called GameDll_{kind}(\"{str}\"), which the recording does not have here; answered 0");
            }
            return 0;
        }
        int end = RunHost(i);
        if (end < 0)
        {
            return 0;
        }
        var r = new TraceSpanReader(m_Frame.Data, m_Frame.Events[end].Start);
        return (int)r.VarS();
    }

    private bool ReadNext()
    {
        try
        {
            return m_Reader.Next(m_Next);
        }
        catch (InvalidDataException e)
        {
            s_Log.LogError("The trace cannot be read past frame {Frame}: {Message}", Frames, e.Message);
            return false;
        }
    }

    private bool Advance()
    {
        if (!m_HasNext)
        {
            End();
            return false;
        }
        (m_Frame, m_Next) = (m_Next, m_Frame);
        m_HasNext = ReadNext();
        Frames++;
        if (!m_HasNext)
        {
            // The last frame: the loop ends after it, so its picture is the last one drawn.
            End();
        }
        return true;
    }

    private void End()
    {
        if (!Ended)
        {
            Ended = true;
            s_Log.LogInformation("Replay: end of the trace after {Frames} frames, {Divergences} divergences", Frames, Divergences);
            // A trace whose crashing frame was kept says more when the replay gets to its crash point.
            if (m_Reader.Crash is string crash && m_Frame.CrashPoint < 0)
            {
                s_Log.LogError("Replay: the recorded run crashed here, after frame {Frames}: {Crash}", Frames, crash);
            }
        }
        Application.Quit();
    }

    private void RunTopLevel(HostCall kind)
    {
        int i = Find(kind, null);
        if (i < 0 && m_Frame.CrashPoint >= 0)
        {
            // The run crashed before this frame recorded its call.
            ReachCrash();
            return;
        }
        if (i < 0)
        {
            Diverge($"the recorded frame {m_Frame.Number} has no GameDll_{kind}");
            return;
        }
        RunHost(i);
    }

    private void ReachCrash()
    {
        if (m_Crashed)
        {
            return;
        }
        m_Crashed = true;
        List<string> open = m_Frame.OpenCalls();
        string inside = open.Count > 0 ? string.Join(" > ", open) : "no call in progress";
        s_Log.LogError("Replay: reached the crash point in frame {Frame} ({Inside}): the recorded run crashed here: {Crash}",
            m_Frame.Number, inside, m_Frame.CrashNote);
        Application.Quit();
    }

    /// <summary>
    /// The next unanswered recorded call of this export: among the host calls of the callback being
    /// replayed, or among the frame's own when none is.
    /// </summary>
    private int Find(HostCall kind, string? str)
    {
        if (m_Crashed)
        {
            return -1;
        }
        List<TraceEvent> ev = m_Frame.Events;
        int from = 0, to = ev.Count, depth = 0;
        if (m_Stack.Count > 0)
        {
            int cb = m_Stack[^1];
            from = cb + 1;
            to = ev[cb].Match < 0 ? ev.Count : ev[cb].Match;
            depth = ev[cb].Depth + 1;
        }
        for (int i = from; i < to; i++)
        {
            TraceEvent e = ev[i];
            if (e.Type == TraceEventType.HostBegin && e.Depth == depth && !e.Consumed && e.Code == (byte)kind && SameText(e, str))
            {
                return i;
            }
        }
        return -1;
    }

    private bool SameText(TraceEvent e, string? str)
    {
        if (str == null)
        {
            return true;
        }
        var r = new TraceSpanReader(m_Frame.Data, e.Start);
        if (!r.Run(out int offset, out int length))
        {
            return false;
        }
        m_Text.Clear();
        m_Text.Text(str);
        var w = new TraceSpanReader(m_Text.Span);
        w.Run(out int o2, out int l2);
        return m_Frame.Data.Slice(offset, length).SequenceEqual(m_Text.Span.Slice(o2, l2));
    }

    /// <summary>
    /// Replays the callbacks made inside host call <paramref name="i"/>; returns the index of its end record,
    /// or -1 when the recorded run crashed inside the call.
    /// </summary>
    private int RunHost(int i)
    {
        List<TraceEvent> ev = m_Frame.Events;
        TraceEvent host = ev[i];
        host.Consumed = true;
        ev[i] = host;
        int end = host.Match < 0 ? ev.Count : host.Match;
        for (int j = i + 1; j < end;)
        {
            TraceEvent e = ev[j];
            if (e.Type == TraceEventType.CallbackBegin && e.Depth == host.Depth + 1)
            {
                Replay(j);
                j = e.Match < 0 ? end : e.Match + 1;
            }
            else
            {
                j++;
            }
        }
        if (end == ev.Count && m_Frame.CrashPoint >= 0)
        {
            ReachCrash();
            return -1;
        }
        if (end == ev.Count)
        {
            throw new InvalidDataException($"The recorded GameDll_{(HostCall)host.Code} of frame {m_Frame.Number} never returned.");
        }
        if (ev[end].Type == TraceEventType.HostFailed)
        {
            var r = new TraceSpanReader(m_Frame.Data, ev[end].Start);
            r.Run(out int offset, out int length);
            throw new InvalidOperationException("Replayed failure: " + Encoding.UTF8.GetString(m_Frame.Data.Slice(offset, length)));
        }
        return end;
    }

    private void Replay(int j)
    {
        TraceEvent e = m_Frame.Events[j];
        int slot = e.Code;
        CallbackShape shape = CallbackSchema.Callbacks[slot];
        FieldShape[] fields = shape.Fields;
        Span<DecodedField> d = stackalloc DecodedField[TraceCodec.MaxFields];
        var r = new TraceSpanReader(m_Frame.Data, e.Start);
        TraceCodec.DecodeBefore(ref r, slot, d);
        ulong* a = stackalloc ulong[TraceCodec.MaxFields + 1];
        int mark = m_Arena.Mark;
        ReadOnlySpan<byte> data = m_Frame.Data;
        for (int i = 0; i < fields.Length; i++)
        {
            a[i] = fields[i].Kind is FieldKind.I32 or FieldKind.U32 or FieldKind.F32 or FieldKind.U64 ? d[i].Value : 0;
        }
        for (int i = 0; i < fields.Length; i++)
        {
            FieldShape f = fields[i];
            DecodedField x = d[i];
            if (x.Null || f.Kind is FieldKind.I32 or FieldKind.U32 or FieldKind.F32 or FieldKind.U64)
            {
                continue;
            }
            byte* p;
            switch (f.Kind)
            {
                case FieldKind.Str:
                    p = m_Arena.Take(x.Length + 1);
                    data.Slice(x.Offset, x.Length).CopyTo(new Span<byte>(p, x.Length));
                    break;
                case FieldKind.In:
                    p = Input(f, fields, a, x, data);
                    break;
                case FieldKind.Handle:
                    p = m_Arena.Take(8);
                    *(ulong*)p = x.Value;
                    break;
                case FieldKind.OutI32:
                    p = m_Arena.Take(4);
                    *(int*)p = (int)x.Value;
                    break;
                case FieldKind.Out:
                    p = m_Arena.Take(OutputSize(f, a, d));
                    break;
                case FieldKind.Morph:
                    p = Morph(x, data);
                    // The host reads as many pointers as the count says: never more than were recorded.
                    a[f.SizeArg] = (uint)x.Count;
                    break;
                default:
                    p = m_Arena.Take(16);
                    break;
            }
            a[i] = (ulong)(nint)p;
        }
        m_Stack.Add(j);
        ulong result;
        try
        {
            result = CallbackInvoker.Invoke(m_Entries, slot, a);
        }
        finally
        {
            m_Stack.RemoveAt(m_Stack.Count - 1);
            m_Arena.Release(mark);
        }
        CheckAnswer(j, shape, result);
    }

    /// <summary>
    /// A copy of a recorded input buffer. A trace is outside input: where its size argument asks for more
    /// bytes than were recorded, the buffer is padded with zeros up to <see cref="MaxOutput"/> bytes, or the
    /// size argument is cut down to the recorded bytes, so the host never reads past the copy.
    /// </summary>
    private byte* Input(FieldShape f, FieldShape[] fields, ulong* a, DecodedField x, ReadOnlySpan<byte> data)
    {
        long need = TraceCodec.InSize(f, fields, a);
        long size = x.Length;
        if (need > x.Length)
        {
            Diverge($"{f.Name} holds {x.Length} recorded bytes where its size asks for {need}");
            if (need <= MaxOutput)
            {
                size = need;
            }
            else
            {
                a[f.SizeArg] = (uint)(x.Length / f.Scale);
            }
        }
        byte* p = m_Arena.Take(size);
        data.Slice(x.Offset, x.Length).CopyTo(new Span<byte>(p, x.Length));
        return p;
    }

    private long OutputSize(FieldShape f, ulong* a, scoped Span<DecodedField> d)
    {
        long n = f.Size switch
        {
            SizeRule.Fixed => f.SizeArg,
            SizeRule.Result => Math.Max(0, (int)a[f.SizeArg]),
            SizeRule.CountAfter => Math.Max(0, (int)d[f.SizeArg].Value),
            _ => 0,
        };
        if (n > MaxOutput)
        {
            Diverge($"an output buffer of {n} bytes is replayed with {MaxOutput}");
            n = MaxOutput;
            if (f.Size == SizeRule.Result)
            {
                a[f.SizeArg] = MaxOutput;
            }
        }
        return n;
    }

    private byte* Morph(DecodedField x, ReadOnlySpan<byte> data)
    {
        nint* pointers = (nint*)m_Arena.Take((long)x.Count * sizeof(nint));
        var r = new TraceSpanReader(data, x.Offset);
        for (int k = 0; k < x.Count; k++)
        {
            if (r.Byte() == 0)
            {
                continue;
            }
            byte* rec = m_Arena.Take(TraceCodec.MorphRecordSize);
            data.Slice(r.Position, TraceCodec.MorphRecordSize).CopyTo(new Span<byte>(rec, TraceCodec.MorphRecordSize));
            r.Skip(TraceCodec.MorphRecordSize);
            pointers[k] = (nint)rec;
        }
        return (byte*)pointers;
    }

    private void CheckAnswer(int j, CallbackShape shape, ulong result)
    {
        List<TraceEvent> ev = m_Frame.Events;
        TraceEvent e = ev[j];
        if (e.Match < 0)
        {
            return;
        }
        for (int k = j + 1; k < e.Match; k++)
        {
            if (ev[k].Type == TraceEventType.HostBegin && ev[k].Depth == e.Depth + 1 && !ev[k].Consumed)
            {
                Diverge($"{shape.Name}: the host did not call GameDll_{(HostCall)ev[k].Code} as it did when recorded");
            }
        }
        if (ev[e.Match].Type != TraceEventType.CallbackEnd || shape.Result == ResultKind.Void)
        {
            return;
        }
        Span<DecodedField> d = stackalloc DecodedField[TraceCodec.MaxFields];
        var r = new TraceSpanReader(m_Frame.Data, ev[e.Match].Start);
        ulong recorded = TraceCodec.DecodeAfter(ref r, e.Code, d);
        if (recorded != result)
        {
            Diverge($"{shape.Name}: the host answered {TraceText.Value(shape.Result, result)}, recorded {TraceText.Value(shape.Result, recorded)}");
        }
    }

    private void Diverge(string what)
    {
        Divergences++;
        if (Divergences <= ShownDivergences)
        {
            s_Log.LogWarning("Replay diverges in frame {Frame}: {What}", m_Frame.Number, what);
        }
    }
}
