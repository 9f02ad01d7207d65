using Cradle.Tests.Demo;

namespace Cradle.Tests.Reload;

/// <summary>The demo module reloaded while it runs keeps its moment: the hero stays where it walked to.</summary>
public sealed class DemoReloadTests
{
    private const string Walk = "5 tap 0 264 180\n";

    [Fact]
    public void The_hero_stays_where_it_walked_to()
    {
        var (plain, plainShot) = DemoRun.Shoot("reload_plain", 150, Walk);
        var (reloaded, reloadedShot) = DemoRun.Shoot("reload_f5", 150, Walk + "120 key f5 down\n121 key f5 up\n", "--watch");
        var (idle, idleShot) = DemoRun.Shoot("reload_idle", 150, "");
        Assert.True(reloaded.ExitCode == 0, reloaded.StdErr);
        Assert.Contains("reloaded libgamedll.so, re-ran 119 frames", reloaded.StdErr);
        Assert.Empty(DemoRun.Errors(reloaded));

        var picture = Screenshot.Load(plainShot);
        double afterReload = picture.Compare(Screenshot.Load(reloadedShot), 24).Share;
        double notWalked = picture.Compare(Screenshot.Load(idleShot), 24).Share;
        // Particles are the host's own and start over at a reload; everything the module placed is where it was.
        Assert.True(afterReload < 0.002, $"{afterReload:P2} of the picture differs after the reload");
        Assert.True(notWalked > 5 * afterReload + 0.002, $"a hero that never walked differs in only {notWalked:P2}");
    }
}
