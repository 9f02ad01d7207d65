/*
 * Compiles a small native module from C source, runs the engine with it in a separate headless
 * process and checks pixels of the resulting screenshot. The module keeps the host callbacks it
 * receives in GameDll_SetSystemInfo, uploads its textures and meshes in the first GameDll_Update,
 * and clears and refills the render list in every update. The test then samples the background,
 * the panel, and a covered and an uncovered part of the text strip.
 */
using Cradle.Tests.Support;
using StbImageSharp;
using Xunit;

namespace Cradle.Tests.Ui;

/// <summary>A probe module uploads a panel and a line of "text" through the real table; the screenshot shows them.</summary>
public sealed class UIEndToEndTests
{
    /// <summary>
    /// GAMEDLL_CALLBACKS is expanded twice, first to declare the fields of host and then to copy
    /// the parameters of the same names into them. A vertex is 12 floats (48 bytes): position from
    /// index 0, texture coordinates from 4, colour from 8, the rest zero. Four vertices and six
    /// 16-bit indices make the two triangles of a quad. The panel is listed before the text, so the
    /// text is drawn over it.
    /// </summary>
    private const string Probe = """
        #include <string.h>
        #include "cradle_gamedll.h"
        #define X(n, slot, name) slot##_fn slot;
        static struct Host { GAMEDLL_CALLBACKS(X) } host;
        #undef X
        static int frame;
        static uint32_t panel, text;

        static void quad(float* v, float l, float t, float r, float b, float cr, float cg, float cb, float ca)
        {
            float p[4][2] = { { l, t }, { r, t }, { r, b }, { l, b } };
            float uv[4][2] = { { 0, 1 }, { 1, 1 }, { 1, 0 }, { 0, 0 } };
            for (int i = 0; i < 4; i++) {
                float* o = v + i * 12;
                memset(o, 0, 48);
                o[0] = p[i][0]; o[1] = p[i][1];
                o[4] = uv[i][0]; o[5] = uv[i][1];
                o[8] = cr; o[9] = cg; o[10] = cb; o[11] = ca;
            }
        }

        GAMEDLL_EXPORT void GameDll_SetSystemInfo(GAMEDLL_SETSYSTEMINFO_PARAMS)
        {
        #define X(n, slot, name) host.slot = slot;
            GAMEDLL_CALLBACKS(X)
        #undef X
        }

        GAMEDLL_EXPORT void GameDll_Update(float fTime, int32_t a, int32_t b, float c, float d, float e, float f, int32_t g)
        {
            (void)fTime; (void)a; (void)b; (void)c; (void)d; (void)e; (void)f; (void)g;
            if (frame++ == 0) {
                host.pUIInitialize(5.0f, 20);
                uint8_t white[4 * 4]; memset(white, 255, sizeof white);
                uint32_t tex = host.pUILoadTexture(-1, 4, 2, 2, white, sizeof white);
                /* Glyphs: an alpha-only 4x1 strip, left half covered. */
                uint8_t glyph[4] = { 255, 255, 0, 0 };
                uint32_t font = host.pUILoadTexture(-1, 1, 4, 1, glyph, sizeof glyph);
                short idx[6] = { 0, 1, 2, 0, 2, 3 };
                float v[48];
                panel = host.pUICreateMesh();
                quad(v, 40, 30, 280, 210, 0.2f, 0.4f, 0.8f, 1.0f);
                host.pUIFillMesh(panel, 0, tex, 0, v, sizeof v, idx, sizeof idx);
                text = host.pUICreateMesh();
                quad(v, 60, 50, 260, 90, 1.0f, 1.0f, 0.0f, 1.0f);
                host.pUIFillMesh(text, 4, font, 0, v, sizeof v, idx, sizeof idx);
            }
            host.pUIRenderClear();
            host.pUIRenderMesh2D((int32_t)panel);
            host.pUIRenderMesh2D((int32_t)text);
        }

        GAMEDLL_EXPORT int32_t GameDll_GetDebugString(uint8_t* s) { (void)s; return 0; }
        GAMEDLL_EXPORT int32_t GameDll_Download(const char* s) { (void)s; return 0; }
        GAMEDLL_EXPORT int32_t GameDll_DownloadState(const char* s) { (void)s; return 0; }
        GAMEDLL_EXPORT void GameDll_FixFileError(const char* s) { (void)s; }
        """;

    [Fact]
    public void Panel_and_text_uploaded_by_the_module_are_on_screen()
    {
        string module = NativeProbe.Build("ui_panel", Probe);
        // The process id keeps test processes running at the same time from sharing one file.
        string shot = Path.Combine(Path.GetTempPath(), $"cradle-ui-{Environment.ProcessId}.png");
        // The pixel positions below depend on the 320x240 size. The meshes are filled only in the
        // first of the three frames, so the later ones draw from what the host has kept.
        CradleRun run = CradleProcess.Run(["--module", module, "--headless", "--frames", "3", "--size", "320x240", "--screenshot", shot]);
        // Checked before the file is read, so a failed run reports the engine's error output and
        // not a missing screenshot.
        Assert.True(run.ExitCode == 0, run.StdErr);
        ImageResult img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        (int R, int G, int B) At(int x, int y)
        {
            // Rows are stored from the top with four bytes a pixel: in a 320-pixel-wide image,
            // (10, 10) starts at byte (10 × 320 + 10) × 4 = 12840.
            int o = (y * img.Width + x) * 4;
            return (img.Data[o], img.Data[o + 1], img.Data[o + 2]);
        }
        Assert.Equal((48, 76, 120), At(10, 10));             // outside the panel: the scene camera's background
        // The colour 0.2, 0.4, 0.8 times 255 gives 51, 102, 204.
        Assert.Equal((51, 102, 204), At(150, 180));          // the panel: white texture × its colour
        // The strip stretches 4 texels over x 60 to 260, 50 pixels each, so coverage ends at x
        // 160. The samples at 80 and 240 lie in the outermost texels, well away from that edge.
        var glyph = At(80, 70);                              // left half of the text strip: covered glyphs
        Assert.True(glyph.R > 240 && glyph.G > 240 && glyph.B < 10, $"text pixel {glyph}");
        Assert.Equal((51, 102, 204), At(240, 70));           // right half: no glyph, the panel shows
        // Reached only when every check has passed, so a failing run leaves its screenshot behind
        // to look at.
        File.Delete(shot);
    }
}
