using System.Diagnostics;
using Cradle.Engine.Gui;
using Cradle.Engine.Logging;
using Cradle.Engine.Movie;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Engine.UserInput;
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
public static unsafe partial class GameLoop
{
    private static readonly ILogger s_Log = EngineLog.For("Engine");
    private static readonly RepeatedFailureLog s_BehaviourFailures = new(s_Log, "Unhandled failure in a behaviour");
    private static readonly List<IFrameSystem> s_Systems = [];
    private static readonly List<(GuiEventType Type, int Button, bool Down)> s_GuiEvents = [];
    private static SDL_Window* s_Window;
    private static SDL_GLContextState* s_Context;

    /// <summary>The run's exit code when an output it was asked to write at the end could not be written.</summary>
    public const int WriteFailed = 1;

    public static EngineOptions Options { get; private set; } = new();

    public static bool Running { get; private set; }

    /// <summary>Pixels of the last frame drawn (RGBA, top row first), kept when a screenshot is wanted.</summary>
    public static byte[]? LastFrame { get; private set; }

    /// <summary>
    /// Raised at the end of every shown frame, paused ones too, before the swap and after the frame a pause
    /// keeps was taken: tools drawn over the game (not kept with a paused frame, so they can change while paused).
    /// </summary>
    public static event Action? DrawingTools;

    /// <summary>Raised once the loop has ended, while the context still exists.</summary>
    public static event Action? ShuttingDown;

    public static void AddSystem(IFrameSystem system) => s_Systems.Add(system);

    public static void RemoveSystem(IFrameSystem system) => s_Systems.Remove(system);

    internal static SDL_Window* Window => s_Window;

    /// <summary>Opens the window, calls <paramref name="buildScene"/>, and runs frames until quit. Returns the exit code.</summary>
    public static int Run(EngineOptions options, Action buildScene)
    {
        Options = options;
        LastFrame = null;
        FrameStats.Reset();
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
            bool stats = options.StatsEvery > 0;
            long allocatedMark = stats ? GC.GetTotalAllocatedBytes(precise: true) : 0;
            while (!Application.QuitRequested)
            {
                double frameStart = clock.Elapsed.TotalSeconds;
                frame++;
                RunFrame(frame, frameStart);
                if (stats)
                {
                    // From the end of one frame to the end of the next, on every thread, leaving out the stats
                    // line's own allocations so that a steady frame reads 0.
                    long allocated = GC.GetTotalAllocatedBytes(precise: true);
                    FrameStats.CountAllocated(allocated - allocatedMark);
                    allocatedMark = allocated;
                    if (frame % options.StatsEvery == 0)
                    {
                        EngineStats.Log(frame);
                        FrameStats.ResetMaxAllocated();
                        allocatedMark = GC.GetTotalAllocatedBytes(precise: true);
                    }
                }
                if (options.Frames is long n && frame >= n)
                {
                    Application.Quit();
                }
                Pace(clock, frameStart);
            }
            Quit();
            return SaveScreenshot() ? 0 : WriteFailed;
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
        s_Frame = frame;
        FrameStats.BeginFrame(clockSeconds);
        Input.BeginFrame();
        s_GuiEvents.Clear();
        PollEvents();
        Options.Input?.Apply(frame);
        Input.EndEvents();
        TouchScreenKeyboard.TakeBackKey();
        EngineHud.ReadKeys();

        // Pause, step, fast-forward and slow motion decide how many frame steps this shown frame runs.
        int steps = LoopControl.BeginFrame(clockSeconds);
        if (steps == 0)
        {
            LoopControl.PresentHeld();
            HudOnlyPass();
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
            FrameStats.BeginStep();
            ForEachBehaviour(Step.Update);
            FrameStats.EndStep();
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
        FrameStats.EndFrame();
        LoopControl.EndFrame();
        Present();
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
        s_BehaviourFailures.Tick();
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
                // A behaviour that throws loses only that call; the engine logs it, as engines do, without
                // a full stack twice a frame when it keeps failing.
                s_BehaviourFailures.Report(e, e.ToString());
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
}
