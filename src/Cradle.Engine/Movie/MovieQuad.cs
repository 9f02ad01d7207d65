/*
 * Draws the current movie picture as one textured rectangle on a cleared screen. Draw clears, has
 * Prepare create the GL objects on first use, uploads the pixels when needed and places the
 * rectangle with Placement. The objects and the texture's size are static and reused from movie to
 * movie until Release frees them at shutdown. All of it needs the thread that owns the GL context.
 */
using System.Numerics;
using Cradle.Engine.Platform;
using Cradle.Engine.Rendering;
using Silk.NET.OpenGL;

namespace Cradle.Engine.Movie;

/// <summary>Draws a movie picture over the whole screen: the background colour, then the picture placed by the scaling mode.</summary>
internal static unsafe class MovieQuad
{
    /// <summary>
    /// Program 0 means none of the GL objects exist yet.
    /// </summary>
    private static uint s_Program, s_Vao, s_Texture;
    /// <summary>
    /// The texture's allocated size, which decides between new storage and an overwrite.
    /// </summary>
    private static int s_LocRect, s_TexW, s_TexH;

    /// <summary>
    /// The corners come from the vertex number: 0 to 3 give (0,0), (1,0), (0,1), (1,1), a triangle
    /// strip without a vertex buffer. V is flipped because the pixels start with the top row.
    /// </summary>
    private const string VertexSource = """
        #version 330 core
        uniform vec4 uRect;
        out vec2 vUV;
        void main()
        {
            vec2 c = vec2(float(gl_VertexID & 1), float((gl_VertexID >> 1) & 1));
            vUV = vec2(c.x, 1.0 - c.y);
            gl_Position = vec4(mix(uRect.xy, uRect.zw, c), 0.0, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330 core
        in vec2 vUV;
        uniform sampler2D uTex;
        out vec4 oColor;
        void main() { oColor = vec4(texture(uTex, vUV).rgb, 1.0); }
        """;

    /// <summary>The picture's rectangle in normalised device coordinates (x0, y0, x1, y1).</summary>
    public static Vector4 Placement(int screenW, int screenH, int width, int height, MovieScalingMode scaling)
    {
        // On a 1920x1080 screen a 640x480 picture has sx = 3 and sy = 2.25. AspectFit takes 2.25
        // and gives half-sizes 0.75 and 1, so bars at the sides; AspectFill takes 3 and gives 1
        // and 1.33, so top and bottom are clipped; Fill keeps both and gives 1 and 1.
        float sx = (float)screenW / width, sy = (float)screenH / height;
        if (scaling != MovieScalingMode.Fill)
        {
            sx = sy = scaling == MovieScalingMode.AspectFit ? Math.Min(sx, sy) : Math.Max(sx, sy);
        }
        float hx = width * sx / screenW, hy = height * sy / screenH;
        return new Vector4(-hx, -hy, hx, hy);
    }

    /// <summary>Draws <paramref name="frame"/>; <paramref name="upload"/> when its pixels are new.</summary>
    public static void Draw(GL gl, MovieFrame? frame, bool upload, Vector3 background, MovieScalingMode scaling)
    {
        gl.Viewport(0, 0, (uint)Screen.Width, (uint)Screen.Height);
        // A scissor rectangle left on would limit the clear as well.
        gl.Disable(EnableCap.ScissorTest);
        gl.ClearColor(background.X, background.Y, background.Z, 1f);
        gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
        // Before the first picture arrives only the background is shown.
        if (frame is not MovieFrame f)
        {
            return;
        }
        Prepare(gl);
        gl.ActiveTexture(TextureUnit.Texture0);
        gl.BindTexture(TextureTarget.Texture2D, s_Texture);
        // A size change forces an upload even when the caller says the pixels are not new.
        if (upload || f.Width != s_TexW || f.Height != s_TexH)
        {
            gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
            fixed (byte* p = f.Pixels)
            {
                if (f.Width != s_TexW || f.Height != s_TexH)
                {
                    gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)f.Width, (uint)f.Height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, p);
                    s_TexW = f.Width;
                    s_TexH = f.Height;
                }
                else
                {
                    gl.TexSubImage2D(TextureTarget.Texture2D, 0, 0, 0, (uint)f.Width, (uint)f.Height, PixelFormat.Rgba, PixelType.UnsignedByte, p);
                }
            }
        }
        // These stay off on return; whatever draws next has to set the state it needs.
        gl.Disable(EnableCap.Blend);
        gl.Disable(EnableCap.DepthTest);
        gl.Disable(EnableCap.CullFace);
        gl.UseProgram(s_Program);
        Vector4 r = Placement(Screen.Width, Screen.Height, f.Width, f.Height, scaling);
        gl.Uniform4(s_LocRect, r.X, r.Y, r.Z, r.W);
        gl.BindVertexArray(s_Vao);
        // The core profile needs a vertex array bound even though this one holds no attributes.
        gl.DrawArrays(PrimitiveType.TriangleStrip, 0, 4);
        gl.BindVertexArray(0);
    }

    private static void Prepare(GL gl)
    {
        if (s_Program != 0)
        {
            return;
        }
        s_Program = GlUtil.LinkProgram(gl, VertexSource, FragmentSource, "movie");
        s_LocRect = gl.GetUniformLocation(s_Program, "uRect");
        s_Vao = gl.GenVertexArray();
        s_Texture = gl.GenTexture();
        gl.BindTexture(TextureTarget.Texture2D, s_Texture);
        // The texture has no mipmaps, and the default minifying filter would need them.
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)GLEnum.Linear);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)GLEnum.Linear);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)GLEnum.ClampToEdge);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)GLEnum.ClampToEdge);
        // Subscribed once per creation, as the early return above skips it; Release takes it off
        // again.
        GameLoop.ShuttingDown += Release;
    }

    // While the context still exists.
    private static void Release()
    {
        GameLoop.ShuttingDown -= Release;
        if (Graphics.Gl is GL gl && s_Program != 0)
        {
            gl.DeleteTexture(s_Texture);
            gl.DeleteVertexArray(s_Vao);
            gl.DeleteProgram(s_Program);
        }
        // Zeros let a later Draw build everything anew, and the zero size makes it allocate
        // texture storage first.
        s_Program = s_Vao = s_Texture = 0;
        s_TexW = s_TexH = 0;
    }
}
