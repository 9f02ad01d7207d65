using System.Numerics;

namespace Cradle.Engine.Rendering;

public enum AlphaMode
{
    /// <summary>Alpha is ignored; drawn with the opaque geometry.</summary>
    Opaque,

    /// <summary>Fragments with alpha below the cutoff are dropped; the rest draw opaque.</summary>
    Mask,

    /// <summary>Blended after the opaque geometry, far to near, without depth writes.</summary>
    Blend,
}

/// <summary>
/// The surface a material describes beyond colour and main texture: glTF's core material. A material made
/// in code keeps the plain look (Lambert diffuse, no specular) until <see cref="MetallicRoughness"/> is set.
/// Texture slots: <see cref="MainTexture"/> (base colour), <see cref="MetallicRoughnessTexture"/> (G
/// roughness, B metallic), <see cref="NormalTexture"/>, <see cref="OcclusionTexture"/> (R),
/// <see cref="EmissionTexture"/>.
/// </summary>
public sealed partial class Material
{
    public const string MetallicRoughnessTexture = "MetallicRoughnessTex";
    public const string NormalTexture = "NormalTex";
    public const string OcclusionTexture = "OcclusionTex";
    public const string EmissionTexture = "EmissionTex";

    private Dictionary<string, TextureTransform>? m_Transforms;

    public AlphaMode AlphaMode { get; set; }

    public float AlphaCutoff { get; set; } = 0.5f;

    /// <summary>
    /// False draws front faces only (clockwise on screen, as the glTF reader's mirroring leaves them). Materials
    /// made in code draw both faces; the glTF reader sets the file's flag, whose default is single-sided.
    /// </summary>
    public bool DoubleSided { get; set; } = true;

    /// <summary>Metallic-roughness shading with a specular highlight; off for materials made in code.</summary>
    public bool MetallicRoughness { get; set; }

    /// <summary>The base colour as it is, without light (KHR_materials_unlit).</summary>
    public bool Unlit { get; set; }

    public float Metallic { get; set; } = 1f;

    public float Roughness { get; set; } = 1f;

    public float NormalScale { get; set; } = 1f;

    public float OcclusionStrength { get; set; } = 1f;

    /// <summary>Emitted light, linear RGB, strength already applied.</summary>
    public Vector3 Emission { get; set; }

    /// <summary>The texture transform of a slot (offset, rotation, scale, uv set); identity on set 0 when none.</summary>
    public TextureTransform GetTextureTransform(string slot) =>
        m_Transforms != null && m_Transforms.TryGetValue(slot, out TextureTransform t) ? t : TextureTransform.Identity;

    public void SetTextureTransform(string slot, TextureTransform transform)
    {
        m_Transforms ??= new Dictionary<string, TextureTransform>(StringComparer.Ordinal);
        m_Transforms[slot] = transform;
    }

    /// <summary>True when some slot reads a transformed or second uv set.</summary>
    public bool HasTextureTransforms
    {
        get
        {
            if (m_Transforms == null)
            {
                return false;
            }
            foreach (var kv in m_Transforms)
            {
                if (!kv.Value.IsIdentity)
                {
                    return true;
                }
            }
            return false;
        }
    }

    private void CopySurfaceTo(Material m)
    {
        m.AlphaMode = AlphaMode;
        m.AlphaCutoff = AlphaCutoff;
        m.DoubleSided = DoubleSided;
        m.MetallicRoughness = MetallicRoughness;
        m.Unlit = Unlit;
        m.Metallic = Metallic;
        m.Roughness = Roughness;
        m.NormalScale = NormalScale;
        m.OcclusionStrength = OcclusionStrength;
        m.Emission = Emission;
        if (m_Transforms != null)
        {
            m.m_Transforms = new Dictionary<string, TextureTransform>(m_Transforms, StringComparer.Ordinal);
        }
    }
}

/// <summary>
/// glTF's texture transform: uv' = translate(Offset) × rotate(Rotation) × scale(Scale) × uv, in glTF's texture
/// space (v down), on uv set <see cref="UVSet"/> (0 or 1).
/// </summary>
public readonly record struct TextureTransform(Vector2 Offset, float Rotation, Vector2 Scale, int UVSet)
{
    public static TextureTransform Identity { get; } = new(Vector2.Zero, 0, Vector2.One, 0);

    public bool IsIdentity => this == Identity;

    /// <summary>The rows of the same transform as a 2×3 matrix on the engine's coordinates (u, 1 − v).</summary>
    public (Vector3 U, Vector3 V) Rows()
    {
        float c = MathF.Cos(Rotation), s = MathF.Sin(Rotation);
        float a = c * Scale.X, b = -s * Scale.Y, cc = s * Scale.X, d = c * Scale.Y;
        return (new Vector3(a, -b, b + Offset.X), new Vector3(-cc, d, 1 - d - Offset.Y));
    }
}
