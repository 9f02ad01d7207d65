/*
 * Runs the demo in a child process for a long time and decides from its periodic counters whether
 * memory or object counts keep growing. Soak.Run writes a repeatable touch script, starts the demo
 * and turns each stats line on standard error into a dictionary; Soak.Flatness then compares early
 * samples with later ones. SoakBench reports the verdict, saves the samples and derives the exit
 * code from the verdict's wording.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Cradle.Bench;

/// <summary>
/// The demo headless for many frames with a fixed step and random touches; memory and live object counts
/// sampled every 1,000 frames must stay flat after warm-up. Writes the samples to bench/results/soak.txt.
/// </summary>
public sealed class SoakBench : IBench
{
    public string Name => "soak";

    public string Description => "demo for N frames (default 100000) with random touches; counters every 1000 frames";

    public int Run(string[] args)
    {
        long frames = args.Length > 0 ? long.Parse(args[0], CultureInfo.InvariantCulture) : 100_000;
        var samples = Soak.Run(frames, every: 1000, seed: 12345);
        var report = new StringBuilder();
        foreach (var s in samples)
        {
            report.AppendLine(string.Join(' ', s.Select(kv => $"{kv.Key}={kv.Value}")));
        }
        string verdict = Soak.Flatness(samples, warmupFraction: 0.2, rssToleranceFraction: 0.10);
        Results.Report(Name, $"frames={frames} samples={samples.Count} {verdict}");
        File.WriteAllText(Path.Combine(Results.Directory, "soak-samples.txt"), report.ToString());
        Console.Write(report);
        // Relies on Flatness starting its passing text with "flat"; both "growing" and "too few
        // samples" give exit code 1.
        return verdict.StartsWith("flat", StringComparison.Ordinal) ? 0 : 1;
    }
}

/// <summary>Runs the demo and parses its counter lines; shared with the short soak test.</summary>
public static class Soak
{
    /// <summary>
    /// Blocks until the demo exits and returns one dictionary per stats line, in output order. A
    /// nonzero exit code throws, and the samples read so far are dropped.
    /// </summary>
    public static List<Dictionary<string, long>> Run(long frames, long every, int seed, bool touches = true)
    {
        string cradle = BenchTree.CradleDll;
        string script = Path.Combine(Path.GetTempPath(), $"cradle-soak-{seed}.txt");
        // The size here matches the --size argument below, so the taps land inside the window.
        File.WriteAllText(script, RandomTouches(frames, seed, 320, 240));
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        var args = new List<string> { cradle, "--headless", "--size", "320x240", "--fixed-step", "0.016", "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--stats-every", every.ToString(CultureInfo.InvariantCulture) };
        if (touches)
        {
            args.AddRange(["--input", script]);
        }
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        // Standard output is drained in the background; otherwise a full pipe could block the
        // child while this thread reads standard error.
        _ = p.StandardOutput.ReadToEndAsync();
        var samples = new List<Dictionary<string, long>>();
        string? line;
        while ((line = p.StandardError.ReadLine()) != null)
        {
            int at = line.IndexOf("stats frame=", StringComparison.Ordinal);
            if (at < 0)
            {
                continue;
            }
            var d = new Dictionary<string, long>();
            // Skipping the 6 characters of "stats " keeps frame as a key: "stats frame=1000
            // rss_kb=51200" yields frame 1000 and rss_kb 51200. Tokens that are not key=integer
            // are ignored.
            foreach (string kv in line[(at + 6)..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string[] x = kv.Split('=');
                if (x.Length == 2 && long.TryParse(x[1], CultureInfo.InvariantCulture, out long v))
                {
                    d[x[0]] = v;
                }
            }
            samples.Add(d);
        }
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"cradle exited with {p.ExitCode}");
        }
        return samples;
    }

    /// <summary>"flat …" when every object count after warm-up stays at most its warm-up value and memory within the tolerance.</summary>
    public static string Flatness(List<Dictionary<string, long>> samples, double warmupFraction, double rssToleranceFraction)
    {
        if (samples.Count < 3)
        {
            return "too few samples";
        }
        // With 100 samples and a fraction of 0.2 this is index 20. The clamp skips at least the
        // first sample and leaves at least one after the chosen one, which is why three samples
        // are required.
        int warm = Math.Clamp((int)(samples.Count * warmupFraction), 1, samples.Count - 2);
        var baseline = samples[warm];
        var problems = new List<string>();
        foreach (string key in baseline.Keys.Where(k => k is not ("frame" or "managed_kb" or "allocated_kb" or "frames_alloc_b" or "frame_alloc_max_b")))
        {
            // Memory is checked from the warm-up sample onward against that sample plus the
            // tolerance: 50000 at 10% allows 55000. Other counters are checked over the later half
            // only, samples 50 to 99 of 100. A key missing from a sample counts as 0.
            long peak = samples.Skip(key == "rss_kb" ? warm : Math.Max(warm + 1, samples.Count / 2)).Max(s => s.GetValueOrDefault(key));
            long allowed = key == "rss_kb" ? (long)(baseline[key] * (1 + rssToleranceFraction)) : MaxOverWarmup(samples, warm, key);
            if (peak > allowed)
            {
                problems.Add($"{key} grew {baseline[key]}->{peak}");
            }
        }
        string last = string.Join(' ', samples[^1].Where(kv => kv.Key != "frame").Select(kv => $"{kv.Key}={kv.Value}"));
        return problems.Count == 0 ? $"flat after warm-up; last: {last}" : "growing: " + string.Join(", ", problems);
    }

    // Object counts swing with the game's own state (sounds playing, a walk marker); flat means the second
    // half of the run never goes above what the first half after warm-up reached.
    private static long MaxOverWarmup(List<Dictionary<string, long>> samples, int warm, string key) =>
        samples.Take(Math.Max(warm + 1, samples.Count / 2)).Max(s => s.GetValueOrDefault(key));

    public static string RandomTouches(long frames, int seed, int width, int height)
    {
        var rng = new Random(seed);
        var sb = new StringBuilder();
        // Taps start at frame 30 and follow 20 to 89 frames apart, as the upper bound of Next is
        // exclusive. A run of 30 frames or fewer gets an empty script.
        for (long f = 30; f < frames; f += rng.Next(20, 90))
        {
            sb.Append(f).Append(" tap 0 ").Append(rng.Next(width)).Append(' ').Append(rng.Next(height)).Append('\n');
        }
        return sb.ToString();
    }
}
