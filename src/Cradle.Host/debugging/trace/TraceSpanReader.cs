/*
 * Decodes single bytes, variable-length numbers, fixed 32-bit values and length-prefixed runs from
 * a span, moving Position past each. VarU is built on Byte, and VarS and Run on VarU. As a mutable
 * struct it must be passed by ref, or the caller's position stays behind.
 */
using System.Buffers.Binary;

namespace Cradle.Host.Debugging.Trace;

/// <summary>Reads the encodings of <see cref="TraceBuffer"/>; a malformed trace throws <see cref="InvalidDataException"/>.</summary>
public ref struct TraceSpanReader(ReadOnlySpan<byte> data, int position = 0)
{
    private readonly ReadOnlySpan<byte> m_Data = data;

    public int Position { get; set; } = position;

    public readonly bool AtEnd => Position >= m_Data.Length;

    public byte Byte()
    {
        if (Position >= m_Data.Length)
        {
            throw Truncated();
        }
        return m_Data[Position++];
    }

    public ulong VarU()
    {
        ulong v = 0;
        // Seven bits per byte, lowest first, at most ten bytes: 0x96 0x01 gives 22 + 128 = 150.
        for (int shift = 0; shift < 70; shift += 7)
        {
            byte b = Byte();
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return v;
            }
        }
        throw new InvalidDataException("The trace holds a malformed number.");
    }

    public long VarS()
    {
        ulong u = VarU();
        // The lowest bit is the sign: 0, 1, 2, 3 become 0, -1, 1, -2.
        return (long)(u >> 1) ^ -(long)(u & 1);
    }

    public uint Raw32()
    {
        if (Position + 4 > m_Data.Length)
        {
            throw Truncated();
        }
        uint v = BinaryPrimitives.ReadUInt32LittleEndian(m_Data[Position..]);
        Position += 4;
        return v;
    }

    /// <summary>A byte run: false for a null pointer; otherwise its offset and length in the data.</summary>
    public bool Run(out int offset, out int length)
    {
        ulong n = VarU();
        if (n == 0)
        {
            offset = Position;
            length = 0;
            return false;
        }
        // The prefix is length plus one, so 1 is an empty run. Comparing as ulong before the cast
        // keeps huge counts from wrapping.
        if (n - 1 > (ulong)(m_Data.Length - Position))
        {
            throw Truncated();
        }
        offset = Position;
        length = (int)(n - 1);
        Position += length;
        return true;
    }

    public void Skip(int n)
    {
        if (n < 0 || Position + n > m_Data.Length)
        {
            throw Truncated();
        }
        Position += n;
    }

    private static InvalidDataException Truncated() => new("The trace ends inside a record.");
}
