/*
 * Checks the inspector's model against live managers, and its watch against the hook and module it
 * sits on. The fixture supplies a data directory and a scripted module; the tests create handles
 * through AssetAdapter, take a model with ModelCapture and compare its rows with what was set up.
 * The watch tests attach the inspector, drive frames by hand and look at the counts, the pause and
 * what Close puts back. Platform, DebugHook, LoopControl and the inspector itself are static
 * state, so the order of steps within a test matters.
 */
using System.Text.Json;
using Cradle.Engine;
using Cradle.Engine.Platform;
using Cradle.Host;
using Cradle.Host.Debugging;
using Cradle.Host.Debugging.Inspector;
using Cradle.Tests.Assets;
using InspectorTool = Cradle.Host.Debugging.Inspector.Inspector;

using Cradle.Host.Abi;

namespace Cradle.Tests.Inspector;

/// <summary>The inspector's model read from a real catalogue and handle table, and its watch on the module.</summary>
public sealed unsafe class InspectorModelTests : AssetHostFixture
{
    /// <summary>
    /// Only prefab_hero is put on disk. The other names used below have no archive, so their fate
    /// depends on what the scripted module answers.
    /// </summary>
    public InspectorModelTests()
    {
        Put("prefab_hero", Model());
        Initialize();
    }


    [Fact]
    public void Handles_and_assets_show_loaded_downloading_and_failed_assets_with_positions_parents_and_sizes()
    {
        // Set before the creates, so the answers are in place whenever the managers ask: 1 leads
        // to 'downloading' and -1 to 'failed' in the rows below.
        Module.Download["prefab_far"] = 1;
        Module.Download["prefab_gone"] = -1;
        ulong hero = AssetAdapter.PrefabCreate("prefab_hero");
        ulong child = AssetAdapter.PrefabCreate("prefab_hero");
        ulong far = AssetAdapter.PrefabCreate("prefab_far");
        ulong gone = AssetAdapter.PrefabCreate("prefab_gone");
        // The adapter takes handles by pointer, and child is also captured by a lambda further
        // down; a captured local cannot have its address taken here, so plain copies are passed.
        ulong childVar = child, heroVar = hero;
        // The position is set before the pump that waits for the load, so the NaN must still be
        // there afterwards. The parent is set only once the asset has loaded.
        AssetAdapter.PrefabSetPosition(&childVar, 1, float.NaN, 3);
        PumpUntil(() => PrefabManager.GetAsset("prefab_hero")!.m_AllAssets != null);
        AssetAdapter.PrefabSetParent(&childVar, &heroVar, null);
        // The next Update polls this state, and the 7 must reach the Downloads row unchanged.
        Module.State["prefab_far"] = 7;
        PrefabManager.Update();

        InspectorModel m = ModelCapture.Take(hero);

        HandlesModel.Slot Row(ulong h) => m.Handles.Slots.Single(s => s.Handle == ModelCapture.Hex(h));
        Assert.Equal(4, m.Handles.InUse);
        Assert.Equal(("Prefab", "prefab_hero", "loaded", true), (Row(hero).Kind, Row(hero).Asset, Row(hero).State, Row(hero).HasNode));
        Assert.Equal("downloading", Row(far).State);
        Assert.Equal("failed", Row(gone).State);
        Assert.Equal(ModelCapture.Hex(hero), Row(child).Parent);
        Assert.True(float.IsNaN(Row(child).Position![1]));
        // A handle carries its slot index in the upper 32 bits, so child >> 32 has to equal the
        // index shown in its row.
        Assert.Equal((uint)(child >> 32), (uint)Row(child).Index);
        // The selected model's subtree, with the child model hanging below it.
        Assert.Equal(ModelCapture.Hex(hero), m.Handles.SelectedTree!.Handle);
        Assert.Contains(m.Handles.SelectedTree.Children, n => n.Handle == ModelCapture.Hex(child));

        AssetsModel.Asset heroAsset = m.Assets.Assets.Single(a => a.Name == "prefab_hero");
        // Two handles were made from one name, so there is one asset row with two instances.
        Assert.Equal((2, "loaded"), (heroAsset.Instances, heroAsset.State));
        Assert.Equal(new FileInfo(Path.Combine(DataDir, "prefab_hero")).Length, heroAsset.ArchiveBytes);
        Assert.True(heroAsset.DecodedBytes > 0 && heroAsset.LoadSeconds >= 0);
        AssetsModel.Asset farAsset = m.Assets.Assets.Single(a => a.Name == "prefab_far");
        // What has not loaded has no time or size: the model gives null, not a zero that would
        // read as a measurement.
        Assert.Null(farAsset.LoadSeconds);
        Assert.Null(farAsset.ArchiveBytes);
        Assert.Equal(new AssetsModel.Download("prefab_far", 7), Assert.Single(m.Assets.Downloads));
        Assert.Contains("prefab_far", m.Assets.PollQueue);
        Assert.Equal("failed", m.Assets.Assets.Single(a => a.Name == "prefab_gone").State);

        // A module's NaN still makes a valid dump.
        using JsonDocument json = JsonDocument.Parse(InspectorDump.ToJson(m));
        // JSON has no NaN number, so it is written as the string 'NaN'. Slot 1 is the child, the
        // second handle created, and position 1 is its y.
        Assert.Equal("NaN", json.RootElement.GetProperty("handles").GetProperty("slots")[1].GetProperty("position")[1].GetString());
    }

    [Fact]
    public void Reading_the_model_changes_nothing_the_managers_hold()
    {
        ulong hero = AssetAdapter.PrefabCreate("prefab_hero");
        Module.Download["prefab_far"] = 1;
        AssetAdapter.PrefabCreate("prefab_far");
        // These three counts would move if a capture polled a download, called the module or built
        // a node. The texts of two captures in a row must also be equal, so nothing in the dump
        // may depend on the moment it is taken.
        int queued = PrefabManager.m_Update.Count;
        int calls = Module.Calls.Count;
        int nodes = Cradle.Engine.Scene.SceneGraph.NodeCount;

        string first = InspectorDump.ToJson(ModelCapture.Take(hero));
        string second = InspectorDump.ToJson(ModelCapture.Take(hero));

        Assert.Equal(first, second);
        Assert.Equal(queued, PrefabManager.m_Update.Count);
        Assert.Equal(calls, Module.Calls.Count);
        Assert.Equal(nodes, Cradle.Engine.Scene.SceneGraph.NodeCount);
    }

    [Fact]
    public void The_watch_counts_calls_per_frame_hands_them_on_and_puts_the_hook_and_module_back()
    {
        // Installed before Attach, so the inspector has an earlier observer to hand calls on to
        // and to restore on Close.
        var before = new AnsweringObserver();
        DebugHook.Install(null, null, before);
        IGameModule module = Platform.Module;

        InspectorTool.Attach(open: true, dumpPath: null);
        Assert.True(DebugHook.On);
        ulong* args = stackalloc ulong[16];
        // Each Update opens a new frame. Two calls fall in the first frame and one in the second,
        // yet LastFrame is 2: it reports the last finished frame, while Total counts all 3, the
        // open frame's call included.
        Platform.GameDll_Update(0, -1, -1, 0, 0, 0, 0, 0);
        DebugHook.Before(34, args);
        ulong answer = DebugHook.After(34, args, 5);
        DebugHook.Before(34, args);
        DebugHook.After(34, args, 5);
        Platform.GameDll_Update(0, -1, -1, 0, 0, 0, 0, 0);
        DebugHook.Before(34, args);
        DebugHook.After(34, args, 5);

        // The result passed in was 5; 42 can only come from the earlier observer, so its answer
        // wins through the inspector's.
        Assert.Equal(42ul, answer);
        Assert.Equal(3, before.Seen);
        ModuleModel m = ModelCapture.Take(0).Module;
        ModuleModel.Call create = Assert.Single(m.Calls);
        Assert.Equal(("AssetLoadingCount", 2, 3L), (create.Name, create.LastFrame, create.Total));
        Assert.Equal(2, m.ModuleFrames);
        Assert.Equal(2, m.FrameMs.Length);

        InspectorTool.Close();
        Assert.Same(before, DebugHook.Observer);
        Assert.Same(module, Platform.Module);
    }

    [Fact]
    public void Pause_on_failure_pauses_after_the_next_failed_step_only_and_the_failures_are_kept()
    {
        // The failing module is in place before Attach, so the watch is laid over it and sees its
        // exceptions.
        Platform.Module = new FailingModule();
        InspectorTool.Attach(open: false, dumpPath: null);
        InspectorTool.PauseOnFailure = true;

        // The module's exception does not escape FrameStep, and the pause is checked after
        // EndFrame. PauseOnFailure works once: it clears itself with the first pause, so the
        // second failing step is still counted but leaves the loop running.
        Launcher.FrameStep();
        LoopControl.EndFrame();
        Assert.True(LoopControl.Paused);
        Assert.False(InspectorTool.PauseOnFailure);

        LoopControl.Paused = false;
        Launcher.FrameStep();
        LoopControl.EndFrame();
        Assert.False(LoopControl.Paused);

        ModuleModel m = ModelCapture.Take(0).Module;
        Assert.Equal(2, m.Failures);
        Assert.All(m.RecentFailures, f => Assert.Contains("the module fell over", f.Text));
    }

    /// <summary>
    /// Counts the callbacks it sees and answers 42 to each, whatever the slot or the result so far.
    /// </summary>
    private sealed class AnsweringObserver : ICallbackObserver
    {
        public int Seen;

        public void Callback(int slot, ulong* a) => Seen++;

        public ulong Answer(int slot, ulong* a, ulong result) => 42;
    }

    /// <summary>
    /// Fails in Update alone. The other members do nothing or return 0, so every recorded failure
    /// comes from a frame step.
    /// </summary>
    private sealed class FailingModule : IGameModule
    {
        public void SetSystemInfo(ReadOnlySpan<nint> entries)
        {
        }

        public void Update(float fTime, int nFingerID1, int nFingerID2, float fX1, float fY1, float fX2, float fY2, int bEscape) =>
            throw new InvalidOperationException("the module fell over");

        public int GetDebugString(byte* byteString) => 0;

        public int Download(string str) => 0;

        public int DownloadState(string str) => 0;

        public void FixFileError(string str)
        {
        }
    }
}
