/*
 * Measures the managed memory allocated by calling a native-callable setter entry many times,
 * first with no tool installed and then with a `TraceWriter` recording. Both measurements come
 * after warm-up rounds, so only the steady cost per call counts.
 */
using Cradle.Host;
using Cradle.Host.Abi;
using Cradle.Host.Debugging;
using Cradle.Host.Debugging.Trace;
using Cradle.Tests.Support;

namespace Cradle.Tests.Debugging;

/// <summary>The hook in the entries allocates nothing: with no tool on, and while recording within a frame.</summary>
public sealed unsafe class HookCostTests : HostTest
{
    [Fact]
    public void A_setter_entry_allocates_nothing_with_no_tool_on_or_while_recording()
    {
        var entry = (delegate* unmanaged[Cdecl]<ulong*, float, float, float, void>)CallbackTable.Entries[CallbackSchema.SlotOf("PrefabSetPosition")];
        ulong* handle = stackalloc ulong[1];
        *handle = (3UL << 32) | 77;
        // Returns the bytes allocated by this thread alone during the calls; work on other threads
        // does not show up.
        long Allocated(int calls)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < calls; i++)
            {
                entry(handle, i, 2, 3);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The first calls may allocate once for set-up, so their result is thrown away.
        Allocated(100);
        Assert.Equal(0, Allocated(10_000));

        string path = DebugProbe.Temp("hook.trc");
        using (var writer = new TraceWriter(path, new TraceHeader(320, 240, null, IntPtr.Size)))
        {
            DebugHook.Install(writer, null, null);
            for (int frame = 0; frame < 6; frame++)
            {
                Allocated(10_000);                  // each recycled frame buffer grows once
                DebugHook.EndFrame();
            }
            // This runs inside a single frame, with no `EndFrame`, on a buffer already grown to
            // this size.
            Assert.Equal(0, Allocated(10_000));
            DebugHook.Reset();
        }
        File.Delete(path);
    }
}
