namespace Cradle.Engine.Animation;

/// <summary>An animation clip: curves, length in seconds and wrap mode (loop by default).</summary>
public sealed class AnimationClip
{
    public string Name { get; set; } = "";

    public float Length { get; set; }

    public WrapMode WrapMode { get; set; } = WrapMode.Loop;

    public List<AnimationCurve> Curves { get; } = [];
}
