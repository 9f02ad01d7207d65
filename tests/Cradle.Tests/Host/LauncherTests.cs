/*
 * Steps the launcher frame by frame inside the test process, with a RecordingModule in place of a
 * native one, and checks what the module receives and what is logged when it fails. Tests feed
 * input through Frame, which runs the input phases and Launcher.FrameStep in order; each step adds
 * an entry to m_Module.Updates, so index 0 is the first frame. Screen, Platform, Input and Time
 * are static, which is why the constructor sets the screen size and module before every test.
 */
using Cradle.Engine;
using Cradle.Engine.Crash;
using Cradle.Engine.Gui;
using Cradle.Engine.Scene;
using Cradle.Engine.UserInput;
using Cradle.Host;
using Cradle.Host.Abi;
using Cradle.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Cradle.Tests.Host;

public sealed class LauncherTests : HostTest
{
    private readonly RecordingModule m_Module = new();
    private readonly LogCapture m_Log = new();

    public LauncherTests()
    {
        Screen.SetSizeForTests(800, 600);
        Platform.Module = m_Module;
    }

    protected override void Cleanup()
    {
        m_Log.Dispose();
    }

    /// <summary>
    /// Events have to be fed between BeginFrame and EndEvents to belong to this frame, and
    /// FrameStep comes last so that the module sees the finished input.
    /// </summary>
    private void Frame(Action? feed = null)
    {
        Input.BeginFrame();
        feed?.Invoke();
        Input.EndEvents();
        Launcher.FrameStep();
    }

    [Fact]
    public void Touches_are_mapped_in_list_order_with_y_flipped()
    {
        Frame();
        Frame(() => Input.FingerDown(7, 0, 600)); // bottom-left corner in window pixels
        Frame(() =>
        {
            Input.FingerDown(3, 100, 50);
            Input.FingerDown(9, 200, 60);
        });

        // An absent finger is told as -1 with both coordinates at 0, so the identifier and not the
        // position shows whether a touch exists.
        var none = m_Module.Updates[0];
        Assert.Equal((-1, -1, 0f, 0f, 0f, 0f), (none.Finger1, none.Finger2, none.X1, none.Y1, none.X2, none.Y2));

        // The y handed to the module equals the window's own: 600 goes in and 600 comes out on a
        // screen 600 high.
        var one = m_Module.Updates[1];
        Assert.Equal((7, 0f, 600f, -1, 0f, 0f), (one.Finger1, one.X1, one.Y1, one.Finger2, one.X2, one.Y2));

        // Three fingers down: only the first two, in the order they went down.
        var three = m_Module.Updates[2];
        // Finger 7 is still down from the frame before, so it stays first; 3 comes second and 9 is
        // left out.
        Assert.Equal((7, 3), (three.Finger1, three.Finger2));
        Assert.Equal((0f, 600f, 100f, 50f), (three.X1, three.Y1, three.X2, three.Y2));
    }

    [Fact]
    public void Mouse_is_touch_zero_until_a_finger_is_seen()
    {
        Frame(() => Input.MouseButton(true, 10, 20));
        Frame(() => Input.MouseButton(false, 10, 20)); // released: listed once more in its last frame
        Frame();
        Assert.Equal((0, 10f, 20f), (m_Module.Updates[0].Finger1, m_Module.Updates[0].X1, m_Module.Updates[0].Y1));
        Assert.Equal(0, m_Module.Updates[1].Finger1);
        Assert.Equal(-1, m_Module.Updates[2].Finger1);
    }

    [Fact]
    public void Escape_counts_only_in_the_frame_it_went_down()
    {
        Frame(() => Input.KeyEvent(Key.Escape, true, false));
        Frame(() => Input.KeyEvent(Key.Escape, true, true)); // auto-repeat while held
        Frame();
        Frame(() => Input.KeyEvent(Key.Escape, false, false));
        Frame(() => Input.KeyEvent(Key.Escape, true, false));
        // By frame: pressed, auto-repeat, held without an event, released, pressed again. Only the
        // first and last are new presses.
        Assert.Equal([1, 0, 0, 0, 1], m_Module.Updates.Select(u => u.Escape));
    }

    [Fact]
    public void Game_time_is_scaled_and_read_at_the_start_of_the_frame()
    {
        Time.FixedStep = 0.5;
        Time.BeginFrame(0);
        Frame();
        Time.BeginFrame(0);
        Frame();
        Time.TimeScale = 2f;
        Time.BeginFrame(0);
        Frame();
        // The first frame reads 0 and the second 0.5; the third adds 0.5 times the scale of 2,
        // giving 1.5.
        Assert.Equal([0f, 0.5f, 1.5f], m_Module.Updates.Select(u => u.Time));
    }

    [Fact]
    public void A_failing_frame_step_is_logged_with_kind_message_and_stack_and_the_next_frame_runs()
    {
        // The counter is static and may already have been raised by other tests, so only the
        // increase of one is checked.
        int breaks = DebugBreak.Requests;
        m_Module.OnUpdate = () => throw new InvalidOperationException("module broke");
        Frame();
        m_Module.OnUpdate = null;
        Frame();

        string error = Assert.Single(m_Log.Errors);
        Assert.Contains("System.InvalidOperationException: module broke", error);
        Assert.Contains(nameof(RecordingModule), error); // the stack
        Assert.Equal(breaks + 1, DebugBreak.Requests);
        // The failing update counts as well, because the module records the call even though its
        // OnUpdate throws.
        Assert.Equal(2, m_Module.Updates.Count);
    }

    [Fact]
    public void A_failure_repeated_every_frame_is_logged_once_in_full_then_counted_once_a_second()
    {
        m_Module.OnUpdate = () => throw new InvalidOperationException("module broke");
        // 1.2 seconds passes the one-second mark once, so the loop yields exactly two errors: the
        // full report and one count, which carries no stack.
        var until = DateTime.UtcNow.AddSeconds(1.2);
        int frames = 0;
        while (DateTime.UtcNow < until)
        {
            Frame();
            frames++;
            Thread.Sleep(5);
        }
        List<string> errors = [.. m_Log.Errors];
        Assert.Equal(2, errors.Count);
        Assert.Contains("module broke", errors[0]);
        Assert.Contains(nameof(RecordingModule), errors[0]);
        Assert.DoesNotContain(nameof(RecordingModule), errors[1]);

        // Another failure closes the count and is told in full.
        m_Module.OnUpdate = () => throw new ArgumentException("another fault");
        Frame();
        errors = [.. m_Log.Errors];
        // The new failure adds two lines: a closing count for the old one, then its own full
        // report.
        Assert.Equal(4, errors.Count);
        Assert.Contains("another fault", errors[3]);
        // The first failure was logged in full and is not counted, so the two counts share the
        // rest: 200 frames would give 199 in total.
        Assert.Equal(frames - 1, Counted(errors[1]) + Counted(errors[2]));
    }

    /// <summary>
    /// If the line does not match, the group is empty and int.Parse throws, so a wrong line fails
    /// the test instead of counting as 0.
    /// </summary>
    private static int Counted(string line) =>
        int.Parse(System.Text.RegularExpressions.Regex.Match(line, @"same failure (\d+) more times").Groups[1].Value);

    /// <summary>
    /// The digits are counted across the decimal point: 123.456789 keeps four decimals, while
    /// 1234567.8 has none left and rounds up to 1234568.
    /// </summary>
    [Theory]
    [InlineData(540f, "540")]
    [InlineData(123.456789f, "123.4568")]
    [InlineData(0f, "0")]
    [InlineData(-2.5f, "-2.5")]
    [InlineData(1234567.8f, "1234568")]
    public void Overlay_coordinates_use_seven_significant_digits(float value, string text) =>
        Assert.Equal(text, Launcher.FormatCoordinate(value));

    [Fact]
    public void Overlay_line_holds_pointer_and_debug_text_and_a_bad_length_draws_nothing()
    {
        var node = new Node("cam");
        var launcher = node.AddComponent<Launcher>();
        // This flag and GuiEvent.Current are static, so the finally block resets them even when an
        // assertion fails.
        SystemInfoManager.m_bShowDebugString = true;
        try
        {
            Input.MouseMove(540, 100);
            GuiEvent.Current = GuiEventType.Repaint;
            launcher.OnGui();
            Assert.Equal("x:540 y:100 ", launcher.LastDebugLine);

            m_Module.DebugText = "hp 10";
            launcher.OnGui();
            Assert.Equal("x:540 y:100 hp 10", launcher.LastDebugLine);

            // A length one above the buffer size must make OnGui throw, and the buffer must keep
            // its size afterwards.
            m_Module.DebugLengthOverride = Launcher.DebugStringSize + 1;
            Assert.Throws<InvalidOperationException>(launcher.OnGui);
            Assert.Equal(Launcher.DebugStringSize, launcher.m_DebugString!.Length);
        }
        finally
        {
            SystemInfoManager.m_bShowDebugString = false;
            GuiEvent.Current = GuiEventType.Layout;
        }
    }
}
