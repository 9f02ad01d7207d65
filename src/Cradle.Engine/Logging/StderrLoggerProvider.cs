/*
 * Formats log entries and writes them to standard error under one lock shared by the loggers, then
 * hands the same text to EngineLog.Raise for its listeners. The factory built in EngineLog applies
 * the minimum level; the check here refuses only LogLevel.None. Entries are not queued, so Dispose
 * has nothing to flush.
 */
using Microsoft.Extensions.Logging;

namespace Cradle.Engine.Logging;

/// <summary>One line per entry (more when the text or exception has several), written at once.</summary>
internal sealed class StderrLoggerProvider : ILoggerProvider
{
    private static readonly object s_Lock = new();

    public ILogger CreateLogger(string categoryName) => new StderrLogger(categoryName);

    public void Dispose()
    {
    }

    private sealed class StderrLogger(string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
            {
                return;
            }
            string text = formatter(state, exception);
            if (exception != null)
            {
                text = text.Length == 0 ? exception.ToString() : text + Environment.NewLine + exception;
            }
            // A message that names its category itself ("strict: …" from Strict) is not prefixed twice.
            if (text.Length > category.Length && text[category.Length] == ':' && text.StartsWith(category, StringComparison.OrdinalIgnoreCase))
            {
                // With category "Strict", the text "strict: bad call" becomes "bad call" and a
                // warning prints as "warn Strict: bad call".
                text = text[(category.Length + 1)..].TrimStart();
            }
            lock (s_Lock)
            {
                Console.Error.WriteLine($"{Tag(logLevel)} {category}: {text}");
            }
            // Raised after the lock is released, so a slow listener does not hold up other
            // threads' writes; entries from different threads may therefore reach listeners in
            // another order than they were printed.
            EngineLog.Raise(logLevel, category, text);
        }

        private static string Tag(LogLevel level) => level switch
        {
            LogLevel.Trace => "trce",
            LogLevel.Debug => "dbug",
            LogLevel.Information => "info",
            LogLevel.Warning => "warn",
            LogLevel.Error => "fail",
            _ => "crit",
        };
    }
}
