using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Cradle.Host.Debugging.Trace;

namespace Cradle.Host.Debugging.Reload;

/// <summary>
/// A new build during a re-run: each frame it gets the recorded arguments instead of live ones, the host
/// gets the recorded download answers, and the callbacks whose answers can differ between runs (device
/// queries, typed text) answer as recorded. Answers are matched by what is asked (the query's key, or
/// the order of text requests within the frame), not by the position of the call, so a build that makes
/// other calls than the recorded one still gets its inputs; what it asks anew is answered by the host.
/// </summary>
public sealed unsafe class RerunModule(IGameModule inner, InputLog log) : IGameModule, ICallbackObserver
{
    private readonly TraceFrame m_Frame = new();
    private float m_LastTime = float.NaN;
    private int m_ImeCapacity;

    /// <summary>Game seconds between the recorded frame and the one before (animation advances by it).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>The recorded frame's update failed too: a failure of the new build there is no news.</summary>
    public bool RecordedFailure { get; private set; }

    public void SetSystemInfo(ReadOnlySpan<nint> entries)
    {
        log.Read(0, m_Frame);
        inner.SetSystemInfo(entries);
    }

    /// <summary>
    /// Makes recorded frame <paramref name="number"/> the current one and gives its arguments, which the
    /// caller passes to the update (through the recorder, so the new recording holds them too).
    /// </summary>
    public FrameArgs Load(long number)
    {
        log.Read(number, m_Frame);
        List<TraceEvent> ev = m_Frame.Events;
        int i = ev.FindIndex(e => e.Type == TraceEventType.HostBegin && e.Code == (byte)HostCall.Update);
        if (i < 0)
        {
            throw new InvalidDataException($"The recorded frame {number} has no update.");
        }
        ReadOnlySpan<byte> p = m_Frame.Data.Slice(ev[i].Start, 32);
        var args = new FrameArgs(
            BinaryPrimitives.ReadSingleLittleEndian(p), BinaryPrimitives.ReadInt32LittleEndian(p[4..]), BinaryPrimitives.ReadInt32LittleEndian(p[8..]),
            BinaryPrimitives.ReadSingleLittleEndian(p[12..]), BinaryPrimitives.ReadSingleLittleEndian(p[16..]),
            BinaryPrimitives.ReadSingleLittleEndian(p[20..]), BinaryPrimitives.ReadSingleLittleEndian(p[24..]), BinaryPrimitives.ReadInt32LittleEndian(p[28..]));
        RecordedFailure = ev[i].Match >= 0 && ev[ev[i].Match].Type == TraceEventType.HostFailed;
        DeltaTime = float.IsNaN(m_LastTime) || !(args.Time > m_LastTime) ? 0 : args.Time - m_LastTime;
        m_LastTime = args.Time;
        return args;
    }

    public void Update(float fTime, int nFingerID1, int nFingerID2, float fX1, float fY1, float fX2, float fY2, int bEscape) =>
        inner.Update(fTime, nFingerID1, nFingerID2, fX1, fY1, fX2, fY2, bEscape);

    public int GetDebugString(byte* byteString) => inner.GetDebugString(byteString);

    public int Download(string str) => Recorded(HostCall.Download, str, inner.Download(str));

    public int DownloadState(string str) => Recorded(HostCall.DownloadState, str, inner.DownloadState(str));

    public void FixFileError(string str) => inner.FixFileError(str);

    public void Callback(int slot, ulong* a)
    {
        if (slot == InputFilter.GetIME)
        {
            // The host overwrites the count; the capacity on entry decides whether the recorded text fits.
            m_ImeCapacity = a[0] == 0 || a[1] == 0 ? 0 : Math.Max(0, *(int*)(nint)a[1]);
        }
    }

    public ulong Answer(int slot, ulong* a, ulong result)
    {
        if (slot == InputFilter.SystemInfomation)
        {
            return DeviceQuery(a, result);
        }
        if (slot == InputFilter.GetIME)
        {
            TypedText(a);
        }
        return result;
    }

    private ulong DeviceQuery(ulong* a, ulong result)
    {
        byte* key = (byte*)(nint)a[0];
        ReadOnlySpan<byte> asked = key == null ? default : MemoryMarshal.CreateReadOnlySpanFromNullTerminated(key);
        int size = (int)a[2];
        Span<DecodedField> d = stackalloc DecodedField[TraceCodec.MaxFields];
        List<TraceEvent> ev = m_Frame.Events;
        for (int i = 0; i < ev.Count; i++)
        {
            if (!Unanswered(i, InputFilter.SystemInfomation))
            {
                continue;
            }
            var r = new TraceSpanReader(m_Frame.Data, ev[i].Start);
            TraceCodec.DecodeBefore(ref r, InputFilter.SystemInfomation, d);
            if (d[0].Null != (key == null) || (int)d[2].Value != size || !m_Frame.Data.Slice(d[0].Offset, d[0].Length).SequenceEqual(asked))
            {
                continue;
            }
            Answered(i);
            var end = new TraceSpanReader(m_Frame.Data, ev[ev[i].Match].Start);
            ulong recorded = TraceCodec.DecodeAfter(ref end, InputFilter.SystemInfomation, d);
            DecodedField text = d[1];
            if (a[1] != 0 && !text.Null && text.Length > 0 && text.Length < size)
            {
                m_Frame.Data.Slice(text.Offset, text.Length).CopyTo(new Span<byte>((void*)(nint)a[1], text.Length));
            }
            return recorded;
        }
        return result;
    }

    private void TypedText(ulong* a)
    {
        int i = 0;
        while (i < m_Frame.Events.Count && !Unanswered(i, InputFilter.GetIME))
        {
            i++;
        }
        if (i == m_Frame.Events.Count || a[1] == 0)
        {
            return;
        }
        Answered(i);
        Span<DecodedField> d = stackalloc DecodedField[TraceCodec.MaxFields];
        var end = new TraceSpanReader(m_Frame.Data, m_Frame.Events[m_Frame.Events[i].Match].Start);
        TraceCodec.DecodeAfter(ref end, InputFilter.GetIME, d);
        if (d[1].Null)
        {
            return;
        }
        int n = (int)d[1].Value;
        DecodedField text = d[0];
        if (n < 0)
        {
            *(int*)(nint)a[1] = -1;
        }
        else if (n <= m_ImeCapacity && !text.Null && text.Length == n)
        {
            m_Frame.Data.Slice(text.Offset, n).CopyTo(new Span<byte>((void*)(nint)a[0], n));
            *(int*)(nint)a[1] = n;
        }
    }

    private bool Unanswered(int i, int slot)
    {
        TraceEvent e = m_Frame.Events[i];
        return e.Type == TraceEventType.CallbackBegin && e.Code == slot && !e.Consumed && e.Match >= 0
            && m_Frame.Events[e.Match].Type == TraceEventType.CallbackEnd;
    }

    private void Answered(int i)
    {
        TraceEvent e = m_Frame.Events[i];
        e.Consumed = true;
        m_Frame.Events[i] = e;
    }

    private int Recorded(HostCall kind, string str, int answer)
    {
        var text = new TraceBuffer(64);
        text.Text(str);
        var w = new TraceSpanReader(text.Span);
        w.Run(out int wo, out int wl);
        List<TraceEvent> ev = m_Frame.Events;
        for (int i = 0; i < ev.Count; i++)
        {
            TraceEvent e = ev[i];
            if (e.Type != TraceEventType.HostBegin || e.Code != (byte)kind || e.Consumed || e.Match < 0 || ev[e.Match].Type != TraceEventType.HostEnd)
            {
                continue;
            }
            var r = new TraceSpanReader(m_Frame.Data, e.Start);
            r.Run(out int offset, out int length);
            if (!m_Frame.Data.Slice(offset, length).SequenceEqual(text.Span.Slice(wo, wl)))
            {
                continue;
            }
            e.Consumed = true;
            ev[i] = e;
            var end = new TraceSpanReader(m_Frame.Data, ev[e.Match].Start);
            return (int)end.VarS();
        }
        return answer;
    }
}
