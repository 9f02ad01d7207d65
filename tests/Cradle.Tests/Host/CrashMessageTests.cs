/*
 * Checks how Launcher.CrashMessage treats its number: zero or below buffers the text as scene
 * data, while the positive value used here reports at once. A LogCrashReporter replaces the static
 * reporter for each test and Cleanup restores the saved one.
 */
using Cradle.Engine;
using Cradle.Engine.Crash;
using Cradle.Host;
using Cradle.Tests.Support;

namespace Cradle.Tests.Host;

public sealed class CrashMessageTests : HostTest
{
    private readonly LogCrashReporter m_Reporter = new();
    private readonly ICrashReporter m_Saved = Launcher.CrashReporter;

    public CrashMessageTests()
    {
        Launcher.CrashReporter = m_Reporter;
    }

    protected override void Cleanup() => Launcher.CrashReporter = m_Saved;

    [Fact]
    public void Buffered_messages_keep_the_latest_three_each_ending_in_a_newline()
    {
        foreach (string s in new[] { "a", "b", "c", "d" })
        {
            Launcher.CrashMessage(s, 0);
        }
        // Four messages were sent, so "a" has dropped out; "e" then pushes out "b", and its -5
        // buffers just as 0 does.
        Assert.Equal("b\nc\nd\n", m_Reporter.SceneData["message"]);
        Launcher.CrashMessage("e", -5);
        Assert.Equal("c\nd\ne\n", m_Reporter.SceneData["message"]);
    }

    [Fact]
    public void An_immediate_message_reports_only_its_own_text()
    {
        using var capture = new Support.LogCapture();
        Launcher.CrashMessage("queued", 0);
        Launcher.CrashMessage("script error at line 3", 2);
        string report = Assert.Single(capture.Errors);
        Assert.Contains("LuaException: script error at line 3", report);
        // The queued text is neither sent along nor cleared, and the reported text does not join
        // the queue.
        Assert.Equal(["queued"], Launcher.m_ListMessageDebug);
    }

    [Theory]
    [InlineData("0123456789", true)]
    [InlineData("ABCDEFabcd", true)]
    [InlineData("012345678", false)]
    [InlineData("01234567890", false)]
    [InlineData("01234567zz", false)]
    [InlineData(null, false)]
    public void Application_identifier_is_ten_hex_digits(string? id, bool valid) =>
        Assert.Equal(valid, Launcher.IsValidAppId(id));
}
