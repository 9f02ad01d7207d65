namespace Cradle.Bench;

/// <summary>
/// Managed bytes the demo allocates per frame once steady (no input: the idle scene, its animation, UI and
/// sound), from the process's allocation counter over the last frames of a headless run.
/// </summary>
public sealed class DemoAllocBench : IBench
{
    public string Name => "demoalloc";

    public string Description => "managed bytes allocated per steady demo frame";

    public int Run(string[] args)
    {
        long frames = args.Length > 0 && long.TryParse(args[0], out long f) && f >= 3000 ? f : 20000;
        // Few samples: each stats line allocates a little itself.
        long every = frames / 4;
        var samples = Soak.Run(frames, every, seed: 1, touches: false);
        // Skip the first samples: loading and first-use allocations.
        var first = samples[1];
        var last = samples[^1];
        double span = last["frame"] - first["frame"];
        double perFrame = (last["allocated_kb"] - first["allocated_kb"]) * 1024 / span;
        Results.Report(Name, $"{perFrame:F0} B allocated/frame (frames {first["frame"]}..{last["frame"]}, 1 KiB resolution)");
        return 0;
    }
}
