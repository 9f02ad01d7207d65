using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Cradle.Host.Debugging.Trace;

/// <summary>
/// A growable byte buffer with the trace's encodings: LEB128 varints, zigzag for signed values, raw
/// little-endian floats. It grows by doubling and is reused, so steady-state writing allocates nothing.
/// Under a supervisor the buffer is a slot of <see cref="PendingFrames"/> itself, so the records are in
/// memory that outlives the process as they are written; <see cref="Commit"/> publishes how many are whole.
/// </summary>
public sealed unsafe class TraceBuffer
{
    private const int MaxBytes = int.MaxValue - 64;

    // Where the bytes are: m_Heap (pinned, so it never moves) or the shared slot.
    private byte[] m_Heap;
    private byte* m_Data;
    private int m_Capacity;

    private PendingFrames.SlotHeader* m_Slot;
    private byte* m_Shared;
    private int m_SharedBytes;
    private bool m_Cut;

    public TraceBuffer(int capacity = 1 << 16)
    {
        m_Heap = [];
        UseHeap(Math.Max(capacity, 16));
    }

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Span => new(m_Data, Length);

    public void Clear()
    {
        Length = 0;
        if (m_Slot != null)
        {
            m_Slot->Length = 0;
            m_Slot->State &= ~PendingFrames.OverflowFlag;
            m_Cut = false;
            m_Data = m_Shared;
            m_Capacity = m_SharedBytes;
        }
    }

    /// <summary>Publishes the records written so far as whole to the shared slot, if any (call at record ends).</summary>
    public void Commit()
    {
        if (m_Slot != null && !m_Cut)
        {
            // One store: the bytes are in the slot already.
            Volatile.Write(ref m_Slot->Length, Length);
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

    /// <summary>Back to the buffer's own memory, empty, before the shared region is unmapped.</summary>
    internal void Detach()
    {
        m_Slot = null;
        m_Shared = null;
        Length = 0;
        m_Data = HeapStart();
        m_Capacity = m_Heap.Length;
    }

    /// <summary>Makes room for <paramref name="n"/> more bytes, so the Put methods that follow need no checks of their own.</summary>
    public void Reserve(int n) => Ensure(n);

    public void PutByte(byte b) => m_Data[Length++] = b;

    public void PutVarU(ulong v)
    {
        byte* d = m_Data;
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
        BinaryPrimitives.WriteUInt32LittleEndian(new Span<byte>(m_Data + Length, 4), v);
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
        PutVarU(v);
    }

    public void VarS(long v) => VarU((ulong)((v << 1) ^ (v >> 63)));

    public void Raw32(uint v)
    {
        Ensure(4);
        PutRaw32(v);
    }

    public void Bytes(ReadOnlySpan<byte> bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(new Span<byte>(m_Data + Length, bytes.Length));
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
        if (n > MaxBytes)
        {
            throw new InvalidOperationException($"A buffer of {n} bytes is too large to record.");
        }
        VarU((ulong)n + 1);
        Bytes(new ReadOnlySpan<byte>(p, (int)n));
    }

    /// <summary>A NUL-terminated string as a byte run, without the terminator.</summary>
    public void CString(byte* s) => Run(s, s == null ? 0 : MemoryMarshal.CreateReadOnlySpanFromNullTerminated(s).Length);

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
        PutVarU((ulong)n + 1);
        Length += Encoding.UTF8.GetBytes(s, new Span<byte>(m_Data + Length, m_Capacity - Length));
    }

    private void Ensure(int more)
    {
        if ((long)Length + more <= m_Capacity)
        {
            return;
        }
        if ((long)Length + more > MaxBytes)
        {
            throw new InvalidOperationException($"A frame of more than {MaxBytes} bytes is too large to record.");
        }
        if (m_Slot != null && m_Data == m_Shared)
        {
            // The frame outgrew its slot: the slot keeps the records committed so far, the supervisor says the
            // rest was lost, and the frame goes on on the heap.
            m_Cut = true;
            m_Slot->State |= PendingFrames.OverflowFlag;
        }
        long want = Math.Max((long)m_Capacity * 2, (long)Length + more);
        byte* old = m_Data;
        int length = Length;
        if (m_Heap.Length < want)
        {
            UseHeap((int)Math.Min(want, MaxBytes));
        }
        else
        {
            m_Data = HeapStart();
            m_Capacity = m_Heap.Length;
        }
        if (old != m_Data)
        {
            new ReadOnlySpan<byte>(old, length).CopyTo(new Span<byte>(m_Data, length));
        }
    }

    private void UseHeap(int capacity)
    {
        byte[] heap = GC.AllocateUninitializedArray<byte>(capacity, pinned: true);
        m_Heap = heap;
        m_Data = HeapStart();
        m_Capacity = capacity;
    }

    private byte* HeapStart() => (byte*)System.Runtime.CompilerServices.Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(m_Heap));
}
