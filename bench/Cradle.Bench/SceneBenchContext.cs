/*
 * Sets up what a benchmark needs to issue GL calls without showing a window: SDL video, a hidden
 * window, a current context, and a colour and depth-stencil framebuffer of the requested size. The
 * constructor does this in a strict order, since each step depends on the one before, and Dispose
 * undoes it in reverse. Callers draw through Gl and must release their own GL objects before
 * disposing this.
 */
using SDL;
using Silk.NET.OpenGL;
using static SDL.SDL3;

namespace Cradle.Bench;

/// <summary>A hidden window with an OpenGL 3.3 core context and an offscreen framebuffer to draw into.</summary>
internal sealed unsafe class SceneBenchContext : IDisposable
{
    private readonly SDL_Window* m_Window;
    private readonly SDL_GLContextState* m_Context;
    private readonly uint m_Fbo, m_Color, m_Depth;

    public SceneBenchContext(int width, int height, bool countCalls = false)
    {
        // A driver chosen through the environment wins; otherwise the offscreen driver lets this
        // run without a display. The hint only counts if set before SDL_Init.
        if (Environment.GetEnvironmentVariable("SDL_VIDEO_DRIVER") == null)
        {
            SDL_SetHint(SDL_HINT_VIDEO_DRIVER, "offscreen");
        }
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
        {
            throw new InvalidOperationException("SDL_Init: " + SDL_GetError());
        }
        // These attributes apply to windows and contexts created afterwards, so they must precede
        // SDL_CreateWindow.
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 24);
        m_Window = SDL_CreateWindow("cradle-bench", width, height, SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_HIDDEN);
        if (m_Window == null)
        {
            throw new InvalidOperationException("SDL_CreateWindow: " + SDL_GetError());
        }
        m_Context = SDL_GL_CreateContext(m_Window);
        if (m_Context == null)
        {
            throw new InvalidOperationException("SDL_GL_CreateContext: " + SDL_GetError());
        }
        SDL_GL_MakeCurrent(m_Window, m_Context);
        // Function addresses are looked up through SDL, which needs the context made current
        // above. With countCalls the lookup goes through GlCallCounter.
        Func<string, nint> loader = name => (nint)SDL_GL_GetProcAddress(name);
        Gl = GL.GetApi(countCalls ? GlCallCounter.Wrap(loader) : loader);
        m_Fbo = Gl.GenFramebuffer();
        m_Color = Gl.GenRenderbuffer();
        m_Depth = Gl.GenRenderbuffer();
        Gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, m_Color);
        Gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, InternalFormat.Rgba8, (uint)width, (uint)height);
        Gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, m_Depth);
        Gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, InternalFormat.Depth24Stencil8, (uint)width, (uint)height);
        // The framebuffer is left bound when the constructor returns; SceneBenchBaseline.Frame
        // binds none of its own.
        Gl.BindFramebuffer(FramebufferTarget.Framebuffer, m_Fbo);
        Gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, RenderbufferTarget.Renderbuffer, m_Color);
        Gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthStencilAttachment, RenderbufferTarget.Renderbuffer, m_Depth);
    }

    public GL Gl { get; }

    public void Dispose()
    {
        Gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        Gl.DeleteFramebuffer(m_Fbo);
        Gl.DeleteRenderbuffer(m_Color);
        Gl.DeleteRenderbuffer(m_Depth);
        SDL_GL_DestroyContext(m_Context);
        SDL_DestroyWindow(m_Window);
        SDL_Quit();
    }
}
