/*
 * Writes C source to a temporary folder, compiles it into a shared library and returns the path
 * for a test to load as a module. A failed compile throws with the compiler's error text.
 */
using System.Diagnostics;

namespace Cradle.Tests.Support;

/// <summary>Compiles a small C module against the SDK header with the machine's C compiler.</summary>
public static class NativeProbe
{
    /// <summary>
    /// The process id keeps test runs going on at the same time out of each other's files; within
    /// one run, a repeated probe name overwrites the earlier build.
    /// </summary>
    private static readonly string s_Dir = Path.Combine(Path.GetTempPath(), "cradle-probes-" + Environment.ProcessId);

    /// <summary>Builds <paramref name="source"/> into a shared library and returns its path.</summary>
    public static string Build(string name, string source)
    {
        Directory.CreateDirectory(s_Dir);
        string c = Path.Combine(s_Dir, name + ".c");
        string so = Path.Combine(s_Dir, "lib" + name + (OperatingSystem.IsMacOS() ? ".dylib" : ".so"));
        File.WriteAllText(c, source);
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("CC") ?? "cc")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        // With -Werror, a mere warning in a probe or the SDK header fails the build.
        foreach (string a in new[] { "-std=c11", "-Wall", "-Werror", "-shared", "-fPIC", "-I" + Repo.SdkDir, c, "-o", so, "-lm" })
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"cc failed for probe '{name}':\n{err}");
        }
        return so;
    }
}
