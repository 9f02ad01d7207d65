using Cradle.Engine.Audio;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;

namespace Cradle.Host;

/// <summary>
/// Sound effects on ten channels with exclusive groups, and one looping music track. Sounds are named by
/// asset file name; each playing sound holds an instance of its asset, released as soon as the sound has
/// ended or been stopped, so that assets no longer heard unload. A source's clip is always cleared before
/// the instance that holds it is released. Main thread only.
/// </summary>
public static unsafe partial class AudioManager
{
    public const int ChannelCount = 10;

    /// <summary>The music source; looping.</summary>
    internal static AudioSource? m_Music;

    /// <summary>The instance of the current music asset, or none.</summary>
    internal static PrefabObject? m_MusicObject;

    /// <summary>The sound-effect channels; the records are made by <see cref="Initialize"/>.</summary>
    public static readonly AudioInfo[] m_Audio = new AudioInfo[ChannelCount];

    /// <summary>Makes the eleven sources on the scene camera's node. Before it, every call does nothing.</summary>
    public static void Initialize()
    {
        // The Launcher sits on the scene camera; a scene without one still gets sound.
        Node node = Camera.Main?.Node ?? new Node("Audio");
        m_Music = node.AddComponent(new AudioSource { Loop = true });
        for (int i = 0; i < ChannelCount; i++)
        {
            m_Audio[i] = new AudioInfo { m_Audio = node.AddComponent(new AudioSource { Loop = false }) };
        }
    }

    /// <summary>Frame step: releases the instances of effects that have ended.</summary>
    public static void Update()
    {
        if (m_Music == null)
        {
            return;
        }
        foreach (AudioInfo info in m_Audio)
        {
            if (info.m_Object != null && !info.m_Audio.IsPlaying)
            {
                Release(info);
            }
        }
    }

    /// <summary>Starts an effect on the first idle channel; a non-zero group first silences its older sounds.</summary>
    public static void PlayAudio(string? strFileName, float fVolume, int nExclusiveID)
    {
        if (m_Music == null)
        {
            return;
        }
        if (nExclusiveID != 0)
        {
            foreach (AudioInfo info in m_Audio)
            {
                if (info.m_nExclusiveID == nExclusiveID && info.m_Audio.IsPlaying)
                {
                    info.m_Audio.Stop();
                    info.m_Audio.Clip = null;
                }
            }
        }
        AudioInfo? free = null;
        foreach (AudioInfo info in m_Audio)
        {
            if (!info.m_Audio.IsPlaying)
            {
                free = info;
                break;
            }
        }
        if (free != null)
        {
            if (free.m_Object != null)
            {
                Release(free);
            }
            free.m_Object = Create(strFileName);
            if (AudioInstances.GetClip(free.m_Object) is AudioClip clip)
            {
                free.m_nExclusiveID = nExclusiveID;
                free.m_Audio.Volume = fVolume;
                free.m_Audio.Clip = clip;
                free.m_Audio.Play();
            }
            else
            {
                free.m_Object?.Destroy();
                free.m_Object = null;
            }
        }
        if (nExclusiveID != 0)
        {
            // Silenced members give up their instances; their clips were cleared above.
            foreach (AudioInfo info in m_Audio)
            {
                if (info.m_nExclusiveID == nExclusiveID && info.m_Object != null && !info.m_Audio.IsPlaying)
                {
                    info.m_Object.Destroy();
                    info.m_Object = null;
                }
            }
        }
    }

    /// <summary>Starts the music, restarts it (same name) or replaces it.</summary>
    public static void PlayMusic(string? strFileName, float fVolume)
    {
        if (m_Music == null)
        {
            return;
        }
        if (m_MusicObject != null)
        {
            if (AudioInstances.IsNamed(m_MusicObject, strFileName))
            {
                m_Music.Volume = fVolume;
                m_Music.Stop();
                m_Music.Play();
                return;
            }
            // The source plays on until the new clip replaces the old one below.
            m_MusicObject.Destroy();
            m_MusicObject = null;
        }
        m_MusicObject = Create(strFileName);
        if (AudioInstances.GetClip(m_MusicObject) is AudioClip clip)
        {
            m_Music.Volume = fVolume;
            m_Music.Clip = clip;
            m_Music.Play();
            return;
        }
        m_MusicObject?.Destroy();
        m_MusicObject = null;
        // No new clip replaces the old one, whose instance is gone: the music must not play on from it.
        m_Music.Stop();
        m_Music.Clip = null;
    }

    /// <summary>Music volume (<paramref name="bIsMusic"/> ≥ 1) or that of all ten channels until each one's next play.</summary>
    public static void SetVolume(float fVolume, int bIsMusic)
    {
        if (m_Music == null)
        {
            return;
        }
        if (bIsMusic >= 1)
        {
            m_Music.Volume = fVolume;
            return;
        }
        foreach (AudioInfo info in m_Audio)
        {
            info.m_Audio.Volume = fVolume;
        }
    }

    /// <summary>Switches the music source off or on (its clip stays); effects end either way.</summary>
    public static void Pause(int bPause)
    {
        if (m_Music == null)
        {
            return;
        }
        bool on = bPause == 0;
        m_Music.Enabled = on;
        foreach (AudioInfo info in m_Audio)
        {
            if (info.m_Object != null)
            {
                info.m_Audio.Stop();
                Release(info);
            }
            info.m_Audio.Enabled = on;
        }
    }

    /// <summary>Null: all effects. Empty or the music's name: the music only. Otherwise: the effects of that name.</summary>
    public static void Stop(string? strFileName)
    {
        if (m_Music == null)
        {
            return;
        }
        if (strFileName == null)
        {
            foreach (AudioInfo info in m_Audio)
            {
                if (info.m_Object != null)
                {
                    info.m_Audio.Stop();
                    Release(info);
                }
            }
            return;
        }
        if (m_MusicObject != null && (strFileName.Length == 0 || AudioInstances.IsNamed(m_MusicObject, strFileName)))
        {
            m_Music.Stop();
            m_Music.Clip = null;
            m_MusicObject.Destroy();
            m_MusicObject = null;
            return;
        }
        foreach (AudioInfo info in m_Audio)
        {
            if (info.m_Object != null && AudioInstances.IsNamed(info.m_Object, strFileName))
            {
                info.m_Audio.Stop();
                Release(info);
            }
        }
    }

    /// <summary>Every effect stopped, sound unpaused, volumes and groups as Initialize left them; the sources stay.</summary>
    internal static void ResetPlayback()
    {
        Pause(0);
        Stop("");
        if (m_Music != null)
        {
            m_Music.Volume = 1f;
            foreach (AudioInfo info in m_Audio)
            {
                info.m_Audio.Volume = 1f;
                info.m_nExclusiveID = 0;
            }
        }
    }

    /// <summary>Forgets every source and instance without releasing them (tests start from a fresh scene).</summary>
    internal static void Reset()
    {
        // The sources come off their node, so a later Initialize does not stack a second set.
        if (m_Music != null)
        {
            m_Music.Stop();
            m_Music.Node.RemoveComponent(m_Music);
        }
        foreach (AudioInfo? info in m_Audio)
        {
            info?.m_Audio.Stop();
            info?.m_Audio.Node.RemoveComponent(info.m_Audio);
        }
        m_Music = null;
        m_MusicObject = null;
        Array.Clear(m_Audio);
        AudioInstances.Reset();
    }

    // An absent name names no asset: nothing is created, as for a name that is not a sound.
    private static PrefabObject? Create(string? strFileName) =>
        strFileName == null ? null : AudioInstances.Create(strFileName);

    private static void Release(AudioInfo info)
    {
        info.m_Audio.Clip = null;
        info.m_Object!.Destroy();
        info.m_Object = null;
    }
}
