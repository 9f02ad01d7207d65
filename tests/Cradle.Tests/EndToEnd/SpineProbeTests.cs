/*
 * Loads a compiled C probe and checks both directions of the native boundary: what the module
 * receives each frame and what happens when its calls into the host fail. The command-line tests
 * run the probe in a separate process and read its output. The other two load it into the test
 * process through NativeGameModule and call its exports by function pointer. In those, the probe's
 * counters and mode live in the loaded library and outlast a single test, so the tests compare
 * with a value read beforehand or accept a minimum.
 */
using System.Runtime.InteropServices;
using Cradle.Engine;
using Cradle.Engine.Crash;
using Cradle.Engine.Scene;
using Cradle.Engine.UserInput;
using Cradle.Host;
using Cradle.Host.Abi;
using Cradle.Tests.Support;

namespace Cradle.Tests.EndToEnd;

/// <summary>The real native boundary: a C probe module built against the SDK header.</summary>
public sealed unsafe class SpineProbeTests : HostTest
{
    /// <summary>
    /// Built on first use and then shared by the tests of this class, so the compiler is not
    /// started again for each one.
    /// </summary>
    private static readonly Lazy<string> s_Probe = new(() =>
        NativeProbe.Build("probe_spine", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "probe_spine.c"))));

    /// <summary>
    /// Launcher.CrashReporter is static, so the value is taken before a test can replace it and put
    /// back in Cleanup; otherwise a throwing reporter would leak into later tests.
    /// </summary>
    private readonly ICrashReporter m_SavedReporter = Launcher.CrashReporter;

    protected override void Cleanup()
    {
        Launcher.CrashReporter = m_SavedReporter;
    }

    [Fact]
    public void Headless_run_of_three_frames_logs_game_stopped_and_passes_the_arguments()
    {
        string script = Path.Combine(Path.GetTempPath(), $"cradle-input-{Environment.ProcessId}.txt");
        File.WriteAllText(script, """
            # finger 5 down at (100, 50) in frame 2, a second finger, escape in frame 2 held into frame 3
            2 down 5 100 50
            2 down 8 300 200
            2 key escape down
            3 move 5 120 60
            """);
        var run = CradleProcess.Run(["--headless", "--frames", "3", "--size", "640x480", "--fixed-step", "0.25",
            "--input", script, "--module", s_Probe.Value]);

        Assert.True(run.ExitCode == 0, run.StdErr);
        Assert.Contains("Game Stopped", run.StdErr);
        Assert.Contains("table handover=1 check=1", run.StdOut);
        // With a fixed step of 0.25 the three updates see 0, 0.25 and 0.5. Finger 8 keeps its
        // position in update 3 because only finger 5 moves, and esc falls back to 0 although the
        // script never releases the key.
        string[] updates = run.StdOut.Split('\n').Where(l => l.StartsWith("update")).ToArray();
        Assert.Equal(
        [
            "update 1 t=0.0000 f1=-1 f2=-1 x1=0 y1=0 x2=0 y2=0 esc=0",
            "update 2 t=0.2500 f1=5 f2=8 x1=100 y1=50 x2=300 y2=200 esc=1",
            "update 3 t=0.5000 f1=5 f2=8 x1=120 y1=60 x2=300 y2=200 esc=0",
        ], updates);
    }

    [Theory]
    [InlineData(new[] { "--module", "/no/such/module.so" }, "does not exist")]
    [InlineData(new[] { "--size", "12x" }, "--size")]
    [InlineData(new[] { "--frames", "0" }, "--frames")]
    [InlineData(new[] { "--crash-app-id", "xyz" }, "--crash-app-id")]
    [InlineData(new[] { "--no-such-option" }, "--no-such-option")]
    public void Usage_errors_exit_with_code_two_before_a_window_opens(string[] args, string message)
    {
        var run = CradleProcess.Run(args);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.StdErr);
        // The host logs its window size when it opens one, so the missing word shows that the
        // arguments were refused earlier.
        Assert.DoesNotContain("Window", run.StdErr);
    }

    [Fact]
    public void The_table_has_73_distinct_entries_and_a_second_hand_over_repeats_them()
    {
        Platform.Module = new NativeGameModule(s_Probe.Value);
        var first = new Node("first").AddComponent<Launcher>();
        var second = new Node("second").AddComponent<Launcher>();
        first.Start();
        second.Start();
        // Loading the same path again yields the library that is already in the process, so these
        // exports see the state the two launchers left behind.
        nint lib = NativeLibrary.Load(s_Probe.Value);
        var check = (delegate* unmanaged[Cdecl]<int>)NativeLibrary.GetExport(lib, "probe_table_check");
        var handovers = (delegate* unmanaged[Cdecl]<int>)NativeLibrary.GetExport(lib, "probe_handovers");
        // A minimum and not an exact count, since other tests in this process may have handed the
        // table over too.
        Assert.True(handovers() >= 2);
        Assert.Equal(2, check());
        Assert.Same(CallbackTable.Entries, CallbackTable.Entries);
        // If two slots held the same function pointer, the distinct count would drop below the
        // table's size.
        Assert.Equal(CallbackTable.Count, CallbackTable.Entries.Distinct().Count());
    }

    [Fact]
    public void A_failure_inside_a_callback_does_not_unwind_through_the_module_and_fails_only_that_frame_step()
    {
        Platform.Module = new NativeGameModule(s_Probe.Value);
        Launcher.CrashReporter = new ThrowingReporter();
        new Node("cam").AddComponent<Launcher>().Start();
        nint lib = NativeLibrary.Load(s_Probe.Value);
        var setMode = (delegate* unmanaged[Cdecl]<int, void>)NativeLibrary.GetExport(lib, "probe_set_mode");
        var frames = (delegate* unmanaged[Cdecl]<int>)NativeLibrary.GetExport(lib, "probe_frames");
        using var log = new LogCapture();

        // Mode 1 makes the probe's next update call into the host so that the reporter is reached
        // and throws; mode 0 makes the second step an ordinary one.
        setMode(1);
        int before = frames();
        Launcher.FrameStep();
        setMode(0);
        Launcher.FrameStep();

        // One error for two steps: the exception is logged for the first and leaves nothing behind
        // for the second. The frame counter still rises by two, so the module's update ran both
        // times.
        string error = Assert.Single(log.Errors);
        Assert.Contains("Frame step failed", error);
        Assert.Contains("reporter is down", error);
        Assert.Equal(before + 2, frames());
    }

    /// <summary>
    /// Only ReportException throws; the other members do nothing, so the launcher can start
    /// normally and the failure comes solely from the reporting call.
    /// </summary>
    private sealed class ThrowingReporter : ICrashReporter
    {
        public void Configure(CrashReporterConfig config)
        {
        }

        public void Initialize(string appId)
        {
        }

        public void ReportException(string name, string message, string stackTrace) =>
            throw new IOException("reporter is down");

        public void SetSceneData(string key, string value)
        {
        }

        public void SetUserId(string? userId)
        {
        }
    }
}
