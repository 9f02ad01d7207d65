/*
 * Compares the engine's frame cost with bare GL draws of the same scene. Run acts as parent: it
 * starts this program twice with "--child" and relays the lines the children print with the "cubes
 * " prefix. Child creates the GL context, lets BuildScene load the crates, then alternates engine
 * and plain frames and prints one summary line. Both loops draw the same nodes through the same
 * camera, so the ratio isolates what the engine adds.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Cradle.Engine;
using Cradle.Engine.Animation;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Host;
using Cradle.Host.Abi;

namespace Cradle.Bench;

/// <summary>
/// N textured cubes (the demo's crate, one prefab each, made through the handle table) drawn at 1280x720:
/// frame time median and 90th percentile, GL calls and main-thread CPU per frame, against a plain GL loop
/// drawing the same meshes one call each in the same run. Run once at the rasteriser's default thread count
/// and once with LP_NUM_THREADS=1, each in a child process (the driver reads it at start-up).
/// </summary>
public sealed unsafe class CubesBench : IBench
{
    private const int Width = 1280, Height = 720;

    public string Name => "cubes";

    public string Description => "2000 textured prefab cubes at 1280x720: frame median/p90, GL calls, main-thread CPU";

    public int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "--child")
        {
            return Child(args[1], int.Parse(args[2]), int.Parse(args[3]));
        }
        // Missing, unparsable or non-positive arguments fall back to the defaults; the scene and
        // the percentiles below need at least one cube and one frame.
        int count = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 2000;
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) && f > 0 ? f : 120;
        string data = Path.Combine(Path.GetDirectoryName(BenchTree.CradleDll)!, "data") + "/";
        int rc = 0;
        // Null adds nothing to the child's environment.
        foreach (string? threads in new[] { null, "1" })
        {
            var env = new Dictionary<string, string>();
            if (threads != null)
            {
                env["LP_NUM_THREADS"] = threads;
            }
            // OR-ing the exit codes lets the second child run after a failed first one and still
            // returns non-zero.
            rc |= BenchTree.ExecSelf([Name, "--child", data, count.ToString(), frames.ToString()], out string stdout, env);
            string label = threads == null ? "default rasteriser threads" : "LP_NUM_THREADS=1";
            foreach (string line in stdout.Split('\n').Where(l => l.StartsWith("cubes ")))
            {
                Results.Report(Name, $"{label}: {line["cubes ".Length..]}");
            }
        }
        return rc;
    }

    private static int Child(string data, int count, int frames)
    {
        using var context = new SceneBenchContext(Width, Height, countCalls: true);
        Screen.SetSizeForTests(Width, Height);
        var renderer = new GlRenderer(context.Gl);
        Graphics.Renderer = renderer;
        Camera camera = BuildScene(data, count, out List<(Mesh, Node)> draws);
        var baseline = new SceneBenchBaseline(context.Gl, draws);

        // Prefabs and animation advance before the camera is rendered, as they may change what is
        // drawn. Finish blocks until GL has completed the work, so the frame time includes
        // rasterising and not just issuing calls.
        void CradleFrame()
        {
            PrefabManager.Update();
            AnimationSystem.Instance.Advance(1f / 60);
            renderer.BeginFrame(Width, Height);
            renderer.RenderCamera(camera);
            renderer.EndFrame();
            context.Gl.Finish();
        }

        void PlainFrame()
        {
            baseline.Frame(camera);
            context.Gl.Finish();
        }

        // Warm-up frames of both kinds keep JIT compilation and first-use GL work out of the
        // samples.
        for (int i = 0; i < 20; i++)
        {
            CradleFrame();
            PlainFrame();
        }
        var wall = new double[frames];
        var plain = new double[frames];
        double cpu = 0, process = 0;
        long calls = 0, allocated = 0;
        var clock = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            // The counters are read before the clock restarts, and the wall time is taken first
            // afterwards, so the probes cost nothing in the frame time. All the differences close
            // before PlainFrame runs, which keeps its calls and allocations out of the engine's
            // figures.
            long c0 = GlCallCounter.Calls, a0 = GC.GetAllocatedBytesForCurrentThread();
            double t0 = ThreadCpuMs(), p0 = ProcessCpuMs();
            clock.Restart();
            CradleFrame();
            wall[i] = clock.Elapsed.TotalMilliseconds;
            cpu += ThreadCpuMs() - t0;
            // Process time sums over all threads, rasteriser workers included, so it can exceed
            // the wall time.
            process += ProcessCpuMs() - p0;
            calls += GlCallCounter.Calls - c0;
            allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            clock.Restart();
            PlainFrame();
            plain[i] = clock.Elapsed.TotalMilliseconds;
        }
        Array.Sort(wall);
        Array.Sort(plain);
        // With 120 sorted frames the median is index 60 and the 90th percentile index 108; with a
        // single frame both are index 0.
        double median = wall[frames / 2], p90 = wall[frames * 9 / 10], plainMedian = plain[frames / 2];
        string glCalls = GlCallCounter.Available ? (calls / frames).ToString() : "n/a";
        Console.WriteLine($"cubes {count} cubes at {Width}x{Height}: frame median {median:F2} ms, p90 {p90:F2} ms; " +
            $"plain GL median {plainMedian:F2} ms, ratio {median / plainMedian:F2}; {glCalls} GL calls/frame; " +
            $"main-thread CPU {cpu / frames:F2} ms/frame, all threads {process / frames:F2} ms/frame; {allocated / frames} B allocated/frame");
        // GL objects must be released while their context still exists; the using declaration
        // disposes it on return.
        baseline.Dispose();
        return 0;
    }

    private static Camera BuildScene(string data, int count, out List<(Mesh, Node)> draws)
    {
        SceneGraph.Clear();
        Platform.Module = new NoModule();
        RenderManager.SetPath(data);
        var camNode = new Node("camera") { LocalPosition = new Vector3(0, 18, -14) };
        camNode.SetLocalEulerAngles(new Vector3(38, 0, 0));
        Camera camera = camNode.AddComponent(new Camera { FarClip = 200 });
        var light = new Node("light");
        light.SetLocalEulerAngles(new Vector3(50, 30, 0));
        light.AddComponent(new Light());

        // The factor 1.25 makes the grid wider than deep: 2000 cubes give sqrt(2500) = 50 columns
        // and 40 rows. With 1.6 units of spacing, x runs from -40 to 38.4 and z from 0 to 62.4.
        int columns = (int)MathF.Ceiling(MathF.Sqrt(count * 1.25f));
        var handles = new ulong[count];
        for (int i = 0; i < count; i++)
        {
            handles[i] = AssetAdapter.PrefabCreate("prefab_crate");
            // The adapter takes a pointer to the handle, so the array element is pinned for the
            // duration of the calls.
            fixed (ulong* h = &handles[i])
            {
                AssetAdapter.PrefabSetPosition(h, (i % columns - columns / 2f) * 1.6f, 0, (i / columns) * 1.6f);
                // Varies the yaw between 0 and 89 degrees in a repeatable way: cube 6 gets 102 %
                // 90 = 12.
                AssetAdapter.PrefabSetRotation(h, 0, i * 17 % 90, 0);
            }
        }
        var wait = Stopwatch.StartNew();
        // Loading only progresses while Update is pumped, so the loop plays the frame loop's part
        // until no prefab is pending; the limit turns a stuck load into an error.
        while (PrefabManager.m_Update.Count > 0)
        {
            if (wait.Elapsed.TotalSeconds > 60)
            {
                throw new TimeoutException("the crate archive did not load from " + data);
            }
            PrefabManager.Update();
            Thread.Sleep(1);
        }
        fixed (ulong* h = &handles[0])
        {
            // An empty pending list doesn't prove success, so the first crate is checked; the
            // others use the same prefab name.
            if (AssetAdapter.PrefabComplete(h) != 1)
            {
                throw new InvalidOperationException("prefab_crate failed to load from " + data);
            }
        }
        var renderers = new List<MeshRenderer>();
        PrefabManager.m_Root[(int)PrefabType.Prefab].GetComponentsInChildren(renderers);
        // Pairs each loaded mesh with its live node, so this list can only be built once loading
        // has ended.
        draws = renderers.Select(r => (r.SharedMesh!, r.Node)).ToList();
        return camera;
    }

    private static double ThreadCpuMs() => CpuMs(3); // CLOCK_THREAD_CPUTIME_ID

    private static double ProcessCpuMs() => CpuMs(2); // CLOCK_PROCESS_CPUTIME_ID

    private static double CpuMs(int clock)
    {
        Timespec t;
        _ = clock_gettime(clock, &t);
        // Seconds and nanoseconds both become milliseconds: 2 s and 500,000 ns give 2000.5.
        return t.Seconds * 1e3 + t.Nanoseconds / 1e6;
    }

    // The archives are all present: nothing to download or repair.
    private sealed class NoModule : IGameModule
    {
        public void SetSystemInfo(ReadOnlySpan<nint> entries)
        {
        }

        public void Update(float fTime, int nFingerID1, int nFingerID2, float fX1, float fY1, float fX2, float fY2, int bEscape)
        {
        }

        public int GetDebugString(byte* byteString) => 0;

        public int Download(string str) => 0;

        public int DownloadState(string str) => 0;

        public void FixFileError(string str)
        {
        }
    }

    /// <summary>
    /// Must match the C timespec of 64-bit Linux, two eight-byte integers in this order, because
    /// clock_gettime writes straight into it.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc")]
    private static extern int clock_gettime(int clock, Timespec* t);
}
