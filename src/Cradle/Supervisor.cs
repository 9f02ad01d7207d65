using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Cradle.Engine;
using Cradle.Engine.Logging;
using Cradle.Engine.Native;
using Cradle.Host;
using Cradle.Host.Abi;
using Cradle.Host.Debugging;
using Cradle.Host.Debugging.Trace;
using Microsoft.Extensions.Logging;

namespace Cradle;

/// <summary>
/// Runs Cradle again as a child process and watches it. A wild pointer in the module ends the process with a
/// signal, and nothing inside it can be trusted to write a line then; the parent outlives it, reads the
/// child's flight record and says what crashed, where and in which frame, sends the crash report when a DSN
/// is configured, finishes the trace, and exits with the child's code (128 + the signal).
/// </summary>
internal static partial class Supervisor
{
    public const string OffVariable = "CRADLE_UNSUPERVISED";

    private static readonly ILogger s_Log = EngineLog.For("Supervisor");

    /// <summary>True in the parent: not the child, and not switched off.</summary>
    public static bool Wanted =>
        Environment.GetEnvironmentVariable(FlightRecord.EnvironmentVariable) is null or ""
        && Environment.GetEnvironmentVariable(OffVariable) is null or "";

    public static int Run(string? modulePath, string? dsn, string appId, string? recordPath)
    {
        string record = Path.Combine(Path.GetTempPath(), $"cradle-flight-{Environment.ProcessId}-{Guid.NewGuid():N}");
        File.WriteAllBytes(record, new byte[FlightRecord.Size]);
        string? pending = recordPath != null ? record + ".frames" : null;
        try
        {
            var psi = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardError = true };
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
            {
                psi.ArgumentList.Add(typeof(Supervisor).Assembly.Location);
            }
            foreach (string a in Environment.GetCommandLineArgs().AsSpan(1))
            {
                psi.ArgumentList.Add(a);
            }
            psi.Environment[FlightRecord.EnvironmentVariable] = record;
            if (pending != null)
            {
                try
                {
                    PendingFrames.Create(pending);
                    psi.Environment[PendingFrames.EnvironmentVariable] = pending;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    s_Log.LogWarning("A crash will lose the trace's last frames: {Message}", e.Message);
                }
            }
            using var child = Process.Start(psi)!;
            var tail = new Queue<string>();
            child.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is string line)
                {
                    Console.Error.WriteLine(line);
                    lock (tail)
                    {
                        tail.Enqueue(line);
                        if (tail.Count > 400)
                        {
                            tail.Dequeue();
                        }
                    }
                }
            };
            child.BeginErrorReadLine();
            // Ctrl+C reaches the child too, which quits through its normal path; a TERM is passed on.
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => c.Cancel = true);
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
            {
                c.Cancel = true;
                ChildProcess.Signal(child.Id, ChildProcess.SigTerm);
            });
            child.WaitForExit();
            int code = child.ExitCode;
            if (code is > 128 and < 160)
            {
                string[] lines;
                lock (tail)
                {
                    lines = [.. tail];
                }
                Crashed(code - 128, FlightRecord.Read(record), lines, modulePath, dsn, appId, recordPath, pending);
            }
            return code;
        }
        finally
        {
            File.Delete(record);
            if (pending != null)
            {
                File.Delete(pending);
            }
        }
    }

    private static void Crashed(int signal, FlightRecord.Facts? read, string[] stderr, string? modulePath, string? dsn, string appId, string? recordPath, string? pending)
    {
        FlightRecord.Facts facts = read ?? new FlightRecord.Facts(0, -1, null, null);
        string module = facts.Module ?? modulePath ?? "(the game module was not loaded yet)";
        string call = facts.Call is >= 0 and <= (int)HostCall.FixFileError ? ModuleWatch.Name((HostCall)facts.Call) : "no module call";
        // A wild pointer the host itself read inside a callback shows in the runtime's last managed stack.
        string? callback = stderr.Reverse().Select(l => CallbackFrame().Match(l)).FirstOrDefault(m => m.Success)?.Groups[1].Value;
        string name = ChildProcess.SignalName(signal);
        if (recordPath != null)
        {
            // The trace knows the callback in progress also when the crash was in native code inside it.
            callback = CrashTrace.Finish(recordPath, pending, new CrashTrace.Facts(signal, name, facts.Frame, call, callback))?.Callback ?? callback;
        }
        string where = $"{module} during {call}{(callback != null ? $", callback {callback}" : "")}, frame {facts.Frame}";
        s_Log.LogCritical("Cradle crashed: {Signal} in the game module {Where}; exit code {Code}", name, where, 128 + signal);
        if (dsn != null)
        {
            try
            {
                SentryCrashReporter.SendNativeCrash(dsn, appId, name, where, facts);
            }
            catch (Exception e)
            {
                s_Log.LogError("The crash report could not be sent: {Message}", e.Message);
            }
        }
    }

    [GeneratedRegex(@"at Cradle\.Host\.CallbackTable\.(\w+)\(")]
    private static partial Regex CallbackFrame();
}
