/*
 * Runs the real game loop headless on an empty scene with scripted keys, then compares what was
 * presented with the screenshot file. Capture hangs on the loop's Presenting event and overwrites
 * one buffer each time, so after Run it holds the last presented frame. The scene is black, so lit
 * pixels come from the engine's display, and the screenshot must have none.
 */
using Cradle.Engine;
using Cradle.Engine.Gui;
using Cradle.Engine.Platform;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Engine.UserInput;
using Cradle.Tests.Demo;
using Cradle.Tests.Support;

namespace Cradle.Tests.Rendering;

/// <summary>The engine's own display: drawn on the screen over the game, left out of screenshots.</summary>
public sealed class EngineHudTests : HostTest
{
    private const int W = 320, H = 180;
    private readonly string m_Shot = Path.Combine(Path.GetTempPath(), $"cradle-hud-{Guid.NewGuid():N}.png");
    private byte[]? m_Screen;

    public EngineHudTests()
    {
        GameLoop.Presenting += Capture;
    }

    protected override void Cleanup()
    {
        // The event and the overlay switch are static: left as they are, they would reach into
        // later tests.
        GameLoop.Presenting -= Capture;
        EngineHud.StatsVisible = false;
        File.Delete(m_Shot);
    }

    private void Capture() => m_Screen = Graphics.ReadPixels(W, H);

    private void Run(string script, long frames = 6)
    {
        int rc = GameLoop.Run(new EngineOptions
        {
            Width = W, Height = H, Headless = true, Frames = frames, FixedStep = 1.0 / 60, ScreenshotPath = m_Shot,
            Input = InputScript.Parse(script),
        }, () => _ = new Node("empty"));
        Assert.Equal(0, rc);
    }

    // Pixels in the rectangle that are not the black of an empty scene.
    private static int Lit(byte[] rgba, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int i = (y * W + x) * 4;
                // The three channels are summed, so 20 + 20 + 20 = 60 still counts as black and 21
                // of each counts as lit.
                n += rgba[i] + rgba[i + 1] + rgba[i + 2] > 60 ? 1 : 0;
            }
        }
        return n;
    }

    [Fact]
    public void F3_shows_the_frame_overlay_at_the_top_right_and_the_screenshot_keeps_the_game_only()
    {
        Run("2 key f3 down\n3 key f3 up\n");

        Assert.True(EngineHud.StatsVisible);
        // A 240-pixel panel at the top right: two lines of text and the graph's guide lines.
        Assert.True(Lit(m_Screen!, W - 248, 0, W, 100) > 200, "no overlay on screen");
        // The overlay must keep to the top 100 rows, so the rest of the screen stays black.
        Assert.Equal(0, Lit(m_Screen!, 0, 100, W, H));
        Assert.Equal(0, Lit(Screenshot.Load(m_Shot).Rgba, 0, 0, W, H));
        Assert.True(FrameStats.Fps > 0 && FrameStats.FrameMs > 0);
    }

    [Fact]
    public void A_pause_shows_its_banner_with_the_keys_that_end_it()
    {
        // Frame 2 pauses and no key resumes, yet the run must still end at its frame limit with
        // exit code 0, as Run checks.
        Run("2 key f6 down\n");

        Assert.True(Lit(m_Screen!, W / 4, 0, W * 3 / 4, 30) > 100, "no banner on screen");
        Assert.Equal(0, Lit(m_Screen!, 0, 40, W, H));
        Assert.Equal(0, Lit(Screenshot.Load(m_Shot).Rgba, 0, 0, W, H));
    }

    [Fact]
    public void Escape_quits_while_paused()
    {
        int shown = 0;
        void Count() => shown++;
        GameLoop.Presenting += Count;
        try
        {
            // Requested before the loop starts, so the run is paused when the key arrives.
            LoopControl.RequestPause();
            Run("4 key escape down\n", frames: 1000);
        }
        finally
        {
            GameLoop.Presenting -= Count;
        }
        // With a limit of 1000 frames, a count of exactly 4 shows that escape at frame 4 ended the
        // run.
        Assert.Equal(4, shown);
    }
}
