/*
 * Plays generated tones through AudioSource and checks what comes out and how long it lasts. The
 * constructor selects SDL's disk driver by hints, which a test may override before it calls
 * AudioDevice.Open. The mixing test closes the device, reads the raw file back and measures single
 * frequencies in it; the others use a silent driver or no device at all and check only timing.
 * Cleanup closes the device and resets the hints, which are global to the process.
 */
using System.Diagnostics;
using System.Numerics;
using Cradle.Engine;
using Cradle.Engine.Audio;
using Cradle.Engine.Scene;
using Cradle.Tests.Support;
using SDL;
using Xunit;
using static SDL.SDL3;

namespace Cradle.Tests.Audio;

/// <summary>
/// Sources on a real SDL device. SDL's disk audio driver writes the device's mixed output to a raw file in
/// real time; the samples are read back.
/// </summary>
public sealed class AudioDeviceTests : HostTest
{
    /// <summary>
    /// The process id keeps test runs going on at the same time from writing to one file.
    /// </summary>
    private readonly string m_Output = Path.Combine(Path.GetTempPath(), $"cradle-disk-audio-{Environment.ProcessId}.raw");

    public AudioDeviceTests()
    {
        // Hints are read when the audio subsystem starts and the device opens.
        Hint(SDL_HINT_AUDIO_DRIVER, "disk");
        Hint(SDL_HINT_AUDIO_DISK_OUTPUT_FILE, m_Output);
    }

    // Over any SDL_AUDIO_* variable the environment sets.
    private static void Hint(ReadOnlySpan<byte> name, string value) => SDL_SetHintWithPriority(name, value, SDL_HintPriority.SDL_HINT_OVERRIDE);

    /// <summary>
    /// The device is closed first, so that the driver no longer holds the file when it is deleted.
    /// </summary>
    protected override void Cleanup()
    {
        AudioDevice.Close();
        SDL_ResetHint(SDL_HINT_AUDIO_DRIVER);
        SDL_ResetHint(SDL_HINT_AUDIO_DISK_OUTPUT_FILE);
        File.Delete(m_Output);
    }

    /// <summary>A sine of 0.8 amplitude on every channel.</summary>
    private static AudioClip Tone(double hz, int rate, int channels, double seconds)
    {
        int frames = (int)(rate * seconds);
        var samples = new float[frames * channels];
        for (int i = 0; i < frames; i++)
        {
            float v = (float)(0.8 * Math.Sin(2 * Math.PI * hz * i / rate));
            for (int c = 0; c < channels; c++)
            {
                samples[i * channels + c] = v;
            }
        }
        return new AudioClip($"{hz} Hz", rate, channels, samples);
    }

    /// <summary>Amplitude of the <paramref name="hz"/> component of one channel over a window.</summary>
    private static double Amplitude(float[] data, int channels, int rate, int channel, int start, int frames, double hz)
    {
        // Correlates the channel with a rotating unit vector at hz. A sine of amplitude A sums to
        // A * frames / 2 in magnitude, hence the factor 2 on return.
        Complex sum = 0;
        for (int i = 0; i < frames; i++)
        {
            sum += data[(start + i) * channels + channel] * Complex.FromPolarCoordinates(1, -2 * Math.PI * hz * i / rate);
        }
        return 2 * sum.Magnitude / frames;
    }

    /// <summary>The format the driver writes: the physical device's.</summary>
    private static unsafe SDL_AudioFormat FileFormat()
    {
        SDL_AudioSpec spec;
        int frames;
        Assert.True(SDL_GetAudioDeviceFormat(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec, &frames));
        return spec.format;
    }

    private static float[] ReadSamples(string path, SDL_AudioFormat format)
    {
        byte[] bytes = File.ReadAllBytes(path);
        switch (format)
        {
            case SDL_AudioFormat.SDL_AUDIO_S16LE:
                // Integer samples are divided by their full scale, so that every format ends up in
                // the range -1 to 1.
                return Enumerable.Range(0, bytes.Length / 2).Select(i => BitConverter.ToInt16(bytes, i * 2) / 32768f).ToArray();
            case SDL_AudioFormat.SDL_AUDIO_S32LE:
                return Enumerable.Range(0, bytes.Length / 4).Select(i => (float)(BitConverter.ToInt32(bytes, i * 4) / 2147483648.0)).ToArray();
            case SDL_AudioFormat.SDL_AUDIO_F32LE:
                return Enumerable.Range(0, bytes.Length / 4).Select(i => BitConverter.ToSingle(bytes, i * 4)).ToArray();
            default:
                Assert.Fail($"The disk driver writes {format}, which this test does not read.");
                return [];
        }
    }

    [Fact]
    public void Two_tones_are_heard_mixed_at_their_volumes()
    {
        Assert.True(AudioDevice.Open(), "the disk audio driver did not open");
        int rate = AudioDevice.SampleRate;
        int channels = AudioDevice.Channels;
        // Rate, channel count and format are read while the device is open, since they are needed
        // after it is closed.
        SDL_AudioFormat format = FileFormat();
        var node = new Node("speakers");
        // One clip is converted in rate, the other in layout.
        AudioSource low = node.AddComponent(new AudioSource { Clip = Tone(500, 22050, 2, 0.6), Volume = 0.5f });
        AudioSource high = node.AddComponent(new AudioSource { Clip = Tone(1250, 48000, 1, 0.6), Volume = 0.25f });
        low.Play();
        high.Play();
        Assert.True(low.IsPlaying && high.IsPlaying);
        var clock = Stopwatch.StartNew();
        while (low.IsPlaying || high.IsPlaying)
        {
            Assert.True(clock.Elapsed.TotalSeconds < 10, "the tones never ran out");
            Thread.Sleep(10);
        }
        // Closing ends the writing, so the file is complete before it is read.
        AudioDevice.Close();

        float[] data = ReadSamples(m_Output, format);
        int onset = Array.FindIndex(data, s => Math.Abs(s) > 0.01f) / channels;
        Assert.True(onset >= 0, "nothing was heard");
        // Skips a tenth of a second after the onset and measures three tenths, ending well inside
        // the 0.6 second tones. At 48000 Hz that is 14400 frames, which hold 150, 375 and 240
        // whole cycles of 500, 1250 and 800 Hz, so the tones do not leak into each other's result.
        int start = onset + rate / 10, frames = rate * 3 / 10;
        Assert.True(data.Length / channels >= start + frames, $"only {data.Length / channels} frames were written");
        for (int channel = 0; channel < channels; channel++)
        {
            // Tone amplitude times source volume, within 3 percent: about 0.4 here and 0.2 for the
            // other tone.
            Assert.InRange(Amplitude(data, channels, rate, channel, start, frames, 500), 0.8 * 0.5 * 0.97, 0.8 * 0.5 * 1.03);
            Assert.InRange(Amplitude(data, channels, rate, channel, start, frames, 1250), 0.8 * 0.25 * 0.97, 0.8 * 0.25 * 1.03);
            // Nothing else: the mix is the two tones.
            Assert.InRange(Amplitude(data, channels, rate, channel, start, frames, 800), 0, 0.01);
        }
    }

    [Fact]
    public void A_disabled_stream_keeps_its_place_and_resumes()
    {
        // Replaces the disk driver chosen by the constructor; this must come before Open.
        Hint(SDL_HINT_AUDIO_DRIVER, "dummy");
        Assert.True(AudioDevice.Open(), "the dummy audio driver did not open");
        AudioSource source = new Node("speaker").AddComponent(new AudioSource { Clip = Tone(440, 48000, 1, 0.3) });
        source.Play();
        source.Enabled = false;
        Assert.True(source.IsPlaying);
        // Twice the clip's length: a stream that kept running while disabled would have ended by
        // now.
        Thread.Sleep(600);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0, 0.1);
        source.Enabled = true;
        var clock = Stopwatch.StartNew();
        while (source.IsPlaying)
        {
            Assert.True(clock.Elapsed.TotalSeconds < 5, "the clip never ran out");
            Thread.Sleep(10);
        }
        // At least half of the 0.3 second clip must still have been left to play after the resume.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.15, 5);
    }

    [Fact]
    public void Without_a_device_sources_keep_time()
    {
        Hint(SDL_HINT_AUDIO_DRIVER, "no-such-driver");
        // An unknown driver name makes opening fail, so the source has to follow the frame clock,
        // which the test sets by hand.
        Assert.False(AudioDevice.Open());
        Assert.False(AudioDevice.IsOpen);
        Time.BeginFrame(0);
        AudioSource source = new Node("speaker").AddComponent(new AudioSource { Clip = Tone(440, 48000, 1, 0.3) });
        source.Play();
        // The clip lasts 0.3 seconds, so it still plays at 0.2 and has ended at 0.4.
        Time.BeginFrame(0.2);
        Assert.True(source.IsPlaying);
        Time.BeginFrame(0.4);
        Assert.False(source.IsPlaying);
    }
}
