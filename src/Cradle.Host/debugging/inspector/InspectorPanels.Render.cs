/*
 * Draws the Render window as a series of collapsible sections: render list, UI textures, UI
 * meshes, camera and lighting settings, and draw calls per pass. In the first three, the line is
 * built as text before it is filtered, so the filter matches what a person reads. Overlays,
 * settings and passes are not filtered. Data comes from the model, except the texture pictures,
 * which are taken from the live UIRender table.
 */
using System.Globalization;
using System.Numerics;
using Cradle.Engine.Gui;
using ImGuiNET;

namespace Cradle.Host.Debugging.Inspector;

internal static partial class InspectorPanels
{
    /// <summary>
    /// Length in pixels of a thumbnail's longer side.
    /// </summary>
    private const float Thumbnail = 40f;

    private static string s_RenderFilter = "";

    private static void Render(RenderModel r)
    {
        if (!BeginPanel(RenderWindow, ref s_RenderFilter))
        {
            return;
        }
        if (ImGui.CollapsingHeader($"render list ({r.RenderList.Count})", ImGuiTreeNodeFlags.DefaultOpen))
        {
            if (!r.UIInitialized)
            {
                ImGui.TextDisabled("UIInitialize has not been called");
            }
            foreach (RenderModel.Item item in r.RenderList)
            {
                // A "models" item has a layer and a clip to show; other kinds are described by
                // their mesh.
                string text = item.Kind == "models"
                    ? $"{item.Index}: models on layer {item.Layer}, clip {Vec(item.Clip)}"
                    : $"{item.Index}: 2D mesh {item.Mesh}";
                if (Matches(s_RenderFilter, text))
                {
                    ImGui.TextUnformatted(text);
                }
            }
            // A negative highlight layer means that none is highlighted.
            ImGui.TextUnformatted($"overlays drawn: {r.Overlays.Count}, highlighted layer: {(r.HighlightLayer < 0 ? "none" : r.HighlightLayer)}, scene UI: {(r.SceneUI ? "on" : "off")}");
            foreach (RenderModel.Overlay o in r.Overlays)
            {
                ImGui.TextUnformatted($"  texture {o.Texture}, alpha {F(o.Alpha)}, at {Vec(o.Screen)}");
            }
        }
        if (ImGui.CollapsingHeader($"UI textures ({r.Textures.Count})"))
        {
            foreach (RenderModel.Texture t in r.Textures)
            {
                string text = $"#{t.Id}  {t.Width}x{t.Height} {t.Format}  {Bytes(t.Bytes)}";
                if (!Matches(s_RenderFilter, text))
                {
                    continue;
                }
                // The model describes the texture but does not hold its picture, so the id is used
                // as an index into the live table and must still be valid there. A zero result
                // leaves out the picture and keeps the text.
                IntPtr id = ToolGui.TextureId(UIRender.m_Texture[t.Id]);
                if (id != IntPtr.Zero)
                {
                    // Fits the longer side to the thumbnail and keeps the proportions: 200x100
                    // gives a scale of 0.2 and a picture of 40x20. Small textures are enlarged,
                    // and the inner 1 prevents a division by zero for an empty one.
                    float scale = Thumbnail / Math.Max(1, Math.Max(t.Width, t.Height));
                    // Texture rows count upward; the picture is shown the right way up.
                    ImGui.Image(id, new Vector2(t.Width * scale, t.Height * scale), new Vector2(0, 1), new Vector2(1, 0));
                    ImGui.SameLine();
                }
                ImGui.TextUnformatted(text);
            }
        }
        if (ImGui.CollapsingHeader($"UI meshes ({r.Meshes.Count})"))
        {
            foreach (RenderModel.Mesh m in r.Meshes)
            {
                // An empty shader name is shown as "never filled"; texture and mask are added when
                // present.
                string text = $"#{m.Id}  {m.Vertices} vertices, {m.Triangles} triangles, {(m.Shader.Length == 0 ? "never filled" : m.Shader)}"
                    + (m.Texture != null ? $", texture {m.Texture}" : "") + (m.Mask != null ? $", mask {m.Mask}" : "");
                if (Matches(s_RenderFilter, text))
                {
                    ImGui.TextUnformatted(text);
                }
            }
        }
        if (ImGui.CollapsingHeader("camera, shadow, fog, lightmaps", ImGuiTreeNodeFlags.DefaultOpen))
        {
            if (r.Camera is RenderModel.CameraSettings c)
            {
                Field("camera", $"at {Vec(c.Position)}, rotation {Vec(c.Rotation)}");
                // The empty name puts this second line under the camera's values, in the same
                // column.
                Field("", $"fov {F(c.FieldOfView)}, clip {F(c.Near)} to {F(c.Far)}, mask {c.CullingMask}{(c.Orthographic ? ", orthographic" : "")}");
            }
            Field("shadow", r.Shadow.Enabled ? $"direction {Vec(r.Shadow.Direction)}{(r.Shadow.Allowed ? "" : ", off by quality")}" : "off");
            Field("fog", r.Fog.Enabled ? $"{r.Fog.Mode} {F(r.Fog.Start)} to {F(r.Fog.End)}, density {F(r.Fog.Density)}, colour {Vec(r.Fog.Color)}" : "off");
            // A lightmap slot without a texture is listed as "none", so the positions in the list
            // still match the slots.
            Field("lightmaps", $"{r.Lightmaps.Mode}, {r.Lightmaps.Count}" + (r.Lightmaps.Count > 0 ? ": " + string.Join(", ", r.Lightmaps.Textures.Select(t => t ?? "none")) : ""));
        }
        // BeginTable runs only when the header is open, and EndTable only when BeginTable returned
        // true. The shared TableFlags are not used here: without scrolling, the table is as high
        // as its rows.
        if (ImGui.CollapsingHeader("draw calls per pass", ImGuiTreeNodeFlags.DefaultOpen) && ImGui.BeginTable("passes", 3, ImGuiTableFlags.RowBg | ImGuiTableFlags.SizingFixedFit))
        {
            ImGui.TableSetupColumn("pass");
            ImGui.TableSetupColumn("draws");
            ImGui.TableSetupColumn("triangles");
            ImGui.TableHeadersRow();
            foreach (RenderModel.Pass p in r.Passes)
            {
                ImGui.TableNextRow();
                Cell(p.Name);
                Cell(p.DrawCalls.ToString(CultureInfo.InvariantCulture));
                Cell(p.Triangles.ToString(CultureInfo.InvariantCulture));
            }
            ImGui.EndTable();
        }
        ImGui.End();
    }
}
