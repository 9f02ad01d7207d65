using Cradle.Engine.Rendering;

namespace Cradle.Engine.Scene;

/// <summary>One entry of the scene's lightmap list: a colour lightmap texture, or none.</summary>
public sealed class LightmapData
{
    public Texture2D? LightmapColor { get; set; }
}
