/*
 * Checks three host helpers by example: taking a title out of a file name, decoding
 * zero-terminated UTF-8 and finding a node by name in a tree. The tests share no state, and each
 * compares results with literals or with the very nodes it built.
 */
using System.Text;
using Cradle.Engine.Scene;
using Cradle.Host;
using Cradle.Tests.Support;

namespace Cradle.Tests.Host;

public sealed class StaticTests : HostTest
{
    /// <summary>
    /// Just '/' counts as a separator, so backslashes stay in the title. The dot is looked for
    /// after the last slash, which is why 'dir.v2/name' gives 'name' and not 'dir'.
    /// </summary>
    [Theory]
    [InlineData("character/hero.skin.bytes", "hero")]
    [InlineData("a/b/c", "c")]
    [InlineData("plain", "plain")]
    [InlineData("dir.v2/name", "name")]
    [InlineData("win\\path\\file.txt", "win\\path\\file")]
    [InlineData("trailing/", "")]
    [InlineData(".hidden", "")]
    public void File_title_is_between_the_last_slash_and_the_next_dot(string name, string title) =>
        Assert.Equal(title, Static.GetFileTitle(name));

    [Fact]
    public void GetString_stops_at_the_first_zero_byte_or_takes_the_whole_array()
    {
        Assert.Equal("ab", Static.GetString("ab\0cd"u8));
        Assert.Equal("héllo", Static.GetString(Encoding.UTF8.GetBytes("héllo")));
        Assert.Equal("", Static.GetString("\0x"u8));
    }

    [Fact]
    public void Find_searches_depth_first_pre_order_with_exact_names()
    {
        var root = new Node("root");
        var a = new Node("a", root);
        var deep = new Node("hand", a);
        var b = new Node("hand", root);
        Assert.Same(root, Static.Find(root, "root"));
        Assert.Same(deep, Static.Find(root, "hand")); // a's subtree comes before the later sibling
        Assert.Same(b, Static.Find(b, "hand"));
        Assert.Null(Static.Find(root, "Hand"));
        Assert.Null(Static.Find(null, "root"));
    }
}
