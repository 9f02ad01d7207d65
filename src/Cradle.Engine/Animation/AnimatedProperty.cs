namespace Cradle.Engine.Animation;

/// <summary>The local transform part a curve drives.</summary>
public enum AnimatedProperty
{
    Position,
    Rotation,
    Scale,

    /// <summary>Four morph target weights of the node's mesh renderers, from <see cref="AnimationCurve.WeightOffset"/> on.</summary>
    Weights,
}
