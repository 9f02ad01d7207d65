using System.Globalization;
using System.Numerics;
using ImGuiNET;

namespace Cradle.Host.Debugging.Inspector;

internal static partial class InspectorPanels
{
    private static string s_ModuleFilter = "";

    private static void Module(ModuleModel m)
    {
        if (!ImGui.Begin(ModuleWindow))
        {
            ImGui.End();
            return;
        }
        FilterBox(ref s_ModuleFilter);
        ImGui.TextUnformatted($"module frame {F(m.LastFrameMs)} ms (mean {F(m.MeanFrameMs)} ms over {m.FrameMs.Length})");
        if (m.FrameMs.Length > 1)
        {
            float top = Math.Max(1f, m.FrameMs.Max() * 1.1f);
            ImGui.PlotLines("##ms", ref m.FrameMs[0], m.FrameMs.Length, 0, $"0 - {F(top)} ms", 0, top, new Vector2(-1, 48));
        }
        ImGui.TextDisabled($"counted from frame {m.CountingSince}: {m.CallsLastFrame} callbacks last frame, {m.CallsTotal} in all");
        if (m.Failures > 0)
        {
            ImGui.TextColored(new Vector4(1, 0.4f, 0.4f, 1), $"{m.Failures} frame step(s) failed");
            foreach (ModuleModel.Failure f in m.RecentFailures)
            {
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
