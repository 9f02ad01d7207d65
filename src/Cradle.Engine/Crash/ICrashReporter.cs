namespace Cradle.Engine.Crash;

/// <summary>Automatic report threshold of a crash-reporting service.</summary>
public enum CrashReportLevel
{
    None,
    Exception,
    Error,
}

/// <summary>Settings given to a crash-reporting service before it is initialised.</summary>
public sealed record CrashReporterConfig(
    bool DebugLog,
    string? Channel,
    string? Version,
    string? User,
    long StartDelay,
    CrashReportLevel AutoReportLevel,
    bool QuitAfterReport);

/// <summary>A crash-reporting service. Every call is made on the main thread.</summary>
public interface ICrashReporter
{
    void Configure(CrashReporterConfig config);

    void Initialize(string appId);

    /// <summary>Reports a caught exception by name, message and stack trace.</summary>
    void ReportException(string name, string message, string stackTrace);

    /// <summary>Key/value data sent along with any later report.</summary>
    void SetSceneData(string key, string value);

    void SetUserId(string? userId);
}
