namespace Cradle.Engine.Animation;

/// <summary>The local transform part a curve drives.</summary>
public enum AnimatedProperty
{
    Position,
    Rotation,
    Scale,
}
