using Cradle.Engine.Rendering;
using SDL;
using Silk.NET.OpenGL;
using static SDL.SDL3;

namespace Cradle.Tests.Support;

/// <summary>
/// One hidden SDL window with an OpenGL 3.3 core context for the whole test process, on SDL's offscreen
/// driver (Mesa's software rasteriser), made on first use and current from then on. Tests draw into a
/// <see cref="GlTarget"/> and read its pixels back.
/// </summary>
public static unsafe class GlContext
{
    private static readonly object s_Lock = new();
    private static GL? s_Gl;
    private static string? s_Failure;

    /// <summary>The context's GL, made current and installed as <see cref="Graphics.Gl"/>; throws when none can be made.</summary>
    public static GL Get()
    {
        lock (s_Lock)
        {
            if (s_Gl == null && s_Failure == null)
            {
                s_Failure = Create();
            }
            if (s_Gl == null)
            {
                throw new InvalidOperationException("No OpenGL context for rendering tests: " + s_Failure);
            }
            Graphics.Gl = s_Gl;
            return s_Gl;
        }
    }

    private static string? Create()
    {
        SDL_SetHint(SDL_HINT_VIDEO_DRIVER, "offscreen");
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
        {
            return "SDL_Init: " + SDL_GetError();
        }
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 24);
        SDL_Window* window = SDL_CreateWindow("cradle-tests", 64, 64, SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_HIDDEN);
        if (window == null)
        {
            return "SDL_CreateWindow: " + SDL_GetError();
        }
        SDL_GLContextState* context = SDL_GL_CreateContext(window);
        if (context == null)
        {
            return "SDL_GL_CreateContext: " + SDL_GetError();
        }
        SDL_GL_MakeCurrent(window, context);
        s_Gl = GL.GetApi(name => (nint)SDL_GL_GetProcAddress(name));
        return null;
    }
}
