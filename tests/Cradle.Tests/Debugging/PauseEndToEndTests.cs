/*
 * Runs the real executable headless with scripted F6 and F7 keys and checks a paused loop from
 * outside the process. One test compares screenshots byte for byte and counts the frames the probe
 * module reported. The other reads the game time that the spine probe prints on its update lines.
 */
using Cradle.Tests.Support;

namespace Cradle.Tests.Debugging;

/// <summary>The loop controls on the real executable: the module is not called while paused and its last frame stays on screen.</summary>
public sealed class PauseEndToEndTests
{
    /// <summary>
    /// The C probe is compiled on the first use of Value, so the test that does not need it does
    /// not wait for the build.
    /// </summary>
    private static readonly Lazy<string> s_Spine = new(() =>
        NativeProbe.Build("probe_spine", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "probe_spine.c"))));

    private static string Script(string name, string text)
    {
        string path = DebugProbe.Temp(name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Takes the third space-separated word of each line starting with "update", here the time, as
    /// in t=0.2500.
    /// </summary>
    private static string[] Updates(CradleRun run) =>
        run.StdOut.Split('\n').Where(l => l.StartsWith("update")).Select(l => l.Split(' ')[2]).ToArray();

    [Fact]
    public void Paused_frames_show_the_last_drawn_frame_again()
    {
        string two = DebugProbe.Temp("two.png"), held = DebugProbe.Temp("held.png"), stepped = DebugProbe.Temp("stepped.png");
        string[] run = ["--headless", "--fixed-step", "0.1", "--size", "320x240", "--module", DebugProbe.Plain];
        CradleRun a = CradleProcess.Run([.. run, "--frames", "2", "--screenshot", two]);
        // The pause key arrives in frame 2 and that frame still runs, so the module sees 2 of the
        // 6 frames.
        CradleRun b = CradleProcess.Run([.. run, "--frames", "6", "--screenshot", held, "--input", Script("pause.txt", "2 key f6 down\n")]);
        // --paused draws the first frame, then holds it; one step makes the second.
        CradleRun c = CradleProcess.Run([.. run, "--frames", "6", "--paused", "--screenshot", stepped,
            "--input", Script("steps.txt", "4 key f7 down\n5 key f7 up\n")]);
        Assert.True(a.ExitCode == 0 && b.ExitCode == 0 && c.ExitCode == 0, a.StdErr + b.StdErr + c.StdErr);
        Assert.Equal(2, DebugProbe.Frames(b).Length);
        Assert.Equal(2, DebugProbe.Frames(c).Length);
        byte[] expected = File.ReadAllBytes(two);
        Assert.Equal(expected, File.ReadAllBytes(held));
        Assert.Equal(expected, File.ReadAllBytes(stepped));
    }

    [Fact]
    public void Game_time_stands_still_while_paused_and_fast_forward_runs_whole_frames()
    {
        // Frame 3 is the only held one: six frames give five updates, and the time continues at
        // 0.5 in frame 4.
        CradleRun paused = CradleProcess.Run(["--headless", "--fixed-step", "0.25", "--frames", "6", "--paused", "--module", s_Spine.Value,
            "--input", Script("resume.txt", "2 key f7 down\n4 key f6 down\n")]);
        Assert.True(paused.ExitCode == 0, paused.StdErr);
        // Frame 1 runs and pauses; the step in frame 2, the resume in frame 4 and frames 5 and 6 run.
        Assert.Equal(["t=0.0000", "t=0.2500", "t=0.5000", "t=0.7500", "t=1.0000"], Updates(paused));

        // Two loop frames of three updates each give six updates, each a full step apart, so the
        // last shows 5 * 0.25 = 1.25.
        CradleRun fast = CradleProcess.Run(["--headless", "--fixed-step", "0.25", "--frames", "2", "--fast-forward", "3", "--module", s_Spine.Value]);
        Assert.True(fast.ExitCode == 0, fast.StdErr);
        Assert.Equal(["t=0.0000", "t=0.2500", "t=0.5000", "t=0.7500", "t=1.0000", "t=1.2500"], Updates(fast));
    }
}
