/*
 * Captures the rendering state for the inspector: the UI's render list, overlays, textures and
 * meshes from UIRender, then camera, shadow light, fog, lightmaps and the draw statistics per
 * pass. Render walks the static arrays and calls one small helper for each remaining group.
 * Vectors, rotations and masks are turned into plain arrays and strings, so the model holds no
 * engine objects. UI meshes and textures are referred to by their index in UIRender's arrays.
 */
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;

namespace Cradle.Host.Debugging.Inspector;

internal static partial class ModelCapture
{
    /// <summary>
    /// Indexed by the numeric value of RenderPass, so the order must follow that enum and there
    /// must be a name for each of the RenderStats.PassCount passes.
    /// </summary>
    private static readonly string[] s_PassNames = ["shadow", "scene", "scene immediate", "GUI cameras", "GUI"];

    private static RenderModel Render()
    {
        var items = new List<RenderModel.Item>();
        // Bounded by the count and by the array length, so a count beyond the array cannot index
        // past its end.
        for (int i = 0; i < UIRender.m_RenderObjectCount && i < UIRender.m_RenderObject.Length; i++)
        {
            if (UIRender.m_RenderObject[i] is not UIRender.GameDllObject item)
            {
                continue;
            }
            // A layer of 0 or more marks a models entry with its clip rectangle; a negative one
            // marks a 2D mesh, which is looked up by identity in m_Mesh.
            items.Add(item.m_nLayer >= 0
                ? new RenderModel.Item(i, "models", null, item.m_nLayer, V(item.m_ClipRect))
                : new RenderModel.Item(i, "mesh2d", MeshId(item.m_Object as UIRender.GameDllMesh2D), null, null));
        }
        var overlays = new List<RenderModel.Overlay>();
        float[]? o = UIRender.m_fOverlay;
        // Each overlay takes ten floats, of which the first six are read: texture, alpha and four
        // screen edges. Overlay 2 starts at float 20. An incomplete last record is left out: 25
        // floats yield two overlays even if three were drawn.
        for (int k = 0; o != null && k < UIRender.m_nOverlayDrawn && (k + 1) * 10 <= o.Length; k++)
        {
            int b = k * 10;
            overlays.Add(new RenderModel.Overlay((int)o[b], o[b + 1], [o[b + 2], o[b + 3], o[b + 4], o[b + 5]]));
        }
        var textures = new List<RenderModel.Texture>();
        for (int i = 0; i < UIRender.m_Texture.Length; i++)
        {
            if (UIRender.m_Texture[i] is Texture2D t && !t.IsDestroyed)
            {
                textures.Add(new RenderModel.Texture(i, t.Width, t.Height, t.Format.ToString(), t.Pixels.LongLength));
            }
        }
        var meshes = new List<RenderModel.Mesh>();
        for (int i = 0; i < UIRender.m_Mesh.Length; i++)
        {
            if (UIRender.m_Mesh[i] is UIRender.GameDllMesh2D m)
            {
                // Three indices make one triangle; a slot without a mesh shows zero for both
                // counts.
                meshes.Add(new RenderModel.Mesh(i, m.m_Mesh?.VertexCount ?? 0, (m.m_Mesh?.IndexCount ?? 0) / 3,
                    m.m_Material?.ShaderName ?? "", TextureName(m.m_Texture), TextureName(m.m_Mask)));
            }
        }
        var passes = new List<RenderModel.Pass>(RenderStats.PassCount);
        for (int p = 0; p < RenderStats.PassCount; p++)
        {
            passes.Add(new RenderModel.Pass(s_PassNames[p], RenderStats.DrawCalls((RenderPass)p), RenderStats.Triangles((RenderPass)p)));
        }
        return new RenderModel(UIRender.m_RenderObject[0] != null, items, overlays, UIRender.m_nHightLightLayerDrawn, UIRender.m_bRenderSceneUI,
            textures, meshes, CameraOf(Camera.Main), Shadow(), Fog(), Lightmaps(), passes);
    }

    private static int? MeshId(UIRender.GameDllMesh2D? mesh)
    {
        // IndexOf gives -1 for a mesh not in the array, which becomes null in the row.
        int i = mesh == null ? -1 : Array.IndexOf(UIRender.m_Mesh, mesh);
        return i >= 0 ? i : null;
    }

    /// <summary>A UI texture by its id ("#3"), else by its own name; null for none.</summary>
    private static string? TextureName(Texture2D? t)
    {
        if (t == null)
        {
            return null;
        }
        int i = Array.IndexOf(UIRender.m_Texture, t);
        return i >= 0 ? "#" + i : t.Name;
    }

    /// <summary>
    /// The node is tested before its transform is read, so a camera on a destroyed node counts as
    /// none.
    /// </summary>
    private static RenderModel.CameraSettings? CameraOf(Camera? c) => c == null || c.Node.IsDestroyed ? null
        : new RenderModel.CameraSettings(V(c.Node.WorldPosition), Q(c.Node.WorldRotation), c.FieldOfView, c.NearClip, c.FarClip, Mask(c.CullingMask), c.Orthographic);

    private static RenderModel.ShadowSettings Shadow()
    {
        Node? light = RenderManager.m_ShadowLight;
        bool on = light is { IsDestroyed: false };
        // Rotation and direction are filled in only while the light's node is alive, which is also
        // what the first flag reports.
        return new RenderModel.ShadowSettings(on, RenderManager.m_bEnableShadow, on ? Q(light!.WorldRotation) : null, on ? V(light!.Forward) : null);
    }

    private static RenderModel.FogSettings Fog() => new(RenderSettings.Fog, RenderSettings.FogMode.ToString(), RenderSettings.FogStartDistance,
        RenderSettings.FogEndDistance, RenderSettings.FogDensity, V(RenderSettings.FogColor));

    private static RenderModel.LightmapSettings Lightmaps()
    {
        LightmapData[] maps = RenderSettings.Lightmaps;
        var names = new List<string?>(maps.Length);
        foreach (LightmapData m in maps)
        {
            names.Add(m.LightmapColor?.Name);
        }
        return new RenderModel.LightmapSettings(RenderSettings.LightmapsMode.ToString(), maps.Length, names);
    }
}
