namespace Cradle.Host.Debugging.Trace;

/// <summary>What a replay needs to know about the recorded run besides its calls.</summary>
public sealed record TraceHeader(int Width, int Height, double? FixedStep, int PointerSize);
