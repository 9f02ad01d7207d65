using Cradle.Engine;
using Cradle.Engine.Movie;
using Cradle.Engine.Scene;
using Cradle.Host.Debugging;

namespace Cradle.Host;

/// <summary>
/// The host's process-wide state as one thing, in two depths. <see cref="ResetGame"/> forgets everything the
/// module made or set (scene objects, handles, catalogue, UI, native meshes, fog and lightmaps, camera mask,
/// text input, device switches, buffered messages) and keeps what start-up made (the callback table, the
/// audio sources, the module binding, the tools): a reloaded module starts from there. <see cref="ResetAll"/>
/// goes back to before start-up as well (no module, no table handed over, no tools, no failed steps counted): tests start every case
/// from there. Both destroy the engine objects the host made, and are safe between frames. Neither touches
/// the engine's own scene (the main camera with the Launcher).
/// </summary>
public static class HostState
{
    public static void ResetGame()
    {
        AudioManager.ResetPlayback();
        // Instances and their archives go before the tables that name them.
        PrefabManager.Reset();
        AssetAdapter.Reset();
        UIModelBinding.Reset();
        UIRender.Reset();
        NativeMesh.Reset();
        StaticScene.Reset();
        RenderManager.Reset();
        RenderSettings.Reset();
        IMEManager.Reset();
        SystemInfoManager.Reset();
        Launcher.m_ListMessageDebug.Clear();
        Launcher.s_StepFailures.Reset();
        CallbackFault.Clear();
        if (FullScreenMovie.IsPlaying)
        {
            FullScreenMovie.Stop();
        }
    }

    public static void ResetAll()
    {
        // The tools first: nothing records the teardown.
        DebugSession.Stop();
        Debugging.Inspector.Inspector.Detach();
        DebugHook.Reset();
        ResetGame();
        // Kept across a reload for the tools; gone only with everything else.
        Launcher.m_nStepFailures = 0;
        Launcher.m_ListStepFailure.Clear();
        AudioManager.Reset();
        ModuleWatch.Reset();
        ModuleThread.Reset();
        Platform.Reset();
    }
}
