namespace Cradle.Engine.Device;

/// <summary>A clipboard that only this process sees (no window; tests read what was copied).</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = "";
}
