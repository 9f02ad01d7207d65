namespace Cradle.Engine.Rendering;

/// <summary>Where a draw call of the renderer was made, for the per-pass counts of <see cref="RenderStats"/>.</summary>
public enum RenderPass
{
    /// <summary>Depth from the shadow light.</summary>
    Shadow,

    /// <summary>A camera rendered outside the GUI pass (the scene camera).</summary>
    Scene,

    /// <summary>Immediate draws outside the GUI pass (the scene-UI mesh after the scene).</summary>
    SceneImmediate,

    /// <summary>Cameras rendered inside the GUI pass (models in the UI, the highlighted layer).</summary>
    GuiCameras,

    /// <summary>Immediate draws in the GUI pass (UI meshes, overlays, the dimming quad).</summary>
    Gui,
}
