/*
 * Draws the Audio window: a notice while the audio manager is not initialised, otherwise the pause
 * state and a table of sources. The music source, if there is one, comes first and the channels
 * follow, both through SourceRow, which applies the filter and writes the cells.
 */
using System.Globalization;
using ImGuiNET;

namespace Cradle.Host.Debugging.Inspector;

internal static partial class InspectorPanels
{
    private static string s_AudioFilter = "";

    private static void Audio(AudioModel a)
    {
        if (!BeginPanel(AudioWindow, ref s_AudioFilter))
        {
            return;
        }
        if (!a.Initialized)
        {
            ImGui.TextDisabled("the audio manager is not initialised");
            // BeginPanel returned true here, so this early exit must close the window itself.
            ImGui.End();
            return;
        }
        ImGui.TextUnformatted(a.Paused ? "paused by the module" : "playing");
        if (ImGui.BeginTable("channels", 7, TableFlags))
        {
            foreach (string c in (ReadOnlySpan<string>)["channel", "sound", "group", "volume", "time", "loop", "playing"])
            {
                ImGui.TableSetupColumn(c);
            }
            ImGui.TableHeadersRow();
            if (a.Music is AudioModel.Source m)
            {
                SourceRow("music", m);
            }
            foreach (AudioModel.Source s in a.Channels)
            {
                SourceRow(s.Index.ToString(CultureInfo.InvariantCulture), s);
            }
            ImGui.EndTable();
        }
        ImGui.End();
    }

    private static void SourceRow(string label, AudioModel.Source s)
    {
        // The label is matched too, so the filter "music" finds the music row even when its source
        // has no name.
        if (!Matches(s_AudioFilter, s.Name, label))
        {
            return;
        }
        ImGui.TableNextRow();
        Cell(label);
        Cell(s.Name ?? "");
        // Group 0 is left blank.
        Cell(s.Group == 0 ? "" : s.Group.ToString(CultureInfo.InvariantCulture));
        Cell(F(s.Volume));
        Cell(F(s.Time));
        Cell(s.Looping ? "yes" : "");
        Cell(s.Playing ? "yes" : "");
    }
}
