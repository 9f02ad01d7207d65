using Cradle.Engine;
using Cradle.Engine.Gui;
using Cradle.Engine.Logging;
using Cradle.Engine.Platform;
using Cradle.Engine.UserInput;
using Microsoft.Extensions.Logging;

namespace Cradle.Host.Debugging.Inspector;

/// <summary>
/// The live inspector: panels over the game showing what the host holds (handles, assets, scene, render,
/// audio, module), frame control, and a highlight of the selected object. F1 opens and closes it. Closed, it
/// costs one key test per frame: no model is read, nothing watches the module. Main thread only.
/// </summary>
public static class Inspector
{
    public const Key ToggleKey = Key.F1;

    private static readonly ILogger s_Log = EngineLog.For("Inspector");

    private static bool s_Attached;
    private static string? s_DumpPath;

    public static bool IsOpen { get; private set; }

    /// <summary>The model the panels showed last (null while closed from the start).</summary>
    public static InspectorModel? Model { get; private set; }

    /// <summary>The selected handle; 0 for none.</summary>
    public static ulong Selected { get; internal set; }

    /// <summary>The path (child indices from a scene root) of a node picked in the scene panel; null for none.</summary>
    internal static int[]? SelectedPath { get; set; }

    internal static bool ShowColliders { get; set; }

    internal static bool ShowLastRay { get; set; } = true;

    /// <summary>Armed, the next failed frame step pauses the loop after that frame.</summary>
    public static bool PauseOnFailure { get; set; }

    /// <summary>
    /// Hooks the inspector into the loop for the next run: F1 toggles it; <paramref name="open"/> opens it at
    /// once; with <paramref name="dumpPath"/> the model is written there as JSON when the run ends.
    /// </summary>
    public static void Attach(bool open, string? dumpPath)
    {
        if (s_Attached)
        {
            Detach();
        }
        s_Attached = true;
        s_DumpPath = dumpPath;
        GameLoop.DrawingTools += Tick;
        GameLoop.ShuttingDown += Detach;
        Launcher.StepFailed += OnStepFailed;
        if (dumpPath != null)
        {
            // The dump shows the whole run's calls, so counting starts now, open or not.
            InspectorWatch.Start();
        }
        if (open)
        {
            Open();
        }
    }

    public static void Open()
    {
        IsOpen = true;
        InspectorWatch.Start();
    }

    public static void Close()
    {
        IsOpen = false;
        Launcher.m_bToolHoldsPointer = false;
        Launcher.m_bToolHoldsKeyboard = false;
        if (s_DumpPath == null)
        {
            InspectorWatch.Stop();
        }
    }

    /// <summary>The model now, as the panels would show it.</summary>
    public static InspectorModel Capture() => ModelCapture.Take(Selected);

    private static void Tick()
    {
        if (Input.GetKeyDown(ToggleKey))
        {
            if (IsOpen)
            {
                Close();
            }
            else
            {
                Open();
            }
        }
        if (!IsOpen)
        {
            return;
        }
        try
        {
            Model = Capture();
            SelectionHighlight.Draw(Model);
            if (ToolGui.Begin())
            {
                try
                {
                    InspectorPanels.Draw(Model);
                }
                finally
                {
                    ToolGui.End();
                }
                Launcher.m_bToolHoldsPointer = ToolGui.WantsPointer;
                Launcher.m_bToolHoldsKeyboard = ToolGui.WantsKeyboard;
            }
        }
        catch (Exception e)
        {
            // A fault of the inspector closes it; the game goes on.
            s_Log.LogError("The inspector failed and was closed: {Failure}", e.ToString());
            Close();
        }
    }

    private static void OnStepFailed(long frame)
    {
        if (PauseOnFailure)
        {
            PauseOnFailure = false;
            LoopControl.RequestPause();
            s_Log.LogInformation("Paused on the failed frame step {Frame}", frame);
        }
    }

    /// <summary>Unhooks from the loop (the end of a run; tests), writing the dump if one is wanted.</summary>
    internal static void Detach()
    {
        GameLoop.DrawingTools -= Tick;
        GameLoop.ShuttingDown -= Detach;
        Launcher.StepFailed -= OnStepFailed;
        if (s_DumpPath != null)
        {
            try
            {
                InspectorDump.Write(s_DumpPath, Capture());
            }
            catch (Exception e)
            {
                // The run is over; a fault reading the model must not take the exit with it.
                s_Log.LogError("The inspector model could not be read for {Path}: {Failure}", s_DumpPath, e.ToString());
            }
        }
        s_Attached = false;
        s_DumpPath = null;
        IsOpen = false;
        Model = null;
        Selected = 0;
        SelectedPath = null;
        PauseOnFailure = false;
        Launcher.m_bToolHoldsPointer = false;
        Launcher.m_bToolHoldsKeyboard = false;
        InspectorWatch.Reset();
    }
}
