using StbImageSharp;

namespace Cradle.Tests.Demo;

/// <summary>An RGBA picture read from a PNG, compared with another within a tolerance.</summary>
public sealed class Screenshot
{
    private Screenshot(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public static Screenshot Load(string path)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        return new Screenshot(image.Width, image.Height, image.Data);
    }

    /// <summary>
    /// The share of pixels whose largest channel difference exceeds <paramref name="channelTolerance"/>,
    /// and a picture of where they are (differing pixels red over a faded copy of this one).
    /// </summary>
    public (double Share, byte[] Diff) Compare(Screenshot other, int channelTolerance)
    {
        if (other.Width != Width || other.Height != Height)
        {
            return (1.0, Rgba);
        }
        var diff = new byte[Rgba.Length];
        int differing = 0;
        for (int i = 0; i < Rgba.Length; i += 4)
        {
            int d = 0;
            for (int c = 0; c < 3; c++)
            {
                d = Math.Max(d, Math.Abs(Rgba[i + c] - other.Rgba[i + c]));
            }
            bool off = d > channelTolerance;
            differing += off ? 1 : 0;
            diff[i] = off ? (byte)255 : (byte)(Rgba[i] / 4);
            diff[i + 1] = off ? (byte)0 : (byte)(Rgba[i + 1] / 4);
            diff[i + 2] = off ? (byte)0 : (byte)(Rgba[i + 2] / 4);
            diff[i + 3] = 255;
        }
        return ((double)differing / (Width * Height), diff);
    }
}
