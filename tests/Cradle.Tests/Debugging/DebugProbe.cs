using Cradle.Tests.Support;

namespace Cradle.Tests.Debugging;

/// <summary>The debugging probe module, as recorded and as changed to make one different call.</summary>
public static class DebugProbe
{
    private static readonly Lazy<string> s_Source = new(() =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "debug_probe.c")));

    private static readonly Lazy<string> s_Plain = new(() => NativeProbe.Build("debug_probe", s_Source.Value));

    private static readonly Lazy<string> s_Changed = new(() => NativeProbe.Build("debug_probe_changed", "#define CHANGED 1\n" + s_Source.Value));

    public static string Plain => s_Plain.Value;

    public static string Changed => s_Changed.Value;

    public static string Temp(string name) => Path.Combine(Path.GetTempPath(), $"cradle-debug-{Environment.ProcessId}-{name}");

    /// <summary>The module's own per-frame lines on standard output.</summary>
    public static string[] Frames(CradleRun run) => run.StdOut.Split('\n').Where(l => l.StartsWith("probe frame")).ToArray();
}
