using Cradle.Engine.Logging;
using Microsoft.Extensions.Logging;

namespace Cradle.Engine.Crash;

/// <summary>
/// The desktop crash-reporting service: each report becomes one structured error in the engine log, with
/// the application identifier, the user id and the scene data at the time of the report.
/// </summary>
public sealed class LogCrashReporter : ICrashReporter
{
    private readonly ILogger m_Log = EngineLog.For("CrashReport");
    private readonly SortedDictionary<string, string> m_SceneData = new(StringComparer.Ordinal);

    public CrashReporterConfig? Config { get; private set; }

    public string? AppId { get; private set; }

    public string? UserId { get; private set; }

    public IReadOnlyDictionary<string, string> SceneData => m_SceneData;

    public void Configure(CrashReporterConfig config) => Config = config;

    public void Initialize(string appId) => AppId = appId;

    public void ReportException(string name, string message, string stackTrace)
    {
        string data = string.Join(", ", m_SceneData.Select(kv => $"{kv.Key}={Quote(kv.Value)}"));
        m_Log.LogError("Report {Name}: {Message} | app={AppId} user={UserId} data={{{SceneData}}} stack={Stack}",
            name, message, AppId ?? "", UserId ?? "", data, stackTrace);
    }

    public void SetSceneData(string key, string value) => m_SceneData[key] = value;

    public void SetUserId(string? userId) => UserId = userId;

    private static string Quote(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\n", "\\n").Replace("\"", "\\\"") + "\"";
}
