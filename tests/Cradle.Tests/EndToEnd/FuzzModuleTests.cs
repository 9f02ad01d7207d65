using Cradle.Tests.Support;

namespace Cradle.Tests.EndToEnd;

/// <summary>The fuzz module calls every entry with hostile arguments; the host must neither crash nor fail a frame.</summary>
public sealed class FuzzModuleTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Every_entry_survives_hostile_calls(int seed)
    {
        string so = NativeProbe.Build("fuzz_module", File.ReadAllText(Path.Combine(Repo.Root, "tests", "fuzz", "fuzz_module.c")));
        // The demo's real archives, so creates, setters and destroys reach loaded models, skins, clips and sounds.
        string data = Path.Combine(Repo.CradleDir, "data") + "/";
        Assert.True(File.Exists(Path.Combine(data, "game")), "the demo data was not generated: " + data);
        var run = CradleProcess.Run(["--headless", "--frames", "400", "--size", "320x240", "--fixed-step", "0.02", "--module", so],
            timeoutSeconds: 300,
            env: new Dictionary<string, string> { ["FUZZ_SEED"] = seed.ToString(), ["FUZZ_FRAMES"] = "120", ["FUZZ_DATA"] = data });

        Assert.True(run.ExitCode == 0, run.StdErr[^Math.Min(4000, run.StdErr.Length)..]);
        Assert.Contains("fuzz frames=120", run.StdOut);
        string[] counts = run.StdOut.Split('\n').Where(l => l.StartsWith("fuzz ") && !l.StartsWith("fuzz frames")).ToArray();
        Assert.Equal(73, counts.Length);
        Assert.Contains("Game Stopped", run.StdErr);
        Assert.DoesNotContain("Frame step failed", run.StdErr);
        Assert.DoesNotContain("Unhandled failure", run.StdErr);
    }
}
