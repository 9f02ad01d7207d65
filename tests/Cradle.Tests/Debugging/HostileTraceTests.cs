/*
 * Writes a trace by hand whose callback arguments claim far more data than was recorded, then
 * replays it through `ReplayModule` in place of a real module. Frame 0 answers
 * `GameDll_SetSystemInfo` and frame 1 answers the update, so the host calls below must come in
 * that order. Passing means that the replay finishes and that the host sees the shortened sizes.
 */
using Cradle.Engine.Scene;
using Cradle.Host;
using Cradle.Host.Abi;
using Cradle.Host.Debugging;
using Cradle.Host.Debugging.Replay;
using Cradle.Host.Debugging.Trace;
using Cradle.Tests.Support;

namespace Cradle.Tests.Debugging;

/// <summary>A trace is outside input (a bug report): sizes that ask for more than it holds are never read past.</summary>
public sealed unsafe class HostileTraceTests : HostTest
{
    [Fact]
    public void Sizes_larger_than_the_recorded_bytes_are_cut_to_them()
    {
        string path = DebugProbe.Temp("hostile.trc");
        using (var w = new TraceWriter(path, new TraceHeader(320, 240, null, IntPtr.Size)))
        {
            TraceBuffer b = w.Frame;
            b.Byte((byte)TraceEventType.HostBegin);
            b.Byte((byte)HostCall.SetSystemInfo);
            b.VarU(73);
            b.Byte((byte)TraceEventType.HostEnd);
            b.Byte((byte)HostCall.SetSystemInfo);
            w.EndFrame();
            // `EndFrame` hands the finished buffer over, so the next frame's buffer must be
            // fetched again before writing.
            b = w.Frame;
            b.Byte((byte)TraceEventType.HostBegin);
            b.Byte((byte)HostCall.Update);
            b.Bytes(new byte[32]);
            // UILoadTexture(-1, 4, 2, 2, <4 bytes>, 1 << 30): the size asks for a gigabyte.
            b.Byte((byte)TraceEventType.CallbackBegin);
            b.Byte((byte)CallbackSchema.SlotOf("UILoadTexture"));
            b.VarS(-1);
            b.VarS(4);
            b.VarS(2);
            b.VarS(2);
            // A block's length is stored as one more than its byte count: 5 for the four bytes
            // here, 41 for the 40 below.
            b.VarU(5);
            b.Bytes([1, 2, 3, 4]);
            b.VarS(1 << 30);
            b.Byte((byte)TraceEventType.CallbackEnd);
            b.Byte((byte)CallbackSchema.SlotOf("UILoadTexture"));
            b.VarU(0);
            // UIRenderOverlay(1000000, <one record>).
            b.Byte((byte)TraceEventType.CallbackBegin);
            b.Byte((byte)CallbackSchema.SlotOf("UIRenderOverlay"));
            // The count claims a million records, but the block that follows has 40 bytes, enough
            // for one.
            b.VarS(1_000_000);
            b.VarU(41);
            b.Bytes(new byte[40]);
            b.Byte((byte)TraceEventType.CallbackEnd);
            b.Byte((byte)CallbackSchema.SlotOf("UIRenderOverlay"));
            b.Byte((byte)TraceEventType.HostEnd);
            // The second frame has no `EndFrame` of its own; disposing the writer completes it,
            // which the count of two frames below confirms.
            b.Byte((byte)HostCall.Update);
        }
        var replay = new ReplayModule(path);
        Platform.Module = new DebugModule(replay);
        Platform.GameDll_SetSystemInfo(CallbackTable.Entries);
        ((delegate* unmanaged[Cdecl]<float, int, void>)CallbackTable.Entries[CallbackSchema.SlotOf("UIInitialize")])(5, 20);
        Platform.GameDll_Update(0, -1, -1, 0, 0, 0, 0, 0);
        replay.Dispose();

        Assert.Equal(2, replay.Frames);
        Assert.Equal(2, replay.Divergences);
        Assert.Equal(1, UIRender.m_nOverlayCount);      // the count was cut to the one record the trace holds
    }
}
