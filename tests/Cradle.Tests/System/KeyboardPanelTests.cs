using System.Text;
using Cradle.Engine;
using Cradle.Engine.Gui;
using Cradle.Engine.Platform;
using Cradle.Engine.Scene;
using Cradle.Engine.UserInput;
using Cradle.Host;
using Cradle.Host.Abi;
using Cradle.Tests.Support;
using SDL;
using Xunit;
using static SDL.SDL3;

namespace Cradle.Tests.SystemServices;

/// <summary>Clicks on the drawn keyboard, sent as SDL mouse events into a headless loop.</summary>
public sealed unsafe class KeyboardPanelTests : HostTest
{
    public KeyboardPanelTests()
    {
        Application.Platform = RuntimePlatform.Android;
    }

    protected override void Cleanup()
    {
        Application.Platform = RuntimePlatform.Desktop;
    }

    private sealed class Clicker((int Frame, float X, float Y, bool? Down)[] script) : Behaviour
    {
        private int m_Frame;

        public string? Collected { get; private set; }

        public int EscapesSeen { get; private set; }

        public override void Update()
        {
            m_Frame++;
            EscapesSeen += Input.GetKeyDown(Key.Escape) ? 1 : 0;
            if (m_Frame == 1)
            {
                byte[] start = Encoding.UTF8.GetBytes("ab");
                fixed (byte* p = start)
                {
                    IMEManager.SetIME((nint)p, start.Length);
                }
            }
            byte[] buffer = new byte[32];
            int n = buffer.Length;
            fixed (byte* p = buffer)
            {
                IMEManager.GetIME((nint)p, &n);
            }
            if (n >= 0)
            {
                Collected = Encoding.UTF8.GetString(buffer, 0, n);
            }
            foreach (var (frame, x, y, down) in script)
            {
                if (frame == m_Frame)
                {
                    Push(x, y, down);
                }
            }
        }

        // Arrives with the next frame's events.
        private static void Push(float x, float y, bool? down)
        {
            SDL_Event e = default;
            if (down is bool d)
            {
                e.button.type = d ? SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN : SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP;
                e.button.button = 1;
                e.button.down = d;
                e.button.x = x;
                e.button.y = y;
            }
            else
            {
                e.motion.type = SDL_EventType.SDL_EVENT_MOUSE_MOTION;
                e.motion.x = x;
                e.motion.y = y;
            }
            SDL_PushEvent(&e);
        }
    }

    private static string? Run(params (int Frame, float X, float Y, bool? Down)[] script) => RunClicker(null, script).Collected;

    private static Clicker RunClicker(string? input, params (int Frame, float X, float Y, bool? Down)[] script)
    {
        SceneGraph.Clear();
        var clicker = new Clicker(script);
        GameLoop.Run(new EngineOptions
            {
                Width = 320, Height = 240, Headless = true, Frames = 16, FixedStep = 1.0 / 30,
                Input = input == null ? null : InputScript.Parse(input),
            },
            () => new Node("clicker").AddComponent(clicker));
        return clicker;
    }

    // A click where the pointer already is: a move, then the button.
    private static (int, float, float, bool?)[] Click(int frame, float x, float y) =>
        [(frame, x, y, null), (frame + 1, x, y, true), (frame + 2, x, y, false)];

    // A click somewhere new with no move before it, as a touch screen or a fast hand gives.
    private static (int, float, float, bool?)[] Jump(int frame, float x, float y) =>
        [(frame, x, y, true), (frame + 1, x, y, false)];

    // Where the 320x240 panel puts its keys: "q" starts the letter row; the bottom row is shift, space,
    // delete and return, a quarter of the width each.
    private const float LetterRow = 140, BottomRow = 215;

    [Fact]
    public void Clicking_keys_types_into_the_keyboard_and_return_hands_the_text_over()
    {
        Assert.Equal("abq", Run([.. Click(2, 18, LetterRow), .. Click(6, 270, BottomRow)]));
    }

    [Fact]
    public void Delete_removes_the_last_character_and_nothing_arrives_before_return()
    {
        Assert.Null(Run(Click(2, 195, BottomRow)));
        Assert.Equal("a", Run([.. Click(2, 195, BottomRow), .. Click(6, 270, BottomRow)]));
    }

    [Fact]
    public void A_click_without_a_move_before_it_presses_the_key_under_it_not_the_one_before()
    {
        // "q", then return; each click arrives with no pointer motion first.
        Assert.Equal("abq", Run([.. Jump(2, 18, LetterRow), .. Jump(6, 270, BottomRow)]));
    }

    [Fact]
    public void Scripted_taps_press_the_keys_of_the_drawn_keyboard()
    {
        Assert.Equal("abq", RunClicker($"3 tap 0 18 {LetterRow}\n7 tap 0 270 {BottomRow}\n").Collected);
    }

    [Fact]
    public void Escape_closes_the_keyboard_like_the_back_key_and_the_game_does_not_see_it()
    {
        Clicker clicker = RunClicker("4 text c\n6 key escape down\n7 key escape up\n10 key escape down\n11 key escape up\n");

        // The entry ends with what was typed; the second Escape, with no keyboard up, is the game's.
        Assert.Equal("abc", clicker.Collected);
        Assert.Null(TouchScreenKeyboard.Visible);
        Assert.Equal(1, clicker.EscapesSeen);
    }
}
