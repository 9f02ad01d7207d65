namespace Cradle.Engine.Assets;

/// <summary>A background open: read and decode run on the thread pool; the main thread polls <see cref="IsDone"/>.</summary>
public sealed class ArchiveRequest
{
    private readonly Task<AssetArchive?> m_Task;

    internal ArchiveRequest(Task<AssetArchive?> task) => m_Task = task;

    public bool IsDone => m_Task.IsCompleted;

    /// <summary>The archive, or null when it failed (the failure is already logged). Only once done.</summary>
    public AssetArchive? Archive => m_Task.IsCompletedSuccessfully ? m_Task.Result : null;

    /// <summary>Blocks until done (tests and benchmarks).</summary>
    public AssetArchive? Wait()
    {
        ((IAsyncResult)m_Task).AsyncWaitHandle.WaitOne();
        return Archive;
    }
}
