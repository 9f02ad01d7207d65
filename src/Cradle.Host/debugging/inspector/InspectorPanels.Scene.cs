/*
 * Draws the Scene window: switches for colliders and the last ray, the node tree, and the details
 * of the selected node. NodeTree walks the tree while s_Path holds the child indexes down to the
 * current node, and it leaves the selected node in s_Details for NodeDetails to show afterwards. A
 * node with a handle is selected by that handle, one without by its path; Select writes either to
 * Inspector. The handle panel also uses NodeTree, passing no path.
 */
using System.Globalization;
using ImGuiNET;

namespace Cradle.Host.Debugging.Inspector;

internal static partial class InspectorPanels
{
    private static string s_SceneFilter = "";
    /// <summary>
    /// Child indexes from the root list down to the node being drawn. Each Add must be undone after
    /// the call, or the paths of later siblings would be wrong.
    /// </summary>
    private static readonly List<int> s_Path = [];
    /// <summary>
    /// Set by NodeTree when it draws the selected node. A node inside a collapsed branch is not
    /// visited, so its details are not shown.
    /// </summary>
    private static SceneModel.Node? s_Details;
    /// <summary>
    /// Copied from the model by Draw before the panels run.
    /// </summary>
    private static string? s_SelectedHandle;

    private static void Scene(SceneModel scene)
    {
        if (!BeginPanel(SceneWindow, ref s_SceneFilter))
        {
            return;
        }
        // Checkbox needs a ref to a variable, so copies are passed and written back when it
        // reports a change.
        bool colliders = Inspector.ShowColliders, ray = Inspector.ShowLastRay;
        if (ImGui.Checkbox($"colliders ({scene.Colliders})", ref colliders))
        {
            Inspector.ShowColliders = colliders;
        }
        ImGui.SameLine();
        if (ImGui.Checkbox("last ray", ref ray))
        {
            Inspector.ShowLastRay = ray;
        }
        ImGui.SameLine();
        ImGui.TextDisabled($"{scene.NodeCount} nodes");
        if (scene.LastRay is SceneModel.Ray r)
        {
            ImGui.TextUnformatted(r.Hit
                ? $"ray #{r.Serial} mask {r.LayerMask}: hit at {Vec(r.Point)}, click id {r.ClickId}"
                : $"ray #{r.Serial} mask {r.LayerMask}: from {Vec(r.Origin)} along {Vec(r.Direction)}, no hit");
        }
        // Cleared before the walk, so a node from an earlier model is not shown.
        s_Details = null;
        ImGui.BeginChild("tree", new System.Numerics.Vector2(0, ImGui.GetContentRegionAvail().Y * 0.6f));
        s_Path.Clear();
        for (int i = 0; i < scene.Roots.Count; i++)
        {
            s_Path.Add(i);
            // The index keeps siblings with the same name apart in ImGui.
            ImGui.PushID(i);
            NodeTree(scene.Roots[i], s_Path, s_SceneFilter, open: false);
            ImGui.PopID();
            s_Path.RemoveAt(s_Path.Count - 1);
        }
        ImGui.EndChild();
        ImGui.Separator();
        if (s_Details is SceneModel.Node d)
        {
            NodeDetails(d);
        }
        else
        {
            ImGui.TextDisabled("select a node to see its transform and components");
        }
        ImGui.End();
    }

    /// <summary>A node and its children; with a path the nodes are selectable (the scene panel), without it they are shown only.</summary>
    private static void NodeTree(SceneModel.Node n, List<int>? path, string filter, bool open)
    {
        // A node stays visible when it or a descendant matches, so the way down to a match is not
        // cut off.
        if (filter.Length > 0 && !SubtreeMatches(n, filter))
        {
            return;
        }
        bool selected = path != null && IsSelected(n, path);
        if (selected)
        {
            s_Details = n;
        }
        // While a filter is set, nodes start open to reveal matches; DefaultOpen does not override
        // a node the user has already opened or closed.
        var flags = ImGuiTreeNodeFlags.OpenOnArrow | ImGuiTreeNodeFlags.SpanAvailWidth
            | (n.Children.Count == 0 ? ImGuiTreeNodeFlags.Leaf : 0)
            | (selected ? ImGuiTreeNodeFlags.Selected : 0)
            | (open || filter.Length > 0 ? ImGuiTreeNodeFlags.DefaultOpen : 0);
        string label = n.Name + (n.Handle != null ? "  " + n.Handle : "") + (n.Active ? "" : "  (off)");
        bool expanded = ImGui.TreeNodeEx(label, flags);
        // A click on the arrow opens or closes the node without selecting it.
        if (path != null && ImGui.IsItemClicked() && !ImGui.IsItemToggledOpen())
        {
            Select(n, path);
        }
        if (path == null && expanded)
        {
            // The handle panel's subtree: every node's details inline.
            ImGui.TextDisabled($"local {Vec(n.LocalPosition)}  world {Vec(n.WorldPosition)}  [{string.Join(", ", n.Components)}]");
        }
        if (expanded)
        {
            for (int i = 0; i < n.Children.Count; i++)
            {
                path?.Add(i);
                ImGui.PushID(i);
                NodeTree(n.Children[i], path, filter, false);
                ImGui.PopID();
                path?.RemoveAt(path.Count - 1);
            }
            // TreePop belongs to a TreeNodeEx that returned true, so it stays inside this branch.
            ImGui.TreePop();
        }
    }

    /// <summary>
    /// Searches depth first and stops at the first name or handle that holds the filter.
    /// </summary>
    private static bool SubtreeMatches(SceneModel.Node n, string filter)
    {
        if (Matches(filter, n.Name, n.Handle))
        {
            return true;
        }
        foreach (SceneModel.Node c in n.Children)
        {
            if (SubtreeMatches(c, filter))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A handle counts only while no path is selected. A node without one is compared by position:
    /// the path 0, 2 means the third child of the first root, so the selection follows the position
    /// if nodes are reordered.
    /// </summary>
    private static bool IsSelected(SceneModel.Node n, List<int> path) =>
        n.Handle != null ? n.Handle == s_SelectedHandle && Inspector.SelectedPath == null
            : Inspector.SelectedPath is int[] p && p.AsSpan().SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(path));

    private static void Select(SceneModel.Node n, List<int> path)
    {
        if (n.Handle != null)
        {
            Inspector.Selected = ulong.Parse(n.Handle.AsSpan(2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            Inspector.SelectedPath = null;
        }
        else
        {
            Inspector.Selected = 0;
            // The path is copied because the caller's list goes on changing during the walk.
            Inspector.SelectedPath = [.. path];
        }
    }

    private static void NodeDetails(SceneModel.Node n)
    {
        ImGui.TextUnformatted(n.Name + (n.Handle != null ? "  " + n.Handle : ""));
        Field("layer", n.Layer.ToString(CultureInfo.InvariantCulture) + (n.Active ? "" : ", off"));
        Field("local", "p " + Vec(n.LocalPosition) + "  r " + Vec(n.LocalRotation) + "  s " + Vec(n.LocalScale));
        Field("world", "p " + Vec(n.WorldPosition) + "  r " + Vec(n.WorldRotation));
        Field("components", string.Join(", ", n.Components));
        // Bounds are optional, and a null animation list is treated as empty below.
        if (n.BoundsMin != null)
        {
            Field("bounds", Vec(n.BoundsMin) + "  to  " + Vec(n.BoundsMax));
        }
        foreach (SceneModel.Animation a in n.Animations ?? [])
        {
            Field(a.Playing ? "playing" : "clip", $"{a.Name}  t {F(a.Time)} / {F(a.Length)}  speed {F(a.Speed)}  weight {F(a.Weight)}");
        }
    }
}
