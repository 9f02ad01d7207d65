/*
 * Draws the Handles window in two passes: first the indexes of the slots that pass the filter are
 * gathered, then a list clipper draws the rows in view. Clicking a row changes the selection in
 * Inspector, which the scene panel shares. When the model carries the selected handle's tree,
 * NodeTree draws it below the table, without a path and so not selectable.
 */
using System.Globalization;
using ImGuiNET;

namespace Cradle.Host.Debugging.Inspector;

internal static partial class InspectorPanels
{
    private static string s_HandleFilter = "";
    /// <summary>
    /// Indexes into h.Slots that pass the filter, rebuilt on each draw; one list is reused to spare
    /// an allocation per frame.
    /// </summary>
    private static readonly List<int> s_Shown = [];

    private static void Handles(InspectorModel model)
    {
        HandlesModel h = model.Handles;
        if (!BeginPanel(HandlesWindow, ref s_HandleFilter))
        {
            return;
        }
        ImGui.TextDisabled($"{h.InUse} of {h.Capacity} slots in use, last id {h.LastId}");
        s_Shown.Clear();
        for (int i = 0; i < h.Slots.Count; i++)
        {
            HandlesModel.Slot s = h.Slots[i];
            // Matches takes three texts, so kind and state are joined into one.
            if (Matches(s_HandleFilter, s.Asset, s.Handle, s.Kind + " " + s.State))
            {
                s_Shown.Add(i);
            }
        }
        // Height 0 lets the table fill the window; with a tree below, it takes 55% of the space
        // left, so 400 pixels give 220.
        float tableHeight = h.SelectedTree != null ? ImGui.GetContentRegionAvail().Y * 0.55f : 0;
        if (ImGui.BeginTable("handles", 11, TableFlags, new System.Numerics.Vector2(0, tableHeight)))
        {
            ImGui.TableSetupScrollFreeze(1, 1);
            foreach (string c in (ReadOnlySpan<string>)["asset", "handle", "index", "id", "kind", "state", "position", "visible", "layer", "click", "parent"])
            {
                ImGui.TableSetupColumn(c);
            }
            ImGui.TableHeadersRow();
            unsafe
            {
                // The clipper is a native object, so it must be destroyed by hand after End. Its
                // display range counts positions in s_Shown, not slots.
                ImGuiListClipperPtr clipper = new(ImGuiNative.ImGuiListClipper_ImGuiListClipper());
                clipper.Begin(s_Shown.Count);
                while (clipper.Step())
                {
                    for (int r = clipper.DisplayStart; r < clipper.DisplayEnd; r++)
                    {
                        HandleRow(h.Slots[s_Shown[r]], model.Selected);
                    }
                }
                clipper.End();
                clipper.Destroy();
            }
            ImGui.EndTable();
        }
        if (h.SelectedTree is SceneModel.Node tree)
        {
            ImGui.Separator();
            ImGui.TextUnformatted($"selected {model.Selected}: its node subtree");
            ImGui.BeginChild("subtree");
            NodeTree(tree, null, "", open: true);
            ImGui.EndChild();
        }
        ImGui.End();
    }

    private static void HandleRow(HandlesModel.Slot s, string? selected)
    {
        ImGui.TableNextRow();
        ImGui.TableNextColumn();
        bool isSelected = s.Handle == selected;
        // ImGui hides the text after ##, but it keeps rows with the same asset name apart.
        if (ImGui.Selectable(s.Asset + "##" + s.Handle, isSelected, ImGuiSelectableFlags.SpanAllColumns))
        {
            // Clicking the selected row clears the selection. The first two characters are skipped
            // and the rest must be hex digits, so 0x1F gives 31.
            Inspector.Selected = isSelected ? 0 : ulong.Parse(s.Handle.AsSpan(2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            Inspector.SelectedPath = null;
        }
        Cell(s.Handle);
        Cell(s.Index.ToString(CultureInfo.InvariantCulture));
        Cell(s.Id.ToString(CultureInfo.InvariantCulture));
        Cell(s.Kind);
        ImGui.TableNextColumn();
        StateText(s.State);
        Cell(Vec(s.Position));
        Cell(s.Visible switch { true => "yes", false => "no", null => "" });
        Cell(s.Layer?.ToString(CultureInfo.InvariantCulture) ?? "");
        Cell(s.ClickId?.ToString(CultureInfo.InvariantCulture) ?? "");
        Cell(s.Parent == null ? "" : s.Parent + (s.ParentNode != null ? " / " + s.ParentNode : ""));
    }
}
