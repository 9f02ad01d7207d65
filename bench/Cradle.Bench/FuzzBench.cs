using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Cradle.Bench;

/// <summary>
/// The fuzz module against the real executable for enough frames to make at least a million hostile calls
/// (every entry each frame, then a random burst): the run must end normally with no failed frame. A
/// containment check more than a speed one: it reports the calls made and the wall time per call.
/// </summary>
public sealed partial class FuzzBench : IBench
{
    public string Name => "fuzz";

    public string Description => "fuzz module for N frames (default 2200, over 10^6 calls); no frame may fail";

    public int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2200;
        string? so = BenchTree.CompileModule(Path.Combine(BenchTree.Root, "tests", "fuzz", "fuzz_module.c"), "fuzz_module");
        if (so == null)
        {
            Console.Error.WriteLine("fuzz: the module did not compile");
            return 1;
        }
        string data = Path.Combine(Path.GetDirectoryName(BenchTree.CradleDll)!, "data") + "/";
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in new[] { BenchTree.CradleDll, "--headless", "--size", "320x240", "--fixed-step", "0.02", "--frames", (frames + 100).ToString(CultureInfo.InvariantCulture), "--module", so })
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["FUZZ_FRAMES"] = frames.ToString(CultureInfo.InvariantCulture);
        psi.Environment["FUZZ_SEED"] = "3";
        psi.Environment["FUZZ_DATA"] = data;
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        double seconds = clock.Elapsed.TotalSeconds;
        string err = stderr.Result;
        Match m = Total().Match(stdout);
        long calls = m.Success ? long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
        int failed = Regex.Count(err, "Frame step failed|Unhandled failure|Cradle crashed");
        bool ok = p.ExitCode == 0 && calls >= 1_000_000 && failed == 0;
        Results.Report(Name, $"frames={frames} calls={calls} exit={p.ExitCode} failures={failed} seconds={seconds:0.0} ns_per_call={seconds * 1e9 / Math.Max(1, calls):0} {(ok ? "ok" : "FAILED")}");
        if (!ok)
        {
            Console.Error.WriteLine(err[^Math.Min(4000, err.Length)..]);
        }
        return ok ? 0 : 1;
    }

    [GeneratedRegex(@"fuzz frames=\d+ calls=(\d+)")]
    private static partial Regex Total();
}
