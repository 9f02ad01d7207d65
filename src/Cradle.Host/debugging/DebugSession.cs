using Cradle.Engine;
using Cradle.Engine.Logging;
using Cradle.Engine.Platform;
using Cradle.Host.Debugging.Replay;
using Cradle.Host.Debugging.Strict;
using Cradle.Host.Debugging.Trace;
using Microsoft.Extensions.Logging;

namespace Cradle.Host.Debugging;

/// <summary>
/// Puts the debugging tools of one run in place (trace, replay, comparison, strict checks) and takes them
/// down at the end with their summaries.
/// </summary>
public static class DebugSession
{
    private static readonly ILogger s_Log = EngineLog.For("Debug");

    private static TraceWriter? s_Writer;
    private static StrictChecker? s_Strict;
    private static ComparingModule? s_Compare;
    private static ReplayModule? s_Replay;
    private static bool s_Running;

    /// <summary>Non-zero when the comparison found a difference.</summary>
    public static int ExitCode => s_Compare?.FirstDifference != null || s_RecordFailed ? 1 : 0;

    private static bool s_RecordFailed;

    public static StrictChecker? Strict => s_Strict;

    /// <summary>Checks the combination of options; returns a usage message, or null when they fit together.</summary>
    public static string? Check(DebugSettings s, bool hasModule, out TraceHeader? replayHeader)
    {
        replayHeader = null;
        if (s.Compare && s.Replay == null)
        {
            return "--compare needs --replay FILE.";
        }
        if (s.Replay != null && hasModule && !s.Compare)
        {
            return "--replay with --module compares the module with the trace: add --compare.";
        }
        if (s.Compare && !hasModule)
        {
            return "--compare needs --module PATH, the module to compare with the trace.";
        }
        if (s.Record != null && s.Replay != null && Path.GetFullPath(s.Record) == Path.GetFullPath(s.Replay))
        {
            return "--record and --replay name the same file.";
        }
        if (s.Replay != null)
        {
            try
            {
                replayHeader = TraceReader.ReadHeader(s.Replay);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                return $"--replay: {e.Message}";
            }
        }
        return null;
    }

    /// <summary>
    /// Installs the tools: the module (native, replayed or compared) goes behind a <see cref="DebugModule"/>
    /// and the entries report to <see cref="DebugHook"/>. Throws for a trace that cannot be created.
    /// </summary>
    public static void Start(DebugSettings s, TraceHeader recordHeader)
    {
        DebugHook.Reset();
        s_RecordFailed = false;
        s_Writer = null;
        s_Strict = null;
        s_Compare = null;
        s_Replay = null;
        if (!s.Any)
        {
            return;
        }
        IGameModule module;
        if (s.Replay != null && s.Compare)
        {
            s_Compare = new ComparingModule(new NativeGameModule(Platform.ModulePath), s.Replay);
            module = s_Compare;
        }
        else if (s.Replay != null)
        {
            s_Replay = new ReplayModule(s.Replay);
            module = s_Replay;
        }
        else
        {
            module = Platform.Module;
        }
        s_Writer = s.Record != null ? new TraceWriter(s.Record, recordHeader, PendingFrames.FromEnvironment()) : null;
        s_Strict = s.Strict ? new StrictChecker() : null;
        Platform.Module = new DebugModule(module);
        DebugHook.Install(s_Writer, s_Strict, s_Compare);
        s_Running = true;
        GameLoop.ShuttingDown += Stop;
    }

    /// <summary>Closes the trace and logs the summaries. Safe to call more than once.</summary>
    public static void Stop()
    {
        GameLoop.ShuttingDown -= Stop;
        if (!s_Running)
        {
            return;
        }
        s_Running = false;
        DebugHook.Install(null, null, null);
        if (s_Writer != null)
        {
            s_Writer.Dispose();
            s_RecordFailed = s_Writer.Failed;
            if (s_RecordFailed)
            {
                s_Log.LogError("The trace is incomplete: recording stopped when a write failed (see above)");
            }
            else
            {
                s_Log.LogInformation("Trace written with {Frames} frames", DebugHook.Frame + 1);
            }
            s_Writer = null;
        }
        if (s_Strict != null)
        {
            string summary = s_Strict.Summary();
            if (s_Strict.Total > 0)
            {
                s_Log.LogWarning("{Summary}", summary);
            }
            else
            {
                s_Log.LogInformation("{Summary}", summary);
            }
        }
        s_Compare?.Finish();
        s_Compare?.Dispose();
        s_Replay?.Dispose();
        s_Replay = null;
    }
}
