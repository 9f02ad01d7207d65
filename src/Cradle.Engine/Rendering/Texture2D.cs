namespace Cradle.Engine.Rendering;

/// <summary>
/// A 2D texture: 8-bit alpha, RGB24 or RGBA32 pixels, rows bottom-up as uploaded, clamped, no mipmaps,
/// linear sampling. Pixels are CPU data; the renderer uploads them when they change.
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
        Pixels = new byte[width * height * BytesPerPixel];
    }

    public int Width { get; }

    public int Height { get; }

    public TextureFormat Format { get; }

    public int BytesPerPixel => (int)Format;

    public byte[] Pixels { get; }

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

    /// <summary>Call after writing into <see cref="Pixels"/> directly.</summary>
    public void Apply() => Touch();
}
