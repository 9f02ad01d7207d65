using Cradle.Engine;
using Microsoft.Extensions.Logging;

namespace Cradle.Tests.Support;

/// <summary>Collects engine log entries while alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Category, string Text)> m_Entries = [];

    public LogCapture() => EngineLog.Written += OnWritten;

    public IReadOnlyList<(LogLevel Level, string Category, string Text)> Entries => m_Entries;

    public IEnumerable<string> Errors => m_Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Text);

    public void Dispose() => EngineLog.Written -= OnWritten;

    private void OnWritten(LogLevel level, string category, string text) => m_Entries.Add((level, category, text));
}
