/*
 * Runs the built cradle.dll through the dotnet command and returns its exit code and output. Run
 * waits for the process to end and uses StartInfo for the launch settings, which LiveCradle shares
 * for processes it keeps running. Arguments are passed on exactly as given.
 */
using System.Diagnostics;

namespace Cradle.Tests.Support;

public sealed record CradleRun(int ExitCode, string StdOut, string StdErr);

/// <summary>Runs the real executable, headless unless told otherwise, and collects its output.</summary>
public static class CradleProcess
{
    /// <summary>How the executable is started with <paramref name="args"/>, both outputs redirected.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Repo.CradleDir,
        };
        psi.ArgumentList.Add(Repo.CradleDll);
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        return psi;
    }

    /// <summary>
    /// A non-zero exit code is returned, not thrown, so callers must check it. Entries in env are
    /// laid over the inherited environment.
    /// </summary>
    public static CradleRun Run(IEnumerable<string> args, int timeoutSeconds = 120, IDictionary<string, string>? env = null)
    {
        ProcessStartInfo psi = StartInfo(args);
        if (env != null)
        {
            foreach (var kv in env)
            {
                psi.Environment[kv.Key] = kv.Value;
            }
        }
        using var p = Process.Start(psi)!;
        // Both pipes are drained during the wait, because a child blocked on a full pipe would
        // never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"cradle did not end within {timeoutSeconds} s. stderr so far: {stderr.Result}");
        }
        return new CradleRun(p.ExitCode, stdout.Result, stderr.Result);
    }
}
