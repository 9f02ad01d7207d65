using Silk.NET.OpenGL;

namespace Cradle.Engine.Rendering;

/// <summary>
/// GPU side of a <see cref="Texture2D"/>, sampled as its <see cref="TextureSampler"/> says (mipmaps are
/// generated on upload when it wants them). Alpha-only textures are stored as one red channel and read back
/// as (1, 1, 1, a), so "texture × colour" shaders work with glyphs.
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
        ApplySampler(gl, t.Sampler);
        if (t.Format == TextureFormat.Alpha8)
        {
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureSwizzleR, (int)GLEnum.One);
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureSwizzleG, (int)GLEnum.One);
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureSwizzleB, (int)GLEnum.One);
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureSwizzleA, (int)GLEnum.Red);
        }
        return true;
    }

    private static void ApplySampler(GL gl, TextureSampler s)
    {
        GLEnum min = s.Mipmaps
            ? (s.MinFilter, s.MipFilter) switch
            {
                (TextureFilter.Nearest, TextureFilter.Nearest) => GLEnum.NearestMipmapNearest,
                (TextureFilter.Nearest, _) => GLEnum.NearestMipmapLinear,
                (_, TextureFilter.Nearest) => GLEnum.LinearMipmapNearest,
                _ => GLEnum.LinearMipmapLinear,
            }
            : s.MinFilter == TextureFilter.Nearest ? GLEnum.Nearest : GLEnum.Linear;
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)min);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)(s.MagFilter == TextureFilter.Nearest ? GLEnum.Nearest : GLEnum.Linear));
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)Wrap(s.WrapU));
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)Wrap(s.WrapV));
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureBaseLevel, 0);
        if (s.Mipmaps)
        {
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMaxLevel, 1000);
            gl.GenerateMipmap(TextureTarget.Texture2D);
        }
        else
        {
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMaxLevel, 0);
        }
        float aniso = MaxAnisotropy(gl);
        if (aniso > 1f)
        {
            gl.TexParameter(TextureTarget.Texture2D, (TextureParameterName)MaxAnisotropyParameter, s.Mipmaps ? Math.Min(aniso, 8f) : 1f);
        }
    }

    private static GLEnum Wrap(TextureWrap w) => w switch
    {
        TextureWrap.Repeat => GLEnum.Repeat,
        TextureWrap.MirroredRepeat => GLEnum.MirroredRepeat,
        _ => GLEnum.ClampToEdge,
    };

    // EXT_texture_filter_anisotropic (core only from 4.6): the parameter and the limit's query.
    private const int MaxAnisotropyParameter = 0x84FE;
    private const int MaxAnisotropyLimit = 0x84FF;
    private static float s_MaxAnisotropy = -1;

    /// <summary>
    /// The driver's anisotropy limit, 0 when it has no anisotropic filtering; asked once. Software
    /// rasterisers get none: theirs blurs magnified textures and costs far more than it gives.
    /// </summary>
    internal static float MaxAnisotropy(GL gl)
    {
        if (s_MaxAnisotropy >= 0)
        {
            return s_MaxAnisotropy;
        }
        s_MaxAnisotropy = 0;
        if (GlUtil.IsSoftwareRasterizer(gl))
        {
            return 0;
        }
        gl.GetInteger(GetPName.NumExtensions, out int count);
        for (uint i = 0; i < count; i++)
        {
            string? name = gl.GetStringS(StringName.Extensions, i);
            if (name is "GL_EXT_texture_filter_anisotropic" or "GL_ARB_texture_filter_anisotropic")
            {
                gl.GetFloat((GetPName)MaxAnisotropyLimit, out float max);
                s_MaxAnisotropy = max;
                break;
            }
        }
        return s_MaxAnisotropy;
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
