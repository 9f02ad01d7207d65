using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Cradle.Engine;
using Cradle.Engine.Platform;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Engine.UserInput;
using Cradle.Host;
using Cradle.Host.Abi;
using Cradle.Host.Debugging;
using Cradle.Host.Debugging.Reload;

namespace Cradle.Bench;

/// <summary>
/// Live reload on the demo. The cost of recording inputs: the real demo module runs in this process through
/// the real frame loop (headless, fixed step, random taps), and rounds with the watched run's recording
/// installed (export wrapper, filtered hook into the in-memory input log, the file watcher's poll and the F5
/// test) alternate with rounds without; the cost per frame is the median over pairs of rounds of the
/// difference of their median frame times, against the demo's median frame time in the same run. Separate
/// processes cannot show this: their frame times swing by more than the whole goal. Then the speed of the
/// re-run after an F5 at frame 5000, in frames per second, from the reload's own report.
/// </summary>
public sealed class WatchBench : IBench
{
    private const int Warmup = 300;
    private const int RoundFrames = 150;
    private const int Pairs = 200;

    public string Name => "watch";

    public string Description => "demo frame cost of --watch's input recording, in-process in alternating rounds (ratio, goal under 0.03), and re-run speed in frames/s";

    public int Run(string[] args)
    {
        string cradle = BenchTree.CradleDll;
        string module = Path.Combine(Path.GetDirectoryName(cradle)!, NativeGameModule.PlatformFileNames[0]);
        int rc = Recording(module);

        string script = Path.Combine(Path.GetTempPath(), $"cradle-watch-bench-{Environment.ProcessId}.input");
        File.WriteAllText(script, "5 tap 0 420 300\n5000 key f5 down\n5001 key f5 up\n");
        double best = 0;
        long frames = 0;
        for (int i = 0; i < 3; i++)
        {
            Run(cradle, 5010, out string log, "--watch", "--input", script);
            Match m = Regex.Match(log, @"re-ran ([\d,]+) frames in ([\d.]+) s");
            if (m.Success)
            {
                frames = long.Parse(m.Groups[1].Value.Replace(",", ""), CultureInfo.InvariantCulture);
                best = Math.Max(best, frames / double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
            }
        }
        File.Delete(script);
        Results.Report(Name, string.Create(CultureInfo.InvariantCulture, $"demo re-run: {frames} frames at {best:F0} frames/s"));
        return best > 0 ? rc : 1;
    }

    private int Recording(string module)
    {
        var native = new NativeGameModule(module);
        native.Bind();
        Platform.ModulePath = module;
        var plain = new WatchedModule(native);
        var rounds = new Rounds(plain, new InputLog(WatchSettings.DefaultFrameLimit), new ModuleWatcher(module, new WatchSettings(module).Settle, new WatchSettings(module).Poll));
        var options = new EngineOptions
        {
            Width = 640,
            Height = 360,
            Headless = true,
            FixedStep = 0.016,
            // The demo walks and answers taps, so the frames make its usual calls, not only the idle ones.
            Input = InputScript.Parse(Soak.RandomTouches(Warmup + 2L * Pairs * RoundFrames + 10, seed: 7, 640, 360)),
        };
        Platform.Module = plain;
        int rc = GameLoop.Run(options, () =>
        {
            var node = new Node("Main Camera");
            Camera.Main = node.AddComponent(new Camera { IsMain = true });
            node.AddComponent(rounds);
            node.AddComponent<Launcher>();
        });
        GameLoop.Shutdown();
        DebugHook.Reset();
        if (rc != 0 || !rounds.Done)
        {
            Console.Error.WriteLine($"watch: the demo run ended early (exit code {rc})");
            return 1;
        }
        if (rounds.Log.Failed)
        {
            Console.Error.WriteLine($"watch: recording stopped: {rounds.Log.StopReason}");
            return 1;
        }
        var costs = new List<double>();
        var frames = new List<double>();
        for (int p = 0; p < Pairs; p++)
        {
            costs.Add(rounds.Median(p, watched: true) - rounds.Median(p, watched: false));
            frames.Add(rounds.Median(p, watched: false));
        }
        costs.Sort();
        double cost = Median(costs), frame = Median(frames);
        (double low, double high) = MedianInterval(costs);
        Results.Report(Name, string.Create(CultureInfo.InvariantCulture,
            $"demo in-process, {Pairs} pairs of {RoundFrames}-frame rounds: {frame * 1000:F3} ms/frame plain, recording costs {cost * 1e6:F1} us/frame " +
            $"(95% interval {low * 1e6:F1}..{high * 1e6:F1} us), ratio {cost / frame:F4} ({low / frame:F4}..{high / frame:F4}); {rounds.Log.Count} frames recorded, {rounds.Log.Bytes / (double)rounds.Log.Count:F0} B/frame, " +
            $"{rounds.Calls / (double)rounds.Log.Count:F1} recorded callbacks/frame"));
        return 0;
    }

    /// <summary>
    /// A 95% interval of the median from order statistics (no assumption about the spread): the ranks k and
    /// n - k + 1 with the chance of fewer than k values below the median at most 2.5%.
    /// </summary>
    private static (double Low, double High) MedianInterval(List<double> sorted)
    {
        int n = sorted.Count, k = 0;
        double below = 0, term = Math.Pow(0.5, n);
        for (int j = 0; j < n / 2; j++)
        {
            if (below + term > 0.025)
            {
                break;
            }
            below += term;
            term *= (n - j) / (double)(j + 1);
            k = j + 1;
        }
        return (sorted[Math.Max(0, k - 1)], sorted[Math.Min(n - 1, n - k)]);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[(n / 2) - 1] + sorted[n / 2]) / 2;
    }

    /// <summary>
    /// Ahead of the Launcher on the camera's node, as the reload's frame boundary is: switches the recording
    /// on and off between rounds and times each frame from one of its updates to the next.
    /// </summary>
    private sealed class Rounds(IGameModule plain, InputLog log, ModuleWatcher watcher) : Behaviour
    {
        // The first intervals of a round still hold the end of the previous round's last frame.
        private const int Settle = 2;

        private readonly Stopwatch m_Clock = Stopwatch.StartNew();
        private readonly double[][] m_Times = [.. Enumerable.Range(0, 2 * Pairs).Select(_ => new double[RoundFrames])];
        private double m_Last;
        private long m_Frame;

        public InputLog Log => log;

        public bool Done { get; private set; }

        /// <summary>Callbacks the filter kept, counted from the log's frames at the end.</summary>
        public long Calls => CountCalls();

        public override void Update()
        {
            double now = m_Clock.Elapsed.TotalSeconds;
            long at = m_Frame++ - Warmup;
            if (at >= 0)
            {
                int round = (int)(at / RoundFrames), i = (int)(at % RoundFrames);
                if (round > 0 || i > 0)
                {
                    // The interval that ended now belongs to the frame before.
                    int prevRound = (int)((at - 1) / RoundFrames), prevI = (int)((at - 1) % RoundFrames);
                    m_Times[prevRound][prevI] = now - m_Last;
                }
                if (round == 2 * Pairs)
                {
                    Done = true;
                    Switch(false);
                    Application.Quit();
                    return;
                }
                if (i == 0)
                {
                    Switch(Watched(round));
                }
            }
            if (DebugHook.On)
            {
                // What the reload's frame boundary does each frame while watching.
                _ = Input.GetKeyDown(Key.F5);
                _ = watcher.Changed();
            }
            m_Last = m_Clock.Elapsed.TotalSeconds;
        }

        /// <summary>The median frame time of the watched or the plain round of pair <paramref name="pair"/>.</summary>
        public double Median(int pair, bool watched)
        {
            int round = Watched(2 * pair) == watched ? 2 * pair : (2 * pair) + 1;
            return WatchBench.Median([.. m_Times[round].Skip(Settle)]);
        }

        // Every other pair starts with the watched round, so a slow drift of the machine does not side with one.
        private static bool Watched(int round) => (round % 2 == 0) == (round / 2 % 2 == 1);

        private void Switch(bool watched)
        {
            if (watched)
            {
                ModuleReload.Install(plain, log);
            }
            else
            {
                // A watched frame still in the hook's buffer is kept, as the next watched frame would.
                log.EndFrame();
                Platform.Module = plain;
                DebugHook.Install(null, null, null);
            }
        }

        private long CountCalls()
        {
            long n = 0;
            var frame = new Cradle.Host.Debugging.Trace.TraceFrame();
            for (long f = 0; f < log.Count; f++)
            {
                log.Read(f, frame);
                n += frame.Events.Count(e => e.Type == Cradle.Host.Debugging.Trace.TraceEventType.CallbackBegin);
            }
            return n;
        }
    }

    private static void Run(string cradle, int frames, out string log, params string[] extra)
    {
        // The reload's report is an information line; the rest of the log is left out.
        var a = new List<string> { cradle, "--headless", "--size", "640x360", "--fixed-step", "0.016", "--log-level", "information",
            "--frames", frames.ToString(CultureInfo.InvariantCulture) };
        a.AddRange(extra);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        a.ForEach(psi.ArgumentList.Add);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        log = p.StandardError.ReadToEnd();
        p.WaitForExit();
        _ = stdout.Result;
    }
}
