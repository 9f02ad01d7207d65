using System.Numerics;
using Cradle.Engine.UserInput;

namespace Cradle.Engine.Rendering;

/// <summary>A shader with named texture slots ("MainTex", "Texture", "Mask", …) and a colour.</summary>
public sealed partial class Material
{
    public const string MainTexture = "MainTex";

    private readonly Dictionary<string, Texture2D?> m_Textures = new(StringComparer.Ordinal);

    public Material(Shader? shader) => Shader = shader;

    public string Name { get; set; } = "";

    /// <summary>Null draws with the engine's default lit shader.</summary>
    public Shader? Shader { get; set; }

    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>The shader's name; "" when the material draws with the default shader.</summary>
    public string ShaderName => Shader?.Name ?? "";

    /// <summary>
    /// Activates pass <paramref name="pass"/> (every shader here has one, pass 0) for immediate drawing with
    /// <see cref="Graphics.DrawMeshNow"/>: program, textures, colour and the matrices in force. False when
    /// nothing can draw (no device, no such pass, a shader that does not build).
    /// </summary>
    public bool SetPass(int pass) => Graphics.Renderer.SetPass(this, pass);

    public Texture2D? MainTex
    {
        get => GetTexture(MainTexture);
        set => SetTexture(MainTexture, value);
    }

    public IReadOnlyDictionary<string, Texture2D?> Textures => m_Textures;

    public Texture2D? GetTexture(string slot) => m_Textures.TryGetValue(slot, out var t) ? t : null;

    public void SetTexture(string slot, Texture2D? texture) => m_Textures[slot] = texture;

    public Material Clone()
    {
        var m = new Material(Shader) { Name = Name, Color = Color };
        foreach (var kv in m_Textures)
        {
            m.m_Textures[kv.Key] = kv.Value;
        }
        CopySurfaceTo(m);
        return m;
    }
}
