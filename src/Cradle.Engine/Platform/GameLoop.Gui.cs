using Cradle.Engine.Gui;
using Cradle.Engine.Rendering;

namespace Cradle.Engine.Platform;

/// <summary>The GUI pass: behaviours get the layout event, each input event, then the repaint.</summary>
public static unsafe partial class GameLoop
{
    // A paused frame: no behaviour runs; the engine's own display still draws over the held frame.
    private static void HudOnlyPass()
    {
        if (Graphics.Gl == null)
        {
            return;
        }
        ImGuiLayer.NewFrame(Time.UnscaledDeltaTime);
        ImGuiLayer.RenderFrame(gamePass: false);
    }

    private static void GuiPass()
    {
        ImGuiLayer.NewFrame(Time.UnscaledDeltaTime);
        Graphics.Renderer.BeginGui(Screen.Width, Screen.Height);
        GuiEvent.Current = GuiEventType.Layout;
        ForEachBehaviour(Step.Gui);
        foreach (var e in s_GuiEvents)
        {
            GuiEvent.Current = e.Type;
            ForEachBehaviour(Step.Gui);
        }
        GuiEvent.Current = GuiEventType.Repaint;
        ForEachBehaviour(Step.Gui);
        GuiEvent.Current = GuiEventType.Layout;
        Graphics.Renderer.EndGui();
        ImGuiLayer.RenderFrame();
    }
}
