/*
 * Checks how frames survive a crash, from the writer's side and the supervisor's side.
 * `TraceWriter` records into slots of the `PendingFrames` region and moves finished frames to the
 * trace file; after a crash, `CrashTrace.Finish` reads both, appends what the file lacks and adds
 * a note about the crash. `CrashTrace.Recover`, the step that chooses and orders the pending
 * frames, is also tested alone on made-up slots. The region must be created before it is opened,
 * and with the same slot size. Frame numbers start at 0 and link slots to the file.
 */
using Cradle.Host;
using Cradle.Host.Abi;
using Cradle.Host.Debugging;
using Cradle.Host.Debugging.Trace;
using Cradle.Tests.Support;

namespace Cradle.Tests.Debugging;

/// <summary>
/// The frames a supervised recording has not yet written, kept in the region shared with the supervisor, and
/// the trace the supervisor finishes from them when the module crashed.
/// </summary>
public sealed unsafe class CrashFrameTests : HostTest
{
    /// <summary>
    /// The new GUID gives each test instance its own files, so leftovers from one case cannot be
    /// read by another.
    /// </summary>
    private readonly string m_Trace = DebugProbe.Temp($"crashframe-{Guid.NewGuid():N}.trc");

    private string Pending => m_Trace + ".frames";

    protected override void Cleanup()
    {
        // `File.Delete` accepts a file that does not exist, so tests that never make the ".dead"
        // copies can share this cleanup.
        foreach (string f in new[] { m_Trace, Pending, m_Trace + ".dead", Pending + ".dead" })
        {
            File.Delete(f);
        }
    }

    [Fact]
    public void A_crash_inside_a_nested_export_leaves_the_whole_frame_up_to_the_call_in_progress()
    {
        PendingFrames.Create(Pending, 1 << 16);
        var writer = new TraceWriter(m_Trace, new TraceHeader(320, 240, null, IntPtr.Size), PendingFrames.Open(Pending, 1 << 16));
        var module = new RecordingModule();
        int frame = 0;
        var setPosition = (delegate* unmanaged[Cdecl]<ulong*, float, float, float, void>)CallbackTable.Entries[CallbackSchema.SlotOf("PrefabSetPosition")];
        var downloading = (delegate* unmanaged[Cdecl]<byte*, int>)CallbackTable.Entries[CallbackSchema.SlotOf("AssetDownloading")];
        // The lambda below uses this stack memory through a captured pointer. That holds only
        // because every `GameDll_Update` call happens before this method returns.
        ulong* handle = stackalloc ulong[1];
        module.OnUpdate = () =>
        {
            frame++;
            setPosition(handle, frame, 0, 0);
            // Frame 0 holds `GameDll_SetSystemInfo`, so the three updates are frames 1 to 3 and
            // this counter matches the trace's numbers. Only the last update makes the nested
            // call.
            if (frame == 3)
            {
                fixed (byte* name = "crash/asset\0"u8)
                {
                    downloading(name);
                }
            }
        };
        // The process dies here: what is on disk and in the shared region at this moment is all there is.
        module.DownloadAnswer = _ =>
        {
            // Three calls are open at this point: the update, its `AssetDownloading` callback, and
            // the download export called from that. Copying preserves this state, while the test
            // process carries on and closes the originals normally.
            File.Copy(m_Trace, m_Trace + ".dead");
            File.Copy(Pending, Pending + ".dead");
            return 0;
        };
        Platform.Module = new DebugModule(module);
        // The hook has to be in place before the first module call, or `GameDll_SetSystemInfo`
        // would be missing and every later frame number would be one lower.
        DebugHook.Install(writer, null, null);
        Platform.GameDll_SetSystemInfo(CallbackTable.Entries);
        for (int i = 0; i < 3; i++)
        {
            Platform.GameDll_Update(i, -1, -1, 0, 0, 0, 0, 0);
        }
        // The hook is taken out before the writer is disposed, so no later entry can record into a
        // closed writer.
        DebugHook.Install(null, null, null);
        writer.Dispose();

        CrashTrace.Result? result = CrashTrace.Finish(m_Trace + ".dead", Pending + ".dead",
            new CrashTrace.Facts(11, "SIGSEGV", 3, "GameDll_Download", null));

        Assert.NotNull(result);
        Assert.Equal(4, result.Frames);
        Assert.True(result.CrashFrame);
        // The facts passed in name the signal, frame and export but no `AssetDownloading`; that
        // name has to come from the recovered records.
        Assert.Equal("AssetDownloading", result.Callback);
        using var reader = new TraceReader(m_Trace + ".dead");
        var f = new TraceFrame();
        var setters = new List<long>();
        while (reader.Next(f))
        {
            // Looking for the end record, not the begin, proves that the setter's complete call
            // was kept, including the one in the crashing frame.
            if (f.Events.Exists(e => e.Type == TraceEventType.CallbackEnd && e.Code == CallbackSchema.SlotOf("PrefabSetPosition")))
            {
                setters.Add(f.Number);
            }
            if (f.Number < 3)
            {
                Assert.Equal(-1, f.CrashPoint);
            }
        }
        Assert.Equal([1, 2, 3], setters);
        // `Next` returning false leaves the last frame in `f`, so the checks from here on look at
        // the crashing frame.
        Assert.Equal(3, f.Number);
        Assert.Equal(["GameDll_Update", "AssetDownloading", "GameDll_Download"], f.OpenCalls());
        // The crash point closes the frame: nothing may be recorded after it.
        Assert.Equal(f.Events.Count - 1, f.CrashPoint);
        Assert.Equal("SIGSEGV in GameDll_Download, callback AssetDownloading, frame 3", f.CrashNote);
        Assert.Equal(f.CrashNote, reader.Crash);
    }

    /// <summary>
    /// Each case gives the number of frames already in the file, the slots found, the whole frames
    /// expected, and the kind of the crashing frame, or null if none can be used. With `written` at
    /// 2 the file holds 0 and 1, so 2 must come next. "queued" lists its slots as 4, 2, 3 to show
    /// that sequence decides the order and not slot position. In "already written" 2 and 3 are
    /// below 4 and are dropped.
    /// </summary>
    public static TheoryData<string, long, (long Seq, PendingFrames.SlotState State, bool Cut, string Kind)[], long[], string?> Slots => new()
    {
        // Handed over but not yet written: they come before the crashing frame, in sequence order.
        { "queued", 2, [(4, PendingFrames.SlotState.Recording, false, "open"), (2, PendingFrames.SlotState.HandedOver, false, "whole"), (3, PendingFrames.SlotState.HandedOver, false, "whole")], [2, 3], "open" },
        { "already written", 4, [(2, PendingFrames.SlotState.HandedOver, false, "whole"), (3, PendingFrames.SlotState.HandedOver, false, "whole"), (4, PendingFrames.SlotState.Recording, false, "open")], [], "open" },
        { "cut", 1, [(1, PendingFrames.SlotState.Recording, true, "open")], [], "cut" },
        { "empty frame", 5, [(5, PendingFrames.SlotState.Recording, false, "empty")], [], "empty" },
        // A frame missing between the file and the slots: nothing after it can be placed.
        { "gap", 1, [(3, PendingFrames.SlotState.HandedOver, false, "whole"), (4, PendingFrames.SlotState.Recording, false, "open")], [], null },
        { "damaged", 2, [(2, PendingFrames.SlotState.HandedOver, false, "garbage"), (3, PendingFrames.SlotState.Recording, false, "open")], [], null },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void Pending_frames_follow_the_file_in_order_and_end_at_the_crashing_one(
        string name, long written, (long Seq, PendingFrames.SlotState State, bool Cut, string Kind)[] slots, long[] kept, string? crashing)
    {
        var frames = slots.Select(s => new PendingFrames.Frame(s.Seq, s.State, s.Cut, Frame(s.Kind, s.Seq))).ToList();

        List<byte[]> whole = CrashTrace.Recover(written, frames, out byte[]? crash, out bool cut);

        // Whole frames carry their sequence as the update's time, so comparing bytes also reveals
        // a wrong order or a wrong choice.
        Assert.True(kept.Select(k => Frame("whole", k)).SequenceEqual(whole, ByteArrays.Instance), name);
        // The sequence can be 0 because only "whole" frames store it. Null and an empty array
        // differ here: "empty frame" still has a crashing frame, of zero bytes, while "gap" has
        // none.
        Assert.Equal(crashing == null ? null : Frame(crashing, 0), crash);
        Assert.Equal(crashing == "cut", cut);
    }

    [Fact]
    public void A_frame_that_outgrows_its_slot_keeps_the_records_that_fit_and_is_in_the_file_before_the_next()
    {
        const int SlotBytes = 4096;
        PendingFrames.Create(Pending, SlotBytes);
        using var pending = PendingFrames.Open(Pending, SlotBytes);
        var writer = new TraceWriter(m_Trace, new TraceHeader(320, 240, null, IntPtr.Size), pending);
        TraceBuffer b = writer.Frame;
        b.Byte((byte)TraceEventType.HostBegin);
        b.Byte((byte)HostCall.SetSystemInfo);
        b.VarU(73);
        b.Commit();
        // Length after the last commit that fits; the slot must stop exactly here, at a record
        // boundary.
        int fits = b.Length;
        // A failure message longer than the slot.
        b.Byte((byte)TraceEventType.HostFailed);
        b.Byte((byte)HostCall.SetSystemInfo);
        b.Text(new string('x', SlotBytes));
        b.Commit();

        // Read before `EndFrame`, as a supervisor would find the region if the process died now.
        PendingFrames.Frame slot = Assert.Single(PendingFrames.Read(Pending));
        Assert.True(slot.Overflowed);
        Assert.Equal(fits, slot.Data.Length);

        writer.EndFrame();
        // The file has the full frame although the slot was cut: the first records, two bytes of
        // type and call, two bytes of text length, and the 4096 characters. The writer is still
        // open, so the frame must have reached the file by the end of `EndFrame`.
        Assert.Equal(fits + 2 + 2 + SlotBytes, Assert.Single(FileFrames(m_Trace)));
        // The next frame starts clean in its own slot.
        PendingFrames.Frame next = Assert.Single(PendingFrames.Read(Pending), f => f.State == PendingFrames.SlotState.Recording);
        Assert.False(next.Overflowed);
        Assert.Equal(1, next.Sequence);
        writer.Dispose();
    }

    [Theory]
    [InlineData("short")]
    [InlineData("magic")]
    [InlineData("length")]
    [InlineData("stopped")]
    public void A_damaged_or_stopped_region_gives_no_frames_and_the_trace_keeps_its_note(string damage)
    {
        const int SlotBytes = 4096;
        PendingFrames.Create(Pending, SlotBytes);
        // The slot is filled in as a plausible frame in progress, so an empty result can only come
        // from the damage. Changes to the file itself wait until the region is closed.
        using (var pending = PendingFrames.Open(Pending, SlotBytes))
        {
            *pending.Slot(0) = new PendingFrames.SlotHeader { Sequence = 0, Length = 2, State = (int)PendingFrames.SlotState.Recording };
            if (damage == "stopped")
            {
                pending.Stop();
            }
            if (damage == "length")
            {
                pending.Slot(0)->Length = SlotBytes + 1;
            }
        }
        if (damage == "short")
        {
            File.WriteAllBytes(Pending, new byte[20]);
        }
        if (damage == "magic")
        {
            using var f = new FileStream(Pending, FileMode.Open);
            f.WriteByte(0);
        }
        Assert.Empty(PendingFrames.Read(Pending));

        new TraceWriter(m_Trace, new TraceHeader(320, 240, null, IntPtr.Size)).Dispose();
        CrashTrace.Result? result = CrashTrace.Finish(m_Trace, Pending, new CrashTrace.Facts(6, "SIGABRT", 0, "no module call", null));
        // A result still comes back when no frame can be recovered; the trace then gets only the
        // note.
        Assert.False(result!.CrashFrame);
        using var reader = new TraceReader(m_Trace);
        Assert.False(reader.Next(new TraceFrame()));
        Assert.Equal("SIGABRT in no module call, frame 0", reader.Crash);
    }

    [Theory]
    [InlineData(1, null)]
    [InlineData(2, null)]
    [InlineData(3, "version 3")]
    [InlineData(2, "after its crash point")]
    public void The_reader_takes_both_versions_and_a_crash_point_only_as_the_last_record(int version, string? refusal)
    {
        new TraceWriter(m_Trace, new TraceHeader(320, 240, null, IntPtr.Size)).Dispose();
        byte[] file = File.ReadAllBytes(m_Trace);
        // Byte 8 of the file holds the version. Overwriting it in a file with no frames tests the
        // header check alone.
        file[8] = (byte)version;
        File.WriteAllBytes(m_Trace, file);
        if (refusal == "after its crash point")
        {
            var frame = new TraceFrame();
            // The end record would properly close the open update, so its place after the crash
            // point is the only reason to refuse the frame.
            byte[] data = [.. Frame("open", 0), (byte)TraceEventType.CrashPoint, 11, 0, 1, (byte)TraceEventType.HostEnd, (byte)HostCall.Update];
            data.CopyTo(frame.Prepare(data.Length));
            var e = Assert.Throws<InvalidDataException>(frame.Parse);
            Assert.Contains(refusal, e.Message);
            return;
        }
        if (refusal != null)
        {
            Assert.Contains(refusal, Assert.Throws<InvalidDataException>(() => TraceReader.ReadHeader(m_Trace)).Message);
            return;
        }
        using var reader = new TraceReader(m_Trace);
        Assert.False(reader.Next(new TraceFrame()));
    }

    /// <summary>A frame's bytes: "whole" an Update that returned (its time the sequence), "open" and "cut" one
    /// still in progress, "empty" nothing, "garbage" no records at all.</summary>
    private static byte[] Frame(string kind, long seq)
    {
        var b = new TraceBuffer(64);
        if (kind is "whole" or "open" or "cut")
        {
            b.Byte((byte)TraceEventType.HostBegin);
            b.Byte((byte)HostCall.Update);
            b.Raw32(BitConverter.SingleToUInt32Bits(kind == "whole" ? seq : 0));
            // With the four bytes of time this makes 32, the size recorded for the eight four-byte
            // arguments of an update.
            b.Bytes(new byte[28]);
        }
        if (kind == "whole")
        {
            b.Byte((byte)TraceEventType.HostEnd);
            b.Byte((byte)HostCall.Update);
        }
        if (kind == "garbage")
        {
            b.Bytes([0x7F, 0x7F, 0x7F]);
        }
        return b.Span.ToArray();
    }

    /// <summary>
    /// One `TraceFrame` is reused for each read, so the length is taken before the next call
    /// overwrites it.
    /// </summary>
    private static List<int> FileFrames(string path)
    {
        var lengths = new List<int>();
        using var reader = new TraceReader(path);
        var f = new TraceFrame();
        while (reader.Next(f))
        {
            lengths.Add(f.Length);
        }
        return lengths;
    }

    /// <summary>
    /// Arrays compare by reference by default, so `SequenceEqual` on a list of them needs this
    /// comparer to look at their contents.
    /// </summary>
    private sealed class ByteArrays : IEqualityComparer<byte[]>
    {
        public static readonly ByteArrays Instance = new();

        public bool Equals(byte[]? x, byte[]? y) => x.AsSpan().SequenceEqual(y);

        public int GetHashCode(byte[] obj) => obj.Length;
    }
}
