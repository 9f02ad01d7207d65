using System.Numerics;
using Cradle.Engine.Platform;
using Cradle.Engine.UserInput;
using ImGuiNET;

namespace Cradle.Engine.Gui;

/// <summary>
/// The engine's own display over the game: the paused banner, and the frame overlay that F3 switches
/// (fps, frame time, a graph of the last seconds, the game's step time, draw calls). It is drawn after the
/// screenshot is taken, so screenshots show the game's frame only.
/// </summary>
public static class EngineHud
{
    public const Key StatsKey = Key.F3;

    private static readonly float[] s_Graph = new float[FrameStats.History];

    /// <summary>The frame overlay is on.</summary>
    public static bool StatsVisible { get; set; }

    /// <summary>Once per frame, before the GUI draws: the keys that switch the display.</summary>
    internal static void ReadKeys()
    {
        if (Input.GetKeyDown(StatsKey))
        {
            StatsVisible = !StatsVisible;
        }
    }

    /// <summary>Inside an ImGui frame; onto the foreground list, which the loop draws after the read-back.</summary>
    internal static void Draw()
    {
        ImDrawListPtr draw = ImGui.GetForegroundDrawList();
        if (LoopControl.Paused)
        {
            Banner(draw, $"paused \u2014 {LoopControl.PauseKey} resumes, {LoopControl.StepKey} steps");
        }
        if (StatsVisible)
        {
            Stats(draw);
        }
    }

    private static void Banner(ImDrawListPtr draw, string text)
    {
        Vector2 size = ImGui.CalcTextSize(text);
        var at = new Vector2((Screen.Width - size.X) / 2, 8);
        draw.AddRectFilled(at - new Vector2(10, 5), at + size + new Vector2(10, 5), 0xC0000000, 4f);
        draw.AddText(at, 0xFF40C0FF, text);
    }

    private static void Stats(ImDrawListPtr draw)
    {
        const float Width = 240, GraphHeight = 48, Scale = 50f; // the graph's top is 50 ms
        string line1 = $"{FrameStats.Fps:0} fps  {FrameStats.FrameMs:0.0} ms";
        string line2 = $"game step {FrameStats.StepMs:0.00} ms  draws {FrameStats.DrawCalls}";
        float lineHeight = ImGui.GetTextLineHeight();
        var origin = new Vector2(Math.Max(0, Screen.Width - Width - 8), 8);
        var end = origin + new Vector2(Width, lineHeight * 2 + GraphHeight + 16);
        draw.AddRectFilled(origin, end, 0xB0000000, 4f);
        draw.AddText(origin + new Vector2(6, 4), 0xFFFFFFFF, line1);
        draw.AddText(origin + new Vector2(6, 4 + lineHeight), 0xFFC0C0C0, line2);
        float bottom = end.Y - 6, left = origin.X + 6, right = end.X - 6;
        // Guides at 60 and 30 frames a second.
        foreach (float ms in (ReadOnlySpan<float>)[1000f / 60, 1000f / 30])
        {
            float y = bottom - GraphHeight * ms / Scale;
            draw.AddLine(new Vector2(left, y), new Vector2(right, y), 0x6080FF80);
        }
        int n = FrameStats.CopyHistory(s_Graph);
        float barWidth = (right - left) / FrameStats.History;
        for (int i = 0; i < n; i++)
        {
            float ms = s_Graph[i];
            float h = GraphHeight * Math.Min(ms, Scale) / Scale;
            float x = right - (n - i) * barWidth;
            uint colour = ms > 1000f / 30 ? 0xFF4040FFu : ms > 1000f / 55 ? 0xFF40C0FFu : 0xFF60FF60u;
            draw.AddRectFilled(new Vector2(x, bottom - h), new Vector2(x + Math.Max(1, barWidth), bottom), colour);
        }
    }
}
