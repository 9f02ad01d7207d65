namespace Cradle.Engine.Rendering;

/// <summary>
/// What one draw with the built-in lit shader uses; each set of features compiles its own program, so a draw
/// pays only for what it uses. The value is the variant's cache key.
/// </summary>
[Flags]
public enum LitFeatures : uint
{
    None = 0,
    Skinned = 1 << 0,
    Lightmap = 1 << 1,
    Shadow = 1 << 2,
    FogLinear = 1 << 3,
    FogExponential = 2 << 3,
    FogExponentialSquared = 3 << 3,
    FogMask = 3 << 3,
    VertexColor = 1 << 5,
    MainTexture = 1 << 6,

    /// <summary>The mesh has normals: lit by the light and the ambient term; without them drawn unlit.</summary>
    Normals = 1 << 7,

    /// <summary>Metallic-roughness shading with a specular term (dropped at low detail).</summary>
    MetallicRoughness = 1 << 8,
    MetallicRoughnessTexture = 1 << 9,

    /// <summary>Normal map (needs normals; tangents come from the mesh, else the default +x).</summary>
    NormalMap = 1 << 10,
    Occlusion = 1 << 11,
    Emission = 1 << 12,
    EmissionTexture = 1 << 13,
    AlphaMask = 1 << 14,
    TextureTransform = 1 << 15,

    /// <summary>Back faces are drawn too and lit from their own side.</summary>
    DoubleSided = 1 << 16,
}
