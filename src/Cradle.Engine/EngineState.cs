using Cradle.Engine.Archives;
using Cradle.Engine.Device;
using Cradle.Engine.Gui;
using Cradle.Engine.Physics;
using Cradle.Engine.Platform;
using Cradle.Engine.Scene;
using Cradle.Engine.UserInput;

namespace Cradle.Engine;

/// <summary>The engine's process-wide state as one thing, for a fresh start (tests start every case from here).</summary>
public static class EngineState
{
    /// <summary>An empty scene and physics world, no archives, default settings, input and time as at start-up.</summary>
    public static void ResetAll()
    {
        SceneGraph.Clear();
        PhysicsWorld.Reset();
        ArchiveRegistry.Clear();
        RenderSettings.Reset();
        Input.Reset();
        Time.Reset();
        TouchScreenKeyboard.Reset();
        ScreenNotes.Clear();
        SystemInfo.Reset();
        LoopControl.Reset();
        Application.ResetQuit();
    }
}
