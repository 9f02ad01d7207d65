/*
 * Checks the SystemInfoManager calls that change engine-wide settings: quality level, game speed
 * and log name. Their effects land in static state, so the constructor sets a known frame rate and
 * vertical sync, and Cleanup restores those along with the crash reporter. The quality tests also
 * assign a light node to RenderManager.m_ShadowLight to see when a change of the shadow switch
 * reaches it.
 */
using Cradle.Engine;
using Cradle.Engine.Crash;
using Cradle.Engine.Scene;
using Cradle.Host;
using Cradle.Tests.Support;
using Xunit;

namespace Cradle.Tests.SystemServices;

public sealed class SystemQualityTests : HostTest
{
    /// <summary>
    /// Captured as the test instance is built, before a test body can replace the reporter.
    /// </summary>
    private readonly ICrashReporter m_Reporter = Launcher.CrashReporter;

    public SystemQualityTests()
    {
        Application.TargetFrameRate = 60;
        Application.VSyncCount = 1;
    }

    protected override void Cleanup()
    {
        Launcher.CrashReporter = m_Reporter;
        Application.TargetFrameRate = 60;
        Application.VSyncCount = 1;
    }

    /// <summary>
    /// Levels 0 to 3 each have a row; the tested levels outside that range (7, -1 and int.MinValue)
    /// give the same settings as level 3.
    /// </summary>
    [Theory]
    [InlineData(0, 20, 0, false)]
    [InlineData(1, 40, 0, false)]
    [InlineData(2, 40, 1, true)]
    [InlineData(3, 60, 1, true)]
    [InlineData(7, 60, 1, true)]
    [InlineData(-1, 60, 1, true)]
    [InlineData(int.MinValue, 60, 1, true)]
    public void Levels_set_frame_rate_vertical_sync_and_shadows(int level, int frameRate, int vSync, bool shadow)
    {
        // Start from the opposite so every value visibly changes.
        SystemInfoManager.SystemQuality(shadow ? 0 : 3);
        // The light is assigned after the opposite level was applied and is put in the opposite
        // state by hand, so its final state can only come from the call under test.
        var light = new Node("light");
        RenderManager.m_ShadowLight = light;
        light.ActiveSelf = !shadow;

        SystemInfoManager.SystemQuality(level);

        Assert.Equal(frameRate, Application.TargetFrameRate);
        Assert.Equal(vSync, Application.VSyncCount);
        Assert.Equal(shadow, RenderManager.m_bEnableShadow);
        Assert.Equal(shadow, light.ActiveSelf);
    }

    [Fact]
    public void The_same_level_twice_changes_the_light_only_the_first_time()
    {
        var light = new Node("light");
        RenderManager.m_ShadowLight = light;

        SystemInfoManager.SystemQuality(1);
        Assert.False(light.ActiveSelf);
        // Someone else lights it; the unchanged switch must not touch it again.
        light.ActiveSelf = true;
        // Levels 1 and 0 both mean shadows off, so the switch does not change and the light stays
        // as it was set by hand.
        SystemInfoManager.SystemQuality(1);
        SystemInfoManager.SystemQuality(0);
        Assert.True(light.ActiveSelf);

        SystemInfoManager.SystemQuality(2);
        Assert.True(RenderManager.m_bEnableShadow);
        light.ActiveSelf = false;
        // Level 5 keeps shadows on, as level 2 did, so the light is left dark.
        SystemInfoManager.SystemQuality(5);
        Assert.False(light.ActiveSelf);
    }

    [Fact]
    public void Without_a_light_or_with_a_destroyed_one_only_the_switch_changes()
    {
        SystemInfoManager.SystemQuality(0);
        Assert.False(RenderManager.m_bEnableShadow);
        var light = new Node("light");
        RenderManager.m_ShadowLight = light;
        light.Destroy();
        // Going from level 0 to 3 flips the switch, which is when the light would be updated; the
        // destroyed node is still assigned and must not make the call fail.
        SystemInfoManager.SystemQuality(3);
        Assert.True(RenderManager.m_bEnableShadow);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0f)]
    [InlineData(2f)]
    public void Speed_scales_game_time(float speed)
    {
        // Each frame advances by a fixed 0.1 seconds, so one frame at speed 0.5 adds 0.05 to the
        // game time.
        Time.FixedStep = 0.1;
        Time.BeginFrame(0);
        SystemInfoManager.SystemSpeed(speed);
        Time.BeginFrame(0);
        Assert.Equal(speed, Time.TimeScale);
        Assert.Equal(0.1 * speed, Time.GameTime, 6);
    }

    [Theory]
    [InlineData(1e30f, 100f)]
    [InlineData(-3f, 0f)]
    [InlineData(float.NaN, 2f)]
    [InlineData(float.PositiveInfinity, 2f)]
    [InlineData(float.NegativeInfinity, 2f)]
    public void Speed_is_clamped_and_non_finite_speeds_are_refused(float speed, float kept)
    {
        Time.FixedStep = 0.1;
        Time.BeginFrame(0);
        // Starting from 2 makes a refusal visible: NaN and the infinities leave 2 in place, while
        // 1e30 is clamped to 100 and -3 to 0.
        SystemInfoManager.SystemSpeed(2f);
        SystemInfoManager.SystemSpeed(speed);
        Assert.Equal(kept, Time.TimeScale);
        // Game time keeps advancing after a huge speed is taken back.
        Time.BeginFrame(0);
        SystemInfoManager.SystemSpeed(1f);
        // The frame before this ran at the kept speed, so the check measures the difference over
        // one further frame at speed 1.
        double before = Time.GameTime;
        Time.BeginFrame(0);
        Assert.Equal(0.1, Time.GameTime - before, 6);
    }

    [Fact]
    public void Log_name_becomes_the_crash_report_user()
    {
        var reporter = new LogCrashReporter();
        Launcher.CrashReporter = reporter;
        SystemInfoManager.SystemLogName("player-7");
        Assert.Equal("player-7", reporter.UserId);
        // A null name is passed on and clears the user instead of being ignored.
        SystemInfoManager.SystemLogName(null);
        Assert.Null(reporter.UserId);
    }
}
