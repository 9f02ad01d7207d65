namespace Cradle.Bench;

/// <summary>
/// Managed bytes the demo allocates per frame once steady (no input: the idle scene, its animation, UI and
/// sound), from the loop's own per-frame count over the second half of a headless run: every thread, to the
/// byte, the stats lines that carry the figures left out (they are the measurement, not the frame).
/// </summary>
public sealed class DemoAllocBench : IBench
{
    public string Name => "demoalloc";

    public string Description => "managed bytes allocated per steady demo frame (average and the largest frame)";

    public int Run(string[] args)
    {
        long frames = args.Length > 0 && long.TryParse(args[0], out long f) && f >= 3000 ? f : 20000;
        long every = frames / 20;
        var samples = Soak.Run(frames, every, seed: 1, touches: false);
        // The first half is loading and first use.
        var window = samples.Where(s => s["frame"] >= frames / 2).ToList();
        var first = window[0];
        var last = window[^1];
        double span = last["frame"] - first["frame"];
        double perFrame = (last["frames_alloc_b"] - first["frames_alloc_b"]) / span;
        long max = window.Skip(1).Max(s => s["frame_alloc_max_b"]);
        Results.Report(Name, $"{perFrame:F1} B allocated/frame, largest frame {max} B (frames {first["frame"]}..{last["frame"]}, stats lines left out)");
        return 0;
    }
}
