using System.Globalization;

namespace Cradle.Bench;

/// <summary>
/// Frame time with and without --record, on the demo module and on a load probe that makes a busy game's
/// calls each frame (2000 setters, a 400-vertex UI fill, a 10-item render list, camera queries). The probe
/// times the host's whole frame itself; for the demo a frame's cost is the difference between a long and a
/// short run divided by the extra frames, so start-up drops out. Each figure is the best of three runs.
/// </summary>
public sealed class RecordBench : IBench
{
    // 1000 frames between the runs: enough against start-up noise, and the whole benchmark ends in minutes on
    // a busy machine too (software rendering makes each demo frame cost several milliseconds).
    private const int Short = 300;
    private const int Long = 1300;

    public string Name => "record";

    public string Description => "frame time with --record vs without (demo, or the module given, and a load probe), ratio";

    public int Run(string[] args)
    {
        string? probe = BenchTree.CompileModule(Path.Combine(BenchTree.Root, "tests", "Cradle.Tests", "Fixtures", "debug_load.c"), "debug_load");
        if (probe == null)
        {
            return 1;
        }
        string cradle = BenchTree.CradleDll;
        string trace = Path.Combine(Path.GetTempPath(), "cradle-bench", "record-bench.trc");
        string? first = args.Length > 0 ? Path.GetFullPath(args[0]) : null;
        foreach (var (label, module, timesItself) in new[] { (first ?? "demo", first, false), ("load", probe, true) })
        {
            double plain = timesItself ? ProbeMs(cradle, module!, null) : FrameMs(cradle, module, null);
            double recorded = timesItself ? ProbeMs(cradle, module!, trace) : FrameMs(cradle, module, trace);
            long size = new FileInfo(trace).Length;
            Results.Report(Name, string.Create(CultureInfo.InvariantCulture,
                $"{label}: {plain:F3} ms/frame plain, {recorded:F3} ms/frame recording, ratio {recorded / plain:F2}, trace {size / 1024.0 / (timesItself ? 3103 : Long + 1):F2} KiB/frame"));
        }
        return 0;
    }

    private static double FrameMs(string cradle, string? module, string? trace)
    {
        var options = new List<string>();
        if (module != null)
        {
            options.AddRange(["--module", module]);
        }
        if (trace != null)
        {
            options.AddRange(["--record", trace]);
        }
        return BenchTree.FrameMs(cradle, options, Short, Long);
    }

    /// <summary>The load probe's own mean frame time over 3000 frames after warm-up, best of three.</summary>
    private static double ProbeMs(string cradle, string module, string? trace)
    {
        double best = double.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            string output = Output(cradle, module, trace, 3102);
            string? line = output.Split('\n').LastOrDefault(l => l.StartsWith("load frames=", StringComparison.Ordinal));
            if (line == null)
            {
                throw new InvalidOperationException("The load probe printed no frame time.");
            }
            best = Math.Min(best, double.Parse(line[(line.IndexOf("mean_us=", StringComparison.Ordinal) + 8)..], CultureInfo.InvariantCulture) / 1000);
        }
        return best;
    }

    private static string Output(string cradle, string module, string? trace, int frames)
    {
        var a = new List<string> { cradle, "--headless", "--size", "640x360", "--fixed-step", "0.016", "--log-level", "warning",
            "--frames", frames.ToString(CultureInfo.InvariantCulture), "--module", module };
        if (trace != null)
        {
            a.AddRange(["--record", trace]);
        }
        int rc = BenchTree.Exec("dotnet", a, out string stdout);
        if (rc != 0)
        {
            throw new InvalidOperationException($"The load probe exited with {rc}.");
        }
        return stdout;
    }
}
