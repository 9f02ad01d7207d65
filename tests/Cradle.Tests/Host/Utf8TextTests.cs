/*
 * Checks how a pointer to zero-terminated UTF-8 becomes a string: plain text, known names that
 * come back as one shared instance, malformed bytes and null. Z builds the terminated bytes, and
 * Decode pins them for as long as the pointer is read.
 */
using System.Text;
using Cradle.Host.Abi;
using Cradle.Host;
using Xunit;

namespace Cradle.Tests.Host;

public unsafe class Utf8TextTests
{
    private static string? Decode(byte[]? bytes)
    {
        if (bytes == null)
        {
            return Utf8Text.Decode(null);
        }
        fixed (byte* p = bytes)
        {
            return Utf8Text.Decode(p);
        }
    }

    private static byte[] Z(string s) => [.. Encoding.UTF8.GetBytes(s), 0];

    [Theory]
    [InlineData("ScreenWidth")]
    [InlineData("debugstring")]
    [InlineData("")]
    [InlineData("prefab_crate")]
    [InlineData("héllo wörld")]
    [InlineData("a name well past thirty-two bytes, decoded the long way")]
    public void Strings_decode_as_written(string text) => Assert.Equal(text, Decode(Z(text)));

    [Fact]
    public void Known_keys_come_back_as_one_instance_without_allocating_and_bad_bytes_become_replacements()
    {
        // The first decode runs before the measurement, so one-time costs fall outside it. The
        // counter covers this thread alone, so tests running in parallel do not disturb the zero.
        byte[] key = Z("ScreenHeight");
        string first = Decode(key)!;
        long before = GC.GetAllocatedBytesForCurrentThread();
        string second = Decode(key)!;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(first, second);
        Assert.Equal(0, allocated);

        // A key differing in case is not a key: decoded, not shared.
        Assert.NotSame(Decode(Z("screenheight")), Decode(Z("screenheight")));
        Assert.Equal("a\uFFFDb", Decode([(byte)'a', 0xFF, (byte)'b', 0]));
        Assert.Null(Decode(null));
    }
}
