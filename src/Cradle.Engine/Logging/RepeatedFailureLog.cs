using System.Diagnostics;
using Microsoft.Extensions.Logging;

namespace Cradle.Engine.Logging;

/// <summary>
/// Logs a failure that may repeat every frame: the first occurrence in full (kind, message, stack), then, for
/// as long as the same failure keeps coming, one line a second with how many more there were. A different
/// failure closes the count and is logged in full, and so does the same failure after a quiet second.
/// Main thread.
/// </summary>
public sealed class RepeatedFailureLog(ILogger log, string what)
{
    private static readonly long s_Second = Stopwatch.Frequency;

    private string? m_Key;
    private int m_More;
    private long m_Since;
    private long m_Last;

    public void Report(Exception e, string text)
    {
        string key = e.GetType().FullName + ": " + e.Message;
        long now = Stopwatch.GetTimestamp();
        bool repeat = key == m_Key && now - m_Last < s_Second;
        m_Last = now;
        if (repeat)
        {
            m_More++;
            Tick();
            return;
        }
        Flush();
        m_Key = key;
        log.LogError("{What}: {Failure}", what, text);
    }

    /// <summary>Call once a frame: writes the count of repeats once a second has passed since the last line.</summary>
    public void Tick()
    {
        if (m_More > 0 && Stopwatch.GetTimestamp() - m_Since >= s_Second)
        {
            Flush();
        }
    }

    /// <summary>Forgets the failure being counted (tests; a fresh start).</summary>
    public void Reset()
    {
        m_Key = null;
        m_More = 0;
    }

    private void Flush()
    {
        if (m_More > 0)
        {
            log.LogError("{What}: same failure {More} more times ({Key})", what, m_More, m_Key);
        }
        m_More = 0;
        m_Since = Stopwatch.GetTimestamp();
    }
}
