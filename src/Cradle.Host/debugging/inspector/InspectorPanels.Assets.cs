/*
 * Draws the Assets window from a captured AssetsModel: a summary line, the poll queue, the running
 * downloads, then a table of assets. The filter text is static, so it lasts from frame to frame;
 * it narrows the table but not the lines above it. Sizes and states arrive already worked out, and
 * this code just formats them.
 */
using System.Globalization;
using ImGuiNET;

namespace Cradle.Host.Debugging.Inspector;

internal static partial class InspectorPanels
{
    private static string s_AssetFilter = "";

    private static void Assets(AssetsModel a)
    {
        if (!BeginPanel(AssetsWindow, ref s_AssetFilter))
        {
            // BeginPanel has already called ImGui.End when it returns false, so a second End here
            // would break the pairing.
            return;
        }
        ImGui.TextDisabled($"{a.Assets.Count} assets, {a.PollQueue.Count} polled each frame, {a.Downloads.Count} downloading");
        if (a.PollQueue.Count > 0)
        {
            ImGui.TextWrapped("poll queue: " + string.Join(", ", a.PollQueue));
        }
        foreach (AssetsModel.Download d in a.Downloads)
        {
            ImGui.TextUnformatted($"downloading {d.Name}: the module last answered {d.LastAnswer}");
        }
        if (ImGui.BeginTable("assets", 9, TableFlags))
        {
            ImGui.TableSetupScrollFreeze(1, 1);
            foreach (string c in (ReadOnlySpan<string>)["name", "kind", "state", "instances", "preload", "on disk", "decoded", "load ms", "depends"])
            {
                ImGui.TableSetupColumn(c);
            }
            ImGui.TableHeadersRow();
            foreach (AssetsModel.Asset row in a.Assets)
            {
                if (!Matches(s_AssetFilter, row.Name, row.Kind, row.State))
                {
                    continue;
                }
                ImGui.TableNextRow();
                Cell(row.Name);
                Cell(row.Kind);
                // StateText does not move to a new cell, so the column is advanced by hand.
                ImGui.TableNextColumn();
                StateText(row.State);
                Cell(row.Instances.ToString(CultureInfo.InvariantCulture));
                Cell(row.Preload.ToString(CultureInfo.InvariantCulture));
                Cell(Bytes(row.ArchiveBytes));
                Cell(Bytes(row.DecodedBytes));
                // An unknown load time leaves the cell blank; 0.0125 seconds shows as 12.5.
                Cell(row.LoadSeconds is double s ? F(s * 1000) : "");
                Cell(row.Dependencies.ToString(CultureInfo.InvariantCulture));
            }
            ImGui.EndTable();
        }
        ImGui.End();
    }
}
