using Cradle.Host.Debugging;

namespace Cradle.Host;

/// <summary>
/// The host's process-wide state as one thing: <see cref="ResetAll"/> puts every manager back to how it is
/// before start-up (no module, no table handed over, no assets, handles, UI, audio or settings), destroying
/// the engine objects the host made. Safe between frames: a reloaded module starts from here; tests start
/// every case from here. It leaves the engine's own scene (the main camera with the Launcher) alone.
/// </summary>
public static class HostState
{
    public static void ResetAll()
    {
        // The tools first: nothing records the teardown.
        DebugSession.Stop();
        DebugHook.Reset();
        AudioManager.Reset();
        // Instances and their archives go before the tables that name them.
        PrefabManager.Reset();
        AssetAdapter.Reset();
        UIModelBinding.Reset();
        UIRender.Reset();
        NativeMesh.Reset();
        StaticScene.Reset();
        RenderManager.Reset();
        IMEManager.Reset();
        SystemInfoManager.Reset();
        Launcher.m_ListMessageDebug.Clear();
        Launcher.s_StepFailures.Reset();
        ModuleWatch.Reset();
        CallbackFault.Clear();
        ModuleThread.Reset();
        Platform.Reset();
    }
}
