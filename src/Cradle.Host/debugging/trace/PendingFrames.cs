using System.Buffers.Binary;
using System.IO.MemoryMappedFiles;

namespace Cradle.Host.Debugging.Trace;

/// <summary>
/// The frames of a trace that are not yet safely in its file, in a memory-mapped file shared with the
/// supervising process: the frame being recorded and those handed to the writer thread but not yet flushed.
/// Each record's bytes are copied here as it completes (<see cref="TraceBuffer.Commit"/>), and a store into
/// the mapping is in the page cache at once, so it outlives a module that kills the process. One slot per
/// frame buffer of the writer; a frame larger than a slot keeps the records that fit and is marked.
/// </summary>
public sealed unsafe class PendingFrames : IDisposable
{
    public const string EnvironmentVariable = "CRADLE_PENDING_FRAMES";

    /// <summary>Bytes of one slot: frames larger than this (big texture uploads) are marked and cut.</summary>
    public const int DefaultSlotBytes = 8 << 20;

    public const int Slots = 4;

    /// <summary>Set in a slot's state word when its frame outgrew the slot.</summary>
    public const int OverflowFlag = 0x100;

    private const uint Magic = 0x46504443; // "CDPF"
    private const int HeaderBytes = 4096;
    private const int StoppedAt = 12;
    private const int SlotHeaderAt = 16;
    private const int SlotHeaderBytes = 16;

    private readonly MemoryMappedFile m_File;
    private readonly MemoryMappedViewAccessor m_View;
    private readonly byte* m_Base;
    private bool m_Disposed;

    private PendingFrames(string path, int slotBytes)
    {
        long size = FileSize(slotBytes);
        m_File = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, size, MemoryMappedFileAccess.ReadWrite);
        m_View = m_File.CreateViewAccessor(0, size);
        byte* p = null;
        m_View.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
        m_Base = p;
        SlotBytes = slotBytes;
        *(uint*)(m_Base + 4) = Slots;
        *(int*)(m_Base + 8) = slotBytes;
        *(int*)(m_Base + StoppedAt) = 0;
        for (int i = 0; i < Slots; i++)
        {
            *Slot(i) = default;
        }
        Volatile.Write(ref *(uint*)m_Base, Magic);
    }

    /// <summary>How a slot stands.</summary>
    public enum SlotState
    {
        Free = 0,

        /// <summary>The frame being recorded: its records up to <c>Length</c> are whole.</summary>
        Recording = 1,

        /// <summary>Handed to the writer thread whole; in the file once its sequence is.</summary>
        HandedOver = 2,
    }

    /// <summary>One slot's bookkeeping, in the shared header.</summary>
    public struct SlotHeader
    {
        /// <summary>The chunk's place in the file: 0 for the first chunk written.</summary>
        public long Sequence;

        /// <summary>Bytes of whole records copied into the slot.</summary>
        public int Length;

        /// <summary>A <see cref="SlotState"/>, with <see cref="OverflowFlag"/> once the frame outgrew the slot.</summary>
        public int State;
    }

    /// <summary>One slot as the supervisor reads it after the child died.</summary>
    public sealed record Frame(long Sequence, SlotState State, bool Overflowed, byte[] Data);

    public int SlotBytes { get; }

    /// <summary>Makes the (sparse) file a child maps; the supervisor does this before starting it.</summary>
    public static void Create(string path, int slotBytes = DefaultSlotBytes)
    {
        using var f = new FileStream(path, FileMode.Create, FileAccess.Write);
        f.SetLength(FileSize(slotBytes));
    }

    /// <summary>Maps the file the supervisor named in the environment; null without one, or when it cannot be mapped.</summary>
    public static PendingFrames? FromEnvironment()
    {
        string? path = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }
        try
        {
            long length = new FileInfo(path).Length;
            int slot = (int)Math.Clamp((length - HeaderBytes) / Slots, 0, int.MaxValue);
            return slot > 0 ? new PendingFrames(path, slot) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    public static PendingFrames Open(string path, int slotBytes) => new(path, slotBytes);

    public SlotHeader* Slot(int i) => (SlotHeader*)(m_Base + SlotHeaderAt + (i * SlotHeaderBytes));

    public byte* Data(int i) => m_Base + HeaderBytes + ((long)i * SlotBytes);

    /// <summary>Recording stopped (a write failed, a record could not be made): the slots hold nothing to keep.</summary>
    public void Stop() => Volatile.Write(ref *(int*)(m_Base + StoppedAt), 1);

    /// <summary>Unmaps the file; the writer that was given the region does this when it closes.</summary>
    public void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }
        m_Disposed = true;
        m_View.SafeMemoryMappedViewHandle.ReleasePointer();
        m_View.Dispose();
        m_File.Dispose();
    }

    /// <summary>
    /// Reads the slots of a file written by another process, in sequence order; empty when the file holds
    /// none, recording had stopped, or the file is damaged (its sizes are checked, never trusted).
    /// </summary>
    public static List<Frame> Read(string path)
    {
        var frames = new List<Frame>();
        using var f = File.OpenRead(path);
        Span<byte> h = stackalloc byte[SlotHeaderAt + (Slots * SlotHeaderBytes)];
        if (f.ReadAtLeast(h, h.Length, throwOnEndOfStream: false) < h.Length
            || BinaryPrimitives.ReadUInt32LittleEndian(h) != Magic
            || BinaryPrimitives.ReadUInt32LittleEndian(h[4..]) != Slots
            || BinaryPrimitives.ReadInt32LittleEndian(h[StoppedAt..]) != 0)
        {
            return frames;
        }
        int slotBytes = BinaryPrimitives.ReadInt32LittleEndian(h[8..]);
        if (slotBytes <= 0 || f.Length < FileSize(slotBytes))
        {
            return frames;
        }
        for (int i = 0; i < Slots; i++)
        {
            ReadOnlySpan<byte> s = h.Slice(SlotHeaderAt + (i * SlotHeaderBytes), SlotHeaderBytes);
            long sequence = BinaryPrimitives.ReadInt64LittleEndian(s);
            int length = BinaryPrimitives.ReadInt32LittleEndian(s[8..]);
            int raw = BinaryPrimitives.ReadInt32LittleEndian(s[12..]);
            var state = (SlotState)(raw & 0xFF);
            if (state is not (SlotState.Recording or SlotState.HandedOver) || sequence < 0 || length < 0 || length > slotBytes)
            {
                continue;
            }
            byte[] data = new byte[length];
            f.Position = HeaderBytes + ((long)i * slotBytes);
            f.ReadExactly(data);
            frames.Add(new Frame(sequence, state, (raw & OverflowFlag) != 0, data));
        }
        frames.Sort((a, b) => a.Sequence.CompareTo(b.Sequence));
        return frames;
    }

    private static long FileSize(int slotBytes) => HeaderBytes + ((long)Slots * slotBytes);
}
