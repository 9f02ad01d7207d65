using Silk.NET.OpenGL;

namespace Cradle.Engine.Rendering;

/// <summary>The graphics device: the GL entry points (null without a context) and the active renderer.</summary>
public static class Graphics
{
    /// <summary>OpenGL 3.3 core; null when no context exists (unit tests).</summary>
    public static GL? Gl { get; internal set; }

    public static IRenderer Renderer { get; set; } = new NullRenderer();

    /// <summary>Reads the current framebuffer as RGBA rows, top row first.</summary>
    public static unsafe byte[] ReadPixels(int width, int height)
    {
        GL gl = Gl ?? throw new InvalidOperationException("No graphics context.");
        var raw = new byte[width * height * 4];
        gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        fixed (byte* p = raw)
        {
            gl.ReadPixels(0, 0, (uint)width, (uint)height, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        }
        // GL counts rows from the bottom.
        var flipped = new byte[raw.Length];
        int stride = width * 4;
        for (int y = 0; y < height; y++)
        {
            System.Buffer.BlockCopy(raw, y * stride, flipped, (height - 1 - y) * stride, stride);
        }
        return flipped;
    }
}
