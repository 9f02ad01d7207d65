using System.Text;
using Cradle.Engine;
using Cradle.Engine.Gui;
using Cradle.Engine.UserInput;

namespace Cradle.Host;

/// <summary>
/// Text entry and the clipboard. On Android and iOS (also emulated) text is typed on the on-screen keyboard
/// and collected once finished; elsewhere the input-method composition is switched on and off and the
/// module collects each frame's typed text. Text crosses as UTF-8 with a byte count, never a NUL.
/// </summary>
public static unsafe class IMEManager
{
    /// <summary>The on-screen keyboard the host has opened, or none; only ever set on a mobile platform.</summary>
    internal static TouchScreenKeyboard? m_Keyboard;

    // Holds an encoding that is cut to the module's capacity; grows, never shrinks.
    private static byte[] s_Cut = new byte[256];

    /// <summary>Opens text entry with a starting text (<paramref name="strDefaultUTF8"/> not null) or closes it.</summary>
    public static void SetIME(nint strDefaultUTF8, int nCount)
    {
        if (strDefaultUTF8 != 0)
        {
            if (!Application.IsMobile)
            {
                Input.ImeCompositionMode = true;
                return;
            }
            string text = nCount < 1 ? "" : Encoding.UTF8.GetString((byte*)strDefaultUTF8, nCount);
            m_Keyboard = TouchScreenKeyboard.Open(text, TouchScreenKeyboardType.Default, autocorrection: true,
                multiline: false, secure: false, alert: false, textPlaceholder: "");
            return;
        }
        if (Application.IsMobile)
        {
            if (m_Keyboard != null)
            {
                m_Keyboard.Active = false;
            }
        }
        else
        {
            Input.ImeCompositionMode = false;
        }
        m_Keyboard = null;
    }

    /// <summary>
    /// Collects entered text. <c>*nCount</c> is the capacity on entry; on return the byte count, the capacity
    /// when the text was cut (a character may be split), or -1 when there is nothing to hand over.
    /// </summary>
    public static void GetIME(nint pInput, int* nCount)
    {
        if (nCount == null)
        {
            return;
        }
        // A null buffer holds nothing: it is never written.
        int capacity = pInput == 0 ? 0 : Math.Max(0, *nCount);
        string? text;
        if (Application.IsMobile)
        {
            if (m_Keyboard == null || !m_Keyboard.Done)
            {
                *nCount = -1;
                return;
            }
            text = m_Keyboard.Text;
            m_Keyboard.Active = false;
            m_Keyboard = null;
        }
        else
        {
            text = Input.InputString;
            if (text.Length == 0)
            {
                *nCount = -1;
                return;
            }
        }
        if (text == null)
        {
            *nCount = -1;
            return;
        }
        int bytes = Encoding.UTF8.GetByteCount(text);
        if (bytes <= capacity)
        {
            Encoding.UTF8.GetBytes(text, new Span<byte>((void*)pInput, bytes));
            *nCount = bytes;
            return;
        }
        if (s_Cut.Length < bytes)
        {
            s_Cut = new byte[Math.Max(bytes, s_Cut.Length * 2)];
        }
        Encoding.UTF8.GetBytes(text, s_Cut);
        s_Cut.AsSpan(0, capacity).CopyTo(new Span<byte>((void*)pInput, capacity));
        *nCount = capacity;
    }

    /// <summary>Puts <paramref name="nCount"/> bytes of UTF-8 on the system clipboard; 0 bytes empty it.</summary>
    public static void CopyText(nint strUTF8, int nCount)
    {
        if (nCount < 0 || (strUTF8 == 0 && nCount > 0))
        {
            return;
        }
        string text = nCount == 0 ? "" : Encoding.UTF8.GetString((byte*)strUTF8, nCount);
        var editor = new TextEditor { Text = text };
        editor.SelectAll();
        editor.Copy();
    }

    /// <summary>Back to the state at start-up: no keyboard open, no composition.</summary>
    public static void Reset()
    {
        if (m_Keyboard != null)
        {
            m_Keyboard.Active = false;
        }
        m_Keyboard = null;
        Input.ImeCompositionMode = false;
    }
}
