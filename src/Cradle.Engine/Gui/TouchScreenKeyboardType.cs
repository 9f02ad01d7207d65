namespace Cradle.Engine.Gui;

/// <summary>Which keys the on-screen keyboard shows.</summary>
public enum TouchScreenKeyboardType
{
    Default,
    NumberPad,
    EmailAddress,
    Url,
}
