/*
 * Draws the inspector's menu bar and applies clicks directly to LoopControl and Inspector. It
 * keeps no state of its own: each draw reads the current values again, so changes made elsewhere
 * show up in the next one.
 */
using System.Globalization;
using Cradle.Engine.Platform;
using ImGuiNET;

namespace Cradle.Host.Debugging.Inspector;

/// <summary>The inspector's bar: the loop controls (pause, step, fast-forward, slow motion) and pause on the next failed frame step.</summary>
internal static class FrameControl
{
    public static void Draw(InspectorModel model)
    {
        if (!ImGui.BeginMainMenuBar())
        {
            return;
        }
        ImGui.TextUnformatted("inspector");
        ImGui.Separator();
        // Resuming takes effect at once, while pausing is only requested from the loop.
        if (ImGui.Button(LoopControl.Paused ? "resume" : "pause"))
        {
            if (LoopControl.Paused)
            {
                LoopControl.Paused = false;
            }
            else
            {
                LoopControl.RequestPause();
            }
        }
        if (ImGui.Button("step"))
        {
            // Running, a step pauses after this frame, as the step key does.
            if (LoopControl.Paused)
            {
                LoopControl.RequestStep();
            }
            else
            {
                LoopControl.RequestPause();
            }
        }
        // A factor of 1 means off. The checkbox works on a local copy, and the loop is written to
        // only when it is clicked.
        bool fast = LoopControl.FastForward > 1;
        if (ImGui.Checkbox($"fast x{Math.Max(2, LoopControl.FastForwardFactor)}", ref fast))
        {
            LoopControl.FastForward = fast ? Math.Max(2, LoopControl.FastForwardFactor) : 1;
        }
        bool slow = LoopControl.SlowMotion > 1;
        // The lower limit keeps the box meaningful: with a configured factor of 1, it reads "slow
        // 1/1.5" and sets 1.5, so it still shows as ticked next time.
        if (ImGui.Checkbox($"slow 1/{Math.Max(1.5, LoopControl.SlowMotionFactor).ToString("0.#", CultureInfo.InvariantCulture)}", ref slow))
        {
            LoopControl.SlowMotion = slow ? Math.Max(1.5, LoopControl.SlowMotionFactor) : 1;
        }
        bool arm = Inspector.PauseOnFailure;
        if (ImGui.Checkbox("pause on failure", ref arm))
        {
            Inspector.PauseOnFailure = arm;
        }
        ImGui.Separator();
        ImGui.TextUnformatted(string.Create(CultureInfo.InvariantCulture,
            $"frame {model.Frame}  time {model.GameTime:0.00}{(model.Paused ? "  paused" : "")}  F1 closes"));
        // Must be called only when BeginMainMenuBar returned true, hence the early return above.
        ImGui.EndMainMenuBar();
    }
}
