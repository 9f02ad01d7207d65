/*
 * Declares the options of a run, checks them and starts the game. Invoke first validates values
 * and combinations, then binds the native module to prove that it loads. After that it either
 * hands over to Supervisor or sets up this process and enters GameLoop.Run, with BuildScene as the
 * callback that makes the scene. Much of the configuration travels through static members of
 * Platform, Launcher, LoopControl and others, so it has to be set before the loop starts. Bad
 * usage returns 2, a module that cannot be used 3.
 */
using System.CommandLine;
using System.Globalization;
using Cradle.Engine;
using Cradle.Engine.Crash;
using Cradle.Engine.Logging;
using Cradle.Engine.Native;
using Cradle.Engine.Platform;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Engine.UserInput;
using Cradle.Host;
using Cradle.Host.Abi;
using Cradle.Host.Debugging;
using Cradle.Host.Debugging.Inspector;
using Cradle.Host.Debugging.Reload;
using Cradle.Host.Debugging.Trace;
using Microsoft.Extensions.Logging;

namespace Cradle;

/// <summary>The options of <c>cradle run</c> and what they do.</summary>
internal static class RunOptions
{
    /// <summary>
    /// The option objects are static because AddTo puts the same ones on two commands and Invoke
    /// uses them as keys into the parse result.
    /// </summary>
    private static readonly Option<string?> s_Module = new("--module") { HelpName = "PATH", Description = "Load the game module from this file instead of searching for gamedll." };
    private static readonly Option<bool> s_FullScreen = new("--fullscreen") { Description = "Start in borderless full screen; F11 or Alt+Enter switches it." };
    private static readonly Option<bool> s_Headless = new("--headless") { Description = "No visible window and no sound device; everything else runs as usual." };
    /// <summary>
    /// Any other value is a parse error, so in Invoke's platform switch the default case means that
    /// the option was not given.
    /// </summary>
    private static readonly Option<string?> s_Emulate = new Option<string?>("--emulate") { Description = "Report a mobile platform to the module: android or ios (on-screen keyboard drawn by Cradle)." }
        .AcceptOnlyFromAmong("android", "ios");
    /// <summary>
    /// Nullable, here and in the options below, so that an absent option can be told from a given
    /// value.
    /// </summary>
    private static readonly Option<long?> s_Frames = new("--frames") { HelpName = "N", Description = "End after N frames through the normal quit path." };
    /// <summary>
    /// Because of the default, the value alone cannot show whether the user gave a size; Invoke
    /// asks the parse result for that when replaying.
    /// </summary>
    private static readonly Option<string> s_Size = new("--size") { HelpName = "WxH", Description = "Screen size in pixels, WxH.", DefaultValueFactory = _ => "1280x720" };
    private static readonly Option<double?> s_FixedStep = new("--fixed-step") { HelpName = "SECONDS", Description = "Game time advances by exactly SECONDS each frame; frames are not paced." };
    private static readonly Option<string?> s_Screenshot = new("--screenshot") { HelpName = "FILE", Description = "Write the last frame drawn as a PNG before quitting." };
    private static readonly Option<string> s_LogLevel = new("--log-level") { HelpName = "LEVEL", Description = "trace, debug, information, warning, error, critical or none.", DefaultValueFactory = _ => "information" };
    private static readonly Option<string?> s_CrashAppId = new("--crash-app-id") { HelpName = "ID", Description = "Crash-reporting application identifier, ten hexadecimal digits." };
    private static readonly Option<string?> s_Input = new("--input") { HelpName = "FILE", Description = "Feed scripted touches, keys and text from FILE (see docs/input-script.md)." };
    private static readonly Option<long> s_StatsEvery = new("--stats-every") { HelpName = "N", Description = "Log memory, GPU object, node, archive and instance counts every N frames." };
    private static readonly Option<bool> s_Paused = new("--paused") { Description = "Start paused: F6 resumes, F7 runs one frame (see docs/debugging.md)." };
    private static readonly Option<int?> s_FastForward = new("--fast-forward") { HelpName = "N", Description = "Run N frame steps per shown frame (F8 switches it)." };
    private static readonly Option<double?> s_SlowMotion = new("--slow-motion") { HelpName = "FACTOR", Description = "Show frames FACTOR times more slowly (F9 switches it)." };
    private static readonly Option<bool> s_Strict = new("--strict") { Description = "Warn about every callback that misuses the table; a summary at quit." };
    private static readonly Option<string?> s_Record = new("--record") { HelpName = "FILE", Description = "Record every call across the module boundary to FILE (see docs/trace-format.md)." };
    private static readonly Option<string?> s_Replay = new("--replay") { HelpName = "FILE", Description = "Run from a trace instead of a module; with --module and --compare, compare the module with it." };
    private static readonly Option<long?> s_MemoryBudget = new("--memory-budget") { HelpName = "MIB", Description = "MiB allowed for decoded textures, meshes and UI staging together (default 1024)." };
    private static readonly Option<string?> s_CrashDsn = new("--crash-dsn") { HelpName = "DSN", Description = "Send crash reports to this Sentry DSN (also SENTRY_DSN); without one nothing leaves the machine." };
    private static readonly Option<double?> s_Watchdog = new("--watchdog") { HelpName = "SECONDS", Description = "Log a module call that runs longer than SECONDS (default 5)." };
    private static readonly Option<bool> s_Inspect = new("--inspect") { Description = "Open the inspector at start (F1 opens and closes it; see docs/debugging.md)." };
    private static readonly Option<string?> s_InspectDump = new("--inspect-dump") { HelpName = "FILE", Description = "Write the inspector's model as JSON to FILE when the run ends." };
    private static readonly Option<bool> s_Watch = new("--watch") { Description = "Reload the module when its file is rebuilt (or on F5), re-running the recorded inputs to the current frame." };
    private static readonly Option<long?> s_WatchLimit = new("--watch-limit") { HelpName = "FRAMES", Description = "With --watch: record at most FRAMES frames of inputs (default 216000)." };
    private static readonly Option<bool> s_Compare = new("--compare") { Description = "With --replay and --module: report where the module's callbacks first differ from the trace." };

    /// <summary>
    /// An option is recognised on a command only if it is added here, so a new field needs a line
    /// in this method as well as its use in Invoke.
    /// </summary>
    public static void AddTo(Command command)
    {
        command.Options.Add(s_Module);
        command.Options.Add(s_Headless);
        command.Options.Add(s_FullScreen);
        command.Options.Add(s_Emulate);
        command.Options.Add(s_Frames);
        command.Options.Add(s_Size);
        command.Options.Add(s_FixedStep);
        command.Options.Add(s_Screenshot);
        command.Options.Add(s_LogLevel);
        command.Options.Add(s_CrashAppId);
        command.Options.Add(s_Input);
        command.Options.Add(s_StatsEvery);
        command.Options.Add(s_Paused);
        command.Options.Add(s_FastForward);
        command.Options.Add(s_SlowMotion);
        command.Options.Add(s_Strict);
        command.Options.Add(s_Record);
        command.Options.Add(s_Replay);
        command.Options.Add(s_Compare);
        command.Options.Add(s_MemoryBudget);
        command.Options.Add(s_CrashDsn);
        command.Options.Add(s_Watchdog);
        command.Options.Add(s_Inspect);
        command.Options.Add(s_InspectDump);
        command.Options.Add(s_Watch);
        command.Options.Add(s_WatchLimit);
    }

    /// <summary>
    /// Returns the exit code. The order matters: the cheap checks come first, then the module is
    /// bound, then process-wide state is changed and the loop runs. A new check belongs before the
    /// Supervisor branch, so that bad usage is reported before a run begins.
    /// </summary>
    public static int Invoke(ParseResult r)
    {
        if (!CommandLine.TryParseLogLevel(r.GetValue(s_LogLevel)!, out LogLevel level))
        {
            return CommandLine.Usage($"unknown log level '{r.GetValue(s_LogLevel)}'.");
        }
        // Comes first so that whatever is logged by the later steps already follows the chosen
        // level.
        EngineLog.Configure(level);

        string? module = r.GetValue(s_Module);
        if (module != null && !File.Exists(module))
        {
            return CommandLine.Usage($"the module '{module}' does not exist.");
        }
        if (!CommandLine.TryParseSize(r.GetValue(s_Size)!, out int width, out int height))
        {
            return CommandLine.Usage($"--size wants WxH in pixels (for example 1280x720), not '{r.GetValue(s_Size)}'.");
        }
        long? frames = r.GetValue(s_Frames);
        // A null count fails this pattern, so a run without --frames passes and has no frame limit
        // from here.
        if (frames is < 1)
        {
            return CommandLine.Usage("--frames wants a count of 1 or more.");
        }
        double? step = r.GetValue(s_FixedStep);
        // NaN compares false with everything and would slip through the two range tests, hence the
        // test for a finite number.
        if (step is double s && (!double.IsFinite(s) || s <= 0 || s > 10))
        {
            return CommandLine.Usage("--fixed-step wants seconds above 0 and at most 10.");
        }
        string? appId = r.GetValue(s_CrashAppId);
        if (appId != null && !Launcher.IsValidAppId(appId))
        {
            return CommandLine.Usage($"--crash-app-id wants ten hexadecimal digits, not '{appId}'.");
        }
        // Checked now because the screenshot is written at the end of the run, when a mistyped
        // folder would cost the whole run.
        if (CommandLine.CheckOutputFile("--screenshot", r.GetValue(s_Screenshot)) is string badShot)
        {
            return CommandLine.Usage(badShot);
        }
        if (CommandLine.CheckOutputFile("--record", r.GetValue(s_Record)) is string badRecord)
        {
            return CommandLine.Usage(badRecord);
        }
        // Only a blank name is refused here; the path itself goes to DebugSession.Check further
        // down.
        if (r.GetValue(s_Replay) is { } replayPath && string.IsNullOrWhiteSpace(replayPath))
        {
            return CommandLine.Usage("--replay wants a file name.");
        }
        InputScript? script = null;
        if (r.GetValue(s_Input) is string inputPath)
        {
            if (string.IsNullOrWhiteSpace(inputPath))
            {
                return CommandLine.Usage("--input wants a file name.");
            }
            try
            {
                // The whole script is read and parsed before the game starts, so a syntax error is
                // a usage error and not a surprise in the middle of a run.
                script = InputScript.Parse(File.ReadAllText(inputPath), inputPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                return CommandLine.Usage($"--input: {e.Message}");
            }
        }

        int? fastForward = r.GetValue(s_FastForward);
        if (fastForward is < 1 or > 1000)
        {
            return CommandLine.Usage("--fast-forward wants a count of frame steps from 1 to 1000.");
        }
        double? slowMotion = r.GetValue(s_SlowMotion);
        if (slowMotion is double f && (!double.IsFinite(f) || f < 1 || f > 1000))
        {
            return CommandLine.Usage("--slow-motion wants a factor from 1 to 1000.");
        }
        long? budget = r.GetValue(s_MemoryBudget);
        if (budget is < 16 or > 1L << 20)
        {
            return CommandLine.Usage("--memory-budget wants MiB from 16 to 1048576.");
        }
        // The shift turns MiB into bytes: 64 becomes 67,108,864. The largest value allowed,
        // 1048576 MiB, becomes 2 to the power of 40, well within a long.
        MemoryBudget.Limit = budget is long mib ? mib << 20 : MemoryBudget.DefaultLimit;
        string? dump = r.GetValue(s_InspectDump);
        if (dump != null && !FolderExists(dump))
        {
            return CommandLine.Usage($"--inspect-dump: the folder of '{dump}' does not exist.");
        }
        var debug = new DebugSettings(r.GetValue(s_Record), r.GetValue(s_Replay), r.GetValue(s_Compare), r.GetValue(s_Strict));
        // Check returns the text of a problem or null. From here on, a replayed header that is not
        // null means that this run plays back a trace.
        if (DebugSession.Check(debug, module != null, out TraceHeader? replayed) is string problem)
        {
            return CommandLine.Usage(problem);
        }
        WatchSettings? watch = null;
        if (r.GetValue(s_Watch))
        {
            if (debug.Any)
            {
                return CommandLine.Usage("--watch does not combine with --record, --replay or --strict yet.");
            }
            if (r.GetValue(s_WatchLimit) is < 1)
            {
                return CommandLine.Usage("--watch-limit wants a frame count of 1 or more.");
            }
            // Without --module, takes the first of the platform's module names that exists in the
            // program's own folder, or null when none does. The path is made absolute so that it
            // does not depend on the current directory.
            string? file = module != null ? Path.GetFullPath(module)
                : NativeGameModule.PlatformFileNames.Select(n => Path.Combine(AppContext.BaseDirectory, n)).FirstOrDefault(File.Exists);
            if (file == null)
            {
                return CommandLine.Usage("--watch needs the module's file: none beside cradle, so give --module PATH.");
            }
            watch = new WatchSettings(file, r.GetValue(s_WatchLimit) ?? WatchSettings.DefaultFrameLimit);
        }
        else if (r.GetValue(s_WatchLimit) != null)
        {
            // Refused rather than ignored, so that a forgotten --watch is noticed.
            return CommandLine.Usage("--watch-limit goes with --watch.");
        }
        if (replayed != null)
        {
            // A replay draws at the recorded size and step unless told otherwise.
            if (r.GetResult(s_Size) is not { Implicit: false })
            {
                (width, height) = (replayed.Width, replayed.Height);
            }
            // Fills in the step only when --fixed-step was not given. Size needs the Implicit test
            // above instead, since its default is never null: a trace recorded at 800x600 replays
            // at 800x600 without --size, but an explicit --size 1280x720 wins even though it
            // equals the default.
            step ??= replayed.FixedStep;
        }

        double? watchdog = r.GetValue(s_Watchdog);
        if (watchdog is double w && (!double.IsFinite(w) || w < 0.1 || w > 3600))
        {
            return CommandLine.Usage("--watchdog wants seconds from 0.1 to 3600.");
        }
        // The option wins over the environment variable, and a variable that is set but empty
        // counts as absent.
        string? dsn = r.GetValue(s_CrashDsn) ?? (Environment.GetEnvironmentVariable("SENTRY_DSN") is { Length: > 0 } env ? env : null);
        // Tests only that the text is an absolute URI; nothing is contacted.
        if (dsn != null && !Uri.TryCreate(dsn, UriKind.Absolute, out _))
        {
            return CommandLine.Usage($"--crash-dsn wants a Sentry DSN (a URL), not '{dsn}'.");
        }
        // Set before the module is created below, which takes its path from here; null leaves the
        // search to NativeGameModule.
        Platform.ModulePath = module == null ? null : Path.GetFullPath(module);
        // A plain replay needs no module and skips this. With --compare the module is bound as
        // well, so a missing export shows now.
        if (replayed == null || debug.Compare)
        {
            // A module that cannot run is refused before the window opens.
            var native = new NativeGameModule(Platform.ModulePath);
            try
            {
                native.Bind();
            }
            catch (GameModuleLoadException e)
            {
                Console.Error.WriteLine($"cradle: {e.Message}");
                return CommandLine.ModuleError;
            }
            // Only a run without a trace installs the native module here; in a comparison the
            // binding above serves as a check and Platform.Module is left alone.
            if (replayed == null)
            {
                Platform.Module = native;
            }
        }
        if (level == LogLevel.None)
        {
            NativeStderr.Silence();
        }
        // Set ahead of the branch below because both paths use it: Supervisor receives it as an
        // argument, and the Launcher in this process reads the static.
        Launcher.AppId = appId ?? Launcher.DefaultAppId;
        // When supervision is wanted, this call stands for the whole run and its result is the
        // exit code. Everything below happens only in a process that runs the game itself, so
        // setup for the game belongs after this point.
        if (Supervisor.Wanted)
        {
            return Supervisor.Run(Platform.ModulePath, dsn, Launcher.AppId, debug.Record);
        }
        ChildProcess.DieWithParent();
        FlightRecord.OpenFromEnvironment();
        // Without a DSN, Launcher.CrashReporter keeps the value it has and no Sentry reporter is
        // created.
        if (dsn != null)
        {
            Launcher.CrashReporter = new SentryCrashReporter(dsn, new LogCrashReporter());
        }
        // The threshold is set before the watchdog starts, so that it works with the chosen time
        // from the beginning.
        ModuleWatch.Threshold = TimeSpan.FromSeconds(watchdog ?? 5);
        ModuleWatch.StartWatchdog();
        // Wraps whatever module is installed by now, so it has to follow the assignment of the
        // native module; the other way round, that assignment would drop the wrapper.
        Platform.Module = new WatchedModule(Platform.Module);
        Application.Platform = r.GetValue(s_Emulate) switch
        {
            "android" => RuntimePlatform.Android,
            "ios" => RuntimePlatform.IPhone,
            _ => RuntimePlatform.Desktop,
        };
        // Width, height and step are the final values, with those of a replayed trace already
        // taken over. A negative --stats-every is raised to 0.
        var options = new EngineOptions
        {
            Width = width,
            Height = height,
            Headless = r.GetValue(s_Headless),
            FullScreen = r.GetValue(s_FullScreen),
            Frames = frames,
            FixedStep = step,
            ScreenshotPath = r.GetValue(s_Screenshot),
            Input = script,
            StatsEvery = Math.Max(0, r.GetValue(s_StatsEvery)),
        };
        if (r.GetValue(s_Paused))
        {
            // The first frame is drawn and then held, so the window shows the game, not black.
            LoopControl.RequestPause();
        }
        // The factor is the speed F8 switches to, the other value the speed at the start. With
        // --fast-forward 8 both are 8; without it the factor keeps its default, so the key still
        // works, and the run starts at 1. Slow motion follows the same pattern with F9.
        LoopControl.FastForwardFactor = fastForward ?? LoopControl.FastForwardFactor;
        LoopControl.FastForward = fastForward ?? 1;
        LoopControl.SlowMotionFactor = slowMotion ?? LoopControl.SlowMotionFactor;
        LoopControl.SlowMotion = slowMotion ?? 1;
        try
        {
            // Must follow the replay adjustment above, since the header describes the size and
            // step this run really uses. IntPtr.Size adds the pointer width of the process, 8 in a
            // 64-bit one.
            DebugSession.Start(debug, new TraceHeader(width, height, step, IntPtr.Size));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return CommandLine.Usage(e.Message);
        }
        Inspector.Attach(r.GetValue(s_Inspect), dump);
        if (watch != null)
        {
            try
            {
                // Has to happen before the loop, because BuildScene asks ModuleReload.Watching to
                // decide whether the reload component is needed.
                ModuleReload.Start(watch);
            }
            catch (ReloadRefusedException e)
            {
                Console.Error.WriteLine($"cradle: {e.Message}");
                return CommandLine.ModuleError;
            }
        }
        // Blocks until the game ends. The loop is shut down next, and only then are the debug
        // session and the reload watcher stopped.
        int rc = GameLoop.Run(options, BuildScene);
        GameLoop.Shutdown();
        DebugSession.Stop();
        ModuleReload.Stop();
        // A failure of the loop takes precedence. If the loop returns 0, the debug session
        // decides, so a run that ended normally can still exit with another code.
        return rc != 0 ? rc : DebugSession.ExitCode;
    }

    /// <summary>
    /// Resolves a bare name such as "dump.json" against the current directory, which then is the
    /// folder tested. A root path has no parent and gives false, as does a name that GetFullPath
    /// rejects.
    /// </summary>
    private static bool FolderExists(string file)
    {
        try
        {
            return file.Length > 0 && Directory.Exists(Path.GetDirectoryName(Path.GetFullPath(file)));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    /// <summary>The scene the host expects: the main camera with the Launcher on its node.</summary>
    private static void BuildScene()
    {
        // Called through GameLoop.Run, after the static settings in Invoke are in place. The order
        // in which components are added to this node matters, as the reload component shows.
        var node = new Node("Main Camera");
        var camera = node.AddComponent(new Camera { IsMain = true });
        Camera.Main = camera;
        if (ModuleReload.Watching)
        {
            // Ahead of the Launcher, so that a reload falls between two frame steps.
            node.AddComponent<ReloadBehaviour>();
        }
        // Added last, so any component that must act before the game's frame step has to be added
        // above this line.
        node.AddComponent<Launcher>();
    }
}
