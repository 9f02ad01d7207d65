namespace Cradle.Host.Debugging.Reload;

/// <summary>What <c>--watch</c> was given: the module file and the bound on the recorded inputs.</summary>
public sealed record WatchSettings(string ModuleFile, long FrameLimit = WatchSettings.DefaultFrameLimit)
{
    /// <summary>One hour at 60 frames per second.</summary>
    public const long DefaultFrameLimit = 216_000;

    /// <summary>The file must keep its size and time this long before it counts as built (the linker is done).</summary>
    public TimeSpan Settle { get; init; } = TimeSpan.FromMilliseconds(300);

    /// <summary>How often the file is looked at.</summary>
    public TimeSpan Poll { get; init; } = TimeSpan.FromMilliseconds(100);
}
