namespace Cradle.Engine.Audio;

/// <summary>
/// A clip converted to the device's rate and channel layout (32-bit float, interleaved), made once per clip
/// and device format. Read-only once made, so the audio thread reads it without a lock.
/// </summary>
internal sealed class DeviceClip(byte[] data, int sampleRate, int channels)
{
    public byte[] Data { get; } = data;

    public int SampleRate { get; } = sampleRate;

    public int Channels { get; } = channels;

    public int FrameSize => Channels * sizeof(float);

    /// <summary>Bytes of one second of sound.</summary>
    public int BytesPerSecond => SampleRate * FrameSize;
}
