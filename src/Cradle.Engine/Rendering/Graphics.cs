using System.Drawing;
using System.Numerics;
using Silk.NET.OpenGL;

namespace Cradle.Engine.Rendering;

/// <summary>The graphics device: the GL entry points (null without a context), the active renderer and immediate drawing.</summary>
public static class Graphics
{
    private static readonly RectangleF s_FullSource = new(0, 0, 1, 1);
    private static readonly Vector4 s_Neutral = new(0.5f);

    /// <summary>OpenGL 3.3 core; null when no context exists (unit tests).</summary>
    public static GL? Gl { get; internal set; }

    public static IRenderer Renderer { get; set; } = new NullRenderer();

    /// <summary>Linear RGB added to every lit surface by the default shader.</summary>
    public static Vector3 AmbientLight { get; set; } = new(0.35f, 0.35f, 0.35f);

    /// <summary>Draws a mesh now with the pass last set by <see cref="Material.SetPass"/>.</summary>
    public static void DrawMeshNow(Mesh mesh, Matrix4x4 model) => Renderer.DrawMeshNow(mesh, model);

    /// <summary>GUI pass: a whole texture over a rectangle of GUI pixels (origin top-left), untinted.</summary>
    public static void DrawTexture(RectangleF screen, Texture2D texture) => Renderer.DrawTexture(screen, texture, s_FullSource, s_Neutral);

    /// <summary>GUI pass: part of a texture (uv, v up) over a rectangle, with a tint in which 0.5 per channel is neutral.</summary>
    public static void DrawTexture(RectangleF screen, Texture2D texture, RectangleF source, Vector4 tint) =>
        Renderer.DrawTexture(screen, texture, source, tint);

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
