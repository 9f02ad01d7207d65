using Cradle.Engine.Logging;
using Cradle.Engine.Rendering;
using Cradle.Engine.UserInput;
using Microsoft.Extensions.Logging;
using Silk.NET.OpenGL;

namespace Cradle.Engine.Platform;

/// <summary>
/// Debugging controls of the frame loop: pause (no frame step and no GUI pass; the last shown frame stays
/// on screen), one frame step while paused, fast-forward (several frame steps per shown frame) and slow
/// motion (frames shown at a fraction of the rate, each advancing the usual game time). They act on the
/// loop, not on the time scale the game sets. Keys: F6 pause/resume, F7 step (pauses when running),
/// F8 fast-forward on/off, F9 slow motion on/off.
/// </summary>
public static class LoopControl
{
    public const Key PauseKey = Key.F6;
    public const Key StepKey = Key.F7;
    public const Key FastForwardKey = Key.F8;
    public const Key SlowMotionKey = Key.F9;

    private static readonly ILogger s_Log = EngineLog.For("Loop");

    private static double s_LastReal = double.NaN;
    private static double s_Clock;
    private static double s_StepSeconds;
    private static bool s_Step;
    private static bool s_PauseAfterFrame;
    private static uint s_Fbo;
    private static uint s_Colour;
    private static int s_HeldWidth;
    private static int s_HeldHeight;

    /// <summary>The game is not stepped while paused; game time stands still.</summary>
    public static bool Paused { get; set; }

    /// <summary>Frame steps per shown frame; 1 is normal speed.</summary>
    public static int FastForward { get; set; } = 1;

    /// <summary>What F8 switches fast-forward to.</summary>
    public static int FastForwardFactor { get; set; } = 4;

    /// <summary>Frames are shown this many times more slowly; 1 is normal speed.</summary>
    public static double SlowMotion { get; set; } = 1;

    /// <summary>What F9 switches slow motion to.</summary>
    public static double SlowMotionFactor { get; set; } = 4;

    /// <summary>Frame steps run since start-up (the game's frames, whatever the loop showed).</summary>
    public static long StepsRun { get; private set; }

    /// <summary>Pauses after the current frame, which stays on screen.</summary>
    public static void RequestPause() => s_PauseAfterFrame = true;

    /// <summary>While paused: runs one frame step (with its drawing) at the next frame.</summary>
    public static void RequestStep() => s_Step = true;

    /// <summary>Starts a shown frame: reads the keys and returns how many frame steps it runs (0 while paused).</summary>
    public static int BeginFrame(double realSeconds)
    {
        double dt = double.IsNaN(s_LastReal) ? 0 : Math.Max(0, realSeconds - s_LastReal);
        s_LastReal = realSeconds;
        ReadKeys();
        if (Paused && Input.GetKeyDown(Key.Escape))
        {
            // The game is not stepped, so it cannot answer the back key: the loop quits for it.
            Application.Quit();
        }
        if (Paused && !s_Step)
        {
            return 0;
        }
        s_StepSeconds = dt / Math.Max(1, SlowMotion);
        return Paused ? 1 : Math.Max(1, FastForward);
    }

    /// <summary>The clock Time reads for each step: it stands still while paused, so resuming does not jump.</summary>
    public static double StepClock()
    {
        s_Clock += s_StepSeconds;
        StepsRun++;
        return s_Clock;
    }

    /// <summary>Seconds a shown frame should take, given the target frame interval.</summary>
    public static double FrameInterval(double target) => SlowMotion > 1 ? Math.Max(target, 1.0 / 60) * SlowMotion : target;

    /// <summary>After a drawn frame, before the swap: keeps it when a pause begins or a step was made.</summary>
    public static void EndFrame()
    {
        if (s_PauseAfterFrame || s_Step)
        {
            Hold();
        }
        if (s_PauseAfterFrame && !Paused)
        {
            Paused = true;
            s_Log.LogInformation("Paused ({Resume} resumes, {Step} steps one frame)", PauseKey, StepKey);
        }
        s_PauseAfterFrame = false;
        s_Step = false;
    }

    /// <summary>While paused, before the swap: shows the kept frame again (black if none was kept).</summary>
    public static void PresentHeld()
    {
        if (Graphics.Gl is not GL gl)
        {
            return;
        }
        gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, 0);
        gl.Viewport(0, 0, (uint)Screen.Width, (uint)Screen.Height);
        gl.ClearColor(0, 0, 0, 1);
        gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
        if (s_Fbo == 0)
        {
            return;
        }
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, s_Fbo);
        gl.BlitFramebuffer(0, 0, s_HeldWidth, s_HeldHeight, 0, 0, s_HeldWidth, s_HeldHeight, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, 0);
    }

    /// <summary>Back to normal running, nothing kept (tests, and the end of a run).</summary>
    public static void Reset()
    {
        Paused = false;
        FastForward = 1;
        FastForwardFactor = 4;
        SlowMotion = 1;
        SlowMotionFactor = 4;
        StepsRun = 0;
        s_LastReal = double.NaN;
        s_Clock = 0;
        s_StepSeconds = 0;
        s_Step = false;
        s_PauseAfterFrame = false;
        if (Graphics.Gl is GL gl && s_Fbo != 0)
        {
            gl.DeleteFramebuffer(s_Fbo);
            gl.DeleteRenderbuffer(s_Colour);
        }
        s_Fbo = s_Colour = 0;
    }

    private static void ReadKeys()
    {
        if (Input.GetKeyDown(PauseKey))
        {
            if (Paused)
            {
                Paused = false;
                s_Log.LogInformation("Resumed");
            }
            else
            {
                s_PauseAfterFrame = true;
            }
        }
        if (Input.GetKeyDown(StepKey))
        {
            if (Paused)
            {
                s_Step = true;
            }
            else
            {
                s_PauseAfterFrame = true;
            }
        }
        if (Input.GetKeyDown(FastForwardKey))
        {
            FastForward = FastForward > 1 ? 1 : Math.Max(2, FastForwardFactor);
            s_Log.LogInformation("Fast-forward {State}", FastForward > 1 ? $"x{FastForward}" : "off");
        }
        if (Input.GetKeyDown(SlowMotionKey))
        {
            SlowMotion = SlowMotion > 1 ? 1 : Math.Max(1.5, SlowMotionFactor);
            s_Log.LogInformation("Slow motion {State}", SlowMotion > 1 ? $"1/{SlowMotion}" : "off");
        }
    }

    private static void Hold()
    {
        if (Graphics.Gl is not GL gl)
        {
            return;
        }
        int w = Screen.Width, h = Screen.Height;
        if (s_Fbo == 0 || w != s_HeldWidth || h != s_HeldHeight)
        {
            if (s_Fbo != 0)
            {
                gl.DeleteFramebuffer(s_Fbo);
                gl.DeleteRenderbuffer(s_Colour);
            }
            s_Colour = gl.GenRenderbuffer();
            gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, s_Colour);
            gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, InternalFormat.Rgba8, (uint)w, (uint)h);
            gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, 0);
            s_Fbo = gl.GenFramebuffer();
            gl.BindFramebuffer(FramebufferTarget.Framebuffer, s_Fbo);
            gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, RenderbufferTarget.Renderbuffer, s_Colour);
            gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
            s_HeldWidth = w;
            s_HeldHeight = h;
        }
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, 0);
        gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, s_Fbo);
        gl.BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
        gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, 0);
    }
}
