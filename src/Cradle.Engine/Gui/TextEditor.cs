using Cradle.Engine.Device;

namespace Cradle.Engine.Gui;

/// <summary>A text being edited, with a selection; copying puts the selected part on the clipboard.</summary>
public sealed class TextEditor
{
    private string m_Text = "";

    public string Text
    {
        get => m_Text;
        set
        {
            m_Text = value;
            SelectionStart = SelectionEnd = Math.Min(SelectionEnd, value.Length);
        }
    }

    /// <summary>Selection bounds in UTF-16 units; equal when nothing is selected.</summary>
    public int SelectionStart { get; private set; }

    public int SelectionEnd { get; private set; }

    public string SelectedText => m_Text[Math.Min(SelectionStart, SelectionEnd)..Math.Max(SelectionStart, SelectionEnd)];

    public void SelectAll()
    {
        SelectionStart = 0;
        SelectionEnd = m_Text.Length;
    }

    /// <summary>Puts the selection on the clipboard; an empty selection empties it.</summary>
    public void Copy() => Clipboard.Text = SelectedText;
}
