/*
 * Checks SystemInfoManager.SystemInfomation, which answers a text key either by value through its
 * result or as ASCII bytes in the caller's buffer. The constructor swaps in fake device facts and
 * pins platform, screen size and density, so the expected answers are fixed; Cleanup sets the
 * platform and screen values again because they are static. Most queries go through Ask, which
 * works out what was written from the sentinel bytes that survive the call. The last test drops
 * the fake facts and queries the real machine.
 */
using System.Text;
using Cradle.Engine;
using Cradle.Engine.Device;
using Cradle.Host;
using Cradle.Host.Abi;
using Cradle.Tests.Support;
using Xunit;

namespace Cradle.Tests.SystemServices;

public sealed unsafe class SystemInfomationTests : HostTest
{
    /// <summary>
    /// Lies outside ASCII, so no byte of an ASCII answer can be mistaken for an untouched one, and
    /// it is not zero, so a stray NUL would show up as written.
    /// </summary>
    private const byte Sentinel = 0xCC;
    private readonly FakeDeviceFacts m_Facts = new();

    public SystemInfomationTests()
    {
        SystemInfo.Facts = m_Facts;
        Application.Platform = RuntimePlatform.Desktop;
        // The width has four digits and the height three; the size rows of 4 and 5 bytes fall on
        // either side of what "1080" plus a NUL needs.
        Screen.SetSizeForTests(1080, 720);
        Screen.Dpi = 96f;
    }

    protected override void Cleanup()
    {
        Application.Platform = RuntimePlatform.Desktop;
        Screen.SetSizeForTests(1280, 720);
        Screen.Dpi = 96f;
    }

    /// <summary>Asks with a sentinel-filled buffer of <paramref name="size"/> bytes (or none); returns the result and the bytes written.</summary>
    private static (int Result, string? Written) Ask(string? key, int size, bool withBuffer = true, int bufferLength = 16)
    {
        // The array keeps its full length whatever size the callee is told, so a write beyond the
        // claimed size still lands in it and is noticed.
        byte[] buffer = new byte[bufferLength];
        Array.Fill(buffer, Sentinel);
        int result;
        fixed (byte* p = buffer)
        {
            // Without a buffer the pointer is null but the size is passed on unchanged, which lets
            // a row combine a positive size with no buffer.
            result = SystemInfoManager.SystemInfomation(key, withBuffer ? (nint)p : 0, size);
        }
        // The first surviving sentinel marks the end of the answer: "1080" in 16 bytes gives index
        // 4. With no sentinel left, FindIndex returns -1 and the whole buffer counts as written.
        int written = Array.FindIndex(buffer, b => b == Sentinel);
        if (written < 0)
        {
            written = buffer.Length;
        }
        // Nothing may be written past the answer, and no NUL is added.
        Assert.All(buffer[written..], b => Assert.Equal(Sentinel, b));
        // An untouched buffer is reported as null, so a row can tell "nothing written" from
        // written text.
        return (result, written == 0 ? null : Encoding.ASCII.GetString(buffer, 0, written));
    }

    /// <summary>
    /// Each row gives key, claimed size, whether a buffer is passed, the expected result and the
    /// expected text. A result of 0 covers both a refused request and an unknown key; a null text
    /// means the buffer stayed untouched.
    /// </summary>
    [Theory]
    // Numbers by value: no buffer, or a size below 1.
    [InlineData("ScreenWidth", 0, false, 1080, null)]
    [InlineData("ScreenWidth", 8, false, 1080, null)]
    [InlineData("ScreenWidth", 0, true, 1080, null)]
    [InlineData("ScreenWidth", -3, true, 1080, null)]
    // Numbers as text: "1080" needs a fifth byte for the module's NUL.
    [InlineData("ScreenWidth", 4, true, 0, null)]
    [InlineData("ScreenWidth", 5, true, 4, "1080")]
    [InlineData("ScreenHeight", 16, true, 3, "720")]
    [InlineData("MemorySize", 0, false, 2048, null)]
    [InlineData("MemorySize", 5, true, 4, "2048")]
    // Text: an exact fit leaves no room for a NUL and is refused.
    [InlineData("DeviceModel", 10, true, 0, null)]
    [InlineData("DeviceModel", 11, true, 10, "Cradle Box")]
    [InlineData("DeviceModel", 0, true, 0, null)]
    [InlineData("DeviceModel", 11, false, 0, null)]
    [InlineData("OperatingSystem", 16, true, 10, "TestOS 1.0")]
    [InlineData("ProcessorType", 16, false, 0, null)]
    // Keys are exact and case-sensitive.
    [InlineData("screenwidth", 16, true, 0, null)]
    [InlineData("SCREENWIDTH", 0, false, 0, null)]
    [InlineData("ScreenWidth ", 16, true, 0, null)]
    [InlineData("Width", 16, true, 0, null)]
    [InlineData("", 16, true, 0, null)]
    [InlineData(null, 16, true, 0, null)]
    [InlineData("DebugString", 16, true, 0, null)]
    public void Answers_by_the_buffer_protocol(string? key, int size, bool withBuffer, int expected, string? written)
    {
        var (result, text) = Ask(key, size, withBuffer);
        Assert.Equal(expected, result);
        Assert.Equal(written, text);
        // No key in these rows may switch the overlay on, not even "DebugString", which differs
        // from the working key only in case.
        Assert.False(SystemInfoManager.m_bShowDebugString);
    }

    /// <summary>
    /// Each character outside ASCII becomes exactly one question mark, so the length is kept: "Box
    /// 日本" has six characters and arrives as the six bytes "Box ??".
    /// </summary>
    [Theory]
    [InlineData("Ümlaut Box", "?mlaut Box")]
    [InlineData("Box 日本", "Box ??")]
    [InlineData("Pi\u00e9ce\u00a0X", "Pi?ce?X")]
    public void Non_ascii_characters_arrive_as_question_marks(string model, string expected)
    {
        m_Facts.DeviceModel = model;
        var (result, text) = Ask("DeviceModel", 16);
        Assert.Equal(expected, text);
        Assert.Equal(expected.Length, result);
    }

    [Fact]
    public void A_negative_number_asked_as_text_has_a_leading_minus()
    {
        byte[] buffer = new byte[8];
        fixed (byte* p = buffer)
        {
            // "-42" has three characters and needs a fourth byte for the NUL, so size 4 succeeds
            // and size 3 is refused. The refused call comes second, so the text check below also
            // shows that it left the earlier answer in place.
            Assert.Equal(3, SystemInfoManager.SetNumberResult(-42, (nint)p, 4));
            Assert.Equal(0, SystemInfoManager.SetNumberResult(-42, (nint)p, 3));
        }
        Assert.Equal("-42", Encoding.ASCII.GetString(buffer, 0, 3));
    }

    [Fact]
    public void Debugstring_switches_the_overlay_on_for_good_and_leaves_the_buffer_alone()
    {
        var (result, text) = Ask("debugstring", 16);
        Assert.Equal(0, result);
        Assert.Null(text);
        Assert.True(SystemInfoManager.m_bShowDebugString);
        // Asking a second time must not toggle the switch back off.
        Assert.Equal((0, (string?)null), Ask("debugstring", 16));
        Assert.True(SystemInfoManager.m_bShowDebugString);
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop, 0)]
    [InlineData(RuntimePlatform.Android, 1)]
    [InlineData(RuntimePlatform.IPhone, 2)]
    public void OS_names_the_platform(RuntimePlatform platform, int expected)
    {
        Application.Platform = platform;
        Assert.Equal(expected, Ask("OS", 0, withBuffer: false).Result);
        // Size 2 is the smallest that holds a single digit and the module's NUL.
        Assert.Equal(expected.ToString(), Ask("OS", 2).Written);
    }

    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, 1)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, 0)]
    [InlineData(NetworkReachability.NotReachable, 0)]
    public void Network_is_1_only_over_a_local_area_network(NetworkReachability reach, int expected)
    {
        m_Facts.InternetReachability = reach;
        Assert.Equal(expected, Ask("Network", 0, withBuffer: false).Result);
    }

    /// <summary>
    /// The fraction is dropped, not rounded: 143.99 gives 143 and 0.5 gives 0. NaN must come out as
    /// 0 too.
    /// </summary>
    [Theory]
    [InlineData(96f, 96)]
    [InlineData(143.99f, 143)]
    [InlineData(0.5f, 0)]
    [InlineData(float.NaN, 0)]
    public void DPI_is_the_screen_density_truncated(float dpi, int expected)
    {
        Screen.Dpi = dpi;
        Assert.Equal(expected, Ask("DPI", 0, withBuffer: false).Result);
    }

    [Fact]
    public void The_real_machine_answers_every_key()
    {
        // With the fake facts gone the answers depend on the machine, so only ranges and character
        // sets can be asserted from here on.
        SystemInfo.Reset();
        Assert.True(Ask("MemorySize", 0, withBuffer: false).Result > 0);
        Assert.InRange(Ask("Network", 0, withBuffer: false).Result, 0, 1);
        byte[] big = new byte[256];
        foreach (string key in new[] { "OperatingSystem", "DeviceModel", "ProcessorType" })
        {
            fixed (byte* p = big)
            {
                int n = SystemInfoManager.SystemInfomation(key, (nint)p, big.Length);
                Assert.True(n > 0, key);
                // The buffer is reused for all three keys, so only the first n bytes belong to
                // this answer; they must be printable ASCII.
                Assert.All(big[..n], b => Assert.InRange(b, (byte)0x20, (byte)0x7E));
            }
        }
    }
}
