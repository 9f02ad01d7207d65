using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Cradle.Bench;

/// <summary>
/// Live reload on the demo: the frame time with --watch (inputs recorded) against without, the cost per
/// frame being the difference of a long and a short run over the extra frames (best of three); and the
/// speed of the re-run after an F5 at frame 5000, in frames per second, from the reload's own report.
/// </summary>
public sealed class WatchBench : IBench
{
    private const int Short = 300;
    private const int Long = 5300;

    public string Name => "watch";

    public string Description => "demo frame time with --watch vs without (ratio, goal under 1.03) and re-run speed in frames/s";

    public int Run(string[] args)
    {
        string cradle = BenchTree.CradleDll;
        double plain = FrameMs(cradle), watched = FrameMs(cradle, "--watch");
        Results.Report(Name, string.Create(CultureInfo.InvariantCulture,
            $"demo: {plain:F3} ms/frame plain, {watched:F3} ms/frame watching, ratio {watched / plain:F3}"));

        string script = Path.Combine(Path.GetTempPath(), $"cradle-watch-bench-{Environment.ProcessId}.input");
        File.WriteAllText(script, "5 tap 0 420 300\n5000 key f5 down\n5001 key f5 up\n");
        double best = 0;
        long frames = 0;
        for (int i = 0; i < 3; i++)
        {
            Run(cradle, 5010, out string log, "--watch", "--input", script);
            Match m = Regex.Match(log, @"re-ran ([\d,]+) frames in ([\d.]+) s");
            if (m.Success)
            {
                frames = long.Parse(m.Groups[1].Value.Replace(",", ""), CultureInfo.InvariantCulture);
                best = Math.Max(best, frames / double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
            }
        }
        File.Delete(script);
        Results.Report(Name, string.Create(CultureInfo.InvariantCulture, $"demo re-run: {frames} frames at {best:F0} frames/s"));
        return best > 0 ? 0 : 1;
    }

    private static double FrameMs(string cradle, params string[] extra)
    {
        double best = double.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            double s = Run(cradle, Short, out _, extra), l = Run(cradle, Long, out _, extra);
            best = Math.Min(best, (l - s) / (Long - Short) * 1000);
        }
        return best;
    }

    private static double Run(string cradle, int frames, out string log, params string[] extra)
    {
        // The reload's report is an information line; the rest of the log is left out.
        var a = new List<string> { cradle, "--headless", "--size", "640x360", "--fixed-step", "0.016", "--log-level", "information",
            "--frames", frames.ToString(CultureInfo.InvariantCulture) };
        a.AddRange(extra);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        a.ForEach(psi.ArgumentList.Add);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        log = p.StandardError.ReadToEnd();
        p.WaitForExit();
        _ = stdout.Result;
        return clock.Elapsed.TotalSeconds;
    }
}
