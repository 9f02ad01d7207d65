using Cradle.Engine.Platform;

namespace Cradle.Tests.SystemServices;

public sealed class WindowScaleTests
{
    [Theory]
    [InlineData(1f, 1f, 1280, 720)]    // a 96 dpi display
    [InlineData(2f, 1f, 2560, 1440)]   // X11 at 192 dpi: the system leaves scaling to the program
    [InlineData(2f, 2f, 1280, 720)]    // Wayland at 2x: the window is already twice as many pixels
    [InlineData(1.5f, 1f, 1920, 1080)]
    [InlineData(1.02f, 1f, 1280, 720)] // rounding noise is not a scale
    [InlineData(0f, 1f, 1280, 720)]    // no display answer
    [InlineData(float.NaN, 1f, 1280, 720)]
    public void The_window_follows_the_display_scale_the_system_does_not_apply_itself(float content, float density, int w, int h)
    {
        Assert.Equal((w, h), GameLoop.ScaledWindowSize(1280, 720, content, density));
    }
}
