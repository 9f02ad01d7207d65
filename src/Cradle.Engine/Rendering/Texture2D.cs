using Cradle.Engine.UserInput;

namespace Cradle.Engine.Rendering;

/// <summary>
/// A 2D texture: 8-bit alpha, RGB24 or RGBA32 pixels, rows bottom-up as uploaded. Sampling is clamped,
/// linear and without mipmaps unless <see cref="Sampler"/> says otherwise (model textures repeat and take
/// trilinear mipmaps). Pixels are CPU data; the renderer uploads them when they change.
/// </summary>
public sealed class Texture2D : GraphicsResource
{
    public const int MaxSize = 8192;

    public Texture2D(int width, int height, TextureFormat format)
    {
        if (width < 1 || height < 1 || width > MaxSize || height > MaxSize)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} is outside 1..{MaxSize}.");
        }
        Width = width;
        Height = height;
        Format = format;
        MemoryBudget.Reserve((long)width * height * BytesPerPixel, "texture", Name);
        Pixels = new byte[width * height * BytesPerPixel];
    }

    protected override void OnDestroy() => MemoryBudget.Release(Pixels.Length);

    /// <summary>
    /// Takes <paramref name="pixels"/> as its own storage (decoders hand over what they made, no copy). The
    /// caller has already reserved their length in the memory budget; the texture gives it back when destroyed.
    /// </summary>
    internal Texture2D(int width, int height, TextureFormat format, byte[] pixels)
    {
        if (width < 1 || height < 1 || width > MaxSize || height > MaxSize)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} is outside 1..{MaxSize}.");
        }
        if (pixels.Length != width * height * (int)format)
        {
            throw new ArgumentException($"{pixels.Length} bytes are not a {width}x{height} {format} texture.", nameof(pixels));
        }
        Width = width;
        Height = height;
        Format = format;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public TextureFormat Format { get; }

    public int BytesPerPixel => (int)Format;

    public byte[] Pixels { get; }

    /// <summary>How the texture is sampled; changing it re-uploads on the next draw.</summary>
    public TextureSampler Sampler
    {
        get => m_Sampler;
        set
        {
            if (!m_Sampler.Equals(value))
            {
                m_Sampler = value;
                Touch();
            }
        }
    }

    private TextureSampler m_Sampler = TextureSampler.Clamped;

    /// <summary>Copies raw pixel bytes in the texture's own format; extra bytes are ignored.</summary>
    public void LoadRawData(ReadOnlySpan<byte> data)
    {
        if (data.Length < Pixels.Length)
        {
            throw new ArgumentException($"{data.Length} bytes do not fill a {Width}x{Height} {Format} texture ({Pixels.Length}).");
        }
        data[..Pixels.Length].CopyTo(Pixels);
        Touch();
    }

    /// <summary>
    /// Sets every pixel from linear RGBA colours (0–1, clamped), rows from v = 0 up; the format keeps what
    /// it stores (alpha only, or RGB). Call <see cref="Apply"/> to upload.
    /// </summary>
    public void SetPixels(ReadOnlySpan<System.Numerics.Vector4> colors)
    {
        int n = Width * Height;
        if (colors.Length < n)
        {
            throw new ArgumentException($"{colors.Length} colours do not fill a {Width}x{Height} texture ({n}).");
        }
        int bpp = BytesPerPixel;
        for (int i = 0; i < n; i++)
        {
            var c = System.Numerics.Vector4.Clamp(colors[i], System.Numerics.Vector4.Zero, System.Numerics.Vector4.One) * 255f;
            int o = i * bpp;
            switch (Format)
            {
                case TextureFormat.Alpha8:
                    Pixels[o] = (byte)MathF.Round(c.W);
                    break;
                case TextureFormat.Rgb24:
                    Pixels[o] = (byte)MathF.Round(c.X);
                    Pixels[o + 1] = (byte)MathF.Round(c.Y);
                    Pixels[o + 2] = (byte)MathF.Round(c.Z);
                    break;
                default:
                    Pixels[o] = (byte)MathF.Round(c.X);
                    Pixels[o + 1] = (byte)MathF.Round(c.Y);
                    Pixels[o + 2] = (byte)MathF.Round(c.Z);
                    Pixels[o + 3] = (byte)MathF.Round(c.W);
                    break;
            }
        }
    }

    /// <summary>Call after writing into <see cref="Pixels"/> directly.</summary>
    public void Apply() => Touch();
}
