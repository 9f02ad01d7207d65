using System.Text.Json;
using Cradle.Engine;
using Cradle.Engine.Crash;
using Cradle.Engine.UserInput;
using Cradle.Host;
using Cradle.Host.Abi;
using Sentry;
using Sentry.Protocol;

namespace Cradle;

/// <summary>
/// The crash-reporting service with a Sentry backend, used only when a DSN is configured (<c>--crash-dsn</c>
/// or <c>SENTRY_DSN</c>): each report goes to the log as before and is sent with the scene data, the user id,
/// the application identifier, the module file and the frame. Without a DSN nothing leaves the machine.
/// </summary>
public sealed class SentryCrashReporter(string dsn, LogCrashReporter log) : ICrashReporter, IDisposable
{
    private static readonly TimeSpan s_Flush = TimeSpan.FromSeconds(5);

    private IDisposable? m_Sdk;
    private string? m_AppId;

    public void Configure(CrashReporterConfig config) => log.Configure(config);

    public void Initialize(string appId)
    {
        log.Initialize(appId);
        m_AppId = appId;
        m_Sdk = Start(dsn, appId);
        Publish();
    }

    public void ReportException(string name, string message, string stackTrace)
    {
        log.ReportException(name, message, stackTrace);
        var e = new SentryEvent { Message = message, Level = SentryLevel.Error };
        e.SentryExceptions = [new SentryException { Type = name, Value = message }];
        e.SetExtra("stack", stackTrace);
        Send(e, m_AppId, log.UserId, log.SceneData, ModuleWatch.Frame, FlightRecord.Module ?? Platform.ModulePath);
    }

    public void SetSceneData(string key, string value)
    {
        log.SetSceneData(key, value);
        Publish();
    }

    public void SetUserId(string? userId)
    {
        log.SetUserId(userId);
        Publish();
    }

    public void Dispose() => m_Sdk?.Dispose();

    /// <summary>
    /// Sends the report of a module that killed the child process (from the supervising side), with what the
    /// child published to its flight record.
    /// </summary>
    public static void SendNativeCrash(string dsn, string appId, string signal, string where, FlightRecord.Facts facts)
    {
        using IDisposable sdk = Start(dsn, appId);
        string? user = null;
        var data = new Dictionary<string, string>();
        if (facts.Report is string json)
        {
            try
            {
                var report = JsonSerializer.Deserialize<PublishedReport>(json);
                user = report?.User;
                data = report?.Data ?? data;
            }
            catch (JsonException)
            {
            }
        }
        var e = new SentryEvent { Message = $"{signal} in the game module {where}", Level = SentryLevel.Fatal };
        e.SentryExceptions = [new SentryException { Type = signal, Value = where }];
        Send(e, appId, user, data, facts.Frame, facts.Module);
    }

    private static IDisposable Start(string dsn, string appId) => SentrySdk.Init(o =>
    {
        o.Dsn = dsn;
        o.Release = "cradle@" + typeof(SentryCrashReporter).Assembly.GetName().Version;
        o.AutoSessionTracking = false;
        o.SendDefaultPii = false;
        o.IsGlobalModeEnabled = true;
        o.Environment = "desktop";
        o.SetBeforeSend((ev, _) =>
        {
            ev.SetTag("app_id", appId);
            return ev;
        });
    });

    private static void Send(SentryEvent e, string? appId, string? user, IEnumerable<KeyValuePair<string, string>> data, long frame, string? module)
    {
        foreach (var kv in data)
        {
            e.SetExtra(kv.Key, kv.Value);
        }
        e.SetTag("app_id", appId ?? "");
        e.SetTag("frame", frame.ToString(System.Globalization.CultureInfo.InvariantCulture));
        e.SetTag("module", module ?? "");
        if (user != null)
        {
            e.User = new SentryUser { Id = user };
        }
        SentrySdk.CaptureEvent(e);
        SentrySdk.Flush(s_Flush);
    }

    // The supervisor sends a native crash with the user id and scene data the child last had.
    private void Publish() => FlightRecord.PublishReport(JsonSerializer.Serialize(new PublishedReport(log.UserId, new Dictionary<string, string>(log.SceneData))));

    private sealed record PublishedReport(string? User, Dictionary<string, string> Data);
}
