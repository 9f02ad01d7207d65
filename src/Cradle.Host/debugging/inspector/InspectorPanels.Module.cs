/*
 * Draws the Module window: frame times with a graph, callback counts, failures, strict findings
 * and a table of calls. Graph paints straight into the window's draw list and then reserves the
 * space it covered. The filter applies to the strict findings and the calls table, while failures
 * are shown whatever it holds.
 */
using System.Globalization;
using System.Numerics;
using ImGuiNET;

namespace Cradle.Host.Debugging.Inspector;

internal static partial class InspectorPanels
{
    private static string s_ModuleFilter = "";

    /// <summary>The module's time per frame, newest at the right, scaled to the usual frame (a start-up frame would flatten the rest).</summary>
    private static void Graph(float[] ms)
    {
        // A sorted copy gives the maximum and the median; ms itself must stay in time order for
        // the line.
        float[] sorted = [.. ms];
        Array.Sort(sorted);
        // The scale ends at the largest time plus 10%, but at no more than four times the median
        // and no less than 1 ms. For 5, 5, 6 and 200 ms the limits are 220 and 24, so the top is
        // 24. An empty array would fail here.
        float top = Math.Max(1f, Math.Min(sorted[^1] * 1.1f, sorted[sorted.Length / 2] * 4f));
        Vector2 at = ImGui.GetCursorScreenPos();
        var size = new Vector2(ImGui.GetContentRegionAvail().X, 48);
        ImDrawListPtr draw = ImGui.GetWindowDrawList();
        draw.AddRectFilled(at, at + size, ImGui.GetColorU32(ImGuiCol.FrameBg));
        uint line = ImGui.GetColorU32(ImGuiCol.PlotLines);
        // The step comes from the number of frames the clock keeps, not from the samples present,
        // so the spacing stays the same while the history fills.
        float dx = size.X / Math.Max(1, ModuleClock.Kept - 1);
        // Places the newest sample on the right edge; three samples start two steps to its left.
        float x0 = at.X + size.X - (ms.Length - 1) * dx;
        for (int i = 1; i < ms.Length; i++)
        {
            // Screen y grows downward, hence the 1 minus. The clamp draws spikes above the scale
            // flat along the upper edge.
            float y0 = at.Y + size.Y * (1 - Math.Clamp(ms[i - 1] / top, 0, 1));
            float y1 = at.Y + size.Y * (1 - Math.Clamp(ms[i] / top, 0, 1));
            draw.AddLine(new Vector2(x0 + (i - 1) * dx, y0), new Vector2(x0 + i * dx, y1), line);
        }
        draw.AddText(at + new Vector2(4, 2), ImGui.GetColorU32(ImGuiCol.TextDisabled), $"{F(top)} ms");
        // Drawing into the list does not move the cursor, so without this the next text would land
        // on top of the graph.
        ImGui.Dummy(size);
    }

    private static void Module(ModuleModel m)
    {
        if (!BeginPanel(ModuleWindow, ref s_ModuleFilter))
        {
            return;
        }
        ImGui.TextUnformatted($"module frame {F(m.LastFrameMs)} ms (mean {F(m.MeanFrameMs)} ms over {m.FrameMs.Length})");
        // A line needs two points, and Graph reads the last element, so shorter histories are not
        // drawn.
        if (m.FrameMs.Length > 1)
        {
            Graph(m.FrameMs);
        }
        ImGui.TextDisabled($"counted from frame {m.CountingSince}: {m.CallsLastFrame} callbacks last frame, {m.CallsTotal} in all");
        if (m.Failures > 0)
        {
            ImGui.TextColored(new Vector4(1, 0.4f, 0.4f, 1), $"{m.Failures} frame step(s) failed");
            foreach (ModuleModel.Failure f in m.RecentFailures)
            {
                // The panel shows the first line of the failure; hovering shows up to 4000
                // characters of it.
                string first = f.Text.Split('\n')[0];
                ImGui.TextWrapped($"frame {f.Frame}: {first}");
                if (ImGui.IsItemHovered())
                {
                    ImGui.SetTooltip(f.Text.Length > 4000 ? f.Text[..4000] : f.Text);
                }
            }
        }
        if (m.Strict is ModuleModel.StrictFindings s)
        {
            ImGui.TextUnformatted($"strict: {s.Total} finding(s)" + (s.ByKind.Count > 0 ? ": " + string.Join(", ", s.ByKind.Select(k => $"{k.Key} {k.Value}")) : ""));
            foreach (string finding in s.Latest)
            {
                if (Matches(s_ModuleFilter, finding))
                {
                    ImGui.TextWrapped(finding);
                }
            }
        }
        if (ImGui.BeginTable("calls", 3, TableFlags))
        {
            ImGui.TableSetupScrollFreeze(0, 1);
            ImGui.TableSetupColumn("callback");
            ImGui.TableSetupColumn("last frame");
            ImGui.TableSetupColumn("total");
            ImGui.TableHeadersRow();
            foreach (ModuleModel.Call c in m.Calls)
            {
                if (!Matches(s_ModuleFilter, c.Name))
                {
                    continue;
                }
                ImGui.TableNextRow();
                Cell(c.Name);
                Cell(c.LastFrame.ToString(CultureInfo.InvariantCulture));
                Cell(c.Total.ToString(CultureInfo.InvariantCulture));
            }
            ImGui.EndTable();
        }
        ImGui.End();
    }
}
