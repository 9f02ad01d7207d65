namespace Cradle.Bench;

/// <summary>
/// PrefabSetPosition on 2,000 live, loaded crates against an entry that does nothing, both called from C
/// through the host's table, in one run of the real executable.
/// </summary>
public sealed class SetterBench : IBench
{
    public string Name => "setter";

    public string Description => "PrefabSetPosition on live handles vs a no-op entry (ns per call and ratio)";

    public int Run(string[] args)
    {
        string? so = BenchTree.CompileModule(Path.Combine(BenchTree.Root, "bench", "native", "setter.c"), "setter");
        if (so == null)
        {
            return 1;
        }
        string data = Path.Combine(Path.GetDirectoryName(BenchTree.CradleDll)!, "data") + "/";
        int rc = BenchTree.Exec("dotnet", [BenchTree.CradleDll, "--headless", "--fixed-step", "0.016", "--log-level", "warning", "--module", so],
            out string stdout, new Dictionary<string, string> { ["SETTER_DATA"] = data });
        foreach (string line in stdout.Split('\n').Where(l => l.StartsWith("setter")))
        {
            Results.Report(Name, line["setter ".Length..]);
        }
        return rc;
    }
}
