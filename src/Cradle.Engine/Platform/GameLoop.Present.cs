using Cradle.Engine.Gui;
using Cradle.Engine.Imaging;
using Cradle.Engine.Rendering;
using Microsoft.Extensions.Logging;
using Silk.NET.OpenGL;
using static SDL.SDL3;

namespace Cradle.Engine.Platform;

/// <summary>The end of a frame: the swap, the driver queue kept short, and the screenshot.</summary>
public static unsafe partial class GameLoop
{
    private static long s_Frame;

    /// <summary>Raised with the finished frame in the back buffer, right before the swap (tests read the whole screen there).</summary>
    internal static event Action? Presenting;

    private static void Present()
    {
        DrawingTools?.Invoke();
        if (Graphics.Gl is GL gl)
        {
            MakeOpaque(gl);
            // Only the frame that will be written is read back: a read-back stalls the pipeline.
            if (Options.ScreenshotPath != null && IsLastFrame())
            {
                LastFrame = Graphics.ReadPixels(Screen.Width, Screen.Height);
            }
            ImGuiLayer.DrawHud();
            Presenting?.Invoke();
        }
        if (s_Window != null)
        {
            SDL_GL_SwapWindow(s_Window);
        }
        LimitFramesInFlight();
    }

    private static bool IsLastFrame() => Application.QuitRequested || (Options.Frames is long n && s_Frame >= n);

    // Blending leaves the framebuffer's alpha where a texture was clear; the screen is opaque, and a
    // compositing desktop must not see through the window, nor a screenshot show holes.
    private static void MakeOpaque(GL gl)
    {
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        gl.Disable(EnableCap.ScissorTest);
        gl.ColorMask(false, false, false, true);
        gl.ClearColor(0, 0, 0, 1);
        gl.Clear(ClearBufferMask.ColorBufferBit);
        gl.ColorMask(true, true, true, true);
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

    /// <summary>False when a screenshot was asked for and could not be written.</summary>
    private static bool SaveScreenshot()
    {
        if (Options.ScreenshotPath is not string path)
        {
            return true;
        }
        if (LastFrame == null)
        {
            s_Log.LogError("No screenshot written to {Path}: no frame was drawn", path);
            return false;
        }
        try
        {
            PngFile.Write(path, LastFrame, Screen.Width, Screen.Height);
            s_Log.LogInformation("Screenshot written to {Path}", path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            s_Log.LogError("Screenshot could not be written to {Path}: {Message}", path, e.Message);
            return false;
        }
    }
}
