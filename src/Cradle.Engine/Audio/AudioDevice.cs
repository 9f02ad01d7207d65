using Cradle.Engine.Logging;
using Cradle.Engine.Platform;
using Microsoft.Extensions.Logging;
using SDL;
using static SDL.SDL3;

namespace Cradle.Engine.Audio;

/// <summary>
/// The one playback device. Every <see cref="AudioSource"/> gets an SDL audio stream bound to it while the
/// source is active, and SDL mixes the bound streams on its audio thread. Clips are converted to the
/// device's rate and channel layout once, when first given to a source. Main thread only.
/// <para>
/// When no device can be opened (no driver, no hardware) the engine runs on without sound: sources keep time
/// by <see cref="Clock"/> so that they stop reporting playing when their clip has run out.
/// </para>
/// </summary>
public static unsafe class AudioDevice
{
    private static readonly ILogger s_Log = EngineLog.For("Audio");
    private static readonly List<AudioSource> s_Sources = [];
    private static readonly FrameStep s_Step = new();
    private static SDL_AudioDeviceID s_Device;
    private static SDL_AudioSpec s_Spec;
    private static bool s_StepAdded;

    public static bool IsOpen => s_Device != 0;

    /// <summary>The device's sample rate; 0 without a device.</summary>
    public static int SampleRate => IsOpen ? s_Spec.freq : 0;

    /// <summary>The device's channel count; 0 without a device.</summary>
    public static int Channels => IsOpen ? s_Spec.channels : 0;

    /// <summary>Silences the device without stopping anything (the host re-running a session); no effect without a device.</summary>
    public static bool Muted
    {
        get => s_Muted;
        set
        {
            s_Muted = value;
            if (IsOpen)
            {
                SDL_SetAudioDeviceGain(s_Device, value ? 0f : 1f);
            }
        }
    }

    private static bool s_Muted;

    /// <summary>The clock sources keep time by without a device: unscaled real time at the start of the frame.</summary>
    internal static double Clock => Time.RealTime;

    /// <summary>
    /// Starts SDL's audio subsystem and opens the default playback device; SDL hints for the driver must be
    /// set before. Also puts the audio step into the frame loop. Returns false, after a warning, when there
    /// is no device.
    /// </summary>
    public static bool Open()
    {
        if (!s_StepAdded)
        {
            GameLoop.AddSystem(s_Step);
            s_StepAdded = true;
        }
        if (IsOpen)
        {
            return true;
        }
        AlsaMessages.Install();
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            s_Log.LogWarning("No audio ({Error}); sounds keep time without being heard", SDL_GetError());
            return false;
        }
        SDL_AudioDeviceID device = SDL_OpenAudioDevice(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, null);
        if (device == 0)
        {
            s_Log.LogWarning("No audio device ({Error}); sounds keep time without being heard", SDL_GetError());
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            return false;
        }
        SDL_AudioSpec spec;
        int frames;
        if (!SDL_GetAudioDeviceFormat(device, &spec, &frames) || spec.freq <= 0 || spec.channels <= 0)
        {
            s_Log.LogWarning("The audio device gave no format ({Error}); sounds keep time without being heard", SDL_GetError());
            SDL_CloseAudioDevice(device);
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            return false;
        }
        s_Device = device;
        // SDL mixes in float; streams take the device's rate and layout so the mix only applies gain.
        s_Spec = new SDL_AudioSpec { format = SDL_AUDIO_F32, channels = spec.channels, freq = spec.freq };
        s_Log.LogInformation("Audio on {Driver}: {Rate} Hz, {Channels} channels", SDL_GetCurrentAudioDriver(), spec.freq, spec.channels);
        for (int i = 0; i < s_Sources.Count; i++)
        {
            AttachVoice(s_Sources[i]);
        }
        return true;
    }

    /// <summary>Closes the device; the sources go on keeping time without it. Before SDL quits.</summary>
    public static void Close()
    {
        if (s_StepAdded)
        {
            GameLoop.RemoveSystem(s_Step);
            s_StepAdded = false;
        }
        if (!IsOpen)
        {
            return;
        }
        for (int i = 0; i < s_Sources.Count; i++)
        {
            s_Sources[i].Detach();
        }
        SDL_CloseAudioDevice(s_Device);
        s_Device = 0;
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
    }

    /// <summary>The audio step of the frame: applies sources' changes of activity (enabled flag, node active).</summary>
    public static void Update()
    {
        for (int i = 0; i < s_Sources.Count; i++)
        {
            s_Sources[i].Sync();
        }
    }

    /// <summary>The clip in the device format, made on first use and kept on the clip; null without a device.</summary>
    internal static DeviceClip? Prepare(AudioClip clip)
    {
        if (!IsOpen)
        {
            return null;
        }
        if (clip.DeviceData is DeviceClip made && made.SampleRate == s_Spec.freq && made.Channels == s_Spec.channels)
        {
            return made;
        }
        byte[] data = [];
        int bytes = clip.Frames * clip.Channels * sizeof(float);
        if (bytes > 0)
        {
            var src = new SDL_AudioSpec { format = SDL_AUDIO_F32, channels = clip.Channels, freq = clip.SampleRate };
            SDL_AudioSpec dst = s_Spec;
            byte* converted = null;
            int length = 0;
            bool ok;
            fixed (float* samples = clip.Samples)
            {
                ok = SDL_ConvertAudioSamples(&src, (byte*)samples, bytes, &dst, &converted, &length);
            }
            if (!ok)
            {
                s_Log.LogError("Clip '{Name}' could not be converted to the device format: {Error}", clip.Name, SDL_GetError());
                return null;
            }
            data = new ReadOnlySpan<byte>(converted, length).ToArray();
            SDL_free(converted);
        }
        var result = new DeviceClip(data, s_Spec.freq, s_Spec.channels);
        clip.DeviceData = result;
        return result;
    }

    internal static void Register(AudioSource source)
    {
        s_Sources.Add(source);
        if (IsOpen)
        {
            AttachVoice(source);
        }
    }

    internal static void Unregister(AudioSource source) => s_Sources.Remove(source);

    internal static void Bind(AudioVoice voice)
    {
        if (IsOpen)
        {
            voice.Bind(s_Device);
        }
    }

    private static void AttachVoice(AudioSource source)
    {
        AudioVoice? voice = AudioVoice.Create(s_Spec);
        if (voice == null)
        {
            s_Log.LogError("No audio stream for a source ({Error}); it keeps time without being heard", SDL_GetError());
            return;
        }
        source.Attach(voice);
    }

    private sealed class FrameStep : IFrameSystem
    {
        public void Advance(float deltaTime) => Update();
    }
}
