using System.Diagnostics;
using System.Globalization;
using Cradle.Engine;
using Cradle.Engine.Animation;
using Cradle.Engine.Archives;
using Cradle.Engine.Audio;
using Cradle.Engine.Logging;
using Cradle.Engine.UserInput;
using Microsoft.Extensions.Logging;

namespace Cradle.Host.Debugging.Reload;

/// <summary>
/// Live reload (<c>--watch</c>): the module runs from a private copy while its inputs are recorded from
/// frame 0. When the file is rebuilt (or <see cref="RequestReload"/> is called, F5), at the next frame
/// boundary the new build is loaded, the host is reset, and the new build is run through the recorded
/// frames headless and silent; drawing and sound then go on at the frame where the reload was asked.
/// A build that does not load is refused; one that fails during the re-run is dropped, and the running
/// build is brought back the same way, from a fresh copy over the same inputs.
/// </summary>
public static class ModuleReload
{
    private static readonly ILogger s_Log = EngineLog.For("Reload");

    private static WatchSettings? s_Settings;
    private static ModuleWatcher? s_Watcher;
    private static ModuleBuild? s_Running;
    private static InputLog? s_Inputs;
    private static HostStartState? s_Start;
    private static bool s_Requested;

    public static bool Watching => s_Settings != null;

    /// <summary>The report of the last reload (tests and the inspector read it).</summary>
    public static string? LastReport { get; private set; }

    /// <summary>Asks for a reload of the module file as it is now, at the next frame boundary (F5, the inspector).</summary>
    public static void RequestReload()
    {
        if (Watching)
        {
            s_Requested = true;
        }
        else
        {
            s_Log.LogWarning("Reload needs --watch: the inputs are recorded only while watching");
        }
    }

    /// <summary>Loads the first build from a private copy and starts recording. Throws <see cref="ReloadRefusedException"/>.</summary>
    public static void Start(WatchSettings settings)
    {
        s_Running = ModuleBuild.Load(settings.ModuleFile, settings.ModuleFile, null);
        s_Settings = settings;
        s_Watcher = new ModuleWatcher(settings.ModuleFile, settings.Settle, settings.Poll);
        s_Inputs = new InputLog(settings.FrameLimit);
        Install(s_Running.Module, s_Inputs);
    }

    /// <summary>Frees the running build and its copy; the end of the run.</summary>
    public static void Stop()
    {
        if (s_Settings == null)
        {
            return;
        }
        if (s_Inputs != null)
        {
            s_Log.LogInformation("Recorded inputs: {Frames} frames, {Bytes} bytes", s_Inputs.Count, s_Inputs.Bytes);
        }
        DebugHook.Reset();
        s_Running?.Dispose();
        s_Running = null;
        s_Settings = null;
        s_Watcher = null;
        s_Inputs = null;
        s_Start = null;
        s_Requested = false;
        LastReport = null;
    }

    /// <summary>Called before the module's first call: what the reset goes back to.</summary>
    public static void TakeStartState() => s_Start = HostStartState.Take();

    /// <summary>The frame boundary: reloads when asked or when the file has settled after a change.</summary>
    public static void FrameBoundary()
    {
        if (s_Watcher == null)
        {
            return;
        }
        if (Input.GetKeyDown(Key.F5))
        {
            s_Requested = true;
        }
        bool changed = s_Watcher.Changed();
        if (!changed && !s_Requested)
        {
            return;
        }
        s_Requested = false;
        s_Watcher.Accept();
        Reload();
    }

    private static void Reload()
    {
        string file = s_Settings!.ModuleFile;
        string name = Path.GetFileName(file);
        var clock = Stopwatch.StartNew();
        ModuleBuild next;
        try
        {
            next = ModuleBuild.Load(file, file, s_Running!.HasExport);
        }
        catch (ReloadRefusedException e)
        {
            s_Log.LogError("Reload refused: {Reason}; the running build goes on", e.Message);
            return;
        }
        InputLog inputs = s_Inputs!;
        // The frame just run is whole now: its loads and downloads are in.
        inputs.EndFrame();
        if (inputs.Failed)
        {
            // Nothing to re-run to: the new build starts afresh, and recording starts over from here.
            Swap(next, Restart(next));
            Report($"reloaded {name} from frame 0 ({inputs.StopReason}; recording starts over from here)");
            return;
        }
        long frames = inputs.Count - 1;
        if (Rerun(next, inputs, out InputLog? again, out string? failure) is long failedAt)
        {
            s_Log.LogError("Reload of {Name} failed at frame {Frame}: {Failure}; the running build goes on", name, failedAt, failure);
            next.Dispose();
            BringBack(inputs);
            return;
        }
        Swap(next, again!);
        Report(string.Create(CultureInfo.InvariantCulture, $"reloaded {name}, re-ran {frames:N0} frames in {clock.Elapsed.TotalSeconds:0.00} s"));
    }

    /// <summary>The running build again, from a fresh copy of its own, re-run over the same inputs.</summary>
    private static void BringBack(InputLog inputs)
    {
        string file = s_Settings!.ModuleFile;
        ModuleBuild old = s_Running!;
        ModuleBuild again;
        try
        {
            again = ModuleBuild.Load(old.CopyPath, file, old.HasExport);
        }
        catch (ReloadRefusedException e)
        {
            s_Log.LogError("The running build could not be brought back ({Reason}); it goes on without its scene", e.Message);
            Install(old.Module, inputs);
            return;
        }
        var clock = Stopwatch.StartNew();
        if (Rerun(again, inputs, out InputLog? log, out string? failure) is long failedAt)
        {
            s_Log.LogError("The running build failed at frame {Frame} when brought back: {Failure}", failedAt, failure);
        }
        Swap(again, log!);
        Report(string.Create(CultureInfo.InvariantCulture,
            $"brought the running build back, re-ran {inputs.Count - 1:N0} frames in {clock.Elapsed.TotalSeconds:0.00} s"));
    }

    private static void Swap(ModuleBuild next, InputLog inputs)
    {
        // The old image goes only now that the new one has run its frames.
        s_Running?.Dispose();
        s_Running = next;
        s_Inputs = inputs;
        Install(next.Module, inputs);
    }

    /// <summary>What a watched run puts between the host and the module: the export wrapper and the filtered hook.</summary>
    internal static void Install(IGameModule module, InputLog inputs)
    {
        // The watchdog and the flight record keep following the module across reloads.
        Platform.Module = new WatchedModule(new DebugModule(module));
        DebugHook.Install(inputs, null, null, InputFilter.Inputs);
    }

    private static void Report(string line)
    {
        LastReport = line;
        s_Log.LogInformation("{Report}; {Handles} handles", line, HostStats.CountHandles());
    }

    private static InputLog Restart(ModuleBuild next)
    {
        var gate = new LoadGate();
        ReloadReset.ResetHost(s_Start ?? HostStartState.Take(), gate);
        gate.Finish();
        var inputs = new InputLog(s_Settings!.FrameLimit);
        Install(next.Module, inputs);
        DebugHook.Frame = 0;
        try
        {
            Platform.GameDll_SetSystemInfo(CallbackTable.Entries);
        }
        catch (Exception e)
        {
            s_Log.LogError("The new build failed at start-up: {Failure}", e.Message);
        }
        return inputs;
    }

    /// <summary>
    /// Resets the host and runs <paramref name="build"/> through the recorded frames. Returns null when it
    /// ran them all, else the frame at which it failed (with the failure).
    /// </summary>
    private static long? Rerun(ModuleBuild build, InputLog inputs, out InputLog? recorded, out string? failure)
    {
        LoadGate gate = LoadGate.From(inputs);
        ReloadReset.ResetHost(s_Start ?? HostStartState.Take(), gate);
        recorded = new InputLog(s_Settings!.FrameLimit);
        var rerun = new RerunModule(build.Module, inputs);
        Platform.Module = new WatchedModule(new DebugModule(rerun));
        DebugHook.Reset();
        DebugHook.Install(recorded, null, rerun, InputFilter.Inputs);
        AssetArchive.Source = gate;
        AudioDevice.Muted = true;
        failure = null;
        long frame = 0;
        try
        {
            gate.Frame = 0;
            Platform.GameDll_SetSystemInfo(CallbackTable.Entries);
            for (frame = 1; frame < inputs.Count; frame++)
            {
                gate.Frame = frame;
                try
                {
                    FrameArgs f = rerun.Load(frame);
                    Platform.GameDll_Update(f.Time, f.Finger1, f.Finger2, f.X1, f.Y1, f.X2, f.Y2, f.Escape);
                    gate.Release();
                    PrefabManager.Update();
                    AudioManager.Update();
                }
                catch (Exception e) when (rerun.RecordedFailure && e is not InvalidDataException)
                {
                    // The recorded build failed in this frame too; the frame step goes on as it did then.
                    gate.Release();
                }
                AnimationSystem.Instance.Advance(rerun.DeltaTime);
            }
            return null;
        }
        catch (Exception e)
        {
            failure = e.Message;
            return frame;
        }
        finally
        {
            gate.Finish();
            AssetArchive.Source = null;
            // The effects the re-run played are past; the music, which loops, goes on.
            AudioManager.Stop(null);
            AudioDevice.Muted = false;
        }
    }
}
