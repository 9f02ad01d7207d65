/*
 * Runs the real executable with unusable modules, paths and output devices and checks that each
 * failure gives a clear line and its own exit code. Usage errors end with 2, modules that cannot
 * be loaded with 3, and writes that fail at the end with 1. TextFile and NativeProbe.Build prepare
 * the faulty inputs, and Lines splits standard error so that a test can insist on a single line.
 */
using Cradle.Tests.Support;

namespace Cradle.Tests.EndToEnd;

/// <summary>What a module author meets when something given on the command line is wrong: the real executable, headless.</summary>
public sealed class StartupErrorTests
{
    private static readonly string s_Dir = Path.Combine(Path.GetTempPath(), "cradle-startup-" + Environment.ProcessId);

    private static string TextFile(string name, string text)
    {
        Directory.CreateDirectory(s_Dir);
        string path = Path.Combine(s_Dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Dropping empty entries removes the piece after the final newline, so Assert.Single counts
    /// real lines.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// The rows are a text file, a library without any of the exports, and one with five of them.
    /// The full stop in the last reason matters: it ends the message right after
    /// GameDll_FixFileError, so no further name is listed.
    /// </summary>
    [Theory]
    [InlineData("text", "invalid ELF header")]
    [InlineData("no-exports", "lacks the exports GameDll_SetSystemInfo, GameDll_Update")]
    [InlineData("one-missing", "lacks the export GameDll_FixFileError.")]
    public void A_module_that_cannot_be_loaded_stops_before_the_window_with_the_loaders_reason(string kind, string reason)
    {
        string module = kind switch
        {
            "text" => TextFile("notalib.so", new string('x', 4096)),
            "no-exports" => NativeProbe.Build("noexports", "int not_a_game(void) { return 1; }\n"),
            _ => NativeProbe.Build("fivexports", """
                void GameDll_SetSystemInfo(void) {}
                void GameDll_Update(void) {}
                int GameDll_GetDebugString(void) { return 0; }
                int GameDll_Download(void) { return 0; }
                int GameDll_DownloadState(void) { return 0; }
                """),
        };
        CradleRun run = CradleProcess.Run(["--headless", "--frames", "30", "--module", module]);

        Assert.Equal(3, run.ExitCode);
        // A single line on standard error also rules out a window line or a stack trace beside the
        // reason.
        string line = Assert.Single(Lines(run.StdErr));
        Assert.Contains(module, line);
        Assert.Contains(reason, line);
    }

    /// <summary>
    /// A value of one space counts as no file name, and /tmp exists but is a folder, so it is
    /// refused as an output file.
    /// </summary>
    [Theory]
    [InlineData("--screenshot", "", "--screenshot wants a file name")]
    [InlineData("--record", "", "--record wants a file name")]
    [InlineData("--input", "", "--input wants a file name")]
    [InlineData("--replay", " ", "--replay wants a file name")]
    [InlineData("--screenshot", "/nonexistent-folder/shot.png", "the folder '/nonexistent-folder' does not exist")]
    [InlineData("--record", "/tmp", "is a folder")]
    public void An_unusable_path_is_a_usage_error_before_anything_runs(string option, string value, string message)
    {
        CradleRun run = CradleProcess.Run(["--headless", "--frames", "3", option, value]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, Assert.Single(Lines(run.StdErr)));
    }

    [Theory]
    [InlineData("--screenshot", "Screenshot could not be written")]
    [InlineData("--record", "The trace is incomplete")]
    public void A_write_that_fails_at_the_end_says_so_and_exits_non_zero(string option, string message)
    {
        // The full device: opens fine, every write fails with "no space left".
        CradleRun run = CradleProcess.Run(["--headless", "--frames", "20", "--fixed-step", "0.016", option, "/dev/full"]);

        // The frames themselves ran, so the exit code is neither the usage error's 2 nor the
        // module error's 3.
        Assert.Equal(1, run.ExitCode);
        Assert.Contains(Lines(run.StdErr), l => l.StartsWith("fail", StringComparison.Ordinal) && l.Contains(message));
        // Neither success line may appear, whichever option the row uses.
        Assert.DoesNotContain("Trace written", run.StdErr);
        Assert.DoesNotContain("Screenshot written", run.StdErr);
    }
}
