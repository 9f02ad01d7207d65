/*
 * Turns the bytes of a sound file into an AudioClip of interleaved float samples. Read picks the
 * path from the leading bytes, not from the name, which serves only for messages and the clip. The
 * WAV path walks the chunks for the format and data, then DecodePcm scales the samples; the Ogg
 * path checks the codec in the first packet and leaves decoding to NVorbis. Both paths bound the
 * channel count and the number of samples, and refuse input with an ArchiveException.
 */
using System.Buffers.Binary;
using Cradle.Engine.Archives;
using Cradle.Engine.Audio;
using NVorbis;

namespace Cradle.Engine.Assets;

/// <summary>WAV (PCM 8/16/24/32-bit, float 32-bit) and Ogg Vorbis to float PCM.</summary>
public static class AudioReader
{
    public static AudioClip Read(byte[] bytes, string name)
    {
        if (IsWav(bytes))
        {
            return ReadWav(bytes, name);
        }
        if (IsOgg(bytes))
        {
            return ReadOgg(bytes, name);
        }
        string what = Sniffed(bytes) is string other ? $"is {other}, which Cradle does not read" : "is neither WAV nor Ogg";
        throw new ArchiveException($"audio '{name}' {what} (WAV or Ogg Vorbis)");
    }

    // Names what people most often bring instead, so the refusal says what the file is.
    private static string? Sniffed(ReadOnlySpan<byte> b) => b switch
    {
        _ when b.StartsWith("ID3"u8) || (b.Length >= 2 && b[0] == 0xFF && (b[1] & 0xE6) is 0xE2 or 0xE4 or 0xE6) => "MP3",
        _ when b.StartsWith("fLaC"u8) => "FLAC",
        _ when b.Length >= 12 && b.StartsWith("FORM"u8) && b[8..12].SequenceEqual("AIFF"u8) => "AIFF",
        _ => null,
    };

    public static bool IsWav(ReadOnlySpan<byte> b) => b.Length >= 12 && b[..4].SequenceEqual("RIFF"u8) && b[8..12].SequenceEqual("WAVE"u8);

    public static bool IsOgg(ReadOnlySpan<byte> b) => b.Length >= 4 && b[..4].SequenceEqual("OggS"u8);

    private static AudioClip ReadWav(byte[] bytes, string name)
    {
        ReadOnlySpan<byte> b = bytes;
        int format = 0, channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        // IsWav has already matched the 12-byte RIFF header, so the first chunk starts here. The
        // loop needs 8 more bytes for each chunk's id and size.
        int pos = 12;
        while (pos + 8 <= b.Length)
        {
            ReadOnlySpan<byte> id = b.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(pos + 4, 4));
            int body = pos + 8;
            long available = b.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                // The fields read below end at byte 16 of the chunk, and the size must also fit in
                // what is left of the file.
                if (size < 16 || size > available)
                {
                    throw new ArchiveException($"audio '{name}' has a bad fmt chunk");
                }
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 14, 2));
                if (format == 0xFFFE && size >= 26)
                {
                    // WAVE_FORMAT_EXTENSIBLE: the sub-format's first two bytes are the real format tag.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 24, 2));
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    throw new ArchiveException($"audio '{name}' has data before its format");
                }
                // Writers that stream leave the size unset; take what is there.
                int length = (int)Math.Min(size, available);
                // The first data chunk ends the walk; chunks after it are not read.
                return DecodePcm(b.Slice(body, length), format, channels, rate, bits, name);
            }
            // Chunks are padded to an even length: a body at 20 with size 5 puts the next chunk at
            // 26. The sum is done in long and clamped to the file's end, so a huge size ends the
            // loop instead of wrapping to a negative position.
            pos = (int)Math.Min(b.Length, body + (long)size + (size & 1));
        }
        throw new ArchiveException($"audio '{name}' has no data chunk");
    }

    private static AudioClip DecodePcm(ReadOnlySpan<byte> data, int format, int channels, int rate, int bits, string name)
    {
        // This has to come before the sample count below, which divides by the channel count.
        if (channels is < 1 or > 8 || rate is < 1 or > 384000)
        {
            throw new ArchiveException($"audio '{name}' has {channels} channels at {rate} Hz");
        }
        // Format tag 1 is integer PCM and 3 is IEEE float. Past the next check bits is 8, 16, 24
        // or 32, so the width in bytes is never zero.
        bool isFloat = format == 3 && bits == 32;
        if (!isFloat && !(format == 1 && bits is 8 or 16 or 24 or 32))
        {
            string encoding = format switch
            {
                1 => $"{bits}-bit PCM",
                2 => "Microsoft ADPCM",
                3 => $"{bits}-bit float",
                6 => "A-law",
                7 => "µ-law",
                0x11 => "IMA ADPCM",
                0x55 => "MP3",
                _ => $"format {format} ({bits} bits)",
            };
            throw new ArchiveException($"audio '{name}' is {encoding} WAV, which Cradle does not decode (8-, 16-, 24- or 32-bit PCM or 32-bit float)");
        }
        int width = bits / 8;
        // Integer division drops a partial sample, then a partial frame. For 16-bit stereo, 11
        // bytes give 5 samples, 2 frames and so a count of 4.
        long count = data.Length / width / channels * channels;
        if (count > ArchiveLimits.MaxAudioSamples)
        {
            throw new ArchiveException($"audio '{name}' has {count} samples (limit {ArchiveLimits.MaxAudioSamples})");
        }
        var samples = new float[count];
        for (int i = 0; i < samples.Length; i++)
        {
            ReadOnlySpan<byte> s = data.Slice(i * width, width);
            // Integers are scaled to -1 up to just under 1. 8-bit WAV is unsigned around 128, so 0
            // becomes -1 and 128 becomes 0. The 24-bit case loads its bytes into the top of an int
            // and shifts back down to extend the sign: 00 00 80 becomes -8388608, hence -1.
            samples[i] = isFloat ? BinaryPrimitives.ReadSingleLittleEndian(s) : width switch
            {
                1 => (s[0] - 128) / 128f,
                2 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                3 => ((s[0] << 8 | s[1] << 16 | s[2] << 24) >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return new AudioClip(name, rate, channels, samples);
    }

    private static AudioClip ReadOgg(byte[] bytes, string name)
    {
        // Ogg holds other codecs too (.oga is often Opus or FLAC); say which rather than "not valid Vorbis".
        string? codec = OggCodec(bytes);
        // A null codec means the first page was too short to tell, so the decoder gets to judge
        // the file.
        if (codec != null && codec != "Vorbis")
        {
            throw new ArchiveException($"audio '{name}' is Ogg {codec}, which Cradle does not decode (Ogg Vorbis only)");
        }
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            int channels = reader.Channels;
            if (channels is < 1 or > 8 || reader.SampleRate < 1)
            {
                throw new ArchiveException($"audio '{name}' has {channels} channels at {reader.SampleRate} Hz");
            }
            // TotalSamples counts per channel, while the limit applies to all channels together:
            // 44100 in stereo makes 88200.
            long declared = reader.TotalSamples * channels;
            if (declared > ArchiveLimits.MaxAudioSamples)
            {
                throw new ArchiveException($"audio '{name}' declares {declared} samples (limit {ArchiveLimits.MaxAudioSamples})");
            }
            // The declared length comes from the last page and may be wrong; grow within the limit.
            var samples = new List<float>((int)Math.Max(0, declared));
            // A multiple of the channel count, so the buffer holds whole frames.
            var buffer = new float[4096 * channels];
            int n;
            while ((n = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                // Tested before appending, so the list never grows past the limit; the cast keeps
                // the sum from overflowing an int.
                if (samples.Count + (long)n > ArchiveLimits.MaxAudioSamples)
                {
                    throw new ArchiveException($"audio '{name}' decodes beyond {ArchiveLimits.MaxAudioSamples} samples");
                }
                samples.AddRange(buffer.AsSpan(0, n));
            }
            return new AudioClip(name, reader.SampleRate, channels, samples.ToArray());
        }
        catch (Exception e) when (e is not ArchiveException and not OutOfMemoryException)
        {
            // Decoder failures of other types become an ArchiveException here, while the limit
            // errors thrown above pass through with their own message.
            throw new ArchiveException($"audio '{name}' is not valid Ogg Vorbis ({e.Message})");
        }
    }

    // The codec of the first logical stream, from its first packet; null when the first page is cut short.
    private static string? OggCodec(ReadOnlySpan<byte> b)
    {
        if (b.Length < 27)
        {
            return null;
        }
        // An Ogg page header has 27 fixed bytes, the last giving the length of the segment table
        // that follows. With one segment the packet starts at 28, and 36 bytes are needed to read
        // its first 8.
        int segments = b[26];
        int packet = 27 + segments;
        if (b.Length < packet + 8)
        {
            return null;
        }
        ReadOnlySpan<byte> head = b.Slice(packet, 8);
        // Vorbis, FLAC and Theora put a type byte before their name, so those compare from index
        // 1; Opus and Speex start with the name.
        return head switch
        {
            _ when head[1..7].SequenceEqual("vorbis"u8) => "Vorbis",
            _ when head.SequenceEqual("OpusHead"u8) => "Opus",
            _ when head[1..5].SequenceEqual("FLAC"u8) => "FLAC",
            _ when head.SequenceEqual("Speex   "u8) => "Speex",
            _ when head[1..7].SequenceEqual("theora"u8) => "Theora video",
            _ => "with an unknown codec",
        };
    }
}
