using Cradle.Engine.Assets;
using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Cradle.Pack;

/// <summary>Images as the archive wants them: 8 bits per channel; 16-bit PNGs are reduced here, once, at pack time.</summary>
internal static class ImageInput
{
    /// <summary>
    /// The image unchanged, or an 8-bit PNG of it when it has 16 bits per channel; <paramref name="reduced"/>
    /// says which. A 16-bit image that does not decode fails the pack naming <paramref name="what"/>.
    /// </summary>
    public static byte[] EightBit(byte[] bytes, string what, out bool reduced)
    {
        reduced = false;
        ImageInfo? info;
        using (var probe = new MemoryStream(bytes, writable: false))
        {
            info = ImageInfo.FromStream(probe);
        }
        if (info is not ImageInfo i || i.BitsPerChannel != 16)
        {
            return bytes;
        }
        // The decoder takes 16-bit samples down to their top 8 bits.
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, ReadComponents.Default);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new PackException($"{what}: 16-bit image does not decode ({TextureReader.Reason(e)})");
        }
        WriteComponents components = image.Comp switch
        {
            ReadComponents.Grey => WriteComponents.Grey,
            ReadComponents.GreyAlpha => WriteComponents.GreyAlpha,
            ReadComponents.RedGreenBlue => WriteComponents.RedGreenBlue,
            _ => WriteComponents.RedGreenBlueAlpha,
        };
        using var png = new MemoryStream();
        new ImageWriter().WritePng(image.Data, image.Width, image.Height, components, png);
        reduced = true;
        return png.ToArray();
    }
}
