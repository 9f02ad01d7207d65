using Cradle.Host.Abi;
using Cradle.Host.Debugging;
using Cradle.Host.Debugging.Reload;
using Cradle.Host.Debugging.Trace;

namespace Cradle.Tests.Reload;

/// <summary>The watcher's idea of a finished build, the bound on the recorded inputs, and when held loads finish.</summary>
public sealed class ReloadPartsTests
{
    [Fact]
    public void A_changed_file_counts_once_it_has_settled_and_an_empty_one_never()
    {
        string file = Path.Combine(Path.GetTempPath(), $"cradle-watch-{Guid.NewGuid():N}.so");
        File.WriteAllBytes(file, [1, 2, 3]);
        try
        {
            var watcher = new ModuleWatcher(file, TimeSpan.FromMilliseconds(150), TimeSpan.Zero);
            Assert.False(watcher.Changed());

            // The linker truncates, then writes: neither the empty file nor the one still changing is a build.
            File.WriteAllBytes(file, []);
            File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(5));
            Assert.False(watcher.Changed());
            Thread.Sleep(200);
            Assert.False(watcher.Changed());
            File.WriteAllBytes(file, [1, 2, 3, 4]);
            Assert.False(watcher.Changed());
            Thread.Sleep(200);
            Assert.True(watcher.Changed());
            Assert.False(watcher.Changed());
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Recording_stops_at_the_frame_limit_and_keeps_the_frames_before_it()
    {
        var log = new InputLog(frameLimit: 3);
        for (int f = 0; f < 5; f++)
        {
            log.Frame.Byte((byte)TraceEventType.HostBegin);
            log.Frame.Byte((byte)HostCall.GetDebugString);
            log.Frame.Byte((byte)TraceEventType.HostEnd);
            log.Frame.Byte((byte)HostCall.GetDebugString);
            log.Frame.VarS(0);
            log.EndFrame();
        }
        Assert.True(log.Failed);
        Assert.Equal(3, log.Count);
        Assert.Contains("limit at frame 3", log.StopReason);
        var frame = new TraceFrame();
        log.Read(2, frame);
        Assert.Equal(2, frame.Events.Count);
    }

    [Fact]
    public void A_held_load_finishes_in_the_frame_before_the_module_saw_it_complete()
    {
        var gate = new LoadGate();
        gate.Seen("prefab_hero", 10);
        gate.Seen("prefab_hero", 40);

        gate.Frame = 2;
        Task held = gate.Gate("prefab_hero")!;
        Assert.Null(gate.Gate("prefab_never_seen"));
        gate.Frame = 8;
        gate.Release();
        Assert.False(held.IsCompleted);
        gate.Frame = 9;
        gate.Release();
        Assert.True(held.IsCompleted);

        // A second load of the asset takes the next recorded completion; one asked just before it, at once.
        gate.Frame = 39;
        Assert.Null(gate.Gate("prefab_hero"));
        Assert.Null(gate.Gate("prefab_hero"));
    }
}
