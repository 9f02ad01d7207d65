using Cradle.Tests.Support;

namespace Cradle.Tests.Demo;

/// <summary>One deterministic headless run of the demo module that ends with a screenshot.</summary>
public static class DemoRun
{
    public const string Size = "384x216";

    /// <summary>Runs <paramref name="frames"/> frames of 1/60 s with the scripted input and returns the log and the capture's path.</summary>
    public static (CradleRun Run, string Capture) Shoot(string name, int frames, string script, params string[] extra) =>
        ShootAt(Size, name, frames, script, extra);

    /// <summary>The same at another screen size.</summary>
    public static (CradleRun Run, string Capture) ShootAt(string size, string name, int frames, string script, params string[] extra) =>
        ShootWith("0.0166667", size, name, frames, script, extra);

    /// <summary>The same with frames of <paramref name="step"/> seconds.</summary>
    public static (CradleRun Run, string Capture) ShootWith(string step, string size, string name, int frames, string script, params string[] extra)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"cradle-demo-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        string input = Path.Combine(dir, name + ".input");
        string capture = Path.Combine(dir, name + ".png");
        File.WriteAllText(input, script);
        File.Delete(capture);
        var run = CradleProcess.Run(["--headless", "--fixed-step", step, "--frames", frames.ToString(),
            "--size", size, "--input", input, "--screenshot", capture, .. extra]);
        return (run, capture);
    }

    /// <summary>Error lines of the log (the logger tags errors "fail" and critical ones "crit").</summary>
    public static string[] Errors(CradleRun run) =>
        run.StdErr.Split('\n').Where(l => l.StartsWith("fail", StringComparison.Ordinal) || l.StartsWith("crit", StringComparison.Ordinal)).ToArray();
}
