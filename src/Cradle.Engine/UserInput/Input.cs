using System.Numerics;
using System.Text;

namespace Cradle.Engine.UserInput;

/// <summary>
/// This frame's input: touches (real fingers, or the left mouse button as finger 0 while no touch screen
/// has been seen), key-downs, the pointer and the text typed since the previous frame. Events are fed in
/// window pixels (origin top-left, y down) and reported the engine's way, y counted up from the bottom.
/// </summary>
public static class Input
{
    private struct Finger
    {
        public long Id;
        public Vector2 Position;
        public TouchPhase Phase;
        public bool Released;
    }

    private static readonly List<Finger> s_Fingers = new(8);
    private static readonly Touch[] s_Touches = new Touch[16];
    private static int s_TouchCount;
    private static readonly bool[] s_Down = new bool[(int)Key.Count];
    private static readonly bool[] s_PressedThisFrame = new bool[(int)Key.Count];
    private static readonly StringBuilder s_Typed = new();
    private static string s_InputString = "";
    private static bool s_TouchScreenSeen;
    private static Vector2 s_MousePixels;
    private static bool s_MouseHeld;
    private static bool s_MousePressed;
    private static Vector2 s_Scroll;
    private static long? s_GuiFinger;

    /// <summary>
    /// The GUI's pointer, in event order: window pixels (y down) and the left button going down or up
    /// (null for a move). The mouse drives it, and so does the first finger down, real or scripted.
    /// </summary>
    internal static event Action<float, float, bool?>? GuiPointer;

    /// <summary>Touches of this frame in the order their fingers went down; a touch that ended this frame is listed once more.</summary>
    public static ReadOnlySpan<Touch> Touches => s_Touches.AsSpan(0, s_TouchCount);

    public static int TouchCount => s_TouchCount;

    public static Touch GetTouch(int index) => s_Touches[index];

    /// <summary>Pointer position in pixels, y up from the bottom edge.</summary>
    public static Vector2 MousePosition => new(s_MousePixels.X, Screen.Height - s_MousePixels.Y);

    /// <summary>Characters typed since the previous frame; backspace arrives as '\b', return as '\n'.</summary>
    public static string InputString => s_InputString;

    /// <summary>True while the input-method composition is on (text input enabled).</summary>
    public static bool ImeCompositionMode
    {
        get => s_Ime;
        set
        {
            if (s_Ime != value)
            {
                s_Ime = value;
                ImeCompositionChanged?.Invoke(value);
            }
        }
    }

    private static bool s_Ime;

    internal static event Action<bool>? ImeCompositionChanged;

    public static bool GetKeyDown(Key key) => s_PressedThisFrame[(int)key];

    public static bool GetKey(Key key) => s_Down[(int)key];

    /// <summary>The left mouse button is down now (whatever touches say).</summary>
    public static bool MouseButtonHeld => s_MouseHeld;

    /// <summary>The left mouse button went down this frame (it may be up again already).</summary>
    public static bool MouseButtonPressed => s_MousePressed;

    /// <summary>Wheel movement this frame, in notches; y positive away from the user.</summary>
    public static Vector2 ScrollDelta => s_Scroll;

    /// <summary>The pointer in window pixels, origin top-left, y down.</summary>
    public static Vector2 MousePixels => s_MousePixels;

    /// <summary>Call before this frame's events: drops ended touches and last frame's key-downs and text.</summary>
    public static void BeginFrame()
    {
        for (int i = s_Fingers.Count - 1; i >= 0; i--)
        {
            Finger f = s_Fingers[i];
            if (f.Released)
            {
                s_Fingers.RemoveAt(i);
                continue;
            }
            f.Phase = TouchPhase.Stationary;
            s_Fingers[i] = f;
        }
        Array.Clear(s_PressedThisFrame);
        s_Typed.Clear();
        s_MousePressed = false;
        s_Scroll = Vector2.Zero;
    }

    /// <summary>Call after this frame's events: publishes the frame's touches and text.</summary>
    public static void EndEvents()
    {
        s_TouchCount = 0;
        foreach (Finger f in s_Fingers)
        {
            if (s_TouchCount == s_Touches.Length)
            {
                break;
            }
            var p = new Vector2(f.Position.X, Screen.Height - f.Position.Y);
            s_Touches[s_TouchCount++] = new Touch((int)f.Id, p, f.Released ? TouchPhase.Ended : f.Phase);
        }
        s_InputString = s_Typed.Length == 0 ? "" : s_Typed.ToString();
    }

    public static void FingerDown(long fingerId, float x, float y)
    {
        s_TouchScreenSeen = true;
        FingerDownCore(fingerId, x, y);
        if (s_GuiFinger == null || s_GuiFinger == fingerId)
        {
            s_GuiFinger = fingerId;
            GuiPointer?.Invoke(x, y, true);
        }
    }

    public static void FingerMove(long fingerId, float x, float y)
    {
        int i = FindFinger(fingerId);
        if (i >= 0 && !s_Fingers[i].Released)
        {
            Finger f = s_Fingers[i];
            f.Position = new Vector2(x, y);
            f.Phase = f.Phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved;
            s_Fingers[i] = f;
            if (s_GuiFinger == fingerId)
            {
                GuiPointer?.Invoke(x, y, null);
            }
        }
    }

    public static void FingerUp(long fingerId, float x, float y)
    {
        int i = FindFinger(fingerId);
        if (i >= 0)
        {
            Finger f = s_Fingers[i];
            if (!float.IsNaN(x))
            {
                f.Position = new Vector2(x, y);
            }
            f.Released = true;
            s_Fingers[i] = f;
            if (s_GuiFinger == fingerId)
            {
                s_GuiFinger = null;
                GuiPointer?.Invoke(f.Position.X, f.Position.Y, false);
            }
        }
    }

    public static void MouseMove(float x, float y)
    {
        s_MousePixels = new Vector2(x, y);
        GuiPointer?.Invoke(x, y, null);
        if (!s_TouchScreenSeen)
        {
            FingerMove(0, x, y);
        }
    }

    public static void MouseButton(bool down, float x, float y)
    {
        s_MousePixels = new Vector2(x, y);
        s_MousePressed |= down && !s_MouseHeld;
        s_MouseHeld = down;
        GuiPointer?.Invoke(x, y, down);
        if (s_TouchScreenSeen)
        {
            return;
        }
        if (down)
        {
            FingerDownCore(0, x, y);
        }
        else
        {
            FingerUp(0, x, y);
        }
    }

    public static void KeyEvent(Key key, bool down, bool repeat)
    {
        if (key == Key.Other)
        {
            return;
        }
        if (down && !repeat && !s_Down[(int)key])
        {
            s_PressedThisFrame[(int)key] = true;
        }
        s_Down[(int)key] = down;
        // The frame's input string carries the editing keys as control characters.
        if (down && s_Ime)
        {
            if (key == Key.Backspace)
            {
                s_Typed.Append('\b');
            }
            else if (key == Key.Return)
            {
                s_Typed.Append('\n');
            }
        }
    }

    public static void TextTyped(string text) => s_Typed.Append(text);

    public static void Scroll(float x, float y) => s_Scroll += new Vector2(x, y);
    /// <summary>This frame's key-down of <paramref name="key"/> was handled by the engine and reaches no one else.</summary>
    public static void ConsumeKeyDown(Key key) => s_PressedThisFrame[(int)key] = false;

    /// <summary>Back to the state at start-up (tests).</summary>
    public static void Reset()
    {
        s_Fingers.Clear();
        s_TouchCount = 0;
        Array.Clear(s_Down);
        Array.Clear(s_PressedThisFrame);
        s_Typed.Clear();
        s_InputString = "";
        s_TouchScreenSeen = false;
        s_MousePixels = default;
        s_MouseHeld = false;
        s_MousePressed = false;
        s_Scroll = Vector2.Zero;
        s_GuiFinger = null;
        s_Ime = false;
    }

    private static void FingerDownCore(long fingerId, float x, float y)
    {
        int i = FindFinger(fingerId);
        if (i >= 0)
        {
            s_Fingers.RemoveAt(i);
        }
        s_Fingers.Add(new Finger { Id = fingerId, Position = new Vector2(x, y), Phase = TouchPhase.Began });
    }

    private static int FindFinger(long id)
    {
        for (int i = 0; i < s_Fingers.Count; i++)
        {
            if (s_Fingers[i].Id == id)
            {
                return i;
            }
        }
        return -1;
    }
}
