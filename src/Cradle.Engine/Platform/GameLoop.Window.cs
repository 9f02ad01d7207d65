using Cradle.Engine.Gui;
using Cradle.Engine.Rendering;
using Cradle.Engine.UserInput;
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
        if (options.FullScreen)
        {
            // Made full screen, not switched: the offscreen driver sizes its surface only once.
            flags |= SDL_WindowFlags.SDL_WINDOW_FULLSCREEN;
            Screen.FullScreen = true;
        }
        s_Window = SDL_CreateWindow(options.Title, options.Width, options.Height, flags);
        if (s_Window != null)
        {
            FollowDisplayScale(options);
        }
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
        Screen.FullScreenChanged += ApplyFullScreen;
        Screen.SizeRequested += ApplySize;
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
        Screen.FullScreenChanged -= ApplyFullScreen;
        Screen.SizeRequested -= ApplySize;
        Screen.FullScreen = false;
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

    // True while the swap waits for the display; the loop's own timer then only caps the rate.
    private static bool s_VSyncActive;

    private static void ApplyVSync(int count)
    {
        s_VSyncActive = false;
        if (s_Context != null && !Options.Headless)
        {
            bool ok = SDL_GL_SetSwapInterval(count);
            s_VSyncActive = ok && count > 0;
            if (!ok && count > 0)
            {
                s_Log.LogDebug("No vertical sync here ({Error}); the loop paces frames itself", SDL_GetError());
            }
        }
    }

    private static void ApplyFullScreen(bool on)
    {
        if (Options.Headless)
        {
            NoResizeHeadless();
            return;
        }
        if (s_Window != null && !SDL_SetWindowFullscreen(s_Window, on))
        {
            s_Log.LogWarning("Full screen could not be switched {State}: {Error}", on ? "on" : "off", SDL_GetError());
        }
        if (s_Window != null)
        {
            SDL_SyncWindow(s_Window);
            UpdateScreenSize();
        }
    }

    private static void ApplySize(int width, int height)
    {
        if (s_Window == null)
        {
            return;
        }
        if (Options.Headless)
        {
            NoResizeHeadless();
            return;
        }
        float density = SDL_GetWindowPixelDensity(s_Window);
        float d = density > 0 ? density : 1f;
        SDL_SetWindowSize(s_Window, Math.Max(1, (int)(width / d)), Math.Max(1, (int)(height / d)));
        SDL_SyncWindow(s_Window);
        UpdateScreenSize();
    }

    // The offscreen driver's drawing surface keeps the size it was made with.
    private static void NoResizeHeadless()
    {
        s_Log.LogWarning("A headless window keeps its size: use --size or --fullscreen at start");
        ScreenNotes.Show("A headless window keeps its size");
    }

    /// <summary>
    /// On a scaled display where the system does not enlarge windows itself (X11 at 192 dpi has a content
    /// scale of 2 and a pixel density of 1), the window is made that much larger, so it has the size the
    /// person asked for as they see it. Headless runs keep their exact pixels.
    /// </summary>
    private static void FollowDisplayScale(EngineOptions options)
    {
        if (options.Headless)
        {
            return;
        }
        float content = SDL_GetDisplayContentScale(SDL_GetDisplayForWindow(s_Window));
        float density = SDL_GetWindowPixelDensity(s_Window);
        (int w, int h) = ScaledWindowSize(options.Width, options.Height, content, density);
        if (w != options.Width || h != options.Height)
        {
            SDL_SetWindowSize(s_Window, w, h);
        }
    }

    /// <summary>The window size in the system's units that shows <paramref name="width"/> x <paramref name="height"/> at the display's scale.</summary>
    internal static (int Width, int Height) ScaledWindowSize(int width, int height, float contentScale, float pixelDensity)
    {
        if (!float.IsFinite(contentScale) || contentScale <= 0 || !float.IsFinite(pixelDensity) || pixelDensity <= 0)
        {
            return (width, height);
        }
        // The part of the scale the system does not already apply through the pixel density.
        float extra = contentScale / pixelDensity;
        if (extra < 1.05f)
        {
            return (width, height);
        }
        return ((int)MathF.Round(width * extra), (int)MathF.Round(height * extra));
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
