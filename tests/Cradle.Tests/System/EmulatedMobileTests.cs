/*
 * Runs the executable with a small C module to test text entry on emulated phones and on the
 * desktop. The constructor compiles the module, Run feeds the process a script of input by frame
 * number, and the tests read what the module printed or the screenshot it left. Each case has its
 * own folder for the script and image, removed afterwards.
 */
using Cradle.Tests.Support;
using Xunit;

namespace Cradle.Tests.SystemServices;

/// <summary>The real executable with a probe module that opens text entry and prints what it collects.</summary>
public sealed class EmulatedMobileTests : IDisposable
{
    /// <summary>
    /// The module opens text entry with "start" in its first frame and asks for text in every
    /// frame. It passes the buffer size in n and gets the byte count back; a negative count prints
    /// nothing, so a printed line means text was handed over. Bytes are printed as hex to make
    /// control characters visible.
    /// </summary>
    private const string Source = """
        #include <stdio.h>
        #include "cradle_gamedll.h"

        static pSystemInfomation_fn info;
        static pSetIME_fn set_ime;
        static pGetIME_fn get_ime;
        static int frames;

        GAMEDLL_EXPORT void GameDll_SetSystemInfo(GAMEDLL_SETSYSTEMINFO_PARAMS)
        {
            info = pSystemInfomation;
            set_ime = pSetIME;
            get_ime = pGetIME;
        }

        GAMEDLL_EXPORT void GameDll_Update(float fTime, int32_t nFingerID1, int32_t nFingerID2,
                                           float fX1, float fY1, float fX2, float fY2, int32_t bEscape)
        {
            char text[64];
            int32_t n = (int32_t)sizeof text;
            if (++frames == 1) {
                printf("os=%d\n", info("OS", NULL, 0));
                set_ime("start", 5);
            }
            get_ime(text, &n);
            if (n >= 0) {
                printf("frame %d ime n=%d hex=", frames, n);
                for (int i = 0; i < n; i++) printf("%02x", (unsigned char)text[i]);
                printf("\n");
            }
            fflush(stdout);
        }

        GAMEDLL_EXPORT int32_t GameDll_GetDebugString(uint8_t* byteString) { return 0; }
        GAMEDLL_EXPORT int32_t GameDll_Download(const char* str) { return 0; }
        GAMEDLL_EXPORT int32_t GameDll_DownloadState(const char* str) { return 0; }
        GAMEDLL_EXPORT void GameDll_FixFileError(const char* str) {}
        """;

    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "cradle-mobile-" + Guid.NewGuid().ToString("N"));
    private readonly string m_Module;

    public EmulatedMobileTests()
    {
        Directory.CreateDirectory(m_Dir);
        m_Module = NativeProbe.Build("probe_text_entry", Source);
    }

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    /// <summary>
    /// A null platform leaves out --emulate and gives desktop behaviour. Each input line starts
    /// with the frame it applies to, and the fixed step keeps frame timing the same from run to
    /// run.
    /// </summary>
    private CradleRun Run(string? emulate, string input, int frames, string? screenshot = null)
    {
        string script = Path.Combine(m_Dir, "input.txt");
        File.WriteAllText(script, input);
        var args = new List<string> { "--module", m_Module, "--headless", "--frames", frames.ToString(), "--fixed-step", "0.02",
            "--size", "320x240", "--input", script };
        if (emulate != null)
        {
            args.AddRange(["--emulate", emulate]);
        }
        if (screenshot != null)
        {
            args.AddRange(["--screenshot", screenshot]);
        }
        CradleRun run = CradleProcess.Run(args);
        // Passing stderr as the message shows why the process failed.
        Assert.True(run.ExitCode == 0, run.StdErr);
        return run;
    }

    /// <summary>
    /// Keeps only the hand-over lines, so comparing the whole array also catches an extra or
    /// repeated one.
    /// </summary>
    private static string[] ImeLines(CradleRun run) =>
        run.StdOut.Split('\n').Where(l => l.Contains(" ime ")).Select(l => l.Trim()).ToArray();

    [Theory]
    [InlineData("android", "os=1")]
    [InlineData("ios", "os=2")]
    public void Typing_goes_into_the_keyboard_and_return_hands_the_text_over_once(string platform, string os)
    {
        // The text grows from "start" to "starthi", loses the i to backspace and gains "!", ending
        // as the 7 bytes of "starth!". Running on to frame 10 leaves three frames in which a
        // second hand-over would show up.
        CradleRun run = Run(platform, "3 text hi\n4 key backspace down\n4 key backspace up\n5 text !\n6 key return down\n7 key return up\n", 10);
        Assert.Contains(os, run.StdOut);
        // Return finishes the entry in frame 6's GUI pass; the module collects it in frame 7.
        Assert.Equal(["frame 7 ime n=7 hex=" + Convert.ToHexStringLower("starth!"u8)], ImeLines(run));
    }

    [Fact]
    public void The_desktop_hands_over_each_frames_typing_with_control_characters()
    {
        // In UTF-8 the é takes two bytes, so frame 3 reports n=3 for two characters. Backspace
        // arrives as 08 and return as 0a, and releasing a key adds nothing.
        CradleRun run = Run(null, "3 text hé\n5 key backspace down\n5 key backspace up\n6 key return down\n", 8);
        Assert.Contains("os=0", run.StdOut);
        Assert.Equal(["frame 3 ime n=3 hex=68c3a9", "frame 5 ime n=1 hex=08", "frame 6 ime n=1 hex=0a"], ImeLines(run));
    }

    [Fact]
    public void The_keyboard_panel_is_drawn_over_the_lower_screen()
    {
        string png = Path.Combine(m_Dir, "panel.png");
        // No input is needed, since the module itself opens the entry in frame 1.
        Run("android", "", 3, png);
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(png), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        // Whatever the scene clears to, the panel is what differs from the top-left pixel.
        int bg = image.Data[0] + image.Data[1] + image.Data[2];
        // Counts the pixels in rows y0 up to but not including y1 whose channel sum differs from
        // the corner's by more than 60 out of a possible 765, so slight shading is ignored.
        int Lit(int y0, int y1)
        {
            int lit = 0;
            for (int y = y0; y < y1; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    int i = (y * image.Width + x) * 4;
                    lit += Math.Abs(image.Data[i] + image.Data[i + 1] + image.Data[i + 2] - bg) > 60 ? 1 : 0;
                }
            }
            return lit;
        }
        // The panel takes at least 160 pixels of height.
        Assert.Equal(0, Lit(0, 70));
        // In a 240-pixel screen a 160-pixel panel starts at row 80, so rows 0 to 69 lie above it
        // and rows 150 to 239 inside it. The lower band has 28,800 pixels, of which over 2,000
        // must differ.
        Assert.True(Lit(150, 240) > 2000, "no keyboard panel in the lower screen");
    }
}
