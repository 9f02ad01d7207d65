/*
 * Decodes one movie through two child processes and hands the results to the main thread. The
 * constructor starts the picture process and its reader thread, then opens the sound device and,
 * if that worked, starts the sound process and its reader. ReadPictures parses each header with
 * ReadHeader, fills a buffer from the shared FrameQueue and adds it; the main thread takes
 * pictures with TryTake and gives the buffers back with Recycle. ReadSound pushes samples into a
 * device stream that stays paused until StartSound. The queue's Stopping flag ends both readers,
 * so Dispose sets it before it kills, joins and frees.
 */
using System.Diagnostics;
using System.Text;
using Cradle.Engine.Logging;
using Microsoft.Extensions.Logging;
using SDL;
using static SDL.SDL3;

namespace Cradle.Engine.Movie;

/// <summary>
/// One movie being decoded by two processes of the external decoder (for formats the engine does not read
/// itself): pictures as a stream of PAM images (RGBA) at a fixed rate, and sound as 16-bit stereo PCM into
/// an SDL audio stream. The file name only ever travels as one argument.
/// </summary>
internal sealed unsafe class DecoderProcessSource : IMovieSource
{
    /// <summary>
    /// The fps filter in Arguments resamples the video to this rate, so FrameRate is the same for
    /// all movies played here.
    /// </summary>
    public const int Rate = 30;
    /// <summary>
    /// The first two bound what the scale filter may put out; MaxSide bounds what ReadHeader
    /// accepts.
    /// </summary>
    private const int MaxWidth = 1920, MaxHeight = 1080, MaxSide = 8192;
    /// <summary>
    /// One sample pair is 2 channels of 2 bytes, so a second of sound is 48000 * 4 = 192000 bytes.
    /// </summary>
    private const int SampleRate = 48000, BytesPerSecond = SampleRate * 4;

    private static readonly ILogger s_Log = EngineLog.For("Movie");

    private readonly FrameQueue m_Queue = new();
    private readonly Process m_Video;
    private readonly Process? m_Audio;
    private readonly Thread m_VideoReader;
    private readonly Thread? m_AudioReader;
    /// <summary>
    /// Non-null also means one reference on SDL's audio subsystem is held, so the stream's
    /// destruction, the null and the SDL_QuitSubSystem call belong together.
    /// </summary>
    private SDL_AudioStream* m_Sound;
    private bool m_SoundStarted;

    private DecoderProcessSource(string decoder, string path)
    {
        m_Video = StartDecoder(decoder, path, video: true);
        m_VideoReader = new Thread(ReadPictures) { IsBackground = true, Name = "movie pictures" };
        m_VideoReader.Start();
        m_Sound = OpenSound();
        if (m_Sound == null)
        {
            // Without a device no sound process is started; m_Audio and m_AudioReader stay null,
            // which Dispose allows for.
            return;
        }
        try
        {
            m_Audio = StartDecoder(decoder, path, video: false);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // The pictures already run; the movie goes on silent.
            s_Log.LogWarning("The movie plays without sound: {Reason}", e.Message);
            // Undoes OpenSound; the null then keeps StartSound and Dispose away from the destroyed
            // stream.
            SDL_DestroyAudioStream(m_Sound);
            m_Sound = null;
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            return;
        }
        m_AudioReader = new Thread(ReadSound) { IsBackground = true, Name = "movie sound" };
        m_AudioReader.Start();
    }

    public double FrameRate => Rate;

    public string? Error => m_Queue.Error;

    public bool Ended => m_Queue.Ended;

    /// <summary>Starts decoding; a decoder that cannot start throws (the caller logs it).</summary>
    public static DecoderProcessSource Start(string decoder, string path) => new(decoder, path);

    public bool TryTake(TimeSpan wait, out MovieFrame frame) => m_Queue.TryTake(wait, out frame);

    public void Recycle(MovieFrame frame) => m_Queue.Recycle(frame);

    /// <summary>Sound starts with the first picture shown, so the two begin together.</summary>
    public void StartSound()
    {
        if (m_Sound != null && !m_SoundStarted)
        {
            m_SoundStarted = true;
            SDL_ResumeAudioStreamDevice(m_Sound);
        }
    }

    public void Dispose()
    {
        // Stop comes first: it wakes a picture reader blocked on a full queue, and it tells the
        // readers that the broken pipes which follow are no failure. Killing the processes then
        // ends reads that are still waiting for data.
        m_Queue.Stop();
        Kill(m_Video);
        Kill(m_Audio);
        // The readers are joined before the processes and the sound stream are released, because
        // they use both; each join waits at most 2 seconds.
        m_VideoReader.Join(2000);
        m_AudioReader?.Join(2000);
        m_Video.Dispose();
        m_Audio?.Dispose();
        if (m_Sound != null)
        {
            SDL_DestroyAudioStream(m_Sound);
            m_Sound = null;
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        }
    }

    /// <summary>The decoder's arguments; <paramref name="path"/> is absolute and goes in as one "file:" argument.</summary>
    internal static List<string> Arguments(string path, bool video)
    {
        // Options before -i apply to the input. The "file:" prefix keeps a name that starts with a
        // dash or contains a colon from being read as an option or a protocol.
        var args = new List<string> { "-nostdin", "-hide_banner", "-loglevel", "error", "-protocol_whitelist", "file", "-i", "file:" + path };
        // The box is the smaller of picture and cap on each side, so nothing is enlarged, and the
        // aspect ratio then shrinks one side further: 2560x1080 gets the box 1920x1080 and comes
        // out as 1920x810.
        if (video)
        {
            // Pictures larger than the cap are shrunk here; the screen fit happens on the GPU.
            args.AddRange(["-map", "0:v:0", "-an", "-sn", "-dn",
                "-vf", $"fps={Rate},scale=w='min(iw,{MaxWidth})':h='min(ih,{MaxHeight})':force_original_aspect_ratio=decrease",
                "-pix_fmt", "rgba", "-f", "image2pipe", "-c:v", "pam", "pipe:1"]);
        }
        else
        {
            // In a movie without a sound track this mapping makes the decoder exit with an error;
            // ReadSound then reads no bytes and the pictures play on silently.
            args.AddRange(["-map", "0:a:0", "-vn", "-sn", "-dn", "-ac", "2", "-ar", SampleRate.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "-f", "s16le", "pipe:1"]);
        }
        return args;
    }

    private Process StartDecoder(string decoder, string path, bool video)
    {
        var psi = new ProcessStartInfo(decoder)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        foreach (string a in Arguments(path, video))
        {
            // One list entry is one argument, so spaces and quotes in the path need no escaping
            // here.
            psi.ArgumentList.Add(a);
        }
        var p = new Process { StartInfo = psi };
        p.ErrorDataReceived += (_, e) =>
        {
            // Data is null when the stream closes. Only the picture process may set the movie's
            // error; a failing sound process is ignored. Fail just records the reason, and
            // pictures already queued are still shown.
            if (video && !string.IsNullOrWhiteSpace(e.Data))
            {
                m_Queue.Fail(e.Data.Trim());
            }
        };
        p.Start();
        // Standard error has to be drained all the time, or a decoder with much to report would
        // block on a full pipe.
        p.BeginErrorReadLine();
        return p;
    }

    private void ReadPictures()
    {
        try
        {
            // ReadHeader takes single bytes, so the pipe is read through a 64 KB buffer.
            using var input = new BufferedStream(m_Video.StandardOutput.BaseStream, 1 << 16);
            while (!m_Queue.Stopping && ReadHeader(input, out int width, out int height))
            {
                // Blocks while the queue is full, which in turn stalls the decoder on its pipe;
                // null means the movie is being stopped.
                byte[]? pixels = m_Queue.TakeBuffer(width * height * 4);
                if (pixels == null)
                {
                    break;
                }
                // A stream that ends inside a picture throws here, so a partial picture is never
                // added.
                input.ReadExactly(pixels, 0, width * height * 4);
                m_Queue.Add(new MovieFrame(pixels, width, height));
            }
        }
        catch (Exception e) when (e is IOException or EndOfStreamException or InvalidDataException or ObjectDisposedException or InvalidOperationException)
        {
            // Only unreadable output is reported from here. For a broken or short stream the
            // reason, if there is one, comes from the decoder's error lines.
            if (!m_Queue.Stopping && e is InvalidDataException)
            {
                m_Queue.Fail(e.Message);
            }
        }
        if (!m_Queue.Stopping)
        {
            // Gives the decoder a moment to exit and its last error lines a chance to arrive
            // before End lets the main thread look at Error.
            m_Video.WaitForExit(2000);
        }
        // Reached after a clean end, a caught failure and a stop alike; without it Ended would
        // stay false and the movie would keep the screen.
        m_Queue.End();
    }

    /// <summary>Reads one PAM header; false at a clean end of the stream.</summary>
    internal static bool ReadHeader(Stream input, out int width, out int height)
    {
        width = height = 0;
        var text = new StringBuilder(128);
        int depth = 0, maxval = 0;
        while (true)
        {
            int b = input.ReadByte();
            if (b < 0)
            {
                if (text.Length == 0)
                {
                    return false;
                }
                throw new EndOfStreamException("The movie decoder stopped inside a picture header.");
            }
            if (b != '\n')
            {
                // Bounds one line, so a stream that is not PAM cannot grow the text without end.
                if (text.Length >= 256)
                {
                    throw new InvalidDataException("The movie decoder wrote an unreadable picture header.");
                }
                text.Append((char)b);
                continue;
            }
            string line = text.ToString().Trim();
            text.Clear();
            if (line == "ENDHDR")
            {
                break;
            }
            // "WIDTH 640" gives the name and the number; other two-part lines, such as the tuple
            // type, pass through the switch unused.
            string[] f = line.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries);
            if (f.Length == 2)
            {
                // An unreadable number reads as 0, which the size check below refuses.
                int v = int.TryParse(f[1], out int n) ? n : 0;
                switch (f[0])
                {
                    case "WIDTH": width = v; break;
                    case "HEIGHT": height = v; break;
                    case "DEPTH": depth = v; break;
                    case "MAXVAL": maxval = v; break;
                }
            }
            else if (line != "P7" && line.Length > 0)
            {
                throw new InvalidDataException($"The movie decoder wrote an unexpected picture header line '{line}'.");
            }
        }
        // A field that never came is still 0 and is refused too. The side limit keeps the caller's
        // byte count within an int: 8192 * 8192 * 4 = 268435456.
        if (width is < 1 or > MaxSide || height is < 1 or > MaxSide || depth != 4 || maxval != 255)
        {
            throw new InvalidDataException($"The movie decoder wrote a {width}x{height} picture of depth {depth}, not RGBA.");
        }
        return true;
    }

    /// <summary>
    /// On null the audio subsystem has already been released; otherwise the caller owns the stream
    /// and one subsystem reference.
    /// </summary>
    private static SDL_AudioStream* OpenSound()
    {
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            s_Log.LogWarning("The movie plays without sound: {Error}", SDL_GetError());
            return null;
        }
        var spec = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_S16LE, channels = 2, freq = SampleRate };
        // With no callback the samples are pushed by ReadSound. SDL opens the device paused, so
        // they only pile up until StartSound.
        SDL_AudioStream* stream = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec, null, IntPtr.Zero);
        if (stream == null)
        {
            s_Log.LogWarning("The movie plays without sound: {Error}", SDL_GetError());
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        }
        return stream;
    }

    private void ReadSound()
    {
        byte[] chunk = new byte[16384];
        try
        {
            Stream input = m_Audio!.StandardOutput.BaseStream;
            int n;
            while (!m_Queue.Stopping && (n = input.Read(chunk, 0, chunk.Length)) > 0)
            {
                // Keep about half a second queued; the device drains it in real time.
                while (!m_Queue.Stopping && SDL_GetAudioStreamQueued(m_Sound) > BytesPerSecond / 2)
                {
                    // More than 96000 bytes are queued. Before StartSound nothing drains, so the
                    // thread stays here until the first picture is shown or the movie stops.
                    Thread.Sleep(10);
                }
                if (m_Queue.Stopping)
                {
                    break;
                }
                fixed (byte* p = chunk)
                {
                    // SDL copies the bytes, so the chunk can be reused for the next read.
                    SDL_PutAudioStreamData(m_Sound, (IntPtr)p, n);
                }
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
        }
    }

    /// <summary>
    /// Does nothing for null or a process that has exited; one that exits between the check and the
    /// kill ends up in the catch.
    /// </summary>
    private static void Kill(Process? p)
    {
        try
        {
            if (p != null && !p.HasExited)
            {
                p.Kill(entireProcessTree: true);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
        }
    }
}
