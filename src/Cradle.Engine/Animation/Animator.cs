using Cradle.Engine.Scene;

namespace Cradle.Engine.Animation;

/// <summary>
/// Plays one clip on the node's subtree on its own, from the first frame, at full weight; <see cref="Speed"/>
/// scales its playback (0 holds the pose). Curves address nodes by path below this node, as for
/// <see cref="AnimationComponent"/>.
/// </summary>
public sealed class Animator : Component
{
    private PoseTargets m_Targets = new();
    private int[]? m_Bound;
    private AnimationClip? m_BoundClip;

    public AnimationClip? Clip { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>Seconds into the clip, wrapped by the clip's wrap mode when sampled.</summary>
    public float Time { get; set; }

    public void Advance(float deltaTime)
    {
        if (Clip == null)
        {
            return;
        }
        Time += deltaTime * Speed;
        if (m_Bound == null || m_BoundClip != Clip || m_Targets.AnyDestroyed())
        {
            m_Targets.Clear();
            m_Bound = m_Targets.Bind(Node, Clip);
            m_BoundClip = Clip;
        }
        float length = Clip.Length;
        if (!float.IsFinite(Time))
        {
            Time = 0;
        }
        float t = Clip.WrapMode switch
        {
            WrapMode.Loop when length > 0 => ((Time % length) + length) % length,
            WrapMode.PingPong when length > 0 => PingPong(Time, length),
            _ => Math.Clamp(Time, 0, Math.Max(0, length)),
        };
        m_Targets.BeginBlend();
        var curves = Clip.Curves;
        for (int c = 0; c < curves.Count && c < m_Bound.Length; c++)
        {
            if (m_Bound[c] >= 0)
            {
                m_Targets.Add(m_Bound[c], curves[c].Evaluate(t), 1f);
            }
        }
        m_Targets.Apply();
    }

    private static float PingPong(float time, float length)
    {
        float t = Math.Abs(time) % (2 * length);
        return t > length ? 2 * length - t : t;
    }

    protected internal override void OnAttached() => AnimationSystem.Register(this);

    protected internal override void OnDestroy() => AnimationSystem.Unregister(this);

    protected internal override Component CloneForInstance()
    {
        var copy = (Animator)base.CloneForInstance();
        copy.m_Targets = new PoseTargets();
        copy.m_Bound = null;
        copy.m_BoundClip = null;
        return copy;
    }
}
