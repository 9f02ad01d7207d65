using System.Diagnostics;
using Cradle.Engine.Gui;
using Cradle.Engine.Movie;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Microsoft.Extensions.Logging;
using SDL;
using Silk.NET.OpenGL;
using static SDL.SDL3;

namespace Cradle.Engine.Platform;

/// <summary>
/// The window, the GL context and the frame loop. A frame, in order: poll events into this frame's input,
/// the frame step of behaviours, frame systems (animation, particles), the scene camera renders, the
/// after-render step, the GUI pass (layout, each input event, repaint), swap, pace.
/// </summary>
public static unsafe class GameLoop
{
    private static readonly ILogger s_Log = EngineLog.For("Engine");
    private static readonly List<IFrameSystem> s_Systems = [];
    private static readonly List<(GuiEventType Type, int Button, bool Down)> s_GuiEvents = [];
    private static SDL_Window* s_Window;
    private static SDL_GLContextState* s_Context;

    public static EngineOptions Options { get; private set; } = new();

    public static bool Running { get; private set; }

    /// <summary>Pixels of the last frame drawn (RGBA, top row first), kept when a screenshot is wanted.</summary>
    public static byte[]? LastFrame { get; private set; }

    /// <summary>Raised once the loop has ended, while the context still exists.</summary>
    public static event Action? ShuttingDown;

    public static void AddSystem(IFrameSystem system) => s_Systems.Add(system);

    public static void RemoveSystem(IFrameSystem system) => s_Systems.Remove(system);

    internal static SDL_Window* Window => s_Window;

    /// <summary>Opens the window, calls <paramref name="buildScene"/>, and runs frames until quit. Returns the exit code.</summary>
    public static int Run(EngineOptions options, Action buildScene)
    {
        Options = options;
        Time.Reset();
        Time.FixedStep = options.FixedStep;
        Application.ResetQuit();
        if (!Open(options))
        {
            return 1;
        }
        try
        {
            buildScene();
            StartBehaviours();
            Running = true;
            long frame = 0;
            var clock = Stopwatch.StartNew();
            while (!Application.QuitRequested)
            {
                double frameStart = clock.Elapsed.TotalSeconds;
                frame++;
                RunFrame(frame, frameStart);
                if (options.StatsEvery > 0 && frame % options.StatsEvery == 0)
                {
                    EngineStats.Log(frame);
                }
                if (options.Frames is long n && frame >= n)
                {
                    Application.Quit();
                }
                Pace(clock, frameStart);
            }
            Quit();
            SaveScreenshot();
            return 0;
        }
        finally
        {
            Running = false;
            ShuttingDown?.Invoke();
            Close();
        }
    }

    private static void RunFrame(long frame, double clockSeconds)
    {
        Input.BeginFrame();
        s_GuiEvents.Clear();
        PollEvents();
        Options.Input?.Apply(frame);
        Input.EndEvents();

        // Pause, step, fast-forward and slow motion decide how many frame steps this shown frame runs.
        int steps = LoopControl.BeginFrame(clockSeconds);
        if (steps == 0)
        {
            LoopControl.PresentHeld();
            Present();
            return;
        }
        Time.BeginFrame(LoopControl.StepClock());

        // A full-screen movie pauses the game and takes the whole frame.
        if (FullScreenMovie.Step())
        {
            Present();
            return;
        }

        for (int step = 0; step < steps; step++)
        {
            if (step > 0)
            {
                // Key-downs and typed text belong to the first step of a shown frame only.
                Time.BeginFrame(LoopControl.StepClock());
                Input.BeginFrame();
                Input.EndEvents();
            }
            StartBehaviours();
            ForEachBehaviour(Step.Update);
            for (int i = 0; i < s_Systems.Count; i++)
            {
                s_Systems[i].Advance(Time.DeltaTime);
            }
        }

        // The renderer clears the back buffer to black.
        Graphics.Renderer.BeginFrame(Screen.Width, Screen.Height);
        Camera? main = Camera.Main;
        if (main != null && main.IsActive)
        {
            main.Render();
            var components = main.Node.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Behaviour b && b.IsActive)
                {
                    try
                    {
                        b.OnPostRender();
                    }
                    catch (Exception e)
                    {
                        s_Log.LogError(e, "Unhandled failure in a behaviour");
                    }
                }
            }
        }
        Graphics.Renderer.EndFrame();

        GuiPass();
        LoopControl.EndFrame();
        Present();
    }

    private static void Present()
    {
        if (Options.ScreenshotPath != null && Graphics.Gl != null)
        {
            LastFrame = Graphics.ReadPixels(Screen.Width, Screen.Height);
        }
        if (s_Window != null)
        {
            SDL_GL_SwapWindow(s_Window);
        }
        LimitFramesInFlight();
    }

    // At most two frames queued in the driver. Without a display to wait on (offscreen, no vertical
    // sync) nothing else holds the CPU back, and a threaded software rasteriser then buffers frame after
    // frame until it has taken gigabytes.
    private const int MaxFramesInFlight = 2;
    private static readonly nint[] s_Fences = new nint[MaxFramesInFlight];
    private static int s_FenceIndex;

    private static void LimitFramesInFlight()
    {
        if (Graphics.Gl is not GL gl)
        {
            return;
        }
        nint old = s_Fences[s_FenceIndex];
        if (old != 0)
        {
            gl.ClientWaitSync(old, SyncObjectMask.Bit, 1_000_000_000);
            gl.DeleteSync(old);
        }
        s_Fences[s_FenceIndex] = gl.FenceSync(SyncCondition.SyncGpuCommandsComplete, SyncBehaviorFlags.None);
        s_FenceIndex = (s_FenceIndex + 1) % MaxFramesInFlight;
    }

    private static void DropFences()
    {
        for (int i = 0; i < s_Fences.Length; i++)
        {
            if (s_Fences[i] != 0)
            {
                Graphics.Gl?.DeleteSync(s_Fences[i]);
                s_Fences[i] = 0;
            }
        }
    }

    private static void GuiPass()
    {
        ImGuiLayer.NewFrame(Time.UnscaledDeltaTime);
        Graphics.Renderer.BeginGui(Screen.Width, Screen.Height);
        GuiEvent.Current = GuiEventType.Layout;
        ForEachBehaviour(Step.Gui);
        foreach (var e in s_GuiEvents)
        {
            GuiEvent.Current = e.Type;
            ForEachBehaviour(Step.Gui);
        }
        GuiEvent.Current = GuiEventType.Repaint;
        ForEachBehaviour(Step.Gui);
        GuiEvent.Current = GuiEventType.Layout;
        Graphics.Renderer.EndGui();
        ImGuiLayer.RenderFrame();
    }

    private static void StartBehaviours()
    {
        var list = SceneGraph.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            Behaviour b = list[i];
            if (!b.Started && b.IsActive)
            {
                b.Started = true;
                Guard(b.Start);
            }
        }
    }

    private enum Step
    {
        Update,
        Gui,
    }

    private static void ForEachBehaviour(Step step)
    {
        var list = SceneGraph.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            Behaviour b = list[i];
            if (!b.Started || !b.IsActive)
            {
                continue;
            }
            try
            {
                if (step == Step.Update)
                {
                    b.Update();
                }
                else
                {
                    b.OnGui();
                }
            }
            catch (Exception e)
            {
                // A behaviour that throws loses only that call; the engine logs it, as engines do.
                s_Log.LogError(e, "Unhandled failure in a behaviour");
            }
        }
    }

    private static void Guard(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            s_Log.LogError(e, "Unhandled failure in a behaviour");
        }
    }

    private static void Quit()
    {
        var list = SceneGraph.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            Guard(list[i].OnApplicationQuit);
        }
    }

    private static void Pace(Stopwatch clock, double frameStart)
    {
        bool slow = LoopControl.SlowMotion > 1;
        if (!slow && (Options.FixedStep != null || Application.TargetFrameRate <= 0))
        {
            return;
        }
        double target = LoopControl.FrameInterval(Application.TargetFrameRate > 0 ? 1.0 / Application.TargetFrameRate : 0);
        double left = target - (clock.Elapsed.TotalSeconds - frameStart);
        if (left > 0.002)
        {
            Thread.Sleep(TimeSpan.FromSeconds(left - 0.001));
        }
        while (clock.Elapsed.TotalSeconds - frameStart < target)
        {
            Thread.SpinWait(50);
        }
    }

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
                throw new InvalidOperationException("SDL could not start: " + SDL_GetError());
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

    private static void PollEvents()
    {
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            switch ((SDL_EventType)e.type)
            {
                case SDL_EventType.SDL_EVENT_QUIT:
                case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                    Application.Quit();
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
                case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
                case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
                    UpdateScreenSize();
                    break;
                case SDL_EventType.SDL_EVENT_FINGER_DOWN:
                    Input.FingerDown((long)(ulong)e.tfinger.fingerID, e.tfinger.x * Screen.Width, e.tfinger.y * Screen.Height);
                    s_GuiEvents.Add((GuiEventType.MouseDown, 0, true));
                    break;
                case SDL_EventType.SDL_EVENT_FINGER_MOTION:
                    Input.FingerMove((long)(ulong)e.tfinger.fingerID, e.tfinger.x * Screen.Width, e.tfinger.y * Screen.Height);
                    break;
                case SDL_EventType.SDL_EVENT_FINGER_UP:
                case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
                    Input.FingerUp((long)(ulong)e.tfinger.fingerID, e.tfinger.x * Screen.Width, e.tfinger.y * Screen.Height);
                    s_GuiEvents.Add((GuiEventType.MouseUp, 0, false));
                    break;
                case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                    Input.MouseMove(e.motion.x * PixelScale(), e.motion.y * PixelScale());
                    if ((e.motion.state & SDL_MouseButtonFlags.SDL_BUTTON_LMASK) != 0)
                    {
                        s_GuiEvents.Add((GuiEventType.MouseDrag, 0, true));
                    }
                    break;
                case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
                case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                {
                    bool down = e.button.down;
                    int button = e.button.button switch { 1 => 0, 3 => 1, _ => 2 };
                    if (button == 0)
                    {
                        Input.MouseButton(down, e.button.x * PixelScale(), e.button.y * PixelScale());
                    }
                    ImGuiLayer.Feed(down ? GuiEventType.MouseDown : GuiEventType.MouseUp, button, down);
                    s_GuiEvents.Add((down ? GuiEventType.MouseDown : GuiEventType.MouseUp, button, down));
                    break;
                }
                case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                    s_GuiEvents.Add((GuiEventType.ScrollWheel, 0, false));
                    break;
                case SDL_EventType.SDL_EVENT_KEY_DOWN:
                case SDL_EventType.SDL_EVENT_KEY_UP:
                {
                    Key key = KeyMap.FromSdl(e.key.key);
                    bool down = e.key.down;
                    Input.KeyEvent(key, down, e.key.repeat);
                    ImGuiLayer.FeedKey(key, down);
                    s_GuiEvents.Add((down ? GuiEventType.KeyDown : GuiEventType.KeyUp, 0, down));
                    break;
                }
                case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                {
                    string? text = SDL3.PtrToStringUTF8(e.text.text, false);
                    if (!string.IsNullOrEmpty(text))
                    {
                        Input.TextTyped(text);
                        ImGuiLayer.FeedText(text);
                    }
                    break;
                }
            }
        }
    }

    // Mouse coordinates come in window points; the screen is counted in pixels.
    private static float PixelScale()
    {
        int w, pw, h, ph;
        SDL_GetWindowSize(s_Window, &w, &h);
        SDL_GetWindowSizeInPixels(s_Window, &pw, &ph);
        return w > 0 ? (float)pw / w : 1f;
    }

    private static void SaveScreenshot()
    {
        if (Options.ScreenshotPath is not string path || LastFrame == null)
        {
            return;
        }
        try
        {
            PngFile.Write(path, LastFrame, Screen.Width, Screen.Height);
            s_Log.LogInformation("Screenshot written to {Path}", path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            s_Log.LogError("Screenshot could not be written to {Path}: {Message}", path, e.Message);
        }
    }
}
