namespace Cradle.Engine.Animation;

/// <summary>How a curve goes from one key to the next (the glTF sampler kinds).</summary>
public enum Interpolation
{
    Linear,
    Step,
    CubicSpline,
}
