using Cradle.Engine.UserInput;

namespace Cradle.Engine.Gui;

/// <summary>
/// The on-screen keyboard of a phone or tablet. On the desktop (a mobile platform emulated) the engine draws
/// it as a panel in the GUI pass; the panel's keys and the physical keyboard both type into it, and Return
/// finishes a single-line entry. At most one keyboard is shown; opening another replaces it.
/// </summary>
public sealed class TouchScreenKeyboard
{
    private TouchScreenKeyboard(string text, TouchScreenKeyboardType type, bool autocorrection, bool multiline, bool secure,
        bool alert, string placeholder)
    {
        Text = text;
        KeyboardType = type;
        Autocorrection = autocorrection;
        Multiline = multiline;
        Secure = secure;
        Alert = alert;
        Placeholder = placeholder;
    }

    /// <summary>The keyboard being shown, or null.</summary>
    public static TouchScreenKeyboard? Visible { get; private set; }

    public string Text { get; set; }

    public TouchScreenKeyboardStatus Status { get; private set; } = TouchScreenKeyboardStatus.Visible;

    /// <summary>True once the user has finished the entry.</summary>
    public bool Done => Status == TouchScreenKeyboardStatus.Done;

    public TouchScreenKeyboardType KeyboardType { get; }

    /// <summary>Recorded; the drawn panel does not correct.</summary>
    public bool Autocorrection { get; }

    public bool Multiline { get; }

    /// <summary>The panel shows one '*' per character.</summary>
    public bool Secure { get; }

    /// <summary>Recorded; the drawn panel has one style.</summary>
    public bool Alert { get; }

    public string Placeholder { get; }

    /// <summary>True while this keyboard is shown. Setting false hides it; setting true does not reopen it.</summary>
    public bool Active
    {
        get => Visible == this;
        set
        {
            if (!value && Visible == this)
            {
                Hide(this);
            }
        }
    }

    /// <summary>Shows a keyboard starting with <paramref name="text"/>, replacing any shown one.</summary>
    public static TouchScreenKeyboard Open(string text, TouchScreenKeyboardType type = TouchScreenKeyboardType.Default,
        bool autocorrection = true, bool multiline = false, bool secure = false, bool alert = false, string textPlaceholder = "")
    {
        if (Visible != null)
        {
            Hide(Visible);
        }
        var keyboard = new TouchScreenKeyboard(text, type, autocorrection, multiline, secure, alert, textPlaceholder);
        Visible = keyboard;
        // The physical keyboard types into the panel too.
        Input.ImeCompositionMode = true;
        return keyboard;
    }

    /// <summary>Applies typed characters: '\b' deletes the last character, '\n' finishes a single-line entry.</summary>
    public void Type(string typed)
    {
        if (Status != TouchScreenKeyboardStatus.Visible)
        {
            return;
        }
        foreach (char c in typed)
        {
            if (c == '\b')
            {
                DeleteLast();
            }
            else if (c is '\n' or '\r')
            {
                if (!Multiline)
                {
                    Finish();
                    return;
                }
                Text += "\n";
            }
            else if (!char.IsControl(c))
            {
                Text += c;
            }
        }
    }

    /// <summary>The user finished the entry; the keyboard goes away.</summary>
    public void Finish()
    {
        if (Status == TouchScreenKeyboardStatus.Visible)
        {
            Status = TouchScreenKeyboardStatus.Done;
            if (Visible == this)
            {
                Visible = null;
                Input.ImeCompositionMode = false;
            }
        }
    }

    /// <summary>
    /// The back key (Escape) while a keyboard is shown closes it, as on a phone, and the key goes no further:
    /// the game does not see it. The entry counts as finished with the text as typed so far.
    /// </summary>
    internal static void TakeBackKey()
    {
        if (Visible != null && Input.GetKeyDown(Key.Escape))
        {
            Input.ConsumeKeyDown(Key.Escape);
            Visible.Finish();
        }
    }

    /// <summary>Feeds this frame's typed text to the shown keyboard; once per frame, from the GUI pass.</summary>
    internal static void ApplyFrameInput()
    {
        string typed = Input.InputString;
        if (Visible != null && typed.Length > 0)
        {
            Visible.Type(typed);
        }
    }

    /// <summary>No keyboard shown (tests).</summary>
    public static void Reset()
    {
        if (Visible != null)
        {
            Hide(Visible);
        }
    }

    private void DeleteLast()
    {
        int n = Text.Length;
        if (n == 0)
        {
            return;
        }
        int cut = n >= 2 && char.IsSurrogatePair(Text[n - 2], Text[n - 1]) ? 2 : 1;
        Text = Text[..(n - cut)];
    }

    private static void Hide(TouchScreenKeyboard keyboard)
    {
        if (keyboard.Status == TouchScreenKeyboardStatus.Visible)
        {
            keyboard.Status = TouchScreenKeyboardStatus.LostFocus;
        }
        Visible = null;
        Input.ImeCompositionMode = false;
    }
}
