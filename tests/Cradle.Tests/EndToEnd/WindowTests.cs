using Cradle.Tests.Demo;
using Cradle.Tests.Support;

namespace Cradle.Tests.EndToEnd;

/// <summary>The window's size on the real executable with the demo, headless (SDL's offscreen display is 1024x768).</summary>
public sealed class WindowTests
{
    [Fact]
    public void Fullscreen_takes_the_display_and_the_game_draws_all_of_it()
    {
        string shot = Path.Combine(Path.GetTempPath(), $"cradle-full-{Environment.ProcessId}.png");
        CradleRun run = CradleProcess.Run(["--headless", "--fullscreen", "--frames", "3", "--fixed-step", "0.016", "--screenshot", shot]);

        Assert.True(run.ExitCode == 0, run.StdErr);
        Assert.Contains("Window 1024x768", run.StdErr);
        var picture = Screenshot.Load(shot);
        Assert.Equal((1024, 768), (picture.Width, picture.Height));
        // The demo's top bar spans the whole width: dark, not the white of an undrawn surface.
        for (int x = 0; x < 1024; x += 64)
        {
            int i = (4 * 1024 + x) * 4;
            Assert.True(picture.Rgba[i] < 80 && picture.Rgba[i + 1] < 80, $"top row at x={x} is not the game's");
        }
        File.Delete(shot);
    }
}
