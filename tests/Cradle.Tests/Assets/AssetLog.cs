/*
 * Subscribes to the static EngineLog.Written event on construction and unsubscribes in Dispose, so
 * an instance left undisposed stays reachable and keeps collecting entries from later tests.
 */
using Cradle.Engine;
using Microsoft.Extensions.Logging;

namespace Cradle.Tests.Assets;

/// <summary>Collects engine log entries at warning level and above, with the writing thread, while alive.</summary>
public sealed class AssetLog : IDisposable
{
    public List<(LogLevel Level, string Text, int Thread)> Entries { get; } = [];

    public AssetLog() => EngineLog.Written += OnWritten;

    public IEnumerable<string> Errors => Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Text);

    public void Dispose() => EngineLog.Written -= OnWritten;

    private void OnWritten(LogLevel level, string category, string text)
    {
        if (level >= LogLevel.Warning)
        {
            // Engine code may log from worker threads, and List does not support concurrent adds.
            lock (Entries)
            {
                Entries.Add((level, text, Environment.CurrentManagedThreadId));
            }
        }
    }
}
