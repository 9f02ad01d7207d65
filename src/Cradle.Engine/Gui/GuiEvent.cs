namespace Cradle.Engine.Gui;

public enum GuiEventType
{
    Layout,
    MouseDown,
    MouseUp,
    MouseDrag,
    KeyDown,
    KeyUp,
    ScrollWheel,
    Repaint,
}

/// <summary>The GUI event being handled by the current GUI call.</summary>
public static class GuiEvent
{
    public static GuiEventType Current { get; internal set; } = GuiEventType.Layout;

    public static bool IsRepaint => Current == GuiEventType.Repaint;
}
