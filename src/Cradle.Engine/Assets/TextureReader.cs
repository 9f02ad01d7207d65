using System.Buffers;
using Cradle.Engine.Archives;
using Cradle.Engine.Rendering;
using StbImageSharp;

namespace Cradle.Engine.Assets;

/// <summary>
/// PNG and JPG to <see cref="Texture2D"/>: grey becomes Alpha8 (or, for model textures, the grey colour in
/// Rgb24, grey + alpha in Rgba32), RGB Rgb24, the rest Rgba32; rows flipped bottom-up. 16-bit images are
/// reduced to 8 bits by the pack tool; here they are refused.
/// </summary>
public static class TextureReader
{
    public static Texture2D Read(byte[] bytes, string name, bool greyAsColour = false)
    {
        if (!IsPng(bytes) && !IsJpg(bytes))
        {
            throw new ArchiveException($"texture '{name}' is neither PNG nor JPG");
        }
        // No lock: the decoder's shared state is settings this code never changes and constant tables, so
        // background opens decode side by side.
        ImageInfo? info;
        using (var probe = new MemoryStream(bytes, writable: false))
        {
            info = ImageInfo.FromStream(probe);
        }
        if (info is not ImageInfo i)
        {
            throw new ArchiveException($"texture '{name}' has an unreadable header");
        }
        if (i.Width < 1 || i.Height < 1 || i.Width > Texture2D.MaxSize || i.Height > Texture2D.MaxSize)
        {
            throw new ArchiveException($"texture '{name}' is {i.Width}x{i.Height} (limit {Texture2D.MaxSize})");
        }
        if (i.BitsPerChannel != 8)
        {
            throw new ArchiveException($"texture '{name}' has {i.BitsPerChannel} bits per channel (8 supported)");
        }
        ColorComponents want = i.ColorComponents switch
        {
            ColorComponents.Grey when greyAsColour => ColorComponents.RedGreenBlue,
            ColorComponents.Grey => ColorComponents.Grey,
            ColorComponents.RedGreenBlue => ColorComponents.RedGreenBlue,
            _ => ColorComponents.RedGreenBlueAlpha,
        };
        // The decoder's buffer becomes the texture's pixels, so it counts from the start.
        long decoded = (long)i.Width * i.Height * (want == ColorComponents.Grey ? 1 : want == ColorComponents.RedGreenBlue ? 3 : 4);
        MemoryBudget.Reserve(decoded, "texture", name);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, want);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            MemoryBudget.Release(decoded);
            throw new ArchiveException($"texture '{name}' does not decode ({Reason(e)})");
        }
        catch
        {
            MemoryBudget.Release(decoded);
            throw;
        }
        TextureFormat format = image.Comp switch
        {
            ColorComponents.Grey => TextureFormat.Alpha8,
            ColorComponents.RedGreenBlue => TextureFormat.Rgb24,
            _ => TextureFormat.Rgba32,
        };
        if (image.Width != i.Width || image.Height != i.Height || image.Data.Length != decoded)
        {
            MemoryBudget.Release(decoded);
            throw new ArchiveException($"texture '{name}' decoded to the wrong size");
        }
        // The decoded pixels become the texture's, flipped in place to bottom-up rows.
        FlipRows(image.Data, image.Width * (int)format, image.Height);
        var texture = new Texture2D(image.Width, image.Height, format, image.Data) { Name = name };
        texture.Apply();
        return texture;
    }

    private static void FlipRows(byte[] pixels, int row, int height)
    {
        byte[] temp = ArrayPool<byte>.Shared.Rent(row);
        Span<byte> swap = temp.AsSpan(0, row);
        for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
        {
            Span<byte> a = pixels.AsSpan(top * row, row), b = pixels.AsSpan(bottom * row, row);
            a.CopyTo(swap);
            b.CopyTo(a);
            swap.CopyTo(b);
        }
        ArrayPool<byte>.Shared.Return(temp);
    }

    /// <summary>The decoder's reason for one line; for a file cut short it is a run of NUL characters.</summary>
    public static string Reason(Exception e)
    {
        string reason = new string(e.Message.Where(c => !char.IsControl(c)).ToArray()).Trim();
        return reason.Length == 0 ? "corrupt or cut short" : reason;
    }

    public static bool IsPng(ReadOnlySpan<byte> b) => b.Length >= 8 && b[0] == 0x89 && b[1] == 'P' && b[2] == 'N' && b[3] == 'G';

    public static bool IsJpg(ReadOnlySpan<byte> b) => b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF;
}
