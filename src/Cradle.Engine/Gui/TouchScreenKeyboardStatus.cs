namespace Cradle.Engine.Gui;

public enum TouchScreenKeyboardStatus
{
    /// <summary>Shown; the user is typing.</summary>
    Visible,

    /// <summary>The user finished with Return (or Done on a multi-line keyboard).</summary>
    Done,

    /// <summary>Hidden by its owner or replaced by another keyboard before the user finished.</summary>
    LostFocus,
}
