namespace Cradle.Engine.Audio;

/// <summary>Decoded PCM: interleaved 32-bit float samples in −1..1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        if (sampleRate < 1 || channels is < 1 or > 8)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Audio format {sampleRate} Hz × {channels} channels is not supported.");
        }
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    public float[] Samples { get; }

    public int Frames => Samples.Length / Channels;

    public float Length => (float)Frames / SampleRate;

    /// <summary>The clip in the device's format, made once by the audio device (owned by it).</summary>
    public object? DeviceData { get; set; }
}
