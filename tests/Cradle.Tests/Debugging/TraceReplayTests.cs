/*
 * Records runs of the real executable to trace files, then replays them in new processes and
 * checks that pictures, callbacks and exit codes agree. Without a module, a replay takes the calls
 * from the trace; with --module and --compare the module runs again and its calls are checked
 * against the recorded ones. TraceStreams opens the trace files directly where a test needs single
 * calls or handle values. Other tests cover options that do not fit together, cut or damaged
 * traces, and the demo, whose replayed picture may differ in a few pixels.
 */
using Cradle.Host;
using Cradle.Host.Abi;
using Cradle.Tests.Support;
using StbImageSharp;

namespace Cradle.Tests.Debugging;

/// <summary>A recorded run replays without its module to the same pictures and calls; a changed module is caught at its call.</summary>
public sealed class TraceReplayTests
{
    /// <summary>
    /// Used for recording only; a replay gets these settings from the trace.
    /// </summary>
    private static readonly string[] s_Run = ["--headless", "--fixed-step", "0.1", "--size", "320x240"];

    [Fact]
    public void A_recorded_run_replays_headless_to_the_same_screenshot_and_the_same_callbacks()
    {
        string trace = DebugProbe.Temp("a.trc"), again = DebugProbe.Temp("a2.trc");
        string shot = DebugProbe.Temp("a.png"), replayShot = DebugProbe.Temp("a2.png");
        CradleRun rec = CradleProcess.Run([.. s_Run, "--frames", "5", "--module", DebugProbe.Plain, "--record", trace, "--screenshot", shot]);
        Assert.True(rec.ExitCode == 0, rec.StdErr);
        Assert.Equal(5, DebugProbe.Frames(rec).Length);

        // No module, no size, no step: the trace brings them.
        CradleRun replay = CradleProcess.Run(["--headless", "--replay", trace, "--record", again, "--screenshot", replayShot]);
        Assert.True(replay.ExitCode == 0, replay.StdErr);
        // No module is loaded, so nothing prints the probe's frame lines.
        Assert.Empty(DebugProbe.Frames(replay));
        Assert.Contains("end of the trace after 6 frames, 0 divergences", replay.StdErr);

        Assert.Equal(File.ReadAllBytes(shot), File.ReadAllBytes(replayShot));
        var recorded = TraceStreams.Callbacks(trace);
        // The trace holds one frame more than --frames asked for: 6 for 5 here, and 91 for 90 in
        // the demo test.
        Assert.Equal(6, recorded.Count);
        Assert.Contains(recorded[3], l => l.StartsWith("UIFillMesh"));
        Assert.Contains(recorded[2], l => l.StartsWith("PrefabSetMorph"));
        // The nested lists are compared element by element, so the order of the calls, the bytes
        // passed and the results must all match.
        Assert.Equal(recorded, TraceStreams.Callbacks(again));

        // A handle the host rewrote is kept as passed and as written back, and is rewritten again in the replay.
        Assert.Contains("probe rewritten=yes", rec.StdOut);
        foreach (string t in new[] { trace, again })
        {
            var (before, after) = TraceStreams.Handles(t, frame: 4, "PrefabSetScale");
            // The module passed id 1 with slot word 5, and the host wrote back slot 0, which
            // leaves the plain value 1.
            Assert.Equal((5UL << 32) | 1, before);
            Assert.Equal(1UL, after);
        }
    }

    [Fact]
    public void Comparing_a_module_with_its_trace_reports_nothing_or_the_first_different_call()
    {
        string trace = DebugProbe.Temp("b.trc");
        CradleRun rec = CradleProcess.Run([.. s_Run, "--frames", "5", "--module", DebugProbe.Plain, "--record", trace]);
        Assert.True(rec.ExitCode == 0, rec.StdErr);

        CradleRun same = CradleProcess.Run(["--headless", "--replay", trace, "--module", DebugProbe.Plain, "--compare"]);
        Assert.True(same.ExitCode == 0, same.StdErr);
        Assert.Contains("Compare: no difference in 6 frames", same.StdErr);
        Assert.Equal(5, DebugProbe.Frames(same).Length);

        CradleRun changed = CradleProcess.Run(["--headless", "--replay", trace, "--module", DebugProbe.Changed, "--compare"]);
        // A difference ends with exit code 1, which keeps it apart from the 2 of a usage error.
        Assert.Equal(1, changed.ExitCode);
        Assert.Contains("Compare: first difference at frame 3, call 5 of the frame, PrefabSetPosition, y: recorded 2, now 5", changed.StdErr);
        // Only the first difference may be reported, even if later calls differ as well.
        Assert.Single(changed.StdErr.Split('\n'), l => l.Contains("first difference"));
    }

    [Theory]
    [InlineData("--compare", "--compare needs --replay")]
    [InlineData("--replay NOTRACE", "is not a Cradle trace")]
    [InlineData("--replay MISSING", "--replay:")]
    [InlineData("--replay NOTRACE --module PROBE", "add --compare")]
    [InlineData("--fast-forward 0", "--fast-forward")]
    [InlineData("--slow-motion 0.5", "--slow-motion")]
    public void Tool_options_that_do_not_fit_are_usage_errors(string args, string message)
    {
        string notTrace = DebugProbe.Temp("not-a-trace.trc");
        File.WriteAllText(notTrace, "hello, not a trace at all");
        // Attribute arguments must be constants, so the upper-case words stand for paths known
        // only at run time. They are replaced after the split, so a path containing spaces stays
        // one argument.
        string[] argv = args.Split(' ')
            .Select(a => a switch { "NOTRACE" => notTrace, "MISSING" => DebugProbe.Temp("missing.trc"), "PROBE" => DebugProbe.Plain, _ => a })
            .ToArray();
        CradleRun run = CradleProcess.Run(["--headless", "--frames", "1", .. argv]);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.StdErr);
    }

    [Fact]
    public void A_cut_or_damaged_trace_replays_its_whole_frames_and_ends_cleanly()
    {
        string trace = DebugProbe.Temp("c.trc");
        CradleRun rec = CradleProcess.Run([.. s_Run, "--frames", "40", "--module", DebugProbe.Plain, "--record", trace]);
        Assert.True(rec.ExitCode == 0, rec.StdErr);
        byte[] whole = File.ReadAllBytes(trace);

        string cut = DebugProbe.Temp("cut.trc");
        // Keeps the first two thirds of the bytes without regard to frame borders. How many whole
        // frames that leaves is not fixed, so the pattern below accepts any count.
        File.WriteAllBytes(cut, whole[..(whole.Length * 2 / 3)]);
        CradleRun a = CradleProcess.Run(["--headless", "--replay", cut]);
        Assert.True(a.ExitCode == 0, a.StdErr);
        Assert.Matches(@"end of the trace after \d+ frames", a.StdErr);

        string damaged = DebugProbe.Temp("damaged.trc");
        byte[] bad = (byte[])whole.Clone();
        // The first 40 bytes stay as recorded. After them every seventh byte is changed, and XOR
        // with a non-zero value guarantees that each one really differs.
        for (int i = 40; i < bad.Length; i += 7)
        {
            bad[i] ^= 0x5A;
        }
        File.WriteAllBytes(damaged, bad);
        CradleRun b = CradleProcess.Run(["--headless", "--frames", "50", "--replay", damaged]);
        // Damage is not a failure of the run: it must still exit with 0 and say on stderr how far
        // the trace could be read.
        Assert.True(b.ExitCode == 0, b.StdErr);
        Assert.Contains("The trace cannot be read past frame", b.StdErr);
    }

    [Fact]
    public void The_demo_replays_to_the_same_picture_and_compares_clean_with_itself()
    {
        string trace = DebugProbe.Temp("demo.trc"), shot = DebugProbe.Temp("demo.png"), replayShot = DebugProbe.Temp("demo2.png");
        CradleRun rec = CradleProcess.Run(["--headless", "--fixed-step", "0.016", "--size", "640x360", "--frames", "90", "--strict",
            "--record", trace, "--screenshot", shot]);
        Assert.True(rec.ExitCode == 0, rec.StdErr);
        Assert.Contains("strict: no findings", rec.StdErr);

        CradleRun replay = CradleProcess.Run(["--headless", "--replay", trace, "--screenshot", replayShot]);
        Assert.True(replay.ExitCode == 0, replay.StdErr);
        // The module's frames are the same; the host's own background loads may finish a frame earlier or
        // later (the replay says so) and in another order, which reseeds the lamp's sparks. Everything else
        // is the same to the pixel.
        Assert.True(DifferentPixels(shot, replayShot) < 640 * 360 / 500, $"{DifferentPixels(shot, replayShot)} pixels differ");

        // The demo waits on background loads; the comparison hands it the recorded answers, so it takes the same path.
        CradleRun compare = CradleProcess.Run(["--headless", "--replay", trace, "--module", Path.Combine(Repo.CradleDir, NativeGameModule.PlatformFileNames[0]), "--compare"]);
        Assert.True(compare.ExitCode == 0, compare.StdErr);
        Assert.Contains("Compare: no difference in 91 frames", compare.StdErr);
    }

    /// <summary>
    /// Counts the pixels that differ in any of the four channels, with no tolerance. The caller's
    /// limit is 640 * 360 / 500, which is 460 in integer division, so 459 differing pixels still
    /// pass.
    /// </summary>
    private static int DifferentPixels(string a, string b)
    {
        ImageResult x = ImageResult.FromMemory(File.ReadAllBytes(a), ColorComponents.RedGreenBlueAlpha);
        ImageResult y = ImageResult.FromMemory(File.ReadAllBytes(b), ColorComponents.RedGreenBlueAlpha);
        // Equal dimensions mean equally long RGBA data, which the loop relies on when it indexes y
        // by the length of x.
        Assert.Equal((x.Width, x.Height), (y.Width, y.Height));
        int n = 0;
        // Four bytes make one pixel, so a pixel counts once however many of its channels differ.
        for (int i = 0; i < x.Data.Length; i += 4)
        {
            if (!x.Data.AsSpan(i, 4).SequenceEqual(y.Data.AsSpan(i, 4)))
            {
                n++;
            }
        }
        return n;
    }
}
