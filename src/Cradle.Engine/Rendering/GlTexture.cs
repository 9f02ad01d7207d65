using Silk.NET.OpenGL;

namespace Cradle.Engine.Rendering;

/// <summary>
/// GPU side of a <see cref="Texture2D"/>: one level, linear filtering, clamped. Alpha-only textures are
/// stored as one red channel and read back as (1, 1, 1, a), so "texture × colour" shaders work with glyphs.
/// </summary>
internal sealed unsafe class GlTexture : IGpuResource
{
    private readonly GL m_Gl;
    private int m_Version = -1;

    public GlTexture(GL gl)
    {
        m_Gl = gl;
        Name = gl.GenTexture();
    }

    public uint Name { get; private set; }

    /// <summary>Uploads the pixels when they changed since the last upload; true when it did (binding the texture on the active unit).</summary>
    public bool Sync(Texture2D t)
    {
        if (m_Version == t.Version)
        {
            return false;
        }
        m_Version = t.Version;
        GL gl = m_Gl;
        gl.BindTexture(TextureTarget.Texture2D, Name);
        gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
        (InternalFormat internalFormat, PixelFormat format) = t.Format switch
        {
            TextureFormat.Alpha8 => (InternalFormat.R8, PixelFormat.Red),
            TextureFormat.Rgb24 => (InternalFormat.Rgb8, PixelFormat.Rgb),
            _ => (InternalFormat.Rgba8, PixelFormat.Rgba),
        };
        fixed (byte* p = t.Pixels)
        {
            gl.TexImage2D(TextureTarget.Texture2D, 0, internalFormat, (uint)t.Width, (uint)t.Height, 0, format, PixelType.UnsignedByte, p);
        }
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)GLEnum.Linear);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)GLEnum.Linear);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)GLEnum.ClampToEdge);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)GLEnum.ClampToEdge);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureBaseLevel, 0);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMaxLevel, 0);
        if (t.Format == TextureFormat.Alpha8)
        {
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureSwizzleR, (int)GLEnum.One);
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureSwizzleG, (int)GLEnum.One);
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureSwizzleB, (int)GLEnum.One);
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureSwizzleA, (int)GLEnum.Red);
        }
        return true;
    }

    public void Dispose()
    {
        if (Name != 0)
        {
            m_Gl.DeleteTexture(Name);
            Name = 0;
        }
    }
}
