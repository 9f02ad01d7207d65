/*
 * Starts the real executable with different arguments and checks its exit code and what it writes:
 * help comes from standard output, usage errors and log lines from standard error. Each such test
 * goes through CradleProcess.Run, which hands back a finished CradleRun, so the assertions read
 * complete text. The category-prefix test is the exception: it logs through EngineLog inside the
 * test process and reads the lines back from a LogCapture. The tests match exact phrases, so a
 * reworded message in the engine has to be changed here too.
 */
using Cradle.Engine;
using Cradle.Engine.Logging;
using Cradle.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Cradle.Tests.EndToEnd;

/// <summary>What the command line tells a new user: help, parse errors and the log at each level.</summary>
public sealed class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--frames", "abc" }, "--frames wants a whole number, not 'abc'")]
    [InlineData(new[] { "--fixed-step", "fast" }, "--fixed-step wants a number, not 'fast'")]
    [InlineData(new[] { "--stats-every", "1.5" }, "--stats-every wants a whole number, not '1.5'")]
    public void A_malformed_number_is_named_in_plain_words(string[] args, string message)
    {
        CradleRun run = CradleProcess.Run(args);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.StdErr);
        // No .NET type name such as System.FormatException may reach the user, only the plain
        // sentence.
        Assert.DoesNotContain("System.", run.StdErr);
    }

    [Fact]
    public void Help_names_each_value_as_its_text_does_and_pack_lists_its_options()
    {
        string help = CradleProcess.Run(["--help"]).StdOut;
        Assert.Contains("--fixed-step <SECONDS>", help);
        Assert.Contains("--size <WxH>", help);
        Assert.Contains("--fullscreen", help);
        // The placeholder has to describe the value, as SECONDS does, and not repeat the option's
        // own name in angle brackets.
        Assert.DoesNotContain("<fixed-step>", help);
        string pack = CradleProcess.Run(["pack", "--help"]).StdOut;
        Assert.Contains("--manifest", pack);
        Assert.Contains("--as <KIND>", pack);
    }

    [Fact]
    public void Log_levels_keep_their_promises()
    {
        // Shared by both runs below, so the log level is the only argument that differs.
        string[] run = ["--headless", "--frames", "5", "--fixed-step", "0.016"];
        CradleRun none = CradleProcess.Run([.. run, "--log-level", "none"]);
        Assert.Equal(0, none.ExitCode);
        // At level none even the start and stop lines are silent, which leaves the exit code as
        // the only sign that the run worked.
        Assert.Equal("", none.StdErr);

        CradleRun debug = CradleProcess.Run([.. run, "--log-level", "debug"]);
        Assert.Contains("dbug Module: Game module loaded from", debug.StdErr);
        Assert.Contains("dbug Archive: Archive 'game' opened", debug.StdErr);
        Assert.Contains("dbug Assets: Asset 'prefab_ground': Idle -> Loading", debug.StdErr);
    }

    [Fact]
    public void A_message_that_starts_with_its_category_is_not_prefixed_twice()
    {
        using var log = new LogCapture();
        EngineLog.For("Strict").LogWarning("strict: frame 3, UIRenderClear: misused");
        EngineLog.For("Strict").LogWarning("strictly speaking");
        // The first message loses "strict: " although the category is spelled "Strict", so case
        // does not matter; "strictly speaking" stays whole because no colon follows the matching
        // letters. Filtering by category keeps other log lines out of the comparison.
        Assert.Equal(["frame 3, UIRenderClear: misused", "strictly speaking"], log.Entries.Where(e => e.Category == "Strict").Select(e => e.Text));
    }

    [Fact]
    public void A_data_folder_without_a_shader_package_is_one_information_line()
    {
        string data = Path.Combine(Path.GetTempPath(), $"cradle-noshader-{Environment.ProcessId}");
        string source = Path.Combine(Repo.CradleDir, "data");
        foreach (string file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            // The path relative to the source is kept, so a file in a subfolder such as texture
            // lands in the same subfolder of the copy.
            string to = Path.Combine(data, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, overwrite: true);
        }
        // The copy is complete before this one file goes, so the absent package is the only
        // difference from the normal demo data.
        File.Delete(Path.Combine(data, "texture", "shaderpackage.shader"));

        CradleRun run = CradleProcess.Run(["--headless", "--frames", "5"], env: new Dictionary<string, string> { ["CRADLE_DEMO_DATA"] = data + "/" });
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("info Assets: No shader package at", run.StdErr);
        Assert.DoesNotContain("fail", run.StdErr);
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void Stats_lines_carry_the_frame_rate_frame_time_step_time_and_draw_calls()
    {
        // With 20 frames and a line every 10, the run ends on a stats line for frame 20, the one
        // picked below.
        CradleRun run = CradleProcess.Run(["--headless", "--frames", "20", "--fixed-step", "0.016", "--stats-every", "10"]);
        string line = run.StdErr.Split('\n').Last(l => l.Contains("stats frame=20", StringComparison.Ordinal));
        // Cuts the line at "frame=" and splits the rest into key=value pairs, so "frame=20 fps=60"
        // gives frame 20 and fps 60. A value that is not a whole number, or a key that occurs
        // twice, throws here and fails the test.
        var fields = line[(line.IndexOf("frame=", StringComparison.Ordinal))..].Split(' ')
            .Select(f => f.Split('=')).ToDictionary(kv => kv[0], kv => long.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(fields["fps"] > 0, line);
        Assert.True(fields["frame_us"] > 0, line);
        Assert.True(fields["step_us"] > 0, line);
        // The demo's scene and UI take dozens of draws a frame.
        Assert.True(fields["draw_calls"] > 10, line);
    }
}
