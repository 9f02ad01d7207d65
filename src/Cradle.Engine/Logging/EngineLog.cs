using Microsoft.Extensions.Logging;

namespace Cradle.Engine.Logging;

/// <summary>
/// The engine log: Microsoft.Extensions.Logging written synchronously to standard error, so that nothing is
/// lost when the process ends. Listeners (tests, the strict-mode summary) see every entry as it is written.
/// </summary>
public static class EngineLog
{
    private static ILoggerFactory s_Factory = Create(LogLevel.Information);

    public static LogLevel MinimumLevel { get; private set; } = LogLevel.Information;

    /// <summary>Raised for every entry at or above the minimum level: level, category, formatted text.</summary>
    public static event Action<LogLevel, string, string>? Written;

    public static ILogger For(string category) => new ForwardingLogger(category);

    public static ILogger For<T>() => For(typeof(T).Name);

    public static void Configure(LogLevel minimum)
    {
        MinimumLevel = minimum;
        var old = s_Factory;
        s_Factory = Create(minimum);
        old.Dispose();
    }

    internal static void Raise(LogLevel level, string category, string text) => Written?.Invoke(level, category, text);

    internal static ILogger Resolve(string category) => s_Factory.CreateLogger(category);

    private static ILoggerFactory Create(LogLevel minimum) =>
        LoggerFactory.Create(b => b.SetMinimumLevel(minimum).AddProvider(new StderrLoggerProvider()));

    // Loggers handed out stay valid across Configure: they resolve the current factory on each write.
    private sealed class ForwardingLogger(string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= MinimumLevel && logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter) =>
            Resolve(category).Log(logLevel, eventId, state, exception, formatter);
    }
}
