namespace Cradle.Engine.Scene;

/// <summary>How fog thickens with distance d from the camera; f is the share of the surface colour left.</summary>
public enum FogMode
{
    /// <summary>f = (end − d) / (end − start), clamped to 0..1.</summary>
    Linear = 1,

    /// <summary>f = e^(−density · d).</summary>
    Exponential = 2,

    /// <summary>f = e^(−(density · d)²).</summary>
    ExponentialSquared = 3,
}
