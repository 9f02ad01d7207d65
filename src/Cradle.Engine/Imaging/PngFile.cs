/*
 * Encodes raw RGBA bytes as a PNG on disk, creating missing parent folders and replacing a file
 * already at that path.
 */
using StbImageWriteSharp;

namespace Cradle.Engine.Imaging;

public static class PngFile
{
    /// <summary>Writes RGBA pixels, top row first, as a PNG.</summary>
    public static void Write(string path, byte[] rgba, int width, int height)
    {
        // Made absolute first, so a bare file name yields the current directory.
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null)
        {
            Directory.CreateDirectory(dir);
        }
        using var stream = File.Create(path);
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream);
    }
}
