using System.Numerics;
using ImGuiNET;

namespace Cradle.Engine.Gui;

/// <summary>
/// Immediate-mode widgets for GUI calls. Widgets are laid out top-left first, one below the other. Only the
/// repaint event emits them, so a widget called on every event appears once per frame.
/// </summary>
public static class Gui
{
    private static int s_Count;
    private static string s_FieldText = "";

    /// <summary>Single-line text field with the default style; returns the text as the user left it.</summary>
    public static string TextField(string text)
    {
        if (!GuiEvent.IsRepaint || !ImGuiLayer.InFrame)
        {
            return text;
        }
        s_FieldText = text;
        ImGui.SetNextWindowPos(new Vector2(0, 0), ImGuiCond.Always);
        ImGui.SetNextWindowBgAlpha(0f);
        ImGui.Begin("##gui" + s_Count++, ImGuiWindowFlags.NoDecoration | ImGuiWindowFlags.AlwaysAutoResize |
            ImGuiWindowFlags.NoSavedSettings | ImGuiWindowFlags.NoMove | ImGuiWindowFlags.NoFocusOnAppearing);
        float width = Math.Max(200f, ImGui.CalcTextSize(text).X + 16f);
        ImGui.SetNextItemWidth(Math.Min(width, Math.Max(200f, Screen.Width - 16f)));
        ImGui.InputText("##field", ref s_FieldText, 10240);
        ImGui.End();
        return s_FieldText;
    }

    internal static void BeginFrame() => s_Count = 0;
}
