namespace Cradle.Host.Debugging.Inspector;

/// <summary>
/// What the inspector shows, read from the managers at one moment: one part per panel. The panels draw it
/// and the dump writes it, so tools see exactly what a person sees. Vectors are arrays (x, y, z[, w]).
/// </summary>
public sealed record InspectorModel(
    long Frame,
    double GameTime,
    bool Paused,
    string? Selected,
    HandlesModel Handles,
    AssetsModel Assets,
    SceneModel Scene,
    RenderModel Render,
    AudioModel Audio,
    ModuleModel Module);
