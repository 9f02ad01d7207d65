/*
 * Wraps a live game module and holds it against a recorded trace, one recorded frame for
 * SetSystemInfo and one for each Update. Advance makes the next frame current; Callback then pairs
 * each call the module makes with the next recorded one, and leaves the matched index for the
 * Answer that follows with the host's result. Update closes the previous frame before it loads
 * another, so Finish has to be called after the last one to check it too. FirstDifference doubles
 * as a switch: once set, callbacks are neither compared nor answered from the trace, while
 * recorded inputs and download answers are still used.
 */
using System.Buffers.Binary;
using Cradle.Engine;
using Cradle.Engine.Logging;
using Cradle.Host.Debugging.Trace;
using Microsoft.Extensions.Logging;

namespace Cradle.Host.Debugging.Replay;

/// <summary>
/// Replay with a module: feeds the module the recorded per-frame inputs (the GameDll_Update arguments),
/// gives the host the recorded download answers, and compares every callback the module makes, in order,
/// with the trace. Until the first difference the module also gets the recorded answers of its callbacks
/// (results, handle rewrites, out-pointers and buffers the host wrote), so what depends on timing in the
/// host (a background load finishing a frame later) cannot set it on another path. The first difference
/// (frame, callback, argument, recorded versus now) is reported once; the run goes on to the end of the
/// trace. Only what the module passes is compared: the host's answers are the host's, not the module's.
/// </summary>
public sealed unsafe class ComparingModule : IGameModule, ICallbackObserver, IDisposable
{
    private static readonly ILogger s_Log = EngineLog.For("Compare");

    private readonly IGameModule m_Inner;
    private readonly TraceReader m_Reader;
    private readonly TraceBuffer m_Now = new();
    private readonly TraceBuffer m_Text = new(256);
    /// <summary>
    /// The current frame and the one read ahead. Advance swaps the two objects and has the reader
    /// refill the older one, so event indexes and data slices must not be kept across frames.
    /// </summary>
    private TraceFrame m_Frame = new();
    private TraceFrame m_Next = new();
    private bool m_HasNext;
    /// <summary>
    /// False before the first Advance and again once the trace has run out; m_Frame is not compared
    /// with or answered from while it is false.
    /// </summary>
    private bool m_Loaded;
    /// <summary>
    /// Where the search for the next recorded callback resumes in the frame's events; m_Index
    /// instead counts callbacks from 1 and serves only the report.
    /// </summary>
    private int m_Cursor;
    private int m_Index;
    /// <summary>
    /// Event index of the recorded callback that the latest Callback matched in full, or -1. Answer
    /// uses it up.
    /// </summary>
    private int m_Matched = -1;

    public ComparingModule(IGameModule inner, string path)
    {
        m_Inner = inner;
        m_Reader = new TraceReader(path);
        m_HasNext = m_Reader.Next(m_Next);
    }

    public TraceHeader Header => m_Reader.Header;

    /// <summary>The first difference, or null while the module has done as recorded.</summary>
    public string? FirstDifference { get; private set; }

    /// <summary>
    /// Counts the start-up frame as well: SetSystemInfo and ten updates make 11.
    /// </summary>
    public long Frames { get; private set; }

    public void SetSystemInfo(ReadOnlySpan<nint> entries)
    {
        // Comes before the inner call, so that callbacks made during start-up already meet the
        // first recorded frame. With an empty trace the module still gets its entries, only
        // without comparison.
        Advance();
        m_Inner.SetSystemInfo(entries);
    }

    public void Update(float fTime, int nFingerID1, int nFingerID2, float fX1, float fY1, float fX2, float fY2, int bEscape)
    {
        // Has to precede Advance, which replaces the frame whose leftover callbacks are looked for
        // here.
        FinishFrame();
        if (!Advance())
        {
            return;
        }
        int i = m_Frame.Events.FindIndex(e => e.Type == TraceEventType.HostBegin && e.Code == (byte)HostCall.Update);
        // A frame without a recorded Update keeps the live arguments.
        if (i >= 0)
        {
            // Eight little-endian values of four bytes each, in parameter order: fTime at 0, the
            // finger ids at 4 and 8, the coordinates from 12 to 24, bEscape at 28.
            ReadOnlySpan<byte> p = m_Frame.Data.Slice(m_Frame.Events[i].Start, 32);
            fTime = BitConverter.UInt32BitsToSingle(BinaryPrimitives.ReadUInt32LittleEndian(p));
            nFingerID1 = BinaryPrimitives.ReadInt32LittleEndian(p[4..]);
            nFingerID2 = BinaryPrimitives.ReadInt32LittleEndian(p[8..]);
            fX1 = BinaryPrimitives.ReadSingleLittleEndian(p[12..]);
            fY1 = BinaryPrimitives.ReadSingleLittleEndian(p[16..]);
            fX2 = BinaryPrimitives.ReadSingleLittleEndian(p[20..]);
            fY2 = BinaryPrimitives.ReadSingleLittleEndian(p[24..]);
            bEscape = BinaryPrimitives.ReadInt32LittleEndian(p[28..]);
        }
        m_Inner.Update(fTime, nFingerID1, nFingerID2, fX1, fY1, fX2, fY2, bEscape);
    }

    public int GetDebugString(byte* byteString) => m_Inner.GetDebugString(byteString);

    /// <summary>
    /// The inner call is evaluated first, so the module really runs and its callbacks are compared
    /// before its result is weighed against the recorded one.
    /// </summary>
    public int Download(string str) => Answer(HostCall.Download, str, m_Inner.Download(str));

    public int DownloadState(string str) => Answer(HostCall.DownloadState, str, m_Inner.DownloadState(str));

    public void FixFileError(string str) => m_Inner.FixFileError(str);

    /// <summary>Ends the comparison: callbacks recorded in the last frame but not made count as a difference.</summary>
    public void Finish()
    {
        FinishFrame();
        if (FirstDifference == null)
        {
            s_Log.LogInformation("compare: no difference in {Frames} frames", Frames);
        }
        if (m_Loaded && m_Frame.CrashPoint >= 0)
        {
            s_Log.LogInformation("compare: the recorded run crashed in frame {Frame} ({Crash}); this module got past that point", m_Frame.Number, m_Frame.CrashNote);
        }
    }

    public void Dispose() => m_Reader.Dispose();

    public void Callback(int slot, ulong* a)
    {
        if (FirstDifference != null || !m_Loaded)
        {
            return;
        }
        CallbackShape shape = CallbackSchema.Callbacks[slot];
        // Pairing is strictly by position, with no search for a later match: if A, B was recorded
        // and the module calls B first, that is the difference.
        int i = NextCallback();
        m_Index++;
        m_Matched = -1;
        if (i < 0)
        {
            Differ(shape.Name, "-", "no further callback in this frame", $"{shape.Name} is called");
            return;
        }
        TraceEvent e = m_Frame.Events[i];
        if (e.Code != slot)
        {
            Differ(shape.Name, "-", $"{CallbackSchema.Callbacks[e.Code].Name} is called", $"{shape.Name} is called");
            return;
        }
        m_Now.Clear();
        // Puts the live arguments into the trace's own encoding, so both sides go through the same
        // decoder and compare field by field.
        TraceCodec.EncodeBefore(m_Now, (byte)TraceEventType.CallbackBegin, slot, a);
        Span<DecodedField> was = stackalloc DecodedField[TraceCodec.MaxFields];
        Span<DecodedField> now = stackalloc DecodedField[TraceCodec.MaxFields];
        var r1 = new TraceSpanReader(m_Frame.Data, e.Start);
        TraceCodec.DecodeBefore(ref r1, slot, was);
        // Byte 2 is where the fields begin in the fresh encoding, as e.Start is for the recorded
        // event.
        var r2 = new TraceSpanReader(m_Now.Span, 2);
        TraceCodec.DecodeBefore(ref r2, slot, now);
        FieldShape[] fields = shape.Fields;
        for (int k = 0; k < fields.Length; k++)
        {
            if (!TraceText.Same(fields[k], was[k], m_Frame.Data, now[k], m_Now.Span))
            {
                var (x, y) = TraceText.Difference(fields[k], was[k], m_Frame.Data, now[k], m_Now.Span);
                Differ(shape.Name, fields[k].Name, x, y);
                return;
            }
        }
        m_Matched = i;
    }

    public ulong Answer(int slot, ulong* a, ulong result)
    {
        // Taken and cleared at once, so that one match cannot answer two calls.
        int i = m_Matched;
        m_Matched = -1;
        if (i < 0 || FirstDifference != null || !m_Loaded || m_Frame.Events[i].Code != slot)
        {
            return result;
        }
        int end = m_Frame.Events[i].Match;
        // Without a normal recorded end there is no answer to give, and the host's own result
        // stands.
        if (end < 0 || m_Frame.Events[end].Type != TraceEventType.CallbackEnd)
        {
            return result;
        }
        CallbackShape shape = CallbackSchema.Callbacks[slot];
        Span<DecodedField> d = stackalloc DecodedField[TraceCodec.MaxFields];
        var r = new TraceSpanReader(m_Frame.Data, m_Frame.Events[end].Start);
        ulong recorded = TraceCodec.DecodeAfter(ref r, slot, d);
        ReadOnlySpan<byte> data = m_Frame.Data;
        for (int k = 0; k < shape.Fields.Length; k++)
        {
            // The arguments matched the recording, so the module's memory has the room the host had then.
            DecodedField x = d[k];
            if (x.Null || a[k] == 0)
            {
                continue;
            }
            switch (shape.Fields[k].Kind)
            {
                case FieldKind.Handle:
                    *(ulong*)(nint)a[k] = x.Value;
                    break;
                case FieldKind.OutI32:
                    *(int*)(nint)a[k] = (int)x.Value;
                    break;
                // Stores the raw 32 bits, so the float arrives exactly as recorded.
                case FieldKind.OutF32:
                    *(uint*)(nint)a[k] = (uint)x.Value;
                    break;
                case FieldKind.Out:
                    data.Slice(x.Offset, x.Length).CopyTo(new Span<byte>((void*)(nint)a[k], x.Length));
                    break;
            }
        }
        return shape.Result == ResultKind.Void ? result : recorded;
    }

    private bool Advance()
    {
        if (!m_HasNext)
        {
            m_Loaded = false;
            Application.Quit();
            return false;
        }
        (m_Frame, m_Next) = (m_Next, m_Frame);
        // An unreadable next frame counts as the end of the trace; the frame just swapped in is
        // still played.
        try
        {
            m_HasNext = m_Reader.Next(m_Next);
        }
        catch (InvalidDataException e)
        {
            s_Log.LogError("The trace cannot be read past frame {Frame}: {Message}", m_Frame.Number, e.Message);
            m_HasNext = false;
        }
        m_Loaded = true;
        m_Cursor = 0;
        m_Index = 0;
        Frames++;
        // Quit is requested while the last frame is being loaded, and returning true still lets
        // that frame run.
        if (!m_HasNext)
        {
            Application.Quit();
        }
        return true;
    }

    private int NextCallback()
    {
        List<TraceEvent> ev = m_Frame.Events;
        for (int i = m_Cursor; i < ev.Count; i++)
        {
            if (ev[i].Type == TraceEventType.CallbackBegin)
            {
                m_Cursor = i + 1;
                return i;
            }
        }
        // Parks the cursor at the end, so further calls in this frame also get -1.
        m_Cursor = ev.Count;
        return -1;
    }

    private void FinishFrame()
    {
        if (!m_Loaded || FirstDifference != null)
        {
            return;
        }
        int i = NextCallback();
        if (i >= 0)
        {
            // Counts the missing call as well: with three recorded and two made, the report says
            // call 3.
            m_Index++;
            string name = CallbackSchema.Callbacks[m_Frame.Events[i].Code].Name;
            Differ(name, "-", $"{name} is called", "the frame ends without it");
        }
    }

    private int Answer(HostCall kind, string str, int answer)
    {
        if (!m_Loaded)
        {
            return answer;
        }
        List<TraceEvent> ev = m_Frame.Events;
        m_Text.Clear();
        m_Text.Text(str);
        for (int i = 0; i < ev.Count; i++)
        {
            TraceEvent e = ev[i];
            // Each recorded call answers once, and one that never returned is passed over. If the
            // same string was recorded twice with answers 0 and 1, the first request gets 0, the
            // second 1, and a third the module's own answer.
            if (e.Type != TraceEventType.HostBegin || e.Code != (byte)kind || e.Consumed || e.Match < 0)
            {
                continue;
            }
            var r = new TraceSpanReader(m_Frame.Data, e.Start);
            int start = r.Position;
            r.Run(out _, out _);
            // Compares the encoded run as a whole, since m_Text holds the live string in the same
            // encoding.
            if (!m_Frame.Data[start..r.Position].SequenceEqual(m_Text.Span))
            {
                continue;
            }
            e.Consumed = true;
            ev[i] = e;
            var end = new TraceSpanReader(m_Frame.Data, ev[e.Match].Start);
            int recorded = (int)end.VarS();
            if (recorded != answer && FirstDifference == null)
            {
                Differ($"GameDll_{kind}(\"{str}\")", "result", recorded.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    answer.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            // The recorded answer is returned even after a difference, because the host must keep
            // following the recorded run.
            return recorded;
        }
        return answer;
    }

    private void Differ(string call, string argument, string recorded, string now)
    {
        // Setting this ends the comparison, so callers check that it is still null before they
        // report.
        FirstDifference = $"frame {m_Frame.Number}, call {m_Index} of the frame, {call}, {argument}: recorded {recorded}, now {now}";
        s_Log.LogWarning("compare: first difference at {Where}", FirstDifference);
    }
}
