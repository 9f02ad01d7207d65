using System.Buffers.Binary;
using System.Text;

namespace Cradle.Host.Debugging.Trace;

/// <summary>
/// A growable byte buffer with the trace's encodings: LEB128 varints, zigzag for signed values, raw
/// little-endian floats. It grows by doubling and is reused, so steady-state writing allocates nothing.
/// </summary>
public sealed unsafe class TraceBuffer(int capacity = 1 << 16)
{
    private byte[] m_Data = new byte[capacity];

    // The slot of the shared region this buffer's whole records are copied to (a supervised recording).
    private PendingFrames.SlotHeader* m_Slot;
    private byte* m_Shared;
    private int m_SharedBytes;
    private int m_Mirrored;

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Span => m_Data.AsSpan(0, Length);

    public byte[] Array => m_Data;

    public void Clear()
    {
        Length = 0;
        m_Mirrored = 0;
        if (m_Slot != null)
        {
            m_Slot->Length = 0;
            m_Slot->State &= ~PendingFrames.OverflowFlag;
        }
    }

    /// <summary>Copies the records written since the last commit to the shared slot, if any (call at record ends).</summary>
    public void Commit()
    {
        if (m_Slot != null && Length != m_Mirrored)
        {
            Mirror();
        }
    }

    internal void Share(PendingFrames.SlotHeader* slot, byte* data, int bytes)
    {
        m_Slot = slot;
        m_Shared = data;
        m_SharedBytes = bytes;
        Clear();
    }

    internal PendingFrames.SlotHeader* SharedSlot => m_Slot;

    /// <summary>Makes room for <paramref name="n"/> more bytes, so the Put methods that follow need no checks of their own.</summary>
    public void Reserve(int n) => Ensure(n);

    public void PutByte(byte b) => m_Data[Length++] = b;

    public void PutVarU(ulong v)
    {
        byte[] d = m_Data;
        int i = Length;
        while (v >= 0x80)
        {
            d[i++] = (byte)(v | 0x80);
            v >>= 7;
        }
        d[i++] = (byte)v;
        Length = i;
    }

    public void PutVarS(long v) => PutVarU((ulong)((v << 1) ^ (v >> 63)));

    public void PutRaw32(uint v)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(m_Data.AsSpan(Length, 4), v);
        Length += 4;
    }

    public void Byte(byte b)
    {
        Ensure(1);
        m_Data[Length++] = b;
    }

    public void VarU(ulong v)
    {
        Ensure(10);
        while (v >= 0x80)
        {
            m_Data[Length++] = (byte)(v | 0x80);
            v >>= 7;
        }
        m_Data[Length++] = (byte)v;
    }

    public void VarS(long v) => VarU((ulong)((v << 1) ^ (v >> 63)));

    public void Raw32(uint v)
    {
        Ensure(4);
        BinaryPrimitives.WriteUInt32LittleEndian(m_Data.AsSpan(Length), v);
        Length += 4;
    }

    public void Bytes(ReadOnlySpan<byte> bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(m_Data.AsSpan(Length));
        Length += bytes.Length;
    }

    /// <summary>A byte run: its length + 1 (0 for a null pointer), then the bytes.</summary>
    public void Run(byte* p, long n)
    {
        if (p == null)
        {
            VarU(0);
            return;
        }
        if (n < 0)
        {
            n = 0;
        }
        if (n > int.MaxValue - 64)
        {
            throw new InvalidOperationException($"A buffer of {n} bytes is too large to record.");
        }
        VarU((ulong)n + 1);
        Bytes(new ReadOnlySpan<byte>(p, (int)n));
    }

    /// <summary>A NUL-terminated string as a byte run, without the terminator.</summary>
    public void CString(byte* s) => Run(s, s == null ? 0 : System.Runtime.InteropServices.MemoryMarshal.CreateReadOnlySpanFromNullTerminated(s).Length);

    /// <summary>A host string as a UTF-8 byte run (null stays null).</summary>
    public void Text(string? s)
    {
        if (s == null)
        {
            VarU(0);
            return;
        }
        int max = Encoding.UTF8.GetMaxByteCount(s.Length);
        Ensure(max + 10);
        int n = Encoding.UTF8.GetByteCount(s);
        VarU((ulong)n + 1);
        Length += Encoding.UTF8.GetBytes(s, m_Data.AsSpan(Length));
    }

    private void Mirror()
    {
        int n = Length;
        if (n > m_SharedBytes)
        {
            // The slot keeps the records that fit; the supervisor says the rest was lost.
            m_Slot->State |= PendingFrames.OverflowFlag;
            return;
        }
        m_Data.AsSpan(m_Mirrored, n - m_Mirrored).CopyTo(new Span<byte>(m_Shared + m_Mirrored, n - m_Mirrored));
        // The length last: the supervisor never takes bytes that are not yet copied.
        Volatile.Write(ref m_Slot->Length, n);
        m_Mirrored = n;
    }

    private void Ensure(int more)
    {
        if (Length + more <= m_Data.Length)
        {
            return;
        }
        long want = Math.Max((long)m_Data.Length * 2, (long)Length + more);
        System.Array.Resize(ref m_Data, (int)Math.Min(want, int.MaxValue - 64));
    }
}
