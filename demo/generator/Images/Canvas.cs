/*
 * Holds a picture as one row-major byte array, four bytes to a pixel, which Fill and Shade write
 * through Set and ToPng encodes. Colours arrive as floats and are quantised on each write.
 */
using System.Numerics;
using StbImageWriteSharp;

namespace Cradle.DemoData.Images;

/// <summary>An RGBA8 picture drawn in code and saved as PNG; row 0 is the top row of the file.</summary>
public sealed class Canvas
{
    private readonly byte[] m_Pixels;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        m_Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    public void Set(int x, int y, Vector4 c)
    {
        // On a 16-wide canvas, pixel (2, 1) starts at byte (1 * 16 + 2) * 4 = 72.
        int i = (y * Width + x) * 4;
        m_Pixels[i] = ToByte(c.X);
        m_Pixels[i + 1] = ToByte(c.Y);
        m_Pixels[i + 2] = ToByte(c.Z);
        m_Pixels[i + 3] = ToByte(c.W);
    }

    public void Fill(int x0, int y0, int w, int h, Vector4 c)
    {
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                Set(x, y, c);
            }
        }
    }

    /// <summary>Sets every pixel from its centre in 0..1 coordinates.</summary>
    public void Shade(Func<float, float, Vector4> shader)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                // With a Width of 128, u runs from 0.5/128 to 127.5/128, so it stays short of both
                // 0 and 1.
                Set(x, y, shader((x + 0.5f) / Width, (y + 0.5f) / Height));
            }
        }
    }

    public byte[] ToPng()
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(m_Pixels, Width, Height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>
    /// Out-of-range channels saturate: 1.2 scales to 306 and is stored as 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
