using Cradle.Engine;
using Cradle.Engine.Imaging;
using Cradle.Tests.Support;

namespace Cradle.Tests.Demo;

/// <summary>
/// The demo game end to end: the real executable and module, headless, fixed time steps and scripted
/// touches; key frames are compared with reference pictures in Fixtures/demo. A missing or different
/// reference fails and leaves the capture (and a diff) in artifacts/demo for review; with
/// CRADLE_DEMO_UPDATE_REFERENCES=1 the captures replace the references.
/// </summary>
public sealed class DemoGameTests
{
    private const int ChannelTolerance = 24;
    private const double AllowedShare = 0.02;

    // Points are pixels of the 384x216 screen the runs use (the demo's layout at 0.3 of 1280x720).
    public static TheoryData<string, int, string> KeyFrames => new()
    {
        // the scene settles: the hero idles, the coin turns in its panel
        { "start", 45, "" },
        // a tap on the ground in front of the lamp: the hero walks there, rings mark the spot
        { "walk", 90, "5 tap 0 264 180\n" },
        // a tap on the crate selects it: the scene dims, the crate stays bright
        { "select", 30, "5 tap 0 129 99\n" },
        // typing into the text box, Copy, a tap on the coin, and the debug line held on
        { "typing", 60, "3 tap 0 180 205\n6 text  and more\n12 tap 0 364 205\n16 down 0 37 144\n52 up 0\n54 tap 0 334 55\n" },
    };

    [Theory]
    [MemberData(nameof(KeyFrames))]
    public void Key_frame_matches_its_reference_and_the_log_holds_no_error(string name, int frames, string script) =>
        Check(name, DemoRun.Shoot(name, frames, script));

    [Fact]
    public void As_a_phone_the_keyboard_hands_back_the_edited_text()
    {
        // the keyboard opens with the box's text; typing and return finish the entry, which replaces it
        Check("phone_keyboard", DemoRun.Shoot("phone_keyboard", 14, "3 tap 0 180 205\n8 text  on a phone\n", "--emulate", "android"));
        Check("phone_done", DemoRun.Shoot("phone_done", 24, "3 tap 0 180 205\n8 text  on a phone\n14 key return down\n15 key return up\n",
            "--emulate", "android"));
    }

    [Fact]
    public void The_movie_button_plays_the_intro_full_screen_in_process()
    {
        // The demo's movie is decoded by Cradle itself, with or without a decoder program installed.
        var shot = DemoRun.Shoot("movie", 20, "5 tap 0 37 132\n");
        Assert.Contains("decoded in-process", shot.Run.StdErr);
        Check("movie", shot);
    }

    [Fact]
    public void At_20_frames_a_second_holding_Debug_half_a_second_is_enough()
    {
        // Down in frame 2, held through frame 13: 0.6 s at 0.05 s a frame, 12 frames.
        Check("debug_at_20fps", DemoRun.ShootWith("0.05", DemoRun.Size, "debug_at_20fps", 16, "2 down 0 37 144\n14 up 0\n"));
    }

    [Fact]
    public void A_small_landscape_screen_keeps_every_panel_apart()
    {
        Check("landscape_800x600", DemoRun.ShootAt("800x600", "landscape_800x600", 45, ""));
    }

    [Fact]
    public void Upright_as_a_phone_the_layout_stacks_and_the_drawn_keyboard_types_under_scripted_taps()
    {
        // tap the box, then h and i on the drawn keyboard, then return: the box takes the edited text
        Check("phone_portrait", DemoRun.ShootAt("480x800", "phone_portrait", 24,
            "3 tap 0 180 760\n8 tap 0 263 637\n11 tap 0 357 577\n14 tap 0 416 757\n", "--emulate", "android"));
    }

    /// <summary>The run ended cleanly and its capture matches the reference picture of that name.</summary>
    internal static void Check(string name, (CradleRun Run, string Capture) shot)
    {
        var (run, capture) = shot;

        Assert.True(run.ExitCode == 0, run.StdErr);
        Assert.Empty(DemoRun.Errors(run));
        Assert.True(File.Exists(capture), "no screenshot was written\n" + run.StdErr);

        string reference = Path.Combine(Repo.Root, "tests", "Cradle.Tests", "Fixtures", "demo", name + ".png");
        string review = Path.Combine(Repo.Root, "artifacts", "demo");
        Directory.CreateDirectory(review);
        if (Environment.GetEnvironmentVariable("CRADLE_DEMO_UPDATE_REFERENCES") == "1")
        {
            // After a deliberate change to the picture: take the captures as the new references, then look at them.
            File.Copy(capture, reference, overwrite: true);
            return;
        }
        if (!File.Exists(reference))
        {
            File.Copy(capture, Path.Combine(review, name + ".png"), overwrite: true);
            Assert.Fail($"no reference picture {reference}; the capture is in {review} for review");
        }
        var actual = Screenshot.Load(capture);
        var (share, diff) = actual.Compare(Screenshot.Load(reference), ChannelTolerance);
        if (share > AllowedShare)
        {
            File.Copy(capture, Path.Combine(review, name + ".png"), overwrite: true);
            PngFile.Write(Path.Combine(review, name + ".diff.png"), diff, actual.Width, actual.Height);
        }
        Assert.True(share <= AllowedShare, $"{name}: {share:P1} of the pixels differ from the reference; see {review}");
    }
}
