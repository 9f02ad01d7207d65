namespace Cradle.Bench;

/// <summary>Prints a result line and appends it to bench/results/NAME.txt.</summary>
public static class Results
{
    /// <summary>BENCH_LABEL, when set, prefixes every line: "before (main abc1234)" and "after" runs taken in turn.</summary>
    public static void Report(string bench, string line)
    {
        if (Environment.GetEnvironmentVariable("BENCH_LABEL") is { Length: > 0 } label)
        {
            line = $"{label}: {line}";
        }
        Console.WriteLine($"{bench}: {line}");
        File.AppendAllText(Path.Combine(Directory, bench + ".txt"), $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss}Z {line}{Environment.NewLine}");
    }

    /// <summary>bench/results in the source tree, made on first use.</summary>
    public static string Directory
    {
        get
        {
            string dir = Path.Combine(BenchTree.Root, "bench", "results");
            System.IO.Directory.CreateDirectory(dir);
            return dir;
        }
    }
}
