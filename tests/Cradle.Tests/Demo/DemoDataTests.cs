/*
 * Checks the demo data from two sides: the generator must be deterministic, and the data directory
 * must hold the archives that the module's C source names. The first test runs the generator twice
 * into separate temporary directories and compares file names, then bytes. The second does not run
 * it, so it needs a data directory that is already filled.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Cradle.Tests.Support;

namespace Cradle.Tests.Demo;

/// <summary>The generated demo data: the same bytes on every run, and every archive the module names.</summary>
public sealed partial class DemoDataTests
{
    /// <summary>
    /// The generator must already be built in the same configuration as the tests.
    /// </summary>
    private static string GeneratorDll => Path.Combine(Repo.Root, "demo", "generator", "bin", Repo.Configuration, "net10.0", "cradle-demodata.dll");

    [Fact]
    public void Two_runs_of_the_generator_write_the_same_bytes()
    {
        string a = Generate("a"), b = Generate("b");
        // GetFiles promises no order, so both listings are sorted before they are compared.
        string[] files = Directory.GetFiles(a).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
        Assert.NotEmpty(files);
        Assert.Equal(files, Directory.GetFiles(b).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray());
        foreach (string f in files)
        {
            Assert.True(File.ReadAllBytes(Path.Combine(a, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(b, f))), f + " differs between runs");
        }
        // Reached only when everything matched; after a failure both directories stay for
        // inspection.
        Directory.Delete(a, recursive: true);
        Directory.Delete(b, recursive: true);
    }

    [Fact]
    public void Every_archive_the_module_asks_for_is_in_the_data_directory()
    {
        string data = Path.Combine(Repo.CradleDir, "data");
        var names = Directory.GetFiles(Path.Combine(Repo.Root, "demo", "gamedll"), "*.c")
            .SelectMany(f => ArchiveName().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value))
            .Distinct().ToArray();
        // Guards against a pattern that finds no names, with which the check for missing archives
        // would pass on an empty list.
        Assert.Contains("hero_skeleton", names);
        var missing = names.Where(n => !File.Exists(Path.Combine(data, n))).ToArray();
        Assert.True(missing.Length == 0, $"not in {data}: {string.Join(", ", missing)}");
        // "game" does not fit the naming pattern, so it needs its own check.
        Assert.True(File.Exists(Path.Combine(data, "game")), "the manifest archive is missing");
    }

    private static string Generate(string tag)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"cradle-demodata-{Environment.ProcessId}-{tag}");
        // Files left from an earlier run with the same process id would otherwise show up in the
        // listing.
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(GeneratorDll);
        psi.ArgumentList.Add(dir);
        using var p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, err);
        return dir;
    }

    /// <summary>Asset names in the module's source: string literals of the archive naming rules.</summary>
    [GeneratedRegex("\"((?:prefab_|hero_)[a-z_]+|[a-z_]+_(?:audio|anim|skin|tex|skeleton))\"")]
    private static partial Regex ArchiveName();
}
