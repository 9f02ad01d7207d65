using Cradle.Engine;
using Cradle.Engine.Imaging;
using Cradle.Engine.Rendering;
using Silk.NET.OpenGL;

namespace Cradle.Tests.Support;

/// <summary>
/// An offscreen colour + depth framebuffer of a given size, bound while it lives, with a <see cref="GlRenderer"/>
/// installed as the renderer and the screen size set to match. Dispose restores the null renderer.
/// </summary>
public sealed class GlTarget : IDisposable
{
    private readonly GL m_Gl;
    private readonly uint m_Fbo, m_Color, m_Depth;
    private byte[]? m_Pixels;

    public GlTarget(int width, int height)
    {
        m_Gl = GlContext.Get();
        Width = width;
        Height = height;
        m_Fbo = m_Gl.GenFramebuffer();
        m_Color = m_Gl.GenRenderbuffer();
        m_Depth = m_Gl.GenRenderbuffer();
        m_Gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, m_Color);
        m_Gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, InternalFormat.Rgba8, (uint)width, (uint)height);
        m_Gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, m_Depth);
        m_Gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, InternalFormat.Depth24Stencil8, (uint)width, (uint)height);
        m_Gl.BindFramebuffer(FramebufferTarget.Framebuffer, m_Fbo);
        m_Gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, RenderbufferTarget.Renderbuffer, m_Color);
        m_Gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthStencilAttachment, RenderbufferTarget.Renderbuffer, m_Depth);
        var status = m_Gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        if (status != GLEnum.FramebufferComplete)
        {
            throw new InvalidOperationException("Test framebuffer incomplete: " + status);
        }
        Screen.SetSizeForTests(width, height);
        Renderer = new GlRenderer(m_Gl);
        Graphics.Renderer = Renderer;
        Renderer.BeginFrame(width, height);
    }

    public int Width { get; }

    public int Height { get; }

    public GlRenderer Renderer { get; }

    /// <summary>Reads the target back (RGBA, top row first); later <see cref="Pixel"/> calls read this copy.</summary>
    public byte[] Read()
    {
        m_Gl.Finish();
        m_Pixels = Graphics.ReadPixels(Width, Height);
        return m_Pixels;
    }

    /// <summary>The pixel at (x, y), origin top-left, from the last <see cref="Read"/> (reads once if needed).</summary>
    public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        byte[] p = m_Pixels ?? Read();
        int o = (y * Width + x) * 4;
        return (p[o], p[o + 1], p[o + 2], p[o + 3]);
    }

    /// <summary>
    /// Pixels of two RGBA read-backs whose colour differs by more than <paramref name="tolerance"/> levels in
    /// a channel: two ways of drawing the same thing may round the last bit of a vertex differently, which
    /// moves at most a few edge pixels, by a little.
    /// </summary>
    public static int Differing(byte[] a, byte[] b, int tolerance = 2)
    {
        int differing = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2])));
            differing += d > tolerance ? 1 : 0;
        }
        return differing;
    }

    /// <summary>Writes the last read-back as a PNG (for looking at a failure).</summary>
    public void Save(string path) => PngFile.Write(path, m_Pixels ?? Read(), Width, Height);

    public void Dispose()
    {
        m_Gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        m_Gl.DeleteFramebuffer(m_Fbo);
        m_Gl.DeleteRenderbuffer(m_Color);
        m_Gl.DeleteRenderbuffer(m_Depth);
        Graphics.Renderer = new NullRenderer();
    }
}
