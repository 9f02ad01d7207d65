/*
 * Turns typed input and clicks on drawn keys into edits of the visible keyboard. GuiPass applies
 * physical typing first, which may finish and hide the keyboard, and only then reads Visible, so
 * an entry finished by typing is not drawn again. Clicks go through Type or Finish on
 * TouchScreenKeyboard, which owns the text and status. The state kept here is the shift flag,
 * which carries over from one keyboard to the next.
 */
using System.Numerics;
using ImGuiNET;

namespace Cradle.Engine.Gui;

/// <summary>
/// Draws the shown <see cref="TouchScreenKeyboard"/> over the lower part of the screen with Dear ImGui:
/// the text being entered, then rows of keys. Runs once per frame at the end of the GUI pass.
/// </summary>
internal static class KeyboardPanel
{
    private static readonly string[] s_Letters = ["1234567890", "qwertyuiop", "asdfghjkl@", "zxcvbnm.,-"];
    private static readonly string[] s_Digits = ["123", "456", "789", ".0-"];
    private static bool s_Shift;

    public static void GuiPass()
    {
        TouchScreenKeyboard.ApplyFrameInput();
        TouchScreenKeyboard? keyboard = TouchScreenKeyboard.Visible;
        if (keyboard == null || !ImGuiLayer.InFrame)
        {
            return;
        }
        // A screen 1000 high gives a panel of 420; the floor of 160 takes over below about 381.
        // ScreenNotes.Draw repeats this formula to sit above the panel, so change both together.
        float w = Screen.Width, h = Math.Max(160f, Screen.Height * 0.42f);
        ImGui.SetNextWindowPos(new Vector2(0, Screen.Height - h), ImGuiCond.Always);
        ImGui.SetNextWindowSize(new Vector2(w, h), ImGuiCond.Always);
        ImGui.SetNextWindowBgAlpha(0.92f);
        ImGui.Begin("##keyboard", ImGuiWindowFlags.NoDecoration | ImGuiWindowFlags.NoSavedSettings | ImGuiWindowFlags.NoMove);
        DrawText(keyboard);
        string[] rows = keyboard.KeyboardType == TouchScreenKeyboardType.NumberPad ? s_Digits : s_Letters;
        // Measured after the text is drawn, so the keys share what is left. The extra row is the
        // bottom one with shift and space: four letter rows divide the height by five.
        float rowHeight = (ImGui.GetContentRegionAvail().Y - ImGui.GetStyle().ItemSpacing.Y * (rows.Length + 1)) / (rows.Length + 1);
        var size = new Vector2(0, Math.Max(18f, rowHeight));
        foreach (string row in rows)
        {
            size.X = KeyWidth(row.Length);
            for (int i = 0; i < row.Length; i++)
            {
                string label = (s_Shift ? char.ToUpperInvariant(row[i]) : row[i]).ToString();
                if (i > 0)
                {
                    ImGui.SameLine();
                }
                if (ImGui.Button(label + "##k" + row[i], size))
                {
                    keyboard.Type(label);
                    // Shift lasts for one key: after it, "q" types "Q" and the next key is lower
                    // case again.
                    s_Shift = false;
                }
            }
        }
        size.X = KeyWidth(4);
        if (ImGui.Button(s_Shift ? "SHIFT" : "shift", size))
        {
            s_Shift = !s_Shift;
        }
        ImGui.SameLine();
        if (ImGui.Button("space", size))
        {
            keyboard.Type(" ");
        }
        ImGui.SameLine();
        if (ImGui.Button("delete", size))
        {
            keyboard.Type("\b");
        }
        ImGui.SameLine();
        if (ImGui.Button(keyboard.Multiline ? "done" : "return", size))
        {
            // Finish clears Visible, but the window begun above must still reach End.
            keyboard.Finish();
        }
        ImGui.End();
    }

    private static void DrawText(TouchScreenKeyboard keyboard)
    {
        if (keyboard.Text.Length == 0 && keyboard.Placeholder.Length > 0)
        {
            ImGui.TextDisabled(keyboard.Placeholder);
            return;
        }
        // Counts UTF-16 units, so a surrogate pair shows two stars.
        string shown = keyboard.Secure ? new string('*', keyboard.Text.Length) : keyboard.Text;
        ImGui.TextUnformatted(shown + "_");
    }

    private static float KeyWidth(int keys)
    {
        float spacing = ImGui.GetStyle().ItemSpacing.X;
        // Ten keys in 800 with spacing 8 get (800 - 72) / 10 = 72.8 each.
        return Math.Max(16f, (ImGui.GetContentRegionAvail().X - spacing * (keys - 1)) / keys);
    }
}
