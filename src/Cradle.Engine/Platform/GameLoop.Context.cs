using Cradle.Engine.Gui;
using Cradle.Engine.Rendering;
using SDL;
using Silk.NET.OpenGL;
using static SDL.SDL3;

namespace Cradle.Engine.Platform;

/// <summary>The process's one OpenGL context and the hidden window that owns it.</summary>
public static unsafe partial class GameLoop
{
    private static SDL_Window* s_Anchor;

    /// <summary>
    /// The process's one GL context, made on first use on a small hidden window that owns it. Each run of
    /// the loop draws through a window of its own with this context current, so GPU objects stay valid from
    /// one run to the next (tests run the loop several times in one process and share the context).
    /// </summary>
    public static GL EnsureContext(bool headless)
    {
        if (s_Context == null)
        {
            if (headless)
            {
                SDL_SetHint(SDL_HINT_VIDEO_DRIVER, "offscreen");
                SDL_SetHint(SDL_HINT_AUDIO_DRIVER, "dummy");
            }
            // Touches arrive as fingers; the mouse becomes touch 0 on its own.
            SDL_SetHint(SDL_HINT_TOUCH_MOUSE_EVENTS, "0");
            SDL_SetHint(SDL_HINT_MOUSE_TOUCH_EVENTS, "0");
            if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
            {
                string why = SDL_GetError() ?? "";
                throw new InvalidOperationException("SDL could not start: " + why +
                    (headless ? "" : " (no display was found; --headless runs without one)"));
            }
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 24);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, 8);
            s_Anchor = SDL_CreateWindow("cradle", 16, 16, SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_HIDDEN);
            if (s_Anchor == null)
            {
                throw new InvalidOperationException("The window could not be opened: " + SDL_GetError());
            }
            s_Context = SDL_GL_CreateContext(s_Anchor);
            if (s_Context == null)
            {
                string error = SDL_GetError() ?? "";
                SDL_DestroyWindow(s_Anchor);
                s_Anchor = null;
                throw new InvalidOperationException("No OpenGL 3.3 core context: " + error);
            }
            SDL_GL_MakeCurrent(s_Anchor, s_Context);
            s_Gl = GL.GetApi(name => (nint)SDL_GL_GetProcAddress(name));
            Graphics.Gl = s_Gl;
            ImGuiLayer.Initialize();
        }
        SDL_GL_MakeCurrent(s_Window != null ? s_Window : s_Anchor, s_Context);
        Graphics.Gl = s_Gl;
        return s_Gl!;
    }

    private static GL? s_Gl;

    /// <summary>Destroys the context and ends SDL; the executable calls it once the loop is over for good.</summary>
    public static void Shutdown()
    {
        if (s_Context != null)
        {
            SDL_GL_MakeCurrent(s_Anchor, s_Context);
            Graphics.Gl = s_Gl;
            ImGuiLayer.Shutdown();
            SDL_GL_DestroyContext(s_Context);
            s_Context = null;
            SDL_DestroyWindow(s_Anchor);
            s_Anchor = null;
            s_Gl = null;
            Graphics.Gl = null;
        }
        SDL_Quit();
    }
}
