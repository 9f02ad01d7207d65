using Cradle.Engine;
using Cradle.Engine.Gui;
using Cradle.Engine.Platform;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Tests.Demo;
using Cradle.Tests.Support;
using Silk.NET.OpenGL;

namespace Cradle.Tests.Rendering;

/// <summary>What reaches the screen and the screenshot at the end of a frame.</summary>
public sealed class FramePresentTests : HostTest
{
    private readonly string m_Shot = Path.Combine(Path.GetTempPath(), $"cradle-present-{Guid.NewGuid():N}.png");

    protected override void Cleanup()
    {
        File.Delete(m_Shot);
    }

    // Leaves the whole frame with alpha 0, as blending does where a texture is clear, and notes whether
    // a frame had been read back before the last one.
    private sealed class ClearPainter : Behaviour
    {
        public bool ReadBackEarly { get; private set; }

        public override void OnGui()
        {
            if (!GuiEvent.IsRepaint)
            {
                return;
            }
            ReadBackEarly |= GameLoop.LastFrame != null;
            GL gl = Graphics.Gl!;
            gl.ClearColor(0.2f, 0.4f, 0.6f, 0f);
            gl.Clear(ClearBufferMask.ColorBufferBit);
        }
    }

    [Fact]
    public void The_screenshot_is_opaque_and_only_the_last_frame_is_read_back()
    {
        var painter = new ClearPainter();
        int rc = GameLoop.Run(new EngineOptions { Width = 32, Height = 16, Headless = true, Frames = 5, FixedStep = 1.0 / 60, ScreenshotPath = m_Shot },
            () => new Node("painter").AddComponent(painter));

        Assert.Equal(0, rc);
        Assert.False(painter.ReadBackEarly);
        var shot = Screenshot.Load(m_Shot);
        for (int i = 0; i < shot.Rgba.Length; i += 4)
        {
            Assert.Equal(255, shot.Rgba[i + 3]);
        }
        Assert.Equal((51, 102, 153), (shot.Rgba[0], shot.Rgba[1], shot.Rgba[2]));
    }
}
