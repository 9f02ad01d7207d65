/*
 * Passes pictures from one decoding thread to the main thread under a single lock. The decoder
 * calls TakeBuffer, fills the array and calls Add; the main thread calls TryTake, shows the
 * picture and hands it to Recycle. End means no more pictures will come but the waiting ones can
 * still be taken, while Stop releases a decoder blocked in TakeBuffer.
 */
using System.Diagnostics;

namespace Cradle.Engine.Movie;

/// <summary>
/// The few decoded pictures waiting to be shown, with their buffers recycled. The decoding thread blocks
/// while the queue is full, so a movie holds at most <see cref="Depth"/> pictures ahead of the screen.
/// </summary>
internal sealed class FrameQueue
{
    public const int Depth = 4;

    private readonly Queue<MovieFrame> m_Ready = new();
    private readonly Stack<byte[]> m_Free = new();
    private readonly object m_Lock = new();
    private bool m_Ended, m_Stopping;
    private string? m_Error;

    public bool Stopping
    {
        get
        {
            lock (m_Lock)
            {
                return m_Stopping;
            }
        }
    }

    public bool Ended
    {
        get
        {
            lock (m_Lock)
            {
                // Pictures still waiting after End keep this false, so the tail of the movie is
                // shown.
                return m_Ended && m_Ready.Count == 0;
            }
        }
    }

    public string? Error
    {
        get
        {
            lock (m_Lock)
            {
                return m_Error;
            }
        }
    }

    /// <summary>Keeps the first reason only.</summary>
    public void Fail(string reason)
    {
        lock (m_Lock)
        {
            m_Error ??= reason;
        }
    }

    public void End()
    {
        lock (m_Lock)
        {
            m_Ended = true;
            Monitor.PulseAll(m_Lock);
        }
    }

    public void Stop()
    {
        lock (m_Lock)
        {
            m_Stopping = true;
            Monitor.PulseAll(m_Lock);
        }
    }

    /// <summary>A buffer for the next picture; blocks while enough wait; null once stopping.</summary>
    public byte[]? TakeBuffer(int size)
    {
        lock (m_Lock)
        {
            // The wait is here and not in Add, so the limit holds as long as a single thread takes
            // a buffer and then adds it.
            while (m_Ready.Count >= Depth && !m_Stopping)
            {
                Monitor.Wait(m_Lock);
            }
            if (m_Stopping)
            {
                return null;
            }
            while (m_Free.Count > 0)
            {
                byte[] b = m_Free.Pop();
                // Buffers of another size are dropped, so after a size change the old ones
                // disappear from the pool.
                if (b.Length == size)
                {
                    return b;
                }
            }
        }
        return new byte[size];
    }

    public void Add(MovieFrame frame)
    {
        lock (m_Lock)
        {
            m_Ready.Enqueue(frame);
            Monitor.PulseAll(m_Lock);
        }
    }

    public bool TryTake(TimeSpan wait, out MovieFrame frame)
    {
        lock (m_Lock)
        {
            var deadline = Stopwatch.StartNew();
            // The stopwatch spans repeated wake-ups, so they cannot extend the wait; a zero wait
            // only looks.
            while (m_Ready.Count == 0 && !m_Ended && deadline.Elapsed < wait)
            {
                Monitor.Wait(m_Lock, wait - deadline.Elapsed);
            }
            if (m_Ready.Count == 0)
            {
                frame = default;
                return false;
            }
            frame = m_Ready.Dequeue();
            // Wakes a decoder waiting for room.
            Monitor.PulseAll(m_Lock);
            return true;
        }
    }

    public void Recycle(MovieFrame frame)
    {
        lock (m_Lock)
        {
            // Six buffers cover four waiting pictures, one on screen and one being filled; extras
            // go to the garbage collector. The caller must not use the pixels after this.
            if (m_Free.Count < Depth + 2)
            {
                m_Free.Push(frame.Pixels);
            }
        }
    }
}
