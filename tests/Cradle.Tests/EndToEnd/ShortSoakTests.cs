using System.Globalization;
using System.Text;
using Cradle.Tests.Support;

namespace Cradle.Tests.EndToEnd;

/// <summary>A few thousand frames of the demo with random taps: object counts and allocation stay flat.</summary>
public sealed class ShortSoakTests
{
    [Fact]
    public void Demo_counts_stay_flat_after_warm_up()
    {
        var rng = new Random(99);
        var script = new StringBuilder();
        for (int f = 20; f < 3000; f += rng.Next(15, 60))
        {
            script.Append(CultureInfo.InvariantCulture, $"{f} tap 0 {rng.Next(320)} {rng.Next(240)}\n");
        }
        string input = Path.Combine(Path.GetTempPath(), $"cradle-short-soak-{Environment.ProcessId}.txt");
        File.WriteAllText(input, script.ToString());

        var run = CradleProcess.Run(["--headless", "--size", "320x240", "--fixed-step", "0.016", "--frames", "3000",
            "--stats-every", "500", "--input", input], timeoutSeconds: 600);
        Assert.True(run.ExitCode == 0, run.StdErr[^Math.Min(3000, run.StdErr.Length)..]);

        var samples = run.StdErr.Split('\n')
            .Where(l => l.Contains("stats frame="))
            .Select(l => l[(l.IndexOf("frame=", StringComparison.Ordinal))..].Split(' ')
                .Select(kv => kv.Split('='))
                .ToDictionary(kv => kv[0], kv => long.Parse(kv[1], CultureInfo.InvariantCulture)))
            .ToList();
        Assert.Equal(6, samples.Count);

        var warm = samples.Take(2).ToList();
        foreach (string counter in new[] { "gpu_objects", "nodes", "archives", "instances" }.Where(samples[0].ContainsKey))
        {
            long ceiling = warm.Max(s => s[counter]);
            Assert.All(samples.Skip(2), s => Assert.True(s[counter] <= ceiling, $"{counter} grew to {s[counter]} (warm-up {ceiling})"));
        }
        // Per-frame work allocates (next to) nothing: under 512 bytes a frame after warm-up, logging included.
        double perFrame = (samples[^1]["allocated_kb"] - samples[1]["allocated_kb"]) * 1024.0 / (samples[^1]["frame"] - samples[1]["frame"]);
        Assert.True(perFrame < 512, $"{perFrame:F0} bytes allocated per frame");
        Assert.DoesNotContain("fail ", run.StdErr);
    }
}
