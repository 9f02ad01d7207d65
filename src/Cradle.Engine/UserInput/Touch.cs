using System.Numerics;

namespace Cradle.Engine.UserInput;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}

/// <summary>One touch of this frame. Position is in pixels with y counted up from the bottom edge.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);
