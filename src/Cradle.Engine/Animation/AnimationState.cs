namespace Cradle.Engine.Animation;

/// <summary>
/// Playback of one clip registered on an <see cref="AnimationComponent"/>: time, speed, blend weight and
/// layer. A state plays while <see cref="Enabled"/>; its weight fades when cross-faded.
/// </summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>Seconds into the clip; it grows past the length and wraps when sampled.</summary>
    public float Time { get; set; }

    /// <summary>Playback rate; 1 is the clip's own speed, negative plays backwards.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Blend weight 0–1.</summary>
    public float Weight { get; set; }

    public bool Enabled { get; set; }

    /// <summary>Higher layers take their weight first; playing or cross-fading acts within one layer.</summary>
    public int Layer { get; set; }

    public WrapMode WrapMode { get; set; }

    public float Length => Clip.Length;

    public float NormalizedTime
    {
        get => Length > 0 ? Time / Length : 0;
        set => Time = value * Length;
    }

    // Fade: the weight moves towards FadeTarget by FadeRate a second; reaching 0 stops the state.
    internal float FadeTarget;
    internal float FadeRate;

    // Index into the owner's pose targets per curve of the clip; -1 where the path names no node.
    internal int[]? Targets;

    internal AnimationState CloneUnbound()
    {
        var copy = (AnimationState)MemberwiseClone();
        copy.Targets = null;
        return copy;
    }

    /// <summary>The clip time to sample: wrapped, clamped or mirrored by the wrap mode.</summary>
    internal float SampleTime()
    {
        float length = Length;
        // A speed or time of NaN or infinity (bad input) holds the first frame rather than spreading NaN.
        if (!(length > 0) || !float.IsFinite(Time))
        {
            return 0;
        }
        switch (WrapMode)
        {
            case WrapMode.Loop:
                {
                    float t = Time % length;
                    return t < 0 ? t + length : t;
                }
            case WrapMode.PingPong:
                {
                    float t = Math.Abs(Time) % (2 * length);
                    return t > length ? 2 * length - t : t;
                }
            default:
                return Math.Clamp(Time, 0, length);
        }
    }
}
