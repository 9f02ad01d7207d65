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
/// error; what was written before stays readable.
/// </summary>
public sealed class TraceWriter : ITraceSink, IDisposable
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
    private TraceBuffer m_Frame = new();
    private long m_Chunks;
    private volatile bool m_Failed;
    private bool m_Closed;

    public TraceWriter(string path, TraceHeader header)
    {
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
            m_Free.Add(new TraceBuffer());
        }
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
        // Waits only when the writer is several frames behind.
        m_Full.Add(m_Frame);
        m_Frame = m_Free.Take();
        m_Frame.Clear();
    }

    /// <summary>Drops the frame being recorded (a record could not be completed) and stops recording.</summary>
    public void Abandon(string why)
    {
        m_Frame.Clear();
        if (!m_Failed)
        {
            m_Failed = true;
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
                    m_Compress.Write(chunk.Array, 0, chunk.Length);
                    // Flushed each frame, so a run killed by its module keeps every frame handed over.
                    m_Compress.Flush();
                    m_Chunks++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    m_Failed = true;
                    s_Log.LogError("Recording stopped: the trace {Path} could not be written: {Message}", m_Path, e.Message);
                }
            }
            m_Free.Add(chunk);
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
