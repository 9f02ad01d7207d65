namespace Cradle.Bench;

/// <summary>Prints a result line and appends it to bench/results/NAME.txt.</summary>
public static class Results
{
    public static void Report(string bench, string line)
    {
        Console.WriteLine($"{bench}: {line}");
        string dir = Path.Combine(FindBenchDir(), "results");
        Directory.CreateDirectory(dir);
        File.AppendAllText(Path.Combine(dir, bench + ".txt"), $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss}Z {line}{Environment.NewLine}");
    }

    private static string FindBenchDir()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Cradle.Bench.csproj")))
            {
                return d.Parent!.FullName;
            }
        }
        return Directory.GetCurrentDirectory();
    }
}
