using System.Diagnostics;

namespace Cradle.Bench;

/// <summary>The source tree the benchmarks run in: its root, the Release executable, probe modules, child processes.</summary>
public static class BenchTree
{
    private static string? s_Cradle;

    public static string Root { get; } = FindRoot();

    /// <summary>The Release cradle.dll, built (incrementally) on first use so runs measure the tree as it is.</summary>
    public static string CradleDll
    {
        get
        {
            if (s_Cradle == null)
            {
                // No build servers: one started here would inherit the output pipe and keep it open after the build.
                int rc = Exec("dotnet", ["build", "--disable-build-servers", "-c", "Release", "-v", "q", Path.Combine(Root, "src", "Cradle")], out string log);
                if (rc != 0)
                {
                    throw new InvalidOperationException("The Release build failed:\n" + log);
                }
                s_Cradle = Path.Combine(Root, "src", "Cradle", "bin", "Release", "net10.0", "cradle.dll");
            }
            return s_Cradle;
        }
    }

    /// <summary>Compiles a C module against the SDK header into the temporary bench folder; null when cc fails.</summary>
    public static string? CompileModule(string source, string name)
    {
        string outDir = Path.Combine(Path.GetTempPath(), "cradle-bench");
        Directory.CreateDirectory(outDir);
        string so = Path.Combine(outDir, "lib" + name + ".so");
        int rc = Exec("cc", ["-std=c11", "-O2", "-shared", "-fPIC", "-I" + Path.Combine(Root, "sdk"), source, "-o", so], out _);
        return rc == 0 ? so : null;
    }

    /// <summary>
    /// Milliseconds per frame of a headless run of <paramref name="cradle"/> with <paramref name="options"/>: the
    /// difference between a long and a short run over the extra frames, so start-up drops out; the best of
    /// three runs of each.
    /// </summary>
    public static double FrameMs(string cradle, IReadOnlyList<string> options, int shortFrames, int longFrames)
    {
        // The best of each length apart: a busy machine slows single runs, and a difference of two runs took
        // the noise of both.
        double s = double.MaxValue, l = double.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            s = Math.Min(s, RunSeconds(cradle, options, shortFrames));
            l = Math.Min(l, RunSeconds(cradle, options, longFrames));
        }
        return (l - s) / (longFrames - shortFrames) * 1000;
    }

    private static double RunSeconds(string cradle, IReadOnlyList<string> options, int frames)
    {
        var a = new List<string> { cradle, "--headless", "--size", "640x360", "--fixed-step", "0.016", "--log-level", "warning",
            "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        a.AddRange(options);
        var clock = Stopwatch.StartNew();
        int rc = Exec("dotnet", a, out _);
        if (rc != 0)
        {
            throw new InvalidOperationException($"cradle {string.Join(' ', options)} exited with {rc}.");
        }
        return clock.Elapsed.TotalSeconds;
    }

    /// <summary>How long one child run may take before the benchmark gives up on it.</summary>
    public static TimeSpan RunLimit { get; } = TimeSpan.FromMinutes(10);

    /// <summary>
    /// Runs a program to its end, at most <see cref="RunLimit"/>; standard error is drained, standard output
    /// returned. The output is taken when the program exits, not when every process that inherited the pipe
    /// has closed it (a build server, a grandchild), which may be much later.
    /// </summary>
    public static int Exec(string file, IEnumerable<string> args, out string stdout, IReadOnlyDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var kv in env ?? new Dictionary<string, string>())
        {
            psi.Environment[kv.Key] = kv.Value;
        }
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        var output = new System.Text.StringBuilder();
        using var closed = new ManualResetEventSlim();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
            {
                closed.Set();
                return;
            }
            lock (output)
            {
                output.Append(e.Data).Append('\n');
            }
        };
        p.ErrorDataReceived += (_, _) => { };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(RunLimit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', psi.ArgumentList)} did not end within {RunLimit.TotalMinutes} minutes.");
        }
        closed.Wait(TimeSpan.FromSeconds(5));
        lock (output)
        {
            stdout = output.ToString();
        }
        return p.ExitCode;
    }

    /// <summary>Runs this benchmark program again as a child (same build), with extra environment.</summary>
    public static int ExecSelf(IEnumerable<string> args, out string stdout, IReadOnlyDictionary<string, string>? env = null)
    {
        string host = Environment.ProcessPath!;
        var all = new List<string>();
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
        {
            all.Add(typeof(BenchTree).Assembly.Location);
        }
        all.AddRange(args);
        return Exec(host, all, out stdout, env);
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
        throw new DirectoryNotFoundException("Cradle.slnx not found above " + AppContext.BaseDirectory);
    }
}
