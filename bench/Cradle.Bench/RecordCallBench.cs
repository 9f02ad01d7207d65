using System.Diagnostics;
using System.Globalization;
using Cradle.Host;
using Cradle.Host.Abi;
using Cradle.Host.Debugging;
using Cradle.Host.Debugging.Trace;

namespace Cradle.Bench;

/// <summary>
/// Cost of one setter entry (PrefabSetPosition through the table's address, on a live handle) while
/// recording, against the same entry with no tool on, in one process: frames of 2000 calls, each frame's
/// chunk handed to the writer. Recording is measured alone and with the region shared with a supervisor
/// (each record also copied there), as a supervised run records.
/// </summary>
public sealed unsafe class RecordCallBench : IBench
{
    public string Name => "recordcall";

    public string Description => "setter entry while recording vs no tool (ns per call and ratio)";

    public int Run(string[] args)
    {
        var entry = (delegate* unmanaged[Cdecl]<ulong*, float, float, float, void>)CallbackTable.Entries[CallbackSchema.SlotOf("PrefabSetPosition")];
        // A live handle of a model whose archive is missing: the setter records the value on the instance.
        Platform.Module = new Quiet();
        RenderManager.SetPath(Path.Combine(Path.GetTempPath(), "cradle-recordcall-data") + "/");
        ulong* handle = stackalloc ulong[1];
        *handle = AssetAdapter.PrefabCreate("bench/model");
        const int PerFrame = 2000, Frames = 500;
        double Measure(TraceWriter? w)
        {
            DebugHook.Install(w, null, null);
            var clock = Stopwatch.StartNew();
            for (int f = 0; f < Frames; f++)
            {
                for (int i = 0; i < PerFrame; i++)
                {
                    entry(handle, i, f, 3);
                }
                DebugHook.EndFrame();
            }
            double ns = clock.Elapsed.TotalNanoseconds / ((double)PerFrame * Frames);
            DebugHook.Install(null, null, null);
            return ns;
        }
        string path = Path.Combine(Path.GetTempPath(), "cradle-recordcall.trc");
        string shared = path + ".frames";
        Measure(null);
        double plain = double.MaxValue, recorded = double.MaxValue, supervised = double.MaxValue;
        for (int k = 0; k < 3; k++)
        {
            plain = Math.Min(plain, Measure(null));
            using (var w = new TraceWriter(path, new TraceHeader(320, 240, null, IntPtr.Size)))
            {
                recorded = Math.Min(recorded, Measure(w));
            }
            PendingFrames.Create(shared);
            using (var w = new TraceWriter(path, new TraceHeader(320, 240, null, IntPtr.Size), PendingFrames.Open(shared, PendingFrames.DefaultSlotBytes)))
            {
                supervised = Math.Min(supervised, Measure(w));
            }
        }
        File.Delete(shared);
        Results.Report(Name, string.Create(CultureInfo.InvariantCulture,
            $"{plain:F1} ns/call plain, {recorded:F1} ns/call recording, ratio {recorded / plain:F2}; with the shared region {supervised:F1} ns/call, ratio {supervised / plain:F2}"));
        return 0;
    }

    private sealed class Quiet : IGameModule
    {
        public void SetSystemInfo(ReadOnlySpan<nint> entries)
        {
        }

        public void Update(float fTime, int nFingerID1, int nFingerID2, float fX1, float fY1, float fX2, float fY2, int bEscape)
        {
        }

        public int GetDebugString(byte* byteString) => 0;

        public int Download(string str) => -1;

        public int DownloadState(string str) => -1;

        public void FixFileError(string str)
        {
        }
    }
}
