using System.Globalization;

namespace Cradle.Bench;

/// <summary>
/// The demo's frame time with the inspector closed (every run: one key test per frame) and open (the model read
/// and all panels drawn each frame). Given the cradle.dll of an earlier build, its frame time is measured too,
/// as the baseline the closed inspector is held to (within 2%).
/// </summary>
public sealed class InspectorBench : IBench
{
    private const int Short = 300;
    private const int Long = 2300;

    public string Name => "inspector";

    public string Description => "demo frame time with the inspector closed and open [vs an earlier cradle.dll], ratios";

    public int Run(string[] args)
    {
        string cradle = BenchTree.CradleDll;
        string? baseline = args.Length > 0 ? Path.GetFullPath(args[0]) : null;
        if (baseline != null && !File.Exists(baseline))
        {
            Console.Error.WriteLine($"inspector: no cradle.dll at {baseline}");
            return 2;
        }
        double closed = BenchTree.FrameMs(cradle, [], Short, Long);
        double open = BenchTree.FrameMs(cradle, ["--inspect"], Short, Long);
        string line = string.Create(CultureInfo.InvariantCulture,
            $"demo 640x360: {closed:F3} ms/frame closed, {open:F3} ms/frame open, open/closed {open / closed:F2}");
        if (baseline != null)
        {
            double before = BenchTree.FrameMs(baseline, [], Short, Long);
            line += string.Create(CultureInfo.InvariantCulture, $", earlier build {before:F3} ms/frame, closed/earlier {closed / before:F3}");
        }
        Results.Report(Name, line);
        return 0;
    }
}
