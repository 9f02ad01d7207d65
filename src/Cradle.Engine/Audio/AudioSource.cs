using Cradle.Engine.Scene;

namespace Cradle.Engine.Audio;

/// <summary>
/// Plays one clip at a time on its node: clip, loop flag, volume, play from the start, stop, is-playing.
/// Main thread only; the mixing happens on SDL's audio thread.
/// <para>
/// A source that is not active (disabled, or its node inactive) is silent and keeps its place: its stream is
/// unbound from the device, which keeps what it has queued, and binding it again resumes where it was. The
/// change takes effect at the next call on the source or at the audio step of the frame, whichever comes
/// first.
/// </para>
/// <para>
/// Without an audio device the source keeps time instead: it notes the frame clock (unscaled real time) when
/// it starts or becomes active, adds up the time it ran while active, and reports playing until that time
/// reaches the clip's length (never, when looping). So is-playing turns false at the first frame that begins
/// after the clip would have run out.
/// </para>
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? m_Clip;
    private DeviceClip? m_DeviceClip;
    private float m_Volume = 1f;
    private bool m_Loop;
    private AudioVoice? m_Voice;
    private bool m_Active;

    // Time kept without a device.
    private bool m_Playing;
    private double m_Elapsed;
    private double m_Since;

    /// <summary>The clip to play; setting it (or null, to clear it) stops the source.</summary>
    public AudioClip? Clip
    {
        get => m_Clip;
        set
        {
            Stop();
            m_Clip = value;
            m_DeviceClip = value == null ? null : AudioDevice.Prepare(value);
        }
    }

    /// <summary>0 to 1; values outside are clamped, NaN is taken as 0.</summary>
    public float Volume
    {
        get => m_Volume;
        set
        {
            m_Volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            m_Voice?.SetGain(m_Volume);
        }
    }

    public bool Loop
    {
        get => m_Loop;
        set
        {
            m_Loop = value;
            m_Voice?.SetLoop(value);
        }
    }

    /// <summary>Playing and not run out; a paused (inactive) source that has sound left counts as playing.</summary>
    public bool IsPlaying
    {
        get
        {
            Sync();
            if (m_Voice != null)
            {
                return m_Voice.IsPlaying;
            }
            return m_Playing && m_Clip != null && (m_Loop ? m_Clip.Frames > 0 : ClockPosition() < m_Clip.Length);
        }
    }

    /// <summary>Seconds into the clip of the sound being heard; 0 when stopped or run out.</summary>
    public double Time
    {
        get
        {
            if (!IsPlaying)
            {
                return 0;
            }
            if (m_Voice != null)
            {
                return m_Voice.PositionSeconds;
            }
            double at = ClockPosition();
            return m_Loop ? at % m_Clip!.Length : at;
        }
    }

    /// <summary>Plays the clip from its start; without a clip it does nothing.</summary>
    public void Play()
    {
        Sync();
        if (m_Clip == null)
        {
            return;
        }
        if (m_Voice != null)
        {
            m_DeviceClip ??= AudioDevice.Prepare(m_Clip);
            m_Voice.Play(m_DeviceClip, m_Loop);
        }
        m_Playing = true;
        m_Elapsed = 0;
        m_Since = AudioDevice.Clock;
    }

    public void Stop()
    {
        Sync();
        m_Voice?.Stop();
        m_Playing = false;
    }

    /// <summary>Applies a change of activity: binds or unbinds the stream, or starts or pauses the clock.</summary>
    internal void Sync()
    {
        if (Node is null)
        {
            return;
        }
        bool active = IsActive;
        if (active == m_Active)
        {
            return;
        }
        m_Active = active;
        if (m_Voice != null)
        {
            if (active)
            {
                AudioDevice.Bind(m_Voice);
            }
            else
            {
                m_Voice.Unbind();
            }
        }
        else if (active)
        {
            m_Since = AudioDevice.Clock;
        }
        else
        {
            m_Elapsed += AudioDevice.Clock - m_Since;
        }
    }

    private double ClockPosition() => m_Elapsed + (m_Active ? AudioDevice.Clock - m_Since : 0);

    /// <summary>The device opened: the source moves onto a stream, from where its clock had got to.</summary>
    internal void Attach(AudioVoice voice)
    {
        double at = ClockPosition();
        bool wasPlaying = IsPlaying;
        m_Voice = voice;
        voice.SetGain(m_Volume);
        m_DeviceClip = m_Clip == null ? null : AudioDevice.Prepare(m_Clip);
        if (wasPlaying)
        {
            voice.Play(m_DeviceClip, m_Loop, m_Clip!.Frames > 0 ? at % m_Clip.Length : 0);
        }
        m_Active = IsActive;
        if (m_Active)
        {
            AudioDevice.Bind(voice);
        }
    }

    /// <summary>The device is closing: the source goes on keeping time from where its stream had got to.</summary>
    internal void Detach()
    {
        if (m_Voice == null)
        {
            return;
        }
        bool playing = m_Voice.IsPlaying;
        double at = m_Voice.PositionSeconds;
        m_Voice.Dispose();
        m_Voice = null;
        m_Playing = playing;
        m_Elapsed = at;
        m_Since = AudioDevice.Clock;
    }

    protected internal override void OnAttached()
    {
        m_Active = IsActive;
        m_Since = AudioDevice.Clock;
        AudioDevice.Register(this);
    }

    protected internal override void OnDestroy()
    {
        AudioDevice.Unregister(this);
        m_Voice?.Dispose();
        m_Voice = null;
    }

    // A copy on an instantiated node gets its own stream and starts stopped.
    protected internal override Component CloneForInstance() =>
        new AudioSource { m_Clip = m_Clip, m_DeviceClip = m_DeviceClip, m_Volume = m_Volume, m_Loop = m_Loop, Enabled = Enabled };
}
