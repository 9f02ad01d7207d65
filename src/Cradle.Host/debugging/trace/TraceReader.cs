using System.Buffers.Binary;
using System.IO.Compression;

namespace Cradle.Host.Debugging.Trace;

/// <summary>Reads a trace frame by frame. A file cut short ends at its last whole frame.</summary>
public sealed class TraceReader : IDisposable
{
    private readonly Stream m_File;
    private readonly BrotliStream m_Compressed;
    private long m_Next;
    private bool m_Ended;

    public TraceReader(string path)
    {
        m_File = File.OpenRead(path);
        try
        {
            Header = ReadHeader(m_File, path);
        }
        catch
        {
            m_File.Dispose();
            throw;
        }
        m_Compressed = new BrotliStream(m_File, CompressionMode.Decompress);
    }

    public TraceHeader Header { get; }

    /// <summary>What the supervising process noted after the end mark when the recorded run crashed; null otherwise.</summary>
    public string? Crash { get; private set; }

    /// <summary>The file ended inside a frame rather than with the end mark.</summary>
    public bool Truncated { get; private set; }

    /// <summary>Reads only the header; throws <see cref="InvalidDataException"/> for a file that is not a trace of this version.</summary>
    public static TraceHeader ReadHeader(string path)
    {
        using var f = File.OpenRead(path);
        return ReadHeader(f, path);
    }

    /// <summary>Fills <paramref name="frame"/> with the next frame; false at the end of the trace.</summary>
    public bool Next(TraceFrame frame)
    {
        if (m_Ended)
        {
            return false;
        }
        try
        {
            long n = ReadLength();
            if (n <= 0)
            {
                m_Ended = true;
                ReadCrashNote();
                return false;
            }
            if (n > TraceFile.MaxChunk)
            {
                throw new InvalidDataException($"The trace holds a frame of {n} bytes.");
            }
            Span<byte> data = frame.Prepare((int)n);
            m_Compressed.ReadExactly(data);
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException)
        {
            // InvalidOperationException is the decoder's own word for damaged data.
            m_Ended = true;
            throw e as InvalidDataException ?? new InvalidDataException("The trace is damaged: " + e.Message, e);
        }
        catch (EndOfStreamException)
        {
            // Cut short (the recording process died): the frames before it stand.
            m_Ended = true;
            Truncated = true;
            return false;
        }
        frame.Number = m_Next++;
        frame.Parse();
        return true;
    }

    public void Dispose()
    {
        m_Compressed.Dispose();
        m_File.Dispose();
    }

    private void ReadCrashNote()
    {
        long n = ReadLength();
        if (n is > 0 and <= TraceFile.MaxCrashNote)
        {
            byte[] note = new byte[n];
            m_Compressed.ReadExactly(note);
            Crash = System.Text.Encoding.UTF8.GetString(note);
        }
    }

    private long ReadLength()
    {
        long v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            int b = m_Compressed.ReadByte();
            if (b < 0)
            {
                return shift == 0 ? 0 : throw new EndOfStreamException();
            }
            v |= (long)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return v;
            }
        }
        throw new InvalidDataException("The trace holds a malformed frame length.");
    }

    private static TraceHeader ReadHeader(Stream s, string path)
    {
        Span<byte> h = stackalloc byte[TraceFile.HeaderSize];
        if (s.ReadAtLeast(h, h.Length, throwOnEndOfStream: false) < h.Length || !h[..8].SequenceEqual(TraceFile.Magic))
        {
            throw new InvalidDataException($"'{path}' is not a Cradle trace.");
        }
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(h[8..]);
        if (version is < TraceFile.OldestVersion or > TraceFile.Version)
        {
            throw new InvalidDataException($"'{path}' is a trace of version {version}; this Cradle reads versions {TraceFile.OldestVersion} to {TraceFile.Version}.");
        }
        int width = BinaryPrimitives.ReadInt32LittleEndian(h[12..]);
        int height = BinaryPrimitives.ReadInt32LittleEndian(h[16..]);
        double step = BinaryPrimitives.ReadDoubleLittleEndian(h[20..]);
        int pointer = BinaryPrimitives.ReadInt32LittleEndian(h[28..]);
        if (width is < 1 or > 16384 || height is < 1 or > 16384 || !double.IsFinite(step) || step < 0 || step > 10)
        {
            throw new InvalidDataException($"'{path}' has a damaged header.");
        }
        return new TraceHeader(width, height, step > 0 ? step : null, pointer);
    }
}
