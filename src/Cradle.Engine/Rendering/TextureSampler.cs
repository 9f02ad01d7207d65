namespace Cradle.Engine.Rendering;

public enum TextureWrap
{
    Repeat,
    Clamp,
    MirroredRepeat,
}

public enum TextureFilter
{
    Nearest,
    Linear,
}

/// <summary>
/// Wrap per axis, magnification and minification filters, and whether minification reads mipmaps (then
/// <see cref="MipFilter"/> picks between levels and anisotropic filtering is used where the driver has it).
/// </summary>
public readonly record struct TextureSampler(TextureWrap WrapU, TextureWrap WrapV, TextureFilter MagFilter, TextureFilter MinFilter, bool Mipmaps, TextureFilter MipFilter)
{
    /// <summary>UI and lightmap textures: clamped, linear, one level.</summary>
    public static TextureSampler Clamped { get; } = new(TextureWrap.Clamp, TextureWrap.Clamp, TextureFilter.Linear, TextureFilter.Linear, false, TextureFilter.Linear);

    /// <summary>glTF's default for a texture without a sampler: repeat, trilinear mipmaps.</summary>
    public static TextureSampler Repeat { get; } = new(TextureWrap.Repeat, TextureWrap.Repeat, TextureFilter.Linear, TextureFilter.Linear, true, TextureFilter.Linear);
}
