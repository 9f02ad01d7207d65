using System.Globalization;
using System.Text.RegularExpressions;
using Cradle.Tests.Support;

namespace Cradle.Tests.Reload;

/// <summary>A watched run of a C probe, rebuilt while it runs: refused, failing and good builds in turn.</summary>
public sealed class LiveReloadTests
{
    private const string Script = """
        1 down 0 100 100
        5 move 0 300 120
        12 move 0 260 200
        20 move 0 40 180
        31 up 0
        """;

    private static readonly string s_Source = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "probe_reload.c"));

    private static string Variant(string defines) => defines + "\n" + s_Source;

    private static string StateAt(IEnumerable<string> lines, int frame) =>
        lines.Last(l => l.StartsWith($"state frame={frame} ", StringComparison.Ordinal));

    private static string Position(string stateLine) => stateLine[stateLine.IndexOf(" x=", StringComparison.Ordinal)..];

    private static long Rerun(string report) =>
        long.Parse(Regex.Match(report, @"re-ran ([\d,]+) frames").Groups[1].Value.Replace(",", ""), CultureInfo.InvariantCulture);

    // Standard output and the log are two pipes: a line the module printed during a re-run may be read
    // after the report. Frames past the re-run's last one are live.
    private static string LiveStateAfter(LiveCradle cradle, long frame)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            foreach (string line in cradle.Lines)
            {
                Match m = Regex.Match(line, @"^state frame=(\d+) ");
                if (m.Success && long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) > frame)
                {
                    return Position(line);
                }
            }
            Thread.Sleep(20);
        }
        throw new TimeoutException($"no state after frame {frame}:\n{string.Join('\n', cradle.Lines)}");
    }

    [Fact]
    public void A_rebuilt_module_arrives_at_the_same_frame_with_the_state_its_own_code_computes()
    {
        string input = Path.Combine(Path.GetTempPath(), $"cradle-reload-{Environment.ProcessId}.input");
        File.WriteAllText(input, Script);
        const string good = "#define GAIN 0.5f\n#define OBJECTS 3";

        // What the new code computes from the same inputs, run fresh.
        string fresh = NativeProbe.Build("probe_reload_fresh", Variant(good));
        var oracle = CradleProcess.Run(["--headless", "--size", "320x240", "--frames", "60", "--input", input, "--module", fresh]);
        Assert.True(oracle.ExitCode == 0, oracle.StdErr);
        string expected = Position(StateAt(oracle.StdOut.Split('\n'), 60));

        string module = NativeProbe.Build("probe_reload", s_Source);
        using var cradle = new LiveCradle(["--watch", "--headless", "--size", "320x240", "--input", input, "--module", module]);
        int at = cradle.WaitFor("state frame=60 ");
        string before = Position(cradle.Lines[at]);
        Assert.NotEqual(expected, before);

        // A build without the frame export is refused with the reason, and the running build goes on.
        NativeProbe.Build("probe_reload", Variant("#define NO_UPDATE"));
        at = cradle.WaitFor("Reload refused", at);
        Assert.Contains("no export GameDll_Update", cradle.Lines[at]);

        // A build that fails during the re-run is dropped at its frame; the running build comes back with its state.
        NativeProbe.Build("probe_reload", Variant("#define SKIP_PATH"));
        at = cradle.WaitFor("failed at frame 1", at);
        at = cradle.WaitFor("brought the running build back", at);
        Assert.EndsWith("; 2 handles", cradle.Lines[at]);
        Assert.Equal(before, LiveStateAfter(cradle, Rerun(cradle.Lines[at])));

        NativeProbe.Build("probe_reload", Variant(good));
        at = cradle.WaitFor("Reload: reloaded libprobe_reload.so, re-ran ", at);
        Assert.EndsWith("; 3 handles", cradle.Lines[at]);
        // The game goes on from the re-run with the new code's state, which it had at frame 60 too.
        Assert.Equal(expected, LiveStateAfter(cradle, Rerun(cradle.Lines[at])));
        Assert.Equal(expected, Position(StateAt(cradle.Lines, 60)));
    }
}
