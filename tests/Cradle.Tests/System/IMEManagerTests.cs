/*
 * Calls IMEManager's SetIME, GetIME and CopyText with raw UTF-8 buffers and checks the counts,
 * bytes and static state they leave. On the desktop platform GetIME hands over what was typed in
 * the current frame. On Android and iPhone, SetIME opens a TouchScreenKeyboard instead, and GetIME
 * gives its text only once that keyboard has finished. The platform, the clipboard backend and the
 * open keyboard are static state, so the constructor sets the first two and Cleanup puts them
 * back.
 */
using System.Text;
using Cradle.Engine;
using Cradle.Engine.Device;
using Cradle.Engine.Gui;
using Cradle.Engine.UserInput;
using Cradle.Host;
using Cradle.Host.Abi;
using Cradle.Tests.Support;
using Xunit;

namespace Cradle.Tests.SystemServices;

public sealed unsafe class IMEManagerTests : HostTest
{
    // Five letters, the second two bytes long: 6 bytes in all.
    private const string Word = "añbcd";

    private readonly MemoryClipboard m_Clipboard = new();

    public IMEManagerTests()
    {
        Application.Platform = RuntimePlatform.Desktop;
        Clipboard.Backend = m_Clipboard;
    }

    protected override void Cleanup()
    {
        Application.Platform = RuntimePlatform.Desktop;
        Clipboard.Backend = null;
    }

    /// <summary>
    /// Null text passes pointer 0 and count 0, which ends the entry. An explicit count replaces the
    /// text's own length, so a test can make the two disagree.
    /// </summary>
    private static void SetIME(string? text, int? count = null)
    {
        if (text == null)
        {
            IMEManager.SetIME(0, 0);
            return;
        }
        // The added NUL is left out of the default count. It also keeps the array from being empty
        // for "", because fixed on an empty array yields a null pointer.
        byte[] bytes = Encoding.UTF8.GetBytes(text + "\0");
        fixed (byte* p = bytes)
        {
            IMEManager.SetIME((nint)p, count ?? bytes.Length - 1);
        }
    }

    /// <summary>GetIME into a sentinel-filled buffer: the count it leaves and the bytes written.</summary>
    private static (int Count, byte[] Bytes) GetIME(int capacity)
    {
        // Four spare bytes past the capacity catch a write beyond the end, and they keep the
        // pointer non-null at capacity 0.
        byte[] buffer = new byte[capacity + 4];
        Array.Fill(buffer, (byte)0xCC);
        int n = capacity;
        fixed (byte* p = buffer)
        {
            IMEManager.GetIME((nint)p, &n);
        }
        // A count of -1 means there was no text, so the whole buffer must then still hold the
        // sentinel.
        int written = n < 0 ? 0 : n;
        Assert.All(buffer[written..], b => Assert.Equal(0xCC, b));
        return (n, buffer[..written]);
    }

    /// <summary>
    /// Feeds one whole input frame: the text first, then each key pressed and released. BeginFrame
    /// drops the typing of the frame before, so two calls in a row do not add up.
    /// </summary>
    private static void TypeThisFrame(string text, params Key[] keys)
    {
        Input.BeginFrame();
        Input.TextTyped(text);
        foreach (Key k in keys)
        {
            Input.KeyEvent(k, true, false);
            Input.KeyEvent(k, false, false);
        }
        Input.EndEvents();
    }

    /// <summary>
    /// The cut counts bytes and may split a character: capacity 2 keeps "a" and only the first byte
    /// of "ñ". Capacity 10 reports the 6 bytes there are, and capacity 0 gives 0 rather than the -1
    /// of a frame without typing.
    /// </summary>
    [Theory]
    [InlineData(4, 4, new byte[] { (byte)'a', 0xC3, 0xB1, (byte)'b' })]
    [InlineData(2, 2, new byte[] { (byte)'a', 0xC3 })]
    [InlineData(6, 6, new byte[] { (byte)'a', 0xC3, 0xB1, (byte)'b', (byte)'c', (byte)'d' })]
    [InlineData(10, 6, new byte[] { (byte)'a', 0xC3, 0xB1, (byte)'b', (byte)'c', (byte)'d' })]
    [InlineData(0, 0, new byte[0])]
    public void Typed_text_is_cut_to_the_capacity_in_bytes(int capacity, int count, byte[] bytes)
    {
        SetIME("ignored");
        TypeThisFrame(Word);
        var (n, written) = GetIME(capacity);
        Assert.Equal(count, n);
        Assert.Equal(bytes, written);
    }

    [Fact]
    public void Desktop_switches_composition_only_and_hands_over_the_frames_text()
    {
        SetIME("start");
        Assert.True(Input.ImeCompositionMode);
        Assert.Null(IMEManager.m_Keyboard);
        Assert.Null(TouchScreenKeyboard.Visible);
        // The starting text is not handed back on the desktop; until something is typed the answer
        // is -1.
        Assert.Equal(-1, GetIME(16).Count);

        // Backspace and Return come in as keys but leave as the characters \b and \n after the
        // text, so two letters and two keys make 4 bytes.
        TypeThisFrame("hi", Key.Backspace, Key.Return);
        var (n, bytes) = GetIME(16);
        Assert.Equal("hi\b\n", Encoding.UTF8.GetString(bytes));
        Assert.Equal(4, n);
        // The next frame without typing has nothing.
        TypeThisFrame("");
        Assert.Equal(-1, GetIME(16).Count);

        SetIME(null);
        Assert.False(Input.ImeCompositionMode);
    }

    [Fact]
    public void A_null_buffer_or_count_is_never_written()
    {
        TypeThisFrame("abc");
        int n = 8;
        // Without a buffer the count drops from 8 to 0 although three letters were typed. The call
        // with a null count only has to return without faulting.
        IMEManager.GetIME(0, &n);
        Assert.Equal(0, n);
        IMEManager.GetIME(0, null);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android)]
    [InlineData(RuntimePlatform.IPhone)]
    public void Mobile_keyboard_goes_closed_open_finished_closed(RuntimePlatform platform)
    {
        Application.Platform = platform;
        Assert.Equal(-1, GetIME(16).Count);

        // The count decides, not the bytes behind the pointer: "zzz" with count 0 opens an empty
        // keyboard.
        SetIME("zzz", count: 0);
        TouchScreenKeyboard keyboard = Assert.IsType<TouchScreenKeyboard>(IMEManager.m_Keyboard);
        Assert.Same(keyboard, TouchScreenKeyboard.Visible);
        Assert.Equal("", keyboard.Text);
        Assert.False(keyboard.Multiline);
        Assert.False(keyboard.Secure);
        Assert.True(keyboard.Autocorrection);

        keyboard.Type("hé");
        // Text in an unfinished keyboard is held back, and asking for it must not close the
        // keyboard.
        Assert.Equal(-1, GetIME(16).Count);
        Assert.True(keyboard.Active);

        // The \b takes the "y" away again and the \n finishes the entry, leaving "hé", which is 1
        // + 2 bytes.
        keyboard.Type("y\b\n");
        var (n, bytes) = GetIME(16);
        Assert.Equal("hé", Encoding.UTF8.GetString(bytes));
        Assert.Equal(3, n);
        // The call that hands the text over also lets go of the keyboard, so the text arrives once
        // and the next call gives -1.
        Assert.Null(IMEManager.m_Keyboard);
        Assert.Null(TouchScreenKeyboard.Visible);
        Assert.Equal(-1, GetIME(16).Count);
    }

    [Fact]
    public void Mobile_starting_text_keeps_a_nul_and_a_new_keyboard_replaces_the_old()
    {
        Application.Platform = RuntimePlatform.Android;
        // Count 3 of these 4 bytes takes in the NUL and stops before "c", so the text is measured
        // by the count and not by a terminator.
        byte[] start = [(byte)'a', 0, (byte)'b', (byte)'c'];
        fixed (byte* p = start)
        {
            IMEManager.SetIME((nint)p, 3);
        }
        TouchScreenKeyboard first = IMEManager.m_Keyboard!;
        Assert.Equal("a\0b", first.Text);

        SetIME("second");
        Assert.NotSame(first, IMEManager.m_Keyboard);
        Assert.Equal(TouchScreenKeyboardStatus.LostFocus, first.Status);
        Assert.Equal("second", IMEManager.m_Keyboard!.Text);

        SetIME(null);
        Assert.Null(IMEManager.m_Keyboard);
        Assert.Null(TouchScreenKeyboard.Visible);
        Assert.False(Input.ImeCompositionMode);
        // Closing again with no keyboard open must change nothing.
        SetIME(null);
        Assert.Null(IMEManager.m_Keyboard);
    }

    [Fact]
    public void Mobile_physical_typing_goes_into_the_keyboard_and_return_finishes_it()
    {
        Application.Platform = RuntimePlatform.IPhone;
        SetIME("ab");
        Assert.True(Input.ImeCompositionMode);
        // The emoji is two UTF-16 units, and one Backspace has to remove both; "ab" then becomes
        // "abc".
        TypeThisFrame("c😀", Key.Backspace);
        // No game loop runs in this test, so the frame's typing is moved into the keyboard by
        // hand, after TypeThisFrame has filled it.
        TouchScreenKeyboard.ApplyFrameInput();
        Assert.Equal("abc", IMEManager.m_Keyboard!.Text);
        TypeThisFrame("d", Key.Return);
        TouchScreenKeyboard.ApplyFrameInput();
        Assert.Equal(Encoding.UTF8.GetBytes("abcd"), GetIME(16).Bytes);
    }

    [Fact]
    public void Mobile_finished_text_is_cut_like_typed_text()
    {
        Application.Platform = RuntimePlatform.Android;
        SetIME(Word);
        // Finishing without typing hands back the starting text. Capacity 4 keeps "añb", and the
        // two bytes cut off are gone, since the keyboard is dropped with them.
        IMEManager.m_Keyboard!.Finish();
        var (n, bytes) = GetIME(4);
        Assert.Equal(4, n);
        Assert.Equal(Encoding.UTF8.GetBytes(Word)[..4], bytes);
        Assert.Null(IMEManager.m_Keyboard);
    }

    /// <summary>
    /// "héllo" is 6 bytes because "é" takes two, so 6 stops right before the NUL and 3 gives "hé".
    /// Count 0 empties the clipboard instead of leaving "old".
    /// </summary>
    [Theory]
    [InlineData("old", 0, "")]
    [InlineData("old", 6, "héllo")]
    [InlineData("old", 3, "hé")]
    public void CopyText_puts_the_bytes_on_the_clipboard(string before, int count, string after)
    {
        m_Clipboard.Text = before;
        byte[] bytes = Encoding.UTF8.GetBytes("héllo\0tail");
        fixed (byte* p = bytes)
        {
            IMEManager.CopyText((nint)p, count);
        }
        Assert.Equal(after, m_Clipboard.Text);
    }

    [Fact]
    public void CopyText_with_a_negative_count_or_no_buffer_leaves_the_clipboard()
    {
        m_Clipboard.Text = "keep";
        byte[] bytes = [(byte)'x'];
        fixed (byte* p = bytes)
        {
            IMEManager.CopyText((nint)p, -1);
        }
        IMEManager.CopyText(0, 5);
        Assert.Equal("keep", m_Clipboard.Text);
        // Count 0 is a valid empty copy even without a buffer, so it clears the clipboard, unlike
        // the two refused calls before it.
        IMEManager.CopyText(0, 0);
        Assert.Equal("", m_Clipboard.Text);
    }
}
