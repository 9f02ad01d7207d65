/*
 * Draws the whole inspector from one model: Draw stores the selected handle, draws the frame
 * control, sets up the dock space and then calls the panels in turn. The panels share the helpers
 * here: BeginPanel opens a window with its filter box, Matches tests a row against the filter, and
 * Cell, Field and StateText write values. A panel calls ImGui.End itself only after BeginPanel has
 * returned true. Numbers use the invariant culture, so they read the same on any system.
 */
using System.Globalization;
using System.Numerics;
using Cradle.Engine.Gui;
using ImGuiNET;

namespace Cradle.Host.Debugging.Inspector;

/// <summary>The inspector's windows, drawn from the model; docked at the sides of the screen the first time.</summary>
internal static partial class InspectorPanels
{
    /// <summary>
    /// These names both open the windows and fill the dock lists below; a window opened under
    /// another name would not be docked.
    /// </summary>
    public const string HandlesWindow = "Handles";
    public const string AssetsWindow = "Assets";
    public const string SceneWindow = "Scene";
    public const string RenderWindow = "Render";
    public const string AudioWindow = "Audio";
    public const string ModuleWindow = "Module";

    private static readonly string[] s_LeftTop = [HandlesWindow];
    private static readonly string[] s_LeftBottom = [SceneWindow, AssetsWindow];
    private static readonly string[] s_RightTop = [RenderWindow, ModuleWindow];
    private static readonly string[] s_RightBottom = [AudioWindow];

    private const ImGuiTableFlags TableFlags = ImGuiTableFlags.RowBg | ImGuiTableFlags.BordersInnerV | ImGuiTableFlags.ScrollY |
        ImGuiTableFlags.ScrollX | ImGuiTableFlags.Resizable | ImGuiTableFlags.SizingFixedFit;

    public static void Draw(InspectorModel model)
    {
        // Must come before Scene, whose IsSelected compares nodes with this handle.
        s_SelectedHandle = model.Selected;
        FrameControl.Draw(model);
        ToolGui.DockSpace(0.27f, s_LeftTop, s_LeftBottom, 0.27f, s_RightTop, s_RightBottom);
        Handles(model);
        Assets(model.Assets);
        Scene(model.Scene);
        Render(model.Render);
        Audio(model.Audio);
        Module(model.Module);
    }

    /// <summary>Opens a panel with its filter box (rows whose text holds the filter, any case, are shown); false when it is hidden.</summary>
    private static bool BeginPanel(string name, ref string filter)
    {
        // ImGui wants End after Begin even when Begin returns false, so it is called here and the
        // caller can just return.
        if (!ImGui.Begin(name))
        {
            ImGui.End();
            return false;
        }
        ImGui.SetNextItemWidth(-1);
        ImGui.InputTextWithHint("##filter", "filter", ref filter, 128);
        return true;
    }

    /// <summary>
    /// An empty filter matches everything, even a row whose texts are null; otherwise a null text
    /// never matches.
    /// </summary>
    internal static bool Matches(string filter, string? a, string? b = null, string? c = null) =>
        filter.Length == 0
        || (a?.Contains(filter, StringComparison.OrdinalIgnoreCase) ?? false)
        || (b?.Contains(filter, StringComparison.OrdinalIgnoreCase) ?? false)
        || (c?.Contains(filter, StringComparison.OrdinalIgnoreCase) ?? false);

    /// <summary>
    /// At most three decimals and no trailing zeros: 1.23456 gives 1.235 and 2 gives 2.
    /// </summary>
    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private static string Vec(float[]? v) => v == null ? "" : string.Join(", ", v.Select(F));

    /// <summary>
    /// An unknown size is "?". A unit is kept up to ten of the next one: 10239 stays "10239 B",
    /// while 10240 becomes "10 KiB".
    /// </summary>
    private static string Bytes(long? n) => n switch
    {
        null => "?",
        < 10 * 1024 => n.Value.ToString(CultureInfo.InvariantCulture) + " B",
        < 10 * 1024 * 1024 => (n.Value / 1024.0).ToString("0.#", CultureInfo.InvariantCulture) + " KiB",
        _ => (n.Value / (1024.0 * 1024)).ToString("0.#", CultureInfo.InvariantCulture) + " MiB",
    };

    private static void Cell(string text)
    {
        ImGui.TableNextColumn();
        ImGui.TextUnformatted(text);
    }

    /// <summary>
    /// The value starts at a fixed offset, so the values of successive fields line up.
    /// </summary>
    private static void Field(string name, string value)
    {
        ImGui.TextDisabled(name);
        ImGui.SameLine(110);
        ImGui.TextUnformatted(value);
    }

    /// <summary>
    /// Writes at the current position, so a table caller must advance the column first. States not
    /// named here share the last colour.
    /// </summary>
    private static void StateText(string state)
    {
        Vector4 colour = state switch
        {
            "loaded" => new Vector4(0.5f, 0.9f, 0.5f, 1),
            "failed" => new Vector4(1f, 0.4f, 0.4f, 1),
            "downloading" => new Vector4(0.5f, 0.8f, 1f, 1),
            _ => new Vector4(1f, 0.85f, 0.4f, 1),
        };
        ImGui.TextColored(colour, state);
    }
}
