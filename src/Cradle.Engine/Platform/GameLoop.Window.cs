using Cradle.Engine.Rendering;
using Microsoft.Extensions.Logging;
using SDL;
using Silk.NET.OpenGL;
using static SDL.SDL3;

namespace Cradle.Engine.Platform;

/// <summary>The window of one run: opening and closing it, its size and density, vertical sync, screen sleep and text input.</summary>
public static unsafe partial class GameLoop
{
    private static bool Open(EngineOptions options)
    {
        try
        {
            EnsureContext(options.Headless);
        }
        catch (InvalidOperationException e)
        {
            s_Log.LogCritical("{Message}", e.Message);
            return false;
        }
        var flags = SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        s_Window = SDL_CreateWindow(options.Title, options.Width, options.Height, flags);
        if (s_Window == null || !SDL_GL_MakeCurrent(s_Window, s_Context))
        {
            s_Log.LogCritical("The window could not be opened: {Error}", SDL_GetError());
            if (s_Window != null)
            {
                SDL_DestroyWindow(s_Window);
                s_Window = null;
            }
            return false;
        }
        Graphics.Gl = s_Gl;
        ApplyVSync(Application.VSyncCount);
        Application.VSyncChanged += ApplyVSync;
        Screen.SleepTimeoutChanged += ApplySleep;
        Input.ImeCompositionChanged += ApplyIme;
        UpdateScreenSize();
        s_Log.LogInformation("Window {W}x{H} on {Driver}, {GL}", Screen.Width, Screen.Height,
            SDL_GetCurrentVideoDriver(), s_Gl!.GetStringS(StringName.Renderer));
        Graphics.Renderer = new GlRenderer();
        Audio.AudioDevice.Open();
        return true;
    }

    private static void Close()
    {
        DropFences();
        LoopControl.Reset();
        Application.VSyncChanged -= ApplyVSync;
        Screen.SleepTimeoutChanged -= ApplySleep;
        Input.ImeCompositionChanged -= ApplyIme;
        Graphics.Renderer = new NullRenderer();
        Audio.AudioDevice.Close();
        if (s_Window != null)
        {
            SDL_GL_MakeCurrent(s_Anchor, s_Context);
            SDL_DestroyWindow(s_Window);
            s_Window = null;
        }
        Graphics.Gl = null;
    }

    private static void ApplyVSync(int count)
    {
        if (s_Context != null && !Options.Headless)
        {
            SDL_GL_SetSwapInterval(count);
        }
    }

    private static void ApplySleep(int timeout)
    {
        if (timeout == -1)
        {
            SDL_DisableScreenSaver();
        }
        else
        {
            SDL_EnableScreenSaver();
        }
    }

    private static void ApplyIme(bool on)
    {
        if (s_Window == null)
        {
            return;
        }
        if (on)
        {
            SDL_StartTextInput(s_Window);
        }
        else
        {
            SDL_StopTextInput(s_Window);
        }
    }

    private static void UpdateScreenSize()
    {
        int w, h;
        SDL_GetWindowSizeInPixels(s_Window, &w, &h);
        if (w > 0 && h > 0)
        {
            Screen.Width = w;
            Screen.Height = h;
        }
        float scale = SDL_GetWindowDisplayScale(s_Window);
        Screen.Dpi = PhysicalDpi() ?? 96f * (scale > 0 ? scale : 1f);
    }

    // What the display itself reports, where the OS exposes it; SDL has only a scale. Never headless.
    private static float? PhysicalDpi()
    {
        if (Options.Headless || !OperatingSystem.IsLinux())
        {
            return null;
        }
        SDL_DisplayMode* mode = SDL_GetCurrentDisplayMode(SDL_GetDisplayForWindow(s_Window));
        return mode == null ? null : Device.DisplayDensity.FromLinuxConnectors("/", (int)(mode->w * Math.Max(1f, mode->pixel_density)));
    }

    // Mouse coordinates come in window points; the screen is counted in pixels.
    private static float PixelScale()
    {
        int w, pw, h, ph;
        SDL_GetWindowSize(s_Window, &w, &h);
        SDL_GetWindowSizeInPixels(s_Window, &pw, &ph);
        return w > 0 ? (float)pw / w : 1f;
    }
}
