using System.Numerics;
using Cradle.Engine.Scene;

namespace Cradle.Engine.Rendering;

/// <summary>Draws a shared mesh with shared materials (one per submesh; one for the whole mesh here).</summary>
public partial class MeshRenderer : Component
{
    public Mesh? SharedMesh { get; set; }

    public Material? SharedMaterial { get; set; }

    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Index into the scene's lightmap list; -1 for none.</summary>
    public int LightmapIndex { get; set; } = -1;

    /// <summary>uv2 × (x, y) + (z, w) gives the lightmap coordinate.</summary>
    public Vector4 LightmapScaleOffset { get; set; } = new(1, 1, 0, 0);
}
