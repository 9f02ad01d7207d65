namespace Cradle.Engine.Archives;

/// <summary>A background open: read and decode run on the thread pool; the main thread polls <see cref="IsDone"/>.</summary>
public sealed class ArchiveRequest
{
    private readonly Task<(AssetArchive? Archive, string? Reason)> m_Task;
    private readonly string m_Name;
    private bool m_Told;

    internal ArchiveRequest(Task<(AssetArchive?, string?)> task, string name)
    {
        m_Task = task;
        m_Name = name;
    }

    public bool IsDone => m_Task.IsCompleted;

    /// <summary>The archive, or null when it failed; the first read of a failure logs it. Only once done.</summary>
    public AssetArchive? Archive
    {
        get
        {
            if (!m_Task.IsCompleted)
            {
                return null;
            }
            var (archive, reason) = m_Task.IsCompletedSuccessfully ? m_Task.Result : (null, m_Task.Exception?.InnerException?.Message ?? "the open was cancelled");
            if (!m_Told)
            {
                m_Told = true;
                AssetArchive.LogFailure(m_Name, reason);
            }
            return archive;
        }
    }

    /// <summary>Blocks until done (tests and benchmarks).</summary>
    public AssetArchive? Wait()
    {
        ((IAsyncResult)m_Task).AsyncWaitHandle.WaitOne();
        return Archive;
    }
}
