/*
 * Subscribes to the static EngineLog.Written event on construction and stores each entry until
 * Dispose unsubscribes. Without Dispose the event would keep this object alive and collecting
 * during later tests.
 */
using Cradle.Engine;
using Cradle.Engine.Logging;
using Microsoft.Extensions.Logging;

namespace Cradle.Tests.Support;

/// <summary>Collects engine log entries, with the writing thread, while alive. Background work may log too, hence the lock.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<Entry> m_Entries = [];

    public LogCapture() => EngineLog.Written += OnWritten;

    public readonly record struct Entry(LogLevel Level, string Category, string Text, int Thread);

    public IReadOnlyList<Entry> Entries
    {
        get
        {
            // Hands out a copy, so a caller can enumerate it while other threads go on logging.
            lock (m_Entries)
            {
                return [.. m_Entries];
            }
        }
    }

    /// <summary>
    /// Takes Error and the levels above it, whereas Warnings matches its one level exactly.
    /// </summary>
    public IReadOnlyList<string> Errors => Texts(l => l >= LogLevel.Error);

    public IReadOnlyList<string> Warnings => Texts(l => l == LogLevel.Warning);

    public void Dispose() => EngineLog.Written -= OnWritten;

    private List<string> Texts(Func<LogLevel, bool> which) => Entries.Where(e => which(e.Level)).Select(e => e.Text).ToList();

    private void OnWritten(LogLevel level, string category, string text)
    {
        lock (m_Entries)
        {
            // The handler runs on the thread that raised the event, so this id is the writer's.
            m_Entries.Add(new Entry(level, category, text, Environment.CurrentManagedThreadId));
        }
    }
}
