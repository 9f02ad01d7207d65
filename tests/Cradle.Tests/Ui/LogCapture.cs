/*
 * Subscribes to EngineLog.Written on construction and sorts message texts into two lists by level
 * until it is disposed; without Dispose the event would keep the capture alive and collecting.
 */
using Cradle.Engine;
using Microsoft.Extensions.Logging;

namespace Cradle.Tests.Ui;

/// <summary>Collects engine log errors and warnings while alive.</summary>
internal sealed class LogCapture : IDisposable
{
    public readonly List<string> Errors = [];
    public readonly List<string> Warnings = [];

    public LogCapture() => EngineLog.Written += OnWritten;

    private void OnWritten(LogLevel level, string category, string text)
    {
        // Critical ranks above Error and lands here too; levels below Warning are dropped.
        if (level >= LogLevel.Error)
        {
            Errors.Add(text);
        }
        else if (level == LogLevel.Warning)
        {
            Warnings.Add(text);
        }
    }

    public void Dispose() => EngineLog.Written -= OnWritten;
}
