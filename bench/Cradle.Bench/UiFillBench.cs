/*
 * Compares the time of a UI mesh refill with that of copying the same bytes, and fails the run if
 * a refill allocates managed memory. Run fills unmanaged buffers with seeded random data, warms up
 * both paths, reads the allocation of one fill, then times fill and copy in alternating rounds.
 * The exit code depends on the allocation alone; the ratio of the medians is only reported.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Cradle.Engine.Rendering;
using Cradle.Host;

namespace Cradle.Bench;

/// <summary>
/// UIFillMesh of a 10,000-vertex, 15,000-index mask mesh (copy, decode of every channel it writes, index
/// widening, bounds) against a plain copy of the same bytes, both from unmanaged memory in the same run.
/// Also checks that a steady refill allocates nothing.
/// </summary>
public sealed unsafe class UiFillBench : IBench
{
    private const int Vertices = 10_000;
    private const int Indices = 15_000;

    public string Name => "uifill";

    public string Description => "UIFillMesh of 10k vertices / 15k indices vs a plain copy of the bytes";

    public int Run(string[] args)
    {
        Graphics.Renderer = new NullRenderer();
        // 48 bytes are the 12 floats per vertex written below, so the copy moves 480,000 + 30,000
        // = 510,000 bytes, the exact size of dst.
        int vertexBytes = Vertices * 48, indexBytes = Indices * 2;
        float* v = (float*)NativeMemory.Alloc((nuint)vertexBytes);
        short* ix = (short*)NativeMemory.Alloc((nuint)indexBytes);
        byte* dst = (byte*)NativeMemory.Alloc((nuint)(vertexBytes + indexBytes));
        var rng = new Random(1);
        for (int i = 0; i < Vertices * 12; i++)
        {
            v[i] = (float)rng.NextDouble() * 100;
        }
        for (int i = 0; i < Indices; i++)
        {
            // Next yields 0..9,999, so each index names an existing vertex and fits a short.
            ix[i] = (short)rng.Next(Vertices);
        }
        UIRender.UILoadTexture(0, 4, 1, 1, (nint)dst, 4);
        uint id = UIRender.UICreateMesh();

        void Fill() => UIRender.UIFillMesh(id, 1, 0, 0, (nint)v, (uint)vertexBytes, (nint)ix, (uint)indexBytes);
        void Copy()
        {
            Buffer.MemoryCopy(v, dst, vertexBytes, vertexBytes);
            Buffer.MemoryCopy(ix, dst + vertexBytes, indexBytes, indexBytes);
        }

        // One-time work such as JIT compilation and first-call allocations lands here, ahead of
        // the allocation reading and the timings.
        for (int i = 0; i < 200; i++)
        {
            Fill();
            Copy();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        Fill();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        const int rounds = 9, reps = 200;
        var fill = new double[rounds];
        var copy = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            fill[r] = Time(Fill, reps);
            copy[r] = Time(Copy, reps);
        }
        // Once sorted, index 9 / 2 = 4 is the median, which a few disturbed rounds hardly move.
        Array.Sort(fill);
        Array.Sort(copy);
        double f = fill[rounds / 2], c = copy[rounds / 2];
        Results.Report(Name, $"fill/copy {f / c:F2}x (median of {rounds} rounds of {reps}; fill {f * 1e6:F1} us, copy {c * 1e6:F1} us; {allocated} bytes allocated per steady fill)");
        NativeMemory.Free(v);
        NativeMemory.Free(ix);
        NativeMemory.Free(dst);
        return allocated == 0 ? 0 : 1;
    }

    private static double Time(Action a, int reps)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < reps; i++)
        {
            a();
        }
        return sw.Elapsed.TotalSeconds / reps;
    }
}
