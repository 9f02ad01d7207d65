/*
 * Makes sound files with external tools, packs them through PackAndLoad and checks either the
 * decoded samples or the error text. For accepted sounds the theory receives a key of s_Sounds,
 * runs that case's Make on the input path and compares the loaded clip with SoxDecode's reading of
 * the same file. Refused sounds are described by tool options, and must fail with a message naming
 * the encoding and leave no archive. The last test compares the command line's warning and error
 * output exactly. The tools behind MachineTools have to be installed for these tests to pass.
 */
using System.IO.Compression;
using Cradle.Engine.Audio;
using Cradle.Pack;
using Cradle.Tests.Support;

namespace Cradle.Tests.Pack;

/// <summary>
/// Sounds as sox, oggenc and ffmpeg write them, packed and loaded as the host loads them; every sample is
/// compared with what sox itself decodes from the same file.
/// </summary>
public sealed class SoundToolInputTests : PackScratch
{
    private const int Rate = 22050;

    /// <summary>
    /// File is the name the input is given and Stored the extension its archive entry must have;
    /// the two differ where the name does not match the content. Tolerance is the largest absolute
    /// difference allowed for any sample.
    /// </summary>
    private sealed record SoundCase(string File, Action<string> Make, int Channels, string Stored, float Tolerance);

    // A quarter second, a different tone on each channel so swapped or mixed channels show.
    private static string[] Tones(int channels) => ["synth", "0.25", .. Enumerable.Range(0, channels).SelectMany(c => new[] { "sine", $"{330 + 110 * c}" })];

    /// <summary>
    /// Returns a delegate, so nothing is written until a test calls it with a path. The encoding
    /// options stand before the output path because sox applies format options to the file that
    /// follows them. Six channels get tones from 330 to 880 Hz in steps of 110.
    /// </summary>
    private static Action<string> SoxWav(int channels, params string[] encoding) =>
        path => MachineTools.Sox(["-n", "-r", $"{Rate}", "-c", $"{channels}", .. encoding, "-t", "wav", path, .. Tones(channels)]);

    private static Action<string> Oggenc(int channels) => path =>
    {
        // The suffix keeps the source apart from the output even when the Ogg file is itself named
        // .wav: "theme.wav" is made from "theme.wav.source.wav".
        string wav = path + ".source.wav";
        SoxWav(channels, "-b", "16")(wav);
        MachineTools.Oggenc(["-q", "4", "-o", path, wav]);
    };

    /// <summary>
    /// The explicit -t ogg fixes the format, so the extension of the path does not matter.
    /// </summary>
    private static Action<string> SoxOgg(int channels) => path =>
        MachineTools.Sox(["-n", "-r", $"{Rate}", "-c", $"{channels}", "-t", "ogg", path, .. Tones(channels)]);

    /// <summary>
    /// The keys serve as test case names and must differ, since a repeated key in this initializer
    /// silently replaces the earlier case. Both sides decode the same file, so the loss from Vorbis
    /// encoding does not count; the Ogg cases still get a wider tolerance than the WAV cases, 2e-3
    /// against 1e-6.
    /// </summary>
    private static readonly Dictionary<string, SoundCase> s_Sounds = new()
    {
        ["WAV 16-bit mono"] = new("click.wav", SoxWav(1, "-b", "16"), 1, ".wav", 1e-6f),
        ["WAV 16-bit stereo"] = new("click.wav", SoxWav(2, "-b", "16"), 2, ".wav", 1e-6f),
        ["WAV 8-bit"] = new("click.wav", SoxWav(1, "-b", "8", "-e", "unsigned"), 1, ".wav", 1e-6f),
        ["WAV 24-bit stereo (extensible)"] = new("click.wav", SoxWav(2, "-b", "24"), 2, ".wav", 1e-6f),
        ["WAV 32-bit integer (extensible)"] = new("click.wav", SoxWav(1, "-b", "32", "-e", "signed"), 1, ".wav", 1e-6f),
        ["WAV 32-bit float"] = new("click.wav", SoxWav(1, "-b", "32", "-e", "floating-point"), 1, ".wav", 1e-6f),
        ["WAV 5.1 (extensible)"] = new("click.wav", SoxWav(6, "-b", "16"), 6, ".wav", 1e-6f),
        ["WAV 5.1 float (extensible)"] = new("click.wav", SoxWav(6, "-b", "32", "-e", "floating-point"), 6, ".wav", 1e-6f),
        ["WAV written to a pipe (sizes unset)"] = new("click.wav", path =>
        {
            // A WAV header holds sizes that are known only at the end, and a pipe cannot be
            // rewound to fill them in. The sound is therefore made as a normal file first and then
            // sent through a pipe to the real input path.
            string wav = path + ".source.wav";
            SoxWav(1, "-b", "16")(wav);
            MachineTools.SoxThroughPipe(path, wav, "-t", "wav", "-");
        }, 1, ".wav", 1e-6f),
        ["Ogg Vorbis from oggenc, mono"] = new("theme.ogg", Oggenc(1), 1, ".ogg", 2e-3f),
        ["Ogg Vorbis from oggenc, stereo, .oga"] = new("theme.oga", Oggenc(2), 2, ".ogg", 2e-3f),
        ["Ogg Vorbis from sox, stereo"] = new("theme.ogg", SoxOgg(2), 2, ".ogg", 2e-3f),
        ["Ogg Vorbis from sox, mono, .oga"] = new("theme.oga", SoxOgg(1), 1, ".ogg", 2e-3f),
        ["a WAV named .ogg"] = new("click.ogg", SoxWav(1, "-b", "16"), 1, ".wav", 1e-6f),
        ["an Ogg named .wav"] = new("theme.wav", Oggenc(1), 1, ".ogg", 2e-3f),
    };

    /// <summary>
    /// Passes keys instead of cases because a string can be serialized by the test runner, while a
    /// SoundCase holds a delegate.
    /// </summary>
    public static TheoryData<string> Sounds() => [.. s_Sounds.Keys];

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Sounds_decode_as_sox_decodes_them(string name)
    {
        SoundCase c = s_Sounds[name];
        string input = In(c.File);
        c.Make(input);

        var clip = Assert.IsType<AudioClip>(Assert.Single(PackAndLoad("sound/click", input)));
        using (ZipArchive zip = ZipFile.OpenRead(Out("sound/click")))
        {
            // The extension of the stored entry follows the content, not the input name:
            // "click.ogg" holding a WAV must be stored as "objects/0.wav".
            Assert.Contains(zip.Entries, e => e.FullName == "objects/0" + c.Stored);
        }
        float[] want = SoxDecode(input);
        // The samples are interleaved, so the frame count is the array length divided by the
        // channels. This must be checked before the comparison below, because Zip stops at the
        // shorter sequence and would hide a missing end.
        Assert.Equal((Rate, c.Channels, want.Length / c.Channels), (clip.SampleRate, clip.Channels, clip.Frames));
        // 0.25 s at 22050 Hz is 5512.5 frames, so the length cannot be exact and is compared to
        // two decimals.
        Assert.Equal(0.25f, clip.Length, 2);
        float worst = want.Zip(clip.Samples).Max(p => Math.Abs(p.First - p.Second));
        Assert.True(worst <= c.Tolerance, $"{name}: samples differ from sox's by up to {worst}");
        // The tones are there: not silence, not clipped noise.
        float peak = clip.Samples.Max(Math.Abs);
        Assert.InRange(peak, 0.5f, 1f);
        Assert.Empty(Warnings);
    }

    public static TheoryData<string, string, string> Refused() => new()
    {
        // file, how it is made, what the error must say
        { "deep.wav", "sox:-b 64 -e floating-point", "64-bit float" },
        { "phone.wav", "sox:-e u-law", "µ-law" },
        { "phone.wav", "sox:-e a-law", "A-law" },
        { "small.wav", "sox:-e ima-adpcm", "IMA ADPCM" },
        { "small.wav", "sox:-e ms-adpcm", "Microsoft ADPCM" },
        { "voice.oga", "ffmpeg:-c:a libopus", "Opus" },
        { "lossless.oga", "ffmpeg:-c:a flac -f ogg", "FLAC" },
        { "song.wav", "ffmpeg:-c:a libmp3lame -f mp3", "is MP3" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Encodings_the_reader_does_not_decode_fail_the_pack_naming_them(string file, string how, string says)
    {
        string input = In(file);
        // Only the first colon separates the tool from its options, so "ffmpeg:-c:a libopus" gives
        // "-c:a" and "libopus". Options are split at single spaces and so cannot contain one.
        string[] options = how[(how.IndexOf(':') + 1)..].Split(' ');
        if (how.StartsWith("sox:", StringComparison.Ordinal))
        {
            MachineTools.Sox(["-n", "-r", "8000", "-c", "1", .. options, input, "synth", "0.1", "sine", "440"]);
        }
        else
        {
            // The extension decides the container unless -f overrides it, which is how "song.wav"
            // comes to hold MP3 data.
            MachineTools.Ffmpeg(["-f", "lavfi", "-i", "sine=d=0.1:sample_rate=48000", .. options, input]);
        }

        var e = Assert.Throws<PackException>(() => PackAndLoad("sound/bad", input));
        Assert.StartsWith(input + ": ", e.Message);
        Assert.Contains(says, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        Assert.False(File.Exists(Out("sound/bad")));
    }

    [Fact]
    public void The_command_line_warns_once_per_input_and_refuses_in_one_line()
    {
        string deep = In("deep.png");
        // The PNG48 prefix forces 16 bits per channel, the depth the packer warns about.
        MachineTools.ImageMagick(["-size", "4x4", "gradient:red-blue", "PNG48:" + deep]);
        string opus = In("voice.oga");
        MachineTools.Ffmpeg(["-f", "lavfi", "-i", "sine=d=0.1", "-c:a", "libopus", opus]);

        CradleRun fine = CradleProcess.Run(["pack", Out("ui/deep.tex"), deep]);
        // The whole error output is compared, so a second warning or any extra line would fail the
        // test. A warning leaves the exit code at 0.
        Assert.Equal((0, $"cradle pack: warning: {deep}: 16 bits per channel; packed with 8\n"), (fine.ExitCode, fine.StdErr.ReplaceLineEndings("\n")));

        CradleRun refused = CradleProcess.Run(["pack", Out("sound/voice"), opus]);
        Assert.Equal((1, $"cradle pack: {opus}: audio 'voice' is Ogg Opus, which Cradle does not decode (Ogg Vorbis only)\n"), (refused.ExitCode, refused.StdErr.ReplaceLineEndings("\n")));
        Assert.False(File.Exists(Out("sound/voice")));
    }

    // sox's own decode of the file, interleaved 32-bit float.
    private static float[] SoxDecode(string input)
    {
        string raw = input + ".f32";
        // Chooses the format from the first four bytes because some cases carry a misleading
        // extension on purpose.
        string type = File.ReadAllBytes(input).AsSpan(0, 4).SequenceEqual("OggS"u8) ? "ogg" : "wav";
        MachineTools.Sox(["-t", type, input, "-t", "f32", raw]);
        byte[] bytes = File.ReadAllBytes(raw);
        var samples = new float[bytes.Length / 4];
        // BlockCopy counts in bytes, hence the factor of 4, and copies the bits unconverted, so
        // the raw file must use the machine's byte order.
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
        return samples;
    }
}
