namespace Cradle.Host.Debugging.Inspector;

/// <summary>
/// The UI render pass as last built and drawn, the UI textures and meshes, the camera and shadow light,
/// fog and lightmaps, and the renderer's draw calls and triangles per pass in the last drawn frame.
/// </summary>
public sealed record RenderModel(
    bool UIInitialized,
    IReadOnlyList<RenderModel.Item> RenderList,
    IReadOnlyList<RenderModel.Overlay> Overlays,
    int HighlightLayer,
    bool SceneUI,
    IReadOnlyList<RenderModel.Texture> Textures,
    IReadOnlyList<RenderModel.Mesh> Meshes,
    RenderModel.CameraSettings? Camera,
    RenderModel.ShadowSettings Shadow,
    RenderModel.FogSettings Fog,
    RenderModel.LightmapSettings Lightmaps,
    IReadOnlyList<RenderModel.Pass> Passes)
{
    /// <summary>Kind "mesh2d" (with its mesh id) or "models" (the layer rendered by the UI camera, with its clip rectangle).</summary>
    public sealed record Item(int Index, string Kind, int? Mesh, int? Layer, float[]? Clip);

    /// <summary>Screen rectangle left, top, right, bottom in pixels.</summary>
    public sealed record Overlay(int Texture, float Alpha, float[] Screen);

    public sealed record Texture(int Id, int Width, int Height, string Format, long Bytes);

    public sealed record Mesh(int Id, int Vertices, int Triangles, string Shader, string? Texture, string? Mask);

    public sealed record CameraSettings(float[] Position, float[] Rotation, float FieldOfView, float Near, float Far, string CullingMask, bool Orthographic);

    /// <summary>Enabled: the module asked for the light; Allowed: the quality setting lets it cast.</summary>
    public sealed record ShadowSettings(bool Enabled, bool Allowed, float[]? Rotation, float[]? Direction);

    public sealed record FogSettings(bool Enabled, string Mode, float Start, float End, float Density, float[] Color);

    public sealed record LightmapSettings(string Mode, int Count, IReadOnlyList<string?> Textures);

    public sealed record Pass(string Name, int DrawCalls, long Triangles);
}
