using System.Numerics;
using ImGuiNET;

namespace Cradle.Engine.Gui;

/// <summary>
/// Short notes the engine shows the person at the screen (a movie that cannot play, a setting that had
/// no effect), drawn at the bottom centre over everything for a few seconds of real time. They go to the
/// log as well; the screen is for someone who is not reading it.
/// </summary>
public static class ScreenNotes
{
    private const int MaxNotes = 4;
    private static readonly List<(string Text, double Until)> s_Notes = [];

    public static IReadOnlyList<string> Shown => s_Notes.ConvertAll(n => n.Text);

    /// <summary>Shows <paramref name="text"/> for <paramref name="seconds"/>; the same text again only extends it.</summary>
    public static void Show(string text, double seconds = 4)
    {
        double until = Time.RealTime + seconds;
        int i = s_Notes.FindIndex(n => n.Text == text);
        if (i >= 0)
        {
            s_Notes[i] = (text, until);
            return;
        }
        if (s_Notes.Count == MaxNotes)
        {
            s_Notes.RemoveAt(0);
        }
        s_Notes.Add((text, until));
    }

    public static void Clear() => s_Notes.Clear();

    /// <summary>Inside an ImGui frame.</summary>
    internal static void Draw()
    {
        s_Notes.RemoveAll(n => n.Until <= Time.RealTime);
        if (s_Notes.Count == 0)
        {
            return;
        }
        // Under the GUI's windows but over the game; above the on-screen keyboard when it is up.
        ImDrawListPtr draw = ImGui.GetBackgroundDrawList();
        float bottom = TouchScreenKeyboard.Visible != null ? Screen.Height - Math.Max(160f, Screen.Height * 0.42f) : Screen.Height;
        float y = bottom - 12f;
        for (int i = s_Notes.Count - 1; i >= 0; i--)
        {
            Vector2 size = ImGui.CalcTextSize(s_Notes[i].Text);
            y -= size.Y + 10f;
            var at = new Vector2((Screen.Width - size.X) / 2, y);
            draw.AddRectFilled(at - new Vector2(8, 4), at + size + new Vector2(8, 4), 0xD0201810, 4f);
            draw.AddText(at, 0xFF60D0FF, s_Notes[i].Text);
        }
    }
}
