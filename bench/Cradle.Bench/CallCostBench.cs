using System.Diagnostics;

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
        string root = FindRoot();
        string outDir = Path.Combine(Path.GetTempPath(), "cradle-bench");
        Directory.CreateDirectory(outDir);
        string so = Path.Combine(outDir, "libcallcost.so");
        int cc = Exec("cc", ["-std=c11", "-O2", "-shared", "-fPIC", "-I" + Path.Combine(root, "sdk"),
            Path.Combine(root, "bench", "native", "callcost.c"), "-o", so], out _);
        if (cc != 0)
        {
            return cc;
        }
        string cradle = Path.Combine(root, "src", "Cradle", "bin", "Release", "net10.0", "cradle.dll");
        Exec("dotnet", ["build", "-c", "Release", "-v", "q", Path.Combine(root, "src", "Cradle")], out _);
        int rc = Exec("dotnet", [cradle, "--headless", "--frames", "2", "--log-level", "warning", "--module", so], out string stdout);
        foreach (string line in stdout.Split('\n').Where(l => l.StartsWith("callcost")))
        {
            Results.Report(Name, line["callcost ".Length..]);
        }
        return rc;
    }

    private static int Exec(string file, string[] args, out string stdout)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode;
    }

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Cradle.slnx")))
            {
                return d.FullName;
            }
        }
        throw new DirectoryNotFoundException("Cradle.slnx not found");
    }
}
