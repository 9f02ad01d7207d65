using Cradle.Engine.UserInput;

namespace Cradle.Engine;

/// <summary>How the loop runs.</summary>
public sealed record EngineOptions
{
    public string Title { get; init; } = "Cradle";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Start in borderless full screen (F11 and Alt+Enter switch it).</summary>
    public bool FullScreen { get; init; }

    /// <summary>No visible window (SDL's offscreen video driver) and no sound device (dummy audio driver).</summary>
    public bool Headless { get; init; }

    /// <summary>End after this many frames through the normal quit path; null runs until asked to quit.</summary>
    public long? Frames { get; init; }

    /// <summary>Each frame advances by exactly this many seconds and the loop does not pace (deterministic runs).</summary>
    public double? FixedStep { get; init; }

    /// <summary>Write the last frame drawn to this PNG before quitting.</summary>
    public string? ScreenshotPath { get; init; }

    public InputScript? Input { get; init; }

    /// <summary>Log the engine's counters (memory, GPU objects, nodes, …) every this many frames; 0 never.</summary>
    public long StatsEvery { get; init; }
}
