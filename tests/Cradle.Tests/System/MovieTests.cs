using System.Diagnostics;
using Cradle.Engine;
using Cradle.Engine.Device;
using Cradle.Engine.Gui;
using Cradle.Engine.Logging;
using Cradle.Engine.Movie;
using Cradle.Host;
using Cradle.Tests.Support;
using Microsoft.Extensions.Logging;
using Xunit;

namespace Cradle.Tests.SystemServices;

public sealed class MovieTests : HostTest
{
    private readonly MovieFixture m_Fixture = new();
    private readonly LogCapture m_Log = new();

    private IReadOnlyList<string> Errors => m_Log.Errors;

    private List<string> Warnings => m_Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Category == "Movie").Select(e => e.Text).ToList();

    protected override void Cleanup()
    {
        m_Log.Dispose();
        FullScreenMovie.Stop();
        MovieDecoder.Program = null;
        m_Fixture.Dispose();
    }

    [Fact]
    public void Plays_every_picture_fitted_with_bars_while_the_game_waits()
    {
        MovieDecoder.Program = m_Fixture.Decoder(pictures: 3);
        string movie = m_Fixture.MovieFile();

        // Frame 1 asks; frames 2-4 show pictures 1-3; frame 5 finds the end and the game goes on.
        MovieProbe probe = m_Fixture.Run(movie, frames: 8);

        Assert.Empty(Errors);
        Assert.False(FullScreenMovie.IsPlaying);
        Assert.Equal(3, FullScreenMovie.FramesShown);
        Assert.Equal(5, probe.Updates);
        // Game time stood still during the movie: only frames 6-8 advanced it.
        Assert.Equal(3.0 / 30, Time.GameTime, 4);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_picture_is_upright_and_letterboxed_over_black()
    {
        MovieDecoder.Program = m_Fixture.Decoder(pictures: 100);
        MovieProbe probe = m_Fixture.Run(m_Fixture.MovieFile(), frames: 3);

        // A 4x2 picture on a 64x64 screen fills rows 16-47; red on top, blue below.
        Assert.Equal((0, 0, 0), probe.Pixel(32, 4));
        Assert.Equal((0, 0, 0), probe.Pixel(32, 60));
        Assert.Equal((255, 0, 0), probe.Pixel(32, 19));
        Assert.Equal((0, 0, 255), probe.Pixel(5, 44));
    }

    [Fact]
    public void The_first_touch_ends_it()
    {
        MovieDecoder.Program = m_Fixture.Decoder(pictures: 100000);
        MovieProbe probe = m_Fixture.Run(m_Fixture.MovieFile(), frames: 10, input: "5 tap 0 10 10\n");

        Assert.False(FullScreenMovie.IsPlaying);
        Assert.Equal(3, FullScreenMovie.FramesShown);
        // Frame 5's touch belongs to the movie; the game resumes in frame 6.
        Assert.Equal(6, probe.Updates);
    }

    [Fact]
    public void The_file_name_reaches_the_decoder_as_one_argument_and_relative_names_use_the_working_directory()
    {
        MovieDecoder.Program = m_Fixture.Decoder(pictures: 1);
        string tricky = m_Fixture.MovieFile("-y $(touch pwned); 'it' \"s\".mp4");
        string cwd = Environment.CurrentDirectory;
        // No loop runs here to choose the silent sound device.
        SDL.SDL3.SDL_SetHint(SDL.SDL3.SDL_HINT_AUDIO_DRIVER, "dummy");
        try
        {
            Environment.CurrentDirectory = m_Fixture.Dir;
            Assert.True(FullScreenMovie.Play(Path.GetFileName(tricky), default, MovieControlMode.CancelOnInput, MovieScalingMode.AspectFit));
            var wait = Stopwatch.StartNew();
            while (wait.Elapsed < TimeSpan.FromSeconds(10) && (!File.Exists(m_Fixture.ArgsFile) || m_Fixture.Calls().Count == 0))
            {
                Thread.Sleep(20);
            }
            FullScreenMovie.Stop();
        }
        finally
        {
            Environment.CurrentDirectory = cwd;
        }
        List<string> video = m_Fixture.Calls()[0];
        int input = video.IndexOf("-i");
        Assert.Equal("file:" + tricky, video[input + 1]);
        Assert.Equal("file", video[video.IndexOf("-protocol_whitelist") + 1]);
        Assert.False(File.Exists(Path.Combine(m_Fixture.Dir, "pwned")));
    }

    [Theory]
    [InlineData("missing", "no such file")]
    [InlineData("url", "only local file names")]
    public void What_cannot_play_logs_one_line_and_returns(string what, string reason)
    {
        MovieDecoder.Program = m_Fixture.Decoder(pictures: 1);
        string name = what == "missing" ? Path.Combine(m_Fixture.Dir, "nothing.mp4") : "https://example.invalid/movie.mp4";
        SystemInfoManager.SystemMovie(name);
        Assert.False(FullScreenMovie.IsPlaying);
        Assert.Contains(reason, Assert.Single(Errors));
        Assert.False(File.Exists(m_Fixture.ArgsFile));
    }

    [Fact]
    public void Without_a_decoder_a_movie_is_a_warning_and_a_note_on_screen_and_the_game_goes_on()
    {
        MovieDecoder.Program = "/nonexistent/ffmpeg";
        MovieProbe probe = m_Fixture.Run(m_Fixture.MovieFile(), frames: 3);

        Assert.Empty(Errors);
        Assert.Contains("no movie decoder is installed", Assert.Single(Warnings));
        Assert.Contains("needs the ffmpeg program", Assert.Single(ScreenNotes.Shown));
        Assert.Equal(3, probe.Updates);
        // The note is drawn in the lower half of the (otherwise black) screen.
        Assert.Contains(Enumerable.Range(32, 32), y => probe.Pixel(32, y) != (0, 0, 0));
        Assert.DoesNotContain(Enumerable.Range(0, 16), y => probe.Pixel(32, y) != (0, 0, 0));
    }

    /// <summary>A YUV4MPEG2 file written by ffmpeg: 16x8, 10 pictures a second, three pictures, red above blue.</summary>
    [Fact]
    public void A_yuv4mpeg_file_plays_in_process_at_its_own_rate_without_any_decoder()
    {
        MovieDecoder.Program = "/nonexistent/ffmpeg";
        string movie = Path.Combine(AppContext.BaseDirectory, "Fixtures", "movie", "red_blue.y4m");

        // At 30 frames a second each of the three pictures stays for three frames: frames 2-10.
        MovieProbe probe = m_Fixture.Run(movie, frames: 6);
        Assert.Equal(2, FullScreenMovie.FramesShown);
        Assert.Empty(Errors);
        Assert.Empty(Warnings);
        // 2:1 on a square screen: bars above and below, red over blue between them.
        Assert.Equal((0, 0, 0), probe.Pixel(32, 4));
        var (r, g, b) = probe.Pixel(32, 20);
        Assert.True(r > 230 && g < 30 && b < 30, $"top {r},{g},{b}");
        (r, g, b) = probe.Pixel(32, 44);
        Assert.True(b > 230 && r < 30 && g < 30, $"bottom {r},{g},{b}");

        // Frame 11 finds the end and runs the game's own frame.
        probe = m_Fixture.Run(movie, frames: 14);
        Assert.False(FullScreenMovie.IsPlaying);
        Assert.Equal(3, FullScreenMovie.FramesShown);
        Assert.Equal(5, probe.Updates);
    }

    [Theory]
    [InlineData("YUV4MPEG2 W16 H8 F10:1 C420p10\n", "C420p10")]
    [InlineData("YUV4MPEG2 W0 H8 F10:1\n", "0x8")]
    [InlineData("YUV4MPEG2 W9000 H8 F10:1\n", "9000x8")]
    [InlineData("YUV4MPEG2 W16 H8 F0:1\n", "frame rate")]
    [InlineData("YUV4MPEG2 W16 H8 F10:1 It\n", "interlaced")]
    [InlineData("YUV4MPEG2 W16 H8 F10:1\nFRAME\nshort", "ends inside a picture")]
    [InlineData("YUV4MPEG2 W16 H8 F10:1\nPICTURE\n", "FRAME")]
    public void A_broken_yuv4mpeg_file_is_refused_with_its_reason(string content, string reason)
    {
        MovieDecoder.Program = "/nonexistent/ffmpeg";
        string movie = Path.Combine(m_Fixture.Dir, "broken.y4m");
        File.WriteAllText(movie, content.Replace("\\n", "\n"));
        MovieProbe probe = m_Fixture.Run(movie, frames: 4);

        Assert.False(FullScreenMovie.IsPlaying);
        Assert.Contains(reason, Assert.Single(Errors));
        Assert.True(probe.Updates >= 3);
    }

    [Fact]
    public void A_decoder_that_gives_no_pictures_is_logged_and_the_game_goes_on()
    {
        MovieDecoder.Program = m_Fixture.Decoder(pictures: 0);
        MovieProbe probe = m_Fixture.Run(m_Fixture.MovieFile(), frames: 4);
        Assert.False(FullScreenMovie.IsPlaying);
        Assert.Contains("could not be decoded", Assert.Single(Errors));
        // Frame 2 finds the end and runs the game's frame itself.
        Assert.Equal(4, probe.Updates);
    }

    /// <summary>With ffmpeg installed (CI installs it) a real clip plays through; without, the one missing-decoder warning is logged.</summary>
    [Fact]
    public void The_machine_decoder_plays_a_real_clip_or_is_reported_missing()
    {
        string? ffmpeg = MovieDecoder.Find();
        string clip = Path.Combine(m_Fixture.Dir, "real.mkv");
        if (ffmpeg == null)
        {
            File.WriteAllText(clip, "");
            SystemInfoManager.SystemMovie(clip);
            Assert.Contains("no movie decoder is installed", Assert.Single(Warnings));
            return;
        }
        var psi = new ProcessStartInfo(ffmpeg) { RedirectStandardError = true };
        foreach (string a in new[] { "-nostdin", "-v", "error", "-f", "lavfi", "-i", "color=c=green:s=32x16:r=25:d=0.5", "-f", "lavfi", "-i", "sine=d=0.5",
                     "-shortest", "-c:v", "ffv1", "-c:a", "pcm_s16le", clip })
        {
            psi.ArgumentList.Add(a);
        }
        using (var p = Process.Start(psi)!)
        {
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, err);
        }
        // Twelve frames end the run (and the movie) before the clip's fifteen pictures are through.
        MovieProbe probe = m_Fixture.Run(clip, frames: 12);
        Assert.Equal(11, FullScreenMovie.FramesShown);
        Assert.Equal(1, probe.Updates);
        // Green picture, 2:1 on a square screen: bars above and below.
        Assert.Equal((0, 0, 0), probe.Pixel(32, 2));
        var (r, g, b) = probe.Pixel(32, 32);
        Assert.True(g > 100 && r < 40 && b < 40, $"{r},{g},{b}");
        Assert.Empty(Errors);
    }
}
