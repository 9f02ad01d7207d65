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
        // Two presses of the demo's Quality button first (medium: no shadow pass, nothing makes the driver wait).
        var script = new StringBuilder("70 tap 0 26 118\n100 tap 0 26 118\n");
        for (int f = 20; f < 3000; f += rng.Next(15, 60))
        {
            script.Append(CultureInfo.InvariantCulture, $"{f} tap 0 {rng.Next(70, 320)} {rng.Next(240)}\n"); // right of the button column: a movie would take over the soak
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
        foreach (string counter in new[] { "gpu_objects", "nodes", "assets", "archives", "handles", "instances" })
        {
            Assert.True(samples[0].ContainsKey(counter), $"no '{counter}' counter");
            // Each playing effect (ten channels) and the music hold an instance while heard.
            long ceiling = warm.Max(s => s[counter]) + (counter == "instances" ? 11 : 0);
            Assert.All(samples.Skip(2), s => Assert.True(s[counter] <= ceiling, $"{counter} grew to {s[counter]} (warm-up {ceiling})"));
        }
        // Resident memory: a driver that is never made to wait buffers frames without bound.
        Assert.True(samples[^1]["rss_kb"] < warm[1]["rss_kb"] * 5 / 4, $"resident memory grew {warm[1]["rss_kb"]} -> {samples[^1]["rss_kb"]} kB");
        // Per-frame work allocates (next to) nothing: under 512 bytes a frame after warm-up, logging included.
        double perFrame = (samples[^1]["allocated_kb"] - samples[1]["allocated_kb"]) * 1024.0 / (samples[^1]["frame"] - samples[1]["frame"]);
        Assert.True(perFrame < 512, $"{perFrame:F0} bytes allocated per frame");
        // The loop's own count (every thread, stats lines left out): loading shows in it, and it never
        // exceeds what the process allocated.
        Assert.True(samples[0]["frame_alloc_max_b"] > 0, "the loading frames counted no allocation");
        Assert.InRange(samples[^1]["frames_alloc_b"], samples[0]["frame_alloc_max_b"], samples[^1]["allocated_kb"] * 1024);
        Assert.DoesNotContain("fail ", run.StdErr);
    }
}
