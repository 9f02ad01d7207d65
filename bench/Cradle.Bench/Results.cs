namespace Cradle.Bench;

/// <summary>Prints a result line and appends it to bench/results/NAME.txt.</summary>
public static class Results
{
    public static void Report(string bench, string line)
    {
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
