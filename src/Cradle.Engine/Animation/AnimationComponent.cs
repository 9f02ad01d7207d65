using Cradle.Engine.Scene;

namespace Cradle.Engine.Animation;

/// <summary>
/// Plays clips registered by name on the node's subtree: curves address nodes by their path below this
/// node. Each frame the animation system advances the playing states and blends them by weight, higher
/// layers first; a property whose total weight is below 1 is topped up with its rest pose (its value when
/// the clip was first bound).
/// </summary>
/// <remarks>
/// <see cref="Play(string)"/> stops the other states of the same layer at once and starts the named one
/// at full weight, keeping its time if it was already playing. <see cref="CrossFade"/> fades the named
/// state in and the others of its layer out, linearly over the fade time; a state that fades to 0 stops.
/// </remarks>
public sealed class AnimationComponent : Component
{
    private List<AnimationState> m_States = [];
    private PoseTargets m_Targets = new();
    private bool m_Bound;
    private bool m_Started;

    /// <summary>The current clip: the one <see cref="Play()"/> plays, and the one started on the first frame when <see cref="PlayAutomatically"/>.</summary>
    public AnimationClip? Clip { get; set; }

    public bool PlayAutomatically { get; set; } = true;

    public IReadOnlyList<AnimationState> States => m_States;

    public int ClipCount => m_States.Count;

    public bool IsPlaying
    {
        get
        {
            foreach (AnimationState s in m_States)
            {
                if (s.Enabled)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>The state of the clip registered under <paramref name="name"/>, or null.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            foreach (AnimationState s in m_States)
            {
                if (s.Name == name)
                {
                    return s;
                }
            }
            return null;
        }
    }

    public AnimationClip? GetClip(string name) => this[name]?.Clip;

    /// <summary>Registers <paramref name="clip"/> under <paramref name="name"/>, replacing a clip of that name.</summary>
    public AnimationState AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        RemoveClip(name);
        var state = new AnimationState(name, clip);
        m_States.Add(state);
        m_Bound = false;
        return state;
    }

    public void RemoveClip(string name)
    {
        for (int i = m_States.Count - 1; i >= 0; i--)
        {
            if (m_States[i].Name == name)
            {
                m_States.RemoveAt(i);
                m_Bound = false;
            }
        }
    }

    public bool IsPlayingClip(string name) => this[name]?.Enabled == true;

    /// <summary>Plays the current clip (registering it under its own name if needed).</summary>
    public bool Play()
    {
        if (Clip == null)
        {
            return false;
        }
        foreach (AnimationState s in m_States)
        {
            if (s.Clip == Clip)
            {
                return Play(s.Name);
            }
        }
        AddClip(Clip, Clip.Name);
        return Play(Clip.Name);
    }

    /// <summary>Plays the named clip at full weight and stops the others of its layer. False when no clip has that name.</summary>
    public bool Play(string name)
    {
        AnimationState? state = this[name];
        if (state == null)
        {
            return false;
        }
        foreach (AnimationState s in m_States)
        {
            if (s != state && s.Layer == state.Layer)
            {
                StopState(s);
            }
        }
        if (!state.Enabled)
        {
            state.Time = 0;
            state.Enabled = true;
        }
        state.Weight = 1;
        state.FadeTarget = 1;
        state.FadeRate = 0;
        return true;
    }

    /// <summary>Fades the named clip in over <paramref name="fadeLength"/> seconds and the others of its layer out.</summary>
    public bool CrossFade(string name, float fadeLength)
    {
        AnimationState? state = this[name];
        if (state == null)
        {
            return false;
        }
        if (!(fadeLength > 0))
        {
            return Play(name);
        }
        float rate = 1f / fadeLength;
        foreach (AnimationState s in m_States)
        {
            if (s != state && s.Layer == state.Layer && s.Enabled)
            {
                s.FadeTarget = 0;
                s.FadeRate = rate;
            }
        }
        if (!state.Enabled)
        {
            state.Time = 0;
            state.Weight = 0;
            state.Enabled = true;
        }
        state.FadeTarget = 1;
        state.FadeRate = rate;
        return true;
    }

    public void Stop()
    {
        foreach (AnimationState s in m_States)
        {
            StopState(s);
        }
    }

    public void Stop(string name)
    {
        if (this[name] is AnimationState s)
        {
            StopState(s);
        }
    }

    /// <summary>Advances playing states by <paramref name="deltaTime"/> seconds (times their speed), then samples.</summary>
    public void Advance(float deltaTime)
    {
        if (!m_Started)
        {
            m_Started = true;
            if (PlayAutomatically && !IsPlaying)
            {
                Play();
            }
        }
        foreach (AnimationState s in m_States)
        {
            if (!s.Enabled)
            {
                continue;
            }
            s.Time += deltaTime * s.Speed;
            if (s.FadeRate > 0)
            {
                float step = s.FadeRate * deltaTime;
                s.Weight = s.Weight < s.FadeTarget ? Math.Min(s.FadeTarget, s.Weight + step) : Math.Max(s.FadeTarget, s.Weight - step);
                if (s.Weight == s.FadeTarget)
                {
                    s.FadeRate = 0;
                }
            }
        }
        Sample();
        foreach (AnimationState s in m_States)
        {
            bool faded = s.Enabled && s.FadeTarget == 0 && s.Weight <= 0;
            bool ended = s.Enabled && s.WrapMode == WrapMode.Once && (s.Speed >= 0 ? s.Time >= s.Length : s.Time <= 0);
            if (faded || ended)
            {
                StopState(s);
            }
        }
    }

    /// <summary>Writes the blended pose of the playing states to the subtree now.</summary>
    public void Sample()
    {
        if (!m_Bound || m_Targets.AnyDestroyed())
        {
            Bind();
        }
        m_Targets.BeginBlend();
        int layer = int.MaxValue;
        while (true)
        {
            // Next lower layer that has a playing state.
            int next = int.MinValue;
            foreach (AnimationState s in m_States)
            {
                if (s.Enabled && s.Layer < layer && s.Layer > next)
                {
                    next = s.Layer;
                }
            }
            if (next == int.MinValue)
            {
                break;
            }
            layer = next;
            m_Targets.BeginLayer();
            foreach (AnimationState s in m_States)
            {
                if (InLayer(s, layer))
                {
                    foreach (int target in s.Targets!)
                    {
                        if (target >= 0)
                        {
                            m_Targets.AddLayerWeight(target, s.Weight);
                        }
                    }
                }
            }
            foreach (AnimationState s in m_States)
            {
                if (!InLayer(s, layer))
                {
                    continue;
                }
                float t = s.SampleTime();
                var curves = s.Clip.Curves;
                for (int c = 0; c < curves.Count && c < s.Targets!.Length; c++)
                {
                    int target = s.Targets[c];
                    if (target >= 0)
                    {
                        m_Targets.Add(target, curves[c].Evaluate(t), s.Weight * m_Targets.LayerScale(target));
                    }
                }
            }
            m_Targets.EndLayer();
        }
        m_Targets.Apply();
    }

    private static bool InLayer(AnimationState s, int layer) => s.Enabled && s.Layer == layer && s.Weight > 0 && s.Targets != null;

    private void Bind()
    {
        // Keep the rest pose of targets already bound unless their nodes are gone.
        if (m_Targets.AnyDestroyed())
        {
            m_Targets.Clear();
        }
        foreach (AnimationState s in m_States)
        {
            s.Targets = m_Targets.Bind(Node, s.Clip);
        }
        m_Bound = true;
    }

    private static void StopState(AnimationState s)
    {
        s.Enabled = false;
        s.Weight = 0;
        s.Time = 0;
        s.FadeRate = 0;
        s.FadeTarget = 0;
    }

    protected internal override void OnAttached() => AnimationSystem.Register(this);

    protected internal override void OnDestroy() => AnimationSystem.Unregister(this);

    protected internal override Component CloneForInstance()
    {
        var copy = (AnimationComponent)base.CloneForInstance();
        copy.m_States = new List<AnimationState>(m_States.Count);
        foreach (AnimationState s in m_States)
        {
            copy.m_States.Add(s.CloneUnbound());
        }
        copy.m_Targets = new PoseTargets();
        copy.m_Bound = false;
        copy.m_Started = false;
        return copy;
    }
}
