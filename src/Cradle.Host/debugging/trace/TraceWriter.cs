using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.IO.Compression;
using Cradle.Engine;
using Cradle.Engine.Logging;
using Microsoft.Extensions.Logging;

namespace Cradle.Host.Debugging.Trace;

/// <summary>
/// Writes a trace: the header, then one chunk per frame in a Brotli stream. Records go to the frame buffer
/// (<see cref="Frame"/>) on the main thread; when the next frame begins the buffer is handed to a writer
/// thread that compresses and writes it, and a recycled one takes its place, so the frame loop pays for
/// encoding only. The writer thread exists only while recording. A write failure stops recording with one
/// error; what was written before stays readable. Under a supervisor every buffer also has a slot of
/// <see cref="PendingFrames"/>, so the frames not yet in the file survive a crash of the module.
/// </summary>
public sealed unsafe class TraceWriter : ITraceSink, IDisposable
{
    private const int Buffers = 4;

    private static readonly ILogger s_Log = EngineLog.For("Trace");

    private readonly string m_Path;
    private readonly FileStream m_File;
    private readonly BrotliStream m_Compress;
    private readonly byte[] m_Length = new byte[10];
    private readonly BlockingCollection<TraceBuffer> m_Full = new(Buffers);
    private readonly BlockingCollection<TraceBuffer> m_Free = new(Buffers);
    private readonly Thread m_Thread;
    private readonly PendingFrames? m_Pending;
    private readonly TraceBuffer[] m_All = new TraceBuffer[Buffers];
    private TraceBuffer m_Frame = new();
    private long m_Chunks;
    private long m_Handed;
    private volatile bool m_Failed;
    private bool m_Closed;

    public TraceWriter(string path, TraceHeader header, PendingFrames? pending = null)
    {
        m_Pending = pending;
        m_Path = path;
        m_File = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        Span<byte> h = stackalloc byte[TraceFile.HeaderSize];
        TraceFile.Magic.CopyTo(h);
        BinaryPrimitives.WriteUInt16LittleEndian(h[8..], TraceFile.Version);
        BinaryPrimitives.WriteUInt16LittleEndian(h[10..], 0);
        BinaryPrimitives.WriteInt32LittleEndian(h[12..], header.Width);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], header.Height);
        BinaryPrimitives.WriteDoubleLittleEndian(h[20..], header.FixedStep ?? 0);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], header.PointerSize);
        m_File.Write(h);
        // Brotli's fastest quality beats deflate's fastest both in speed and in size on traces.
        m_Compress = new BrotliStream(m_File, new BrotliCompressionOptions { Quality = 0 }, leaveOpen: true);
        for (int i = 0; i < Buffers - 1; i++)
        {
            m_Free.Add(Shared(new TraceBuffer(), i + 1));
        }
        Shared(m_Frame, 0);
        Begin(m_Frame);
        m_Thread = new Thread(WriteChunks) { IsBackground = true, Name = "Cradle trace writer" };
        m_Thread.Start();
    }

    /// <summary>The records of the frame being recorded.</summary>
    public TraceBuffer Frame => m_Frame;

    public bool Failed => m_Failed;

    /// <summary>Ends the current frame's chunk; the records that follow belong to the next frame.</summary>
    public void EndFrame()
    {
        if (m_Frame.Length == 0 || m_Failed)
        {
            m_Frame.Clear();
            return;
        }
        bool cut = false;
        PendingFrames.SlotHeader* slot = m_Frame.SharedSlot;
        if (slot != null)
        {
            m_Frame.Commit();
            cut = (slot->State & PendingFrames.OverflowFlag) != 0;
            slot->State = (int)PendingFrames.SlotState.HandedOver | (slot->State & PendingFrames.OverflowFlag);
        }
        // Waits only when the writer is several frames behind.
        m_Full.Add(m_Frame);
        long handed = m_Handed++;
        if (cut)
        {
            // The shared slot holds only part of this frame: it must be in the file before the module runs again.
            WaitWritten(handed);
        }
        m_Frame = m_Free.Take();
        m_Frame.Clear();
        Begin(m_Frame);
    }

    /// <summary>Drops the frame being recorded (a record could not be completed) and stops recording.</summary>
    public void Abandon(string why)
    {
        m_Frame.Clear();
        if (!m_Failed)
        {
            m_Failed = true;
            m_Pending?.Stop();
            s_Log.LogError("Recording stopped at a frame boundary: {Why}", why);
        }
    }

    public void Dispose()
    {
        if (m_Closed)
        {
            return;
        }
        m_Closed = true;
        EndFrame();
        m_Full.CompleteAdding();
        m_Thread.Join();
        try
        {
            if (!m_Failed)
            {
                WriteLength(0);
            }
            m_Compress.Dispose();
            m_File.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_Failed = true;
            s_Log.LogError("The trace {Path} could not be finished: {Message}", m_Path, e.Message);
        }
        m_Full.Dispose();
        m_Free.Dispose();
        if (m_Pending != null)
        {
            // No buffer may point into the mapping once it is gone.
            foreach (TraceBuffer b in m_All)
            {
                b.Detach();
            }
            m_Pending.Dispose();
        }
    }

    private void WriteChunks()
    {
        foreach (TraceBuffer chunk in m_Full.GetConsumingEnumerable())
        {
            if (!m_Failed)
            {
                try
                {
                    WriteLength(chunk.Length);
                    m_Compress.Write(chunk.Span);
                    // Flushed each frame, so a run killed by its module keeps every frame handed over.
                    m_Compress.Flush();
                    Interlocked.Increment(ref m_Chunks);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    m_Failed = true;
                    m_Pending?.Stop();
                    s_Log.LogError("Recording stopped: the trace {Path} could not be written: {Message}", m_Path, e.Message);
                }
            }
            m_Free.Add(chunk);
        }
    }

    private void WaitWritten(long chunk) => SpinWait.SpinUntil(() => Interlocked.Read(ref m_Chunks) > chunk || m_Failed);

    private TraceBuffer Shared(TraceBuffer b, int slot)
    {
        m_All[slot] = b;
        if (m_Pending != null)
        {
            b.Share(m_Pending.Slot(slot), m_Pending.Data(slot), m_Pending.SlotBytes);
        }
        return b;
    }

    /// <summary>The buffer becomes the frame being recorded, the next chunk of the file.</summary>
    private void Begin(TraceBuffer b)
    {
        PendingFrames.SlotHeader* slot = b.SharedSlot;
        if (slot != null)
        {
            slot->Sequence = m_Handed;
            slot->State = (int)PendingFrames.SlotState.Recording;
        }
    }

    private void WriteLength(int n)
    {
        int k = 0;
        uint v = (uint)n;
        while (v >= 0x80)
        {
            m_Length[k++] = (byte)(v | 0x80);
            v >>= 7;
        }
        m_Length[k++] = (byte)v;
        m_Compress.Write(m_Length, 0, k);
    }
}
