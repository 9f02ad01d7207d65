/*
 * Starts one child dotnet process per asset, in list order, and turns the results into an exit
 * code. PackAll builds each command line; Run executes it and hands back the exit code and error
 * text, from which PackAll tells an unavailable packer from a real failure. The first failure ends
 * the loop and leaves archives already made in place.
 */
using System.Diagnostics;

namespace Cradle.DemoData;

/// <summary>Runs <c>cradle pack</c> once per archive; the data directory gets a stamp file only when all succeed.</summary>
public sealed class Packer(string cradleDll, string dataDir)
{
    public const string StampFile = ".demodata";

    public int PackAll(IReadOnlyList<SourceAsset> assets)
    {
        Directory.CreateDirectory(dataDir);
        string stamp = Path.Combine(dataDir, StampFile);
        // Deleted before the first pack, so a run that stops half-way can't keep an earlier run's
        // stamp; a missing file is no error here.
        File.Delete(stamp);
        foreach (var asset in assets)
        {
            string output = Path.Combine(dataDir, asset.Archive);
            Directory.CreateDirectory(Path.GetDirectoryName(output)!);
            var args = new List<string> { cradleDll, "pack" };
            if (asset.IsManifest)
            {
                args.Add("--manifest");
            }
            if (asset.Kind != null)
            {
                args.Add("--as");
                args.Add(asset.Kind);
            }
            args.Add(output);
            args.AddRange(asset.Files);
            var (code, error) = Run(args);
            if (code != 0 && error.Contains("not built yet", StringComparison.Ordinal))
            {
                // A tree whose packer has not landed yet: build on, the demo runs without its data.
                Console.WriteLine("cradle-demodata: cradle pack is not available yet; no archives were made.");
                // Zero lets the caller carry on, while the absent stamp still shows that the data
                // is incomplete.
                return 0;
            }
            if (code != 0)
            {
                Console.Error.WriteLine($"cradle-demodata: packing {asset.Archive} failed ({code}): {error.Trim()}");
                return 1;
            }
        }
        File.WriteAllText(stamp, $"{assets.Count} archives\n");
        Console.WriteLine($"cradle-demodata: packed {assets.Count} archives into {dataDir}");
        return 0;
    }

    private static (int Code, string Error) Run(List<string> args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        // Both pipes are drained at the same time: reading one to its end first could hang once
        // the child fills the other and blocks.
        var stdout = p.StandardOutput.ReadToEndAsync();
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        _ = stdout.Result;
        return (p.ExitCode, error);
    }
}
