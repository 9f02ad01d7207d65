/*
 * Holds the bytes of one frame and splits them into a list of events in which each begin knows its
 * end. TraceReader.Next calls Prepare for a buffer, fills it, sets Number and then calls Parse,
 * which rebuilds the events and the crash state from Data. Payloads stay in the buffer: an event
 * keeps only where its payload starts, and SkipPayload decodes just to find the next record.
 * OpenCalls works on the parsed events, so it needs Parse first. The next frame overwrites bytes
 * and events alike.
 */
namespace Cradle.Host.Debugging.Trace;

/// <summary>
/// One frame of a trace: its bytes and its records. Frame 0 holds start-up (the table hand-over); frame n
/// begins with the n-th GameDll_Update. Reused from frame to frame.
/// </summary>
public sealed unsafe class TraceFrame
{
    /// <summary>
    /// Starts at 64 KiB and only grows; bytes past Length are left over from earlier frames.
    /// </summary>
    private byte[] m_Data = new byte[1 << 16];
    private readonly List<TraceEvent> m_Events = new(256);
    /// <summary>
    /// Receives decoded fields that SkipPayload throws away; sharing one array avoids an allocation
    /// per record.
    /// </summary>
    private readonly DecodedField[] m_Scratch = new DecodedField[TraceCodec.MaxFields];

    /// <summary>The frame's number in the recorded run.</summary>
    public long Number { get; internal set; }

    public int Length { get; private set; }

    /// <summary>
    /// A view, not a copy: the next Prepare may overwrite or replace the array behind it.
    /// </summary>
    public ReadOnlySpan<byte> Data => m_Data.AsSpan(0, Length);

    /// <summary>
    /// The same list for every frame; Parse clears it.
    /// </summary>
    public List<TraceEvent> Events => m_Events;

    /// <summary>The index of the crash point record, or -1: only the last frame of a crashed run has one.</summary>
    public int CrashPoint { get; private set; } = -1;

    /// <summary>The crash point's note (signal, call, frame); null without a crash point.</summary>
    public string? CrashNote { get; private set; }

    /// <summary>The crashing frame outgrew the shared region: records after the last one kept were lost.</summary>
    public bool CrashCut { get; private set; }

    /// <summary>The signal that ended the recorded run, 0 without a crash point.</summary>
    public int CrashSignal { get; private set; }

    /// <summary>The calls in progress at the crash point, outermost first, as names (GameDll_Update, UIFillMesh).</summary>
    public List<string> OpenCalls()
    {
        var open = new List<string>();
        foreach (TraceEvent e in m_Events)
        {
            // End records keep Match at -1 too, so the type must be tested as well.
            if (e.Match < 0 && e.Type == TraceEventType.HostBegin)
            {
                open.Add("GameDll_" + (HostCall)e.Code);
            }
            else if (e.Match < 0 && e.Type == TraceEventType.CallbackBegin)
            {
                open.Add(CallbackSchema.Callbacks[e.Code].Name);
            }
        }
        return open;
    }

    internal Span<byte> Prepare(int length)
    {
        if (m_Data.Length < length)
        {
            // With 65536 bytes held, a frame of 70000 gets 131072 and one of 200000 gets 200000.
            // Old bytes are not carried over, since the caller fills the whole span.
            m_Data = new byte[Math.Max(length, m_Data.Length * 2)];
        }
        Length = length;
        return m_Data.AsSpan(0, length);
    }

    /// <summary>Splits the data into records and pairs each begin with its end.</summary>
    internal void Parse()
    {
        m_Events.Clear();
        // Reset because the instance is reused: an earlier frame's crash must not show in this
        // one.
        CrashPoint = -1;
        CrashNote = null;
        CrashCut = false;
        CrashSignal = 0;
        // Indexes into m_Events of the calls still open, innermost on top; a 65th nested call is
        // refused.
        Span<int> stack = stackalloc int[64];
        int depth = 0;
        var r = new TraceSpanReader(Data);
        // Calls still open when the data ends are no error here; their Match stays -1 for
        // OpenCalls to find.
        while (!r.AtEnd)
        {
            // Initializers run in written order, so the type byte is read before the code byte.
            var e = new TraceEvent { Type = (TraceEventType)r.Byte(), Code = r.Byte(), Match = -1 };
            e.Start = r.Position;
            switch (e.Type)
            {
                case TraceEventType.HostBegin:
                case TraceEventType.CallbackBegin:
                    e.Depth = depth;
                    // Records carry no total length, so the next one is found only by consuming
                    // this payload exactly.
                    SkipPayload(ref r, e);
                    if (depth == stack.Length)
                    {
                        throw new InvalidDataException("The trace nests calls too deeply.");
                    }
                    // Pushes the index the event is about to get, so this must come before Add.
                    stack[depth++] = m_Events.Count;
                    m_Events.Add(e);
                    break;
                case TraceEventType.HostEnd:
                case TraceEventType.HostFailed:
                case TraceEventType.CallbackEnd:
                case TraceEventType.CallbackFailed:
                {
                    if (depth == 0)
                    {
                        throw new InvalidDataException("The trace ends a call that never began.");
                    }
                    int begin = stack[--depth];
                    TraceEvent b = m_Events[begin];
                    bool host = e.Type is TraceEventType.HostEnd or TraceEventType.HostFailed;
                    // An end must close the innermost begin, on the same side (host or callback)
                    // and with the same code.
                    if (host != (b.Type == TraceEventType.HostBegin) || b.Code != e.Code)
                    {
                        throw new InvalidDataException("The trace ends a different call than the one that began.");
                    }
                    e.Depth = depth;
                    SkipPayload(ref r, e);
                    // With the begin at index 3 and one nested call at 4 and 5, the end lands at 6
                    // and Match becomes 6.
                    b.Match = m_Events.Count;
                    m_Events[begin] = b;
                    m_Events.Add(e);
                    break;
                }
                case TraceEventType.CrashPoint:
                {
                    e.Depth = depth;
                    byte flags = r.Byte();
                    r.Run(out int offset, out int length);
                    // Tested only after the flag byte and the note are consumed, as both belong to
                    // this record.
                    if (!r.AtEnd)
                    {
                        throw new InvalidDataException("The trace holds records after its crash point.");
                    }
                    CrashPoint = m_Events.Count;
                    CrashSignal = e.Code;
                    CrashCut = (flags & 1) != 0;
                    CrashNote = System.Text.Encoding.UTF8.GetString(Data.Slice(offset, length));
                    m_Events.Add(e);
                    break;
                }
                default:
                    throw new InvalidDataException($"The trace holds an unknown record type {(byte)e.Type}.");
            }
        }
    }

    /// <summary>
    /// The reader comes by ref so that its position moves for the caller; record types not handled
    /// here have no payload.
    /// </summary>
    private void SkipPayload(ref TraceSpanReader r, TraceEvent e)
    {
        switch (e.Type)
        {
            case TraceEventType.CallbackBegin:
                CheckSlot(e.Code);
                TraceCodec.DecodeBefore(ref r, e.Code, m_Scratch);
                break;
            case TraceEventType.CallbackEnd:
                CheckSlot(e.Code);
                TraceCodec.DecodeAfter(ref r, e.Code, m_Scratch);
                break;
            case TraceEventType.CallbackFailed:
                CheckSlot(e.Code);
                break;
            case TraceEventType.HostFailed:
                r.Run(out _, out _);
                break;
            case TraceEventType.HostBegin:
                switch ((HostCall)e.Code)
                {
                    case HostCall.SetSystemInfo:
                        r.VarU();
                        break;
                    case HostCall.Update:
                        r.Skip(32);
                        break;
                    case HostCall.GetDebugString:
                        break;
                    case HostCall.Download:
                    case HostCall.DownloadState:
                    case HostCall.FixFileError:
                        r.Run(out _, out _);
                        break;
                    default:
                        throw new InvalidDataException($"The trace names an unknown export {e.Code}.");
                }
                break;
            case TraceEventType.HostEnd:
                // Needs no default: Parse has already matched the code to a begin, where unknown
                // exports are refused.
                switch ((HostCall)e.Code)
                {
                    case HostCall.GetDebugString:
                    {
                        long n = r.VarS();
                        // Text follows only for a length in this range; otherwise the number
                        // stands alone.
                        if (n >= 0 && n <= Launcher.DebugStringSize)
                        {
                            r.Skip((int)n);
                        }
                        break;
                    }
                    case HostCall.Download:
                    case HostCall.DownloadState:
                        r.VarS();
                        break;
                }
                break;
        }
    }

    private static void CheckSlot(byte slot)
    {
        // Runs before the slot reaches TraceCodec, and lets OpenCalls index the schema without a
        // test.
        if (slot >= CallbackSchema.Callbacks.Length)
        {
            throw new InvalidDataException($"The trace names an unknown callback slot {slot}.");
        }
    }
}
