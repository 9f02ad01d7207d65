using System.Text;
using Cradle.Engine;
using Cradle.Engine.Gui;
using Cradle.Engine.Platform;
using Cradle.Engine.Scene;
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

        public override void Update()
        {
            m_Frame++;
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

    private static string? Run(params (int Frame, float X, float Y, bool? Down)[] script)
    {
        SceneGraph.Clear();
        var clicker = new Clicker(script);
        GameLoop.Run(new EngineOptions { Width = 320, Height = 240, Headless = true, Frames = 16, FixedStep = 1.0 / 30 },
            () => new Node("clicker").AddComponent(clicker));
        return clicker.Collected;
    }

    private static (int, float, float, bool?)[] Click(int frame, float x, float y) =>
        [(frame, x, y, null), (frame + 1, x, y, true), (frame + 2, x, y, false)];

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
}
