using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Cradle.Engine.Audio;

/// <summary>
/// One source's SDL audio stream. SDL's audio thread pulls the stream and calls <see cref="OnGet"/>, which
/// feeds it from the clip at the play position (wrapping when looping); SDL mixes every bound stream. The
/// play state is shared with that thread and guarded by the stream's own lock, which SDL holds during the
/// callback. Never call SDL functions that take the device lock (bind, unbind) while holding it.
/// </summary>
internal sealed unsafe class AudioVoice : IDisposable
{
    private readonly SDL_AudioStream* m_Stream;
    private GCHandle m_Self;

    // Guarded by the stream lock.
    private DeviceClip? m_Clip;
    private int m_Position;
    private bool m_Loop;
    private bool m_Playing;

    private AudioVoice(SDL_AudioStream* stream)
    {
        m_Stream = stream;
        m_Self = GCHandle.Alloc(this);
    }

    /// <summary>Main thread only.</summary>
    public bool Bound { get; private set; }

    /// <summary>A stream taking the device format unchanged (clips are converted beforehand), or null.</summary>
    public static AudioVoice? Create(SDL_AudioSpec spec)
    {
        SDL_AudioStream* stream = SDL_CreateAudioStream(&spec, &spec);
        if (stream == null)
        {
            return null;
        }
        var voice = new AudioVoice(stream);
        SDL_SetAudioStreamGetCallback(stream, &OnGet, GCHandle.ToIntPtr(voice.m_Self));
        return voice;
    }

    public void Bind(SDL_AudioDeviceID device)
    {
        if (!Bound)
        {
            Bound = SDL_BindAudioStream(device, m_Stream);
        }
    }

    /// <summary>Takes the stream off the device; what it has queued and the play position stay.</summary>
    public void Unbind()
    {
        if (Bound)
        {
            SDL_UnbindAudioStream(m_Stream);
            Bound = false;
        }
    }

    /// <summary>Plays <paramref name="clip"/> from <paramref name="startSeconds"/>; null plays nothing.</summary>
    public void Play(DeviceClip? clip, bool loop, double startSeconds = 0)
    {
        SDL_LockAudioStream(m_Stream);
        SDL_ClearAudioStream(m_Stream);
        m_Clip = clip;
        m_Loop = loop;
        m_Playing = clip != null;
        m_Position = 0;
        if (clip != null && startSeconds > 0)
        {
            long frames = (long)(startSeconds * clip.SampleRate);
            m_Position = (int)Math.Min(frames * clip.FrameSize, clip.Data.Length / clip.FrameSize * clip.FrameSize);
        }
        SDL_UnlockAudioStream(m_Stream);
    }

    public void Stop()
    {
        SDL_LockAudioStream(m_Stream);
        m_Playing = false;
        SDL_ClearAudioStream(m_Stream);
        SDL_UnlockAudioStream(m_Stream);
    }

    public void SetLoop(bool loop)
    {
        SDL_LockAudioStream(m_Stream);
        m_Loop = loop;
        SDL_UnlockAudioStream(m_Stream);
    }

    public void SetGain(float gain) => SDL_SetAudioStreamGain(m_Stream, gain);

    /// <summary>Playing and not yet run out: clip data left to feed, or fed data the device has not taken yet.</summary>
    public bool IsPlaying
    {
        get
        {
            SDL_LockAudioStream(m_Stream);
            bool playing = m_Playing && m_Clip != null &&
                ((m_Loop && m_Clip.Data.Length > 0) || m_Position < m_Clip.Data.Length || SDL_GetAudioStreamQueued(m_Stream) > 0);
            SDL_UnlockAudioStream(m_Stream);
            return playing;
        }
    }

    /// <summary>Seconds into the clip of the sound heard next (what is fed minus what still waits in the stream).</summary>
    public double PositionSeconds
    {
        get
        {
            SDL_LockAudioStream(m_Stream);
            double seconds = 0;
            if (m_Clip != null && m_Clip.BytesPerSecond > 0)
            {
                long heard = m_Position - SDL_GetAudioStreamQueued(m_Stream);
                if (heard < 0)
                {
                    heard += m_Clip.Data.Length;
                }
                seconds = Math.Max(0, heard) / (double)m_Clip.BytesPerSecond;
            }
            SDL_UnlockAudioStream(m_Stream);
            return seconds;
        }
    }

    public void Dispose()
    {
        if (m_Self.IsAllocated)
        {
            // Destroying the stream unbinds it and waits out a callback in progress; only then is the handle free.
            SDL_DestroyAudioStream(m_Stream);
            m_Self.Free();
            Bound = false;
        }
    }

    // SDL's audio thread, with the stream lock held. Must not throw or allocate.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnGet(nint userdata, SDL_AudioStream* stream, int additional, int total)
    {
        if (GCHandle.FromIntPtr(userdata).Target is AudioVoice voice)
        {
            voice.Fill(stream, additional);
        }
    }

    private void Fill(SDL_AudioStream* stream, int wanted)
    {
        DeviceClip? clip = m_Clip;
        if (!m_Playing || clip == null || wanted <= 0)
        {
            return;
        }
        int frame = clip.FrameSize;
        int length = clip.Data.Length / frame * frame;
        // Whole frames only: SDL refuses partial ones.
        int left = (wanted + frame - 1) / frame * frame;
        fixed (byte* data = clip.Data)
        {
            while (left > 0)
            {
                if (m_Position >= length)
                {
                    if (!m_Loop || length == 0)
                    {
                        return;
                    }
                    m_Position = 0;
                }
                int n = Math.Min(left, length - m_Position);
                SDL_PutAudioStreamData(stream, (nint)(data + m_Position), n);
                m_Position += n;
                left -= n;
            }
        }
    }
}
