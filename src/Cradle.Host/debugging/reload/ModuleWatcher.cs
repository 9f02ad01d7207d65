using System.Diagnostics;

namespace Cradle.Host.Debugging.Reload;

/// <summary>
/// Notices a new build of the module file: its size or time changed from the running build's and then
/// stayed the same for the settle time, so a linker still writing it is not caught halfway. Polled from
/// the frame loop; a look at the file costs one stat, and happens at most every poll interval.
/// </summary>
public sealed class ModuleWatcher(string path, TimeSpan settle, TimeSpan poll)
{
    private readonly Stopwatch m_Clock = Stopwatch.StartNew();
    private FileStamp m_Running = FileStamp.Of(path);
    private FileStamp m_Seen;
    private TimeSpan m_SeenAt;
    private TimeSpan m_LastLook = -poll;

    public string Path => path;

    /// <summary>True once, when a changed file has settled.</summary>
    public bool Changed()
    {
        TimeSpan now = m_Clock.Elapsed;
        if (now - m_LastLook < poll)
        {
            return false;
        }
        m_LastLook = now;
        FileStamp stamp = FileStamp.Of(path);
        if (stamp != m_Seen)
        {
            m_Seen = stamp;
            m_SeenAt = now;
            return false;
        }
        // A missing or empty file is a build in progress, never a build.
        if (stamp == m_Running || stamp.Length <= 0 || now - m_SeenAt < settle)
        {
            return false;
        }
        m_Running = stamp;
        return true;
    }

    /// <summary>The file as it is now is the running build (after a reload asked by hand).</summary>
    public void Accept() => m_Running = m_Seen = FileStamp.Of(path);
}
