/*
 * Drains SDL's event queue and sorts each event into the places that need it: the window and quit
 * state, the Input class, the ImGui layer and the s_GuiEvents list. GuiPass later replays that
 * list in arrival order, running the behaviours once per entry between the layout and repaint
 * events. Positions reach Input in screen pixels, whichever unit SDL reports them in.
 */
using Cradle.Engine.Gui;
using Cradle.Engine.UserInput;
using SDL;
using static SDL.SDL3;

namespace Cradle.Engine.Platform;

/// <summary>SDL's events into this frame's input and GUI events.</summary>
public static unsafe partial class GameLoop
{
    private static void PollEvents()
    {
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            switch ((SDL_EventType)e.type)
            {
                // Quitting is only requested here; the rest of the queue is still drained, and
                // IsLastFrame reads the request when the frame is presented.
                case SDL_EventType.SDL_EVENT_QUIT:
                case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                    Application.Quit();
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
                case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
                // A scale or display change can leave the pixel size alone yet alter Screen.Dpi,
                // so it needs the same refresh. Finger events later in the queue are then scaled
                // by the new size.
                case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
                case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_CHANGED:
                case SDL_EventType.SDL_EVENT_WINDOW_ENTER_FULLSCREEN:
                case SDL_EventType.SDL_EVENT_WINDOW_LEAVE_FULLSCREEN:
                    UpdateScreenSize();
                    break;
                case SDL_EventType.SDL_EVENT_FINGER_DOWN:
                    // SDL gives finger positions as fractions of the window: x = 0.5 on a screen
                    // 1920 pixels wide becomes 960.
                    Input.FingerDown((long)(ulong)e.tfinger.fingerID, e.tfinger.x * Screen.Width, e.tfinger.y * Screen.Height);
                    s_GuiEvents.Add((GuiEventType.MouseDown, 0, true));
                    break;
                case SDL_EventType.SDL_EVENT_FINGER_MOTION:
                    Input.FingerMove((long)(ulong)e.tfinger.fingerID, e.tfinger.x * Screen.Width, e.tfinger.y * Screen.Height);
                    break;
                case SDL_EventType.SDL_EVENT_FINGER_UP:
                // A cancelled touch ends like a lifted one, otherwise the finger would stay down
                // in Input.
                case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
                    Input.FingerUp((long)(ulong)e.tfinger.fingerID, e.tfinger.x * Screen.Width, e.tfinger.y * Screen.Height);
                    s_GuiEvents.Add((GuiEventType.MouseUp, 0, false));
                    break;
                case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                    Input.MouseMove(e.motion.x * PixelScale(), e.motion.y * PixelScale());
                    // Only a move with the left button held is a drag for the GUI; other moves
                    // just update the pointer.
                    if ((e.motion.state & SDL_MouseButtonFlags.SDL_BUTTON_LMASK) != 0)
                    {
                        s_GuiEvents.Add((GuiEventType.MouseDrag, 0, true));
                    }
                    break;
                case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
                case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                {
                    bool down = e.button.down;
                    // SDL counts left 1, middle 2, right 3; here left is 0, right 1 and middle 2.
                    // Extra side buttons also become 2.
                    int button = e.button.button switch { 1 => 0, 3 => 1, _ => 2 };
                    if (button == 0)
                    {
                        // Input hands the left button to the GUI with its position.
                        Input.MouseButton(down, e.button.x * PixelScale(), e.button.y * PixelScale());
                    }
                    else
                    {
                        ImGuiLayer.Feed(down ? GuiEventType.MouseDown : GuiEventType.MouseUp, button, down);
                    }
                    s_GuiEvents.Add((down ? GuiEventType.MouseDown : GuiEventType.MouseUp, button, down));
                    break;
                }
                case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                    Input.Scroll(e.wheel.x, e.wheel.y);
                    s_GuiEvents.Add((GuiEventType.ScrollWheel, 0, false));
                    break;
                case SDL_EventType.SDL_EVENT_KEY_DOWN:
                case SDL_EventType.SDL_EVENT_KEY_UP:
                {
                    Key key = KeyMap.FromSdl(e.key.key);
                    bool down = e.key.down;
                    bool alt = (e.key.mod & SDL_Keymod.SDL_KMOD_ALT) != 0;
                    // Repeats are ignored, or holding the key would keep flipping the mode. F11
                    // still goes on to Input and the GUI below, unlike Alt+Enter.
                    if (down && !e.key.repeat && (key == Key.F11 || (key == Key.Return && alt)))
                    {
                        Screen.FullScreen = !Screen.FullScreen;
                    }
                    if (key == Key.Return && alt)
                    {
                        // Alt+Enter belongs to the window, not to text entry.
                        break;
                    }
                    Input.KeyEvent(key, down, e.key.repeat);
                    ImGuiLayer.FeedKey(key, down);
                    s_GuiEvents.Add((down ? GuiEventType.KeyDown : GuiEventType.KeyUp, 0, down));
                    break;
                }
                case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                {
                    // SDL owns the text buffer, so it is copied into a managed string and, with
                    // false, not freed here.
                    string? text = SDL3.PtrToStringUTF8(e.text.text, false);
                    if (!string.IsNullOrEmpty(text))
                    {
                        Input.TextTyped(text);
                        ImGuiLayer.FeedText(text);
                    }
                    break;
                }
            }
        }
    }
}
