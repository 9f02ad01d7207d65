using Cradle.Host.Debugging.Trace;

namespace Cradle.Host.Debugging.Reload;

/// <summary>
/// The module's inputs since frame 0, kept in memory as trace chunks (one per frame, the trace format's
/// records), for a reload to re-run. Chunks are appended to one growing array, so recording a frame
/// allocates nothing once the array is large enough. Past <see cref="FrameLimit"/> frames, or the byte
/// cap, recording stops and the log says so: a reload then cannot re-run and starts the build afresh.
/// </summary>
public sealed class InputLog(long frameLimit) : ITraceSink
{
    /// <summary>No log grows past this, whatever the frame limit.</summary>
    public const long MaxBytes = 1L << 30;

    private readonly List<long> m_Starts = [];
    private byte[] m_Data = new byte[1 << 16];
    private long m_Length;

    public TraceBuffer Frame { get; } = new(4096);

    public long FrameLimit => frameLimit;

    /// <summary>True once recording stopped at the limit (or a record could not be made).</summary>
    public bool Failed { get; private set; }

    /// <summary>Frames recorded whole: frame 0 (start-up) to <see cref="Count"/> - 1.</summary>
    public long Count => m_Starts.Count;

    public long Bytes => m_Length;

    /// <summary>Why recording stopped, or null while it goes on.</summary>
    public string? StopReason { get; private set; }

    public void EndFrame()
    {
        if (Failed || Frame.Length == 0)
        {
            Frame.Clear();
            return;
        }
        if (m_Starts.Count >= frameLimit || m_Length + Frame.Length > MaxBytes)
        {
            Abandon($"the recorded inputs reached the limit at frame {m_Starts.Count}");
            return;
        }
        if (m_Length + Frame.Length > m_Data.Length)
        {
            Array.Resize(ref m_Data, (int)Math.Min(Array.MaxLength, Math.Max(m_Data.Length * 2L, m_Length + Frame.Length)));
        }
        Frame.Span.CopyTo(m_Data.AsSpan((int)m_Length));
        m_Starts.Add(m_Length);
        m_Length += Frame.Length;
        Frame.Clear();
    }

    public void Abandon(string why)
    {
        Frame.Clear();
        if (!Failed)
        {
            Failed = true;
            StopReason = why;
        }
    }

    /// <summary>Fills <paramref name="into"/> with frame <paramref name="number"/>, parsed.</summary>
    public void Read(long number, TraceFrame into)
    {
        long start = m_Starts[(int)number];
        long end = number + 1 < m_Starts.Count ? m_Starts[(int)number + 1] : m_Length;
        m_Data.AsSpan((int)start, (int)(end - start)).CopyTo(into.Prepare((int)(end - start)));
        into.Number = number;
        into.Parse();
    }
}
