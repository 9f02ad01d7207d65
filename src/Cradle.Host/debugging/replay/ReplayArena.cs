namespace Cradle.Host.Debugging.Replay;

/// <summary>
/// Pinned scratch memory for the buffers and variables of replayed callbacks, used as a stack: a nested
/// replay (a callback made inside a host call made inside a callback) takes memory above its caller's and
/// gives it back on return. A call that needs more than is left gets memory of its own.
/// </summary>
public sealed unsafe class ReplayArena
{
    private readonly byte[] m_Memory = GC.AllocateArray<byte>(4 << 20, pinned: true);
    private readonly List<byte[]> m_Overflow = [];
    private int m_Top;

    public int Mark => m_Top;

    /// <summary>Zeroed memory of <paramref name="n"/> bytes, 8-byte aligned, valid until <see cref="Release"/> to an earlier mark.</summary>
    public byte* Take(long n)
    {
        long size = (n + 7) & ~7L;
        if (m_Top + size <= m_Memory.Length)
        {
            fixed (byte* p = m_Memory)
            {
                byte* r = p + m_Top;
                m_Top += (int)size;
                new Span<byte>(r, (int)size).Clear();
                return r;
            }
        }
        // Only the largest buffers end up here; they are kept until the outermost replayed call returns.
        byte[] own = GC.AllocateArray<byte>((int)Math.Min(Math.Max(size, 8), int.MaxValue - 64), pinned: true);
        m_Overflow.Add(own);
        fixed (byte* p = own)
        {
            return p;
        }
    }

    public void Release(int mark)
    {
        m_Top = mark;
        if (mark == 0)
        {
            m_Overflow.Clear();
        }
    }
}
