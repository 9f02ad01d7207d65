namespace Cradle.Engine.Rendering;

/// <summary>
/// Runs one action for each index of a range on the calling thread and on a few pool threads, without
/// allocating: the frame loop calls it every frame. The caller takes part, so the range is done even when
/// the pool is busy; a pool thread that starts late finds nothing left and returns. Items must not throw
/// (an exception is kept and thrown on the caller once the range is done) and must touch only their own data.
/// </summary>
internal sealed class SideBySide
{
    private const int Closed = int.MaxValue / 2;

    private readonly Helper[] m_Helpers;
    private Action<int>? m_Action;
    private int m_Count;
    private int m_Cursor = Closed;
    private int m_Done;
    private Exception? m_Failure;

    public SideBySide(int helpers)
    {
        m_Helpers = new Helper[Math.Max(0, helpers)];
        for (int i = 0; i < m_Helpers.Length; i++)
        {
            m_Helpers[i] = new Helper(this);
        }
    }

    /// <summary>Pool threads a range may use besides the caller: one per core but one, at most seven.</summary>
    public static int DefaultHelpers => Math.Clamp(Environment.ProcessorCount - 1, 0, 7);

    /// <summary>Calls <paramref name="action"/> for 0 ≤ i &lt; <paramref name="count"/> and returns when all are done.</summary>
    public void For(int count, Action<int> action)
    {
        if (count <= 0)
        {
            return;
        }
        m_Action = action;
        m_Done = 0;
        m_Failure = null;
        Volatile.Write(ref m_Count, count);
        // Opened last: a helper from an earlier range claims nothing until the range is whole.
        Volatile.Write(ref m_Cursor, 0);
        int helpers = Math.Min(m_Helpers.Length, count - 1);
        for (int i = 0; i < helpers; i++)
        {
            ThreadPool.UnsafeQueueUserWorkItem(m_Helpers[i], preferLocal: false);
        }
        Work();
        // Only the last items are still running on helpers: spin and yield, never sleep a millisecond away.
        var wait = new SpinWait();
        while (Volatile.Read(ref m_Done) < count)
        {
            wait.SpinOnce(sleep1Threshold: -1);
        }
        Volatile.Write(ref m_Cursor, Closed);
        m_Action = null;
        if (m_Failure is Exception failure)
        {
            m_Failure = null;
            throw new AggregateException(failure);
        }
    }

    private void Work()
    {
        while (true)
        {
            int i = Interlocked.Increment(ref m_Cursor) - 1;
            if (i >= Volatile.Read(ref m_Count))
            {
                return;
            }
            try
            {
                m_Action!(i);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref m_Failure, e, null);
            }
            finally
            {
                Interlocked.Increment(ref m_Done);
            }
        }
    }

    private sealed class Helper(SideBySide owner) : IThreadPoolWorkItem
    {
        public void Execute() => owner.Work();
    }
}
