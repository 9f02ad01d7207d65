namespace Cradle.Bench;

/// <summary>
/// Cost of a setter-shaped callback entry called from C, against a C function of the same shape, in one
/// run of the real executable.
/// </summary>
public sealed class CallCostBench : IBench
{
    public string Name => "callcost";

    public string Description => "native-to-host setter entry vs a plain C call (ns per call and ratio)";

    public int Run(string[] args)
    {
        string? so = BenchTree.CompileModule(Path.Combine(BenchTree.Root, "bench", "native", "callcost.c"), "callcost");
        if (so == null)
        {
            return 1;
        }
        int rc = BenchTree.Exec("dotnet", [BenchTree.CradleDll, "--headless", "--frames", "2", "--log-level", "warning", "--module", so], out string stdout);
        foreach (string line in stdout.Split('\n').Where(l => l.StartsWith("callcost")))
        {
            Results.Report(Name, line["callcost ".Length..]);
        }
        return rc;
    }
}
