namespace Cradle.Host.Debugging;

/// <summary>The debugging tools asked for on the command line.</summary>
public sealed record DebugSettings(string? Record = null, string? Replay = null, bool Compare = false, bool Strict = false)
{
    public bool Any => Record != null || Replay != null || Strict;
}
