namespace Cradle.Engine.Device;

/// <summary>Where copied text goes. Main thread only.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text; "" when it holds none. Setting "" empties it.</summary>
    string Text { get; set; }
}
