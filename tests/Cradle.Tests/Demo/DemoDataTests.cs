using System.Diagnostics;
using Cradle.Tests.Support;

namespace Cradle.Tests.Demo;

/// <summary>The generated demo data.</summary>
public sealed class DemoDataTests
{
    private static string GeneratorDll => Path.Combine(Repo.Root, "demo", "generator", "bin", Repo.Configuration, "net10.0", "cradle-demodata.dll");

    [Fact]
    public void Two_runs_of_the_generator_write_the_same_bytes()
    {
        string a = Generate("a"), b = Generate("b");
        string[] files = Directory.GetFiles(a).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
        Assert.NotEmpty(files);
        Assert.Equal(files, Directory.GetFiles(b).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray());
        foreach (string f in files)
        {
            Assert.True(File.ReadAllBytes(Path.Combine(a, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(b, f))), f + " differs between runs");
        }
        Directory.Delete(a, recursive: true);
        Directory.Delete(b, recursive: true);
    }

    private static string Generate(string tag)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"cradle-demodata-{Environment.ProcessId}-{tag}");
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
}
