/*
 * Runs the host executable end to end and judges it by its output. The test writes a glTF and a
 * PNG to a temporary directory, packs both through the pack command, then runs 100 headless frames
 * with a compiled C module loaded. The module receives the archive directory in the PROBE_DATA
 * environment variable and prints one status line per frame. Those lines prove the background
 * loading, and the pixels of the final screenshot prove the drawing.
 */
using Cradle.Tests.Support;
using Xunit;

namespace Cradle.Tests.Assets;

/// <summary>
/// The real executable and a C probe module: archives built by <c>cradle pack</c> are created, polled and
/// drawn through the callback table.
/// </summary>
public sealed class AssetProbeTests : IDisposable
{
    /// <summary>
    /// GameDll_Download returns -1 for a name with 'p' at index 0 and 'm' at index 7. That matches
    /// "prefab/missing" but not "prefab/quad" or "ui/red.tex", so renaming the assets can change
    /// which one is refused. Setup runs in frame 1 only, and the 20 ms sleep happens only while
    /// something is loading.
    /// </summary>
    private const string Source = """
        #define _POSIX_C_SOURCE 199309L
        #include <stdio.h>
        #include <stdlib.h>
        #include <time.h>
        #include "cradle_gamedll.h"

        static pSetPath_fn set_path;
        static pSetCamera_fn set_camera;
        static pPrefabCreate_fn create;
        static pPrefabComplete_fn complete;
        static pPrefabSetPosition_fn set_position;
        static pAssetLoadingCount_fn loading;
        static GameDllHandle model, texture, missing;
        static int frames;

        GAMEDLL_EXPORT void GameDll_SetSystemInfo(GAMEDLL_SETSYSTEMINFO_PARAMS)
        {
            set_path = pSetPath;
            set_camera = pSetCamera;
            create = pPrefabCreate;
            complete = pPrefabComplete;
            set_position = pPrefabSetPosition;
            loading = pAssetLoadingCount;
        }

        GAMEDLL_EXPORT void GameDll_Update(float fTime, int32_t nFingerID1, int32_t nFingerID2,
                                           float fX1, float fY1, float fX2, float fY2, int32_t bEscape)
        {
            if (++frames == 1) {
                set_path(getenv("PROBE_DATA"));
                set_camera(0, 0, -4, 0, 0, 0, 1);
                model = create("prefab/quad");
                texture = create("ui/red.tex");
                missing = create("prefab/missing");
                /* Recorded now, applied when the model's node is made. */
                set_position(&model, 0, 0, 0.5f);
            }
            printf("frame %d loading=%u model=%d texture=%d missing=%d\n", frames, loading(),
                   complete(&model), complete(&texture), complete(&missing));
            fflush(stdout);
            /* Frames are not paced: give the background opens time to finish. */
            if (loading() > 0) {
                struct timespec ts = { 0, 20 * 1000 * 1000 };
                nanosleep(&ts, NULL);
            }
        }

        GAMEDLL_EXPORT int32_t GameDll_GetDebugString(uint8_t* byteString) { return 0; }
        GAMEDLL_EXPORT int32_t GameDll_Download(const char* str) { return str[0] == 'p' && str[7] == 'm' ? -1 : 0; }
        GAMEDLL_EXPORT int32_t GameDll_DownloadState(const char* str) { return 0; }
        GAMEDLL_EXPORT void GameDll_FixFileError(const char* str) {}
        """;

    /// <summary>
    /// Compiled on the first read of Value and then reused for the life of the test process.
    /// </summary>
    private static readonly Lazy<string> s_Probe = new(() => NativeProbe.Build("probe_assets", Source));

    /// <summary>
    /// The random suffix keeps concurrent runs out of each other's directory.
    /// </summary>
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "cradle-assetprobe-" + Guid.NewGuid().ToString("N"));

    public AssetProbeTests() => Directory.CreateDirectory(m_Dir);

    /// <summary>
    /// Removes the sources, the packed archives and the screenshot together, since they were
    /// written below this one directory.
    /// </summary>
    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    [Fact]
    public void Packed_archives_load_in_the_background_and_draw()
    {
        // The trailing slash matters: archive paths are formed by plain concatenation, as in data
        // + "prefab/quad".
        string data = Path.Combine(m_Dir, "data") + "/";
        string quad = Path.Combine(m_Dir, "quad.gltf");
        File.WriteAllBytes(quad, Fixtures.QuadrantQuad());
        string png = Path.Combine(m_Dir, "red.png");
        File.WriteAllBytes(png, Fixtures.Png(1, 1, [255, 0, 0, 255]));
        Assert.Equal(0, CradleProcess.Run(["pack", data + "prefab/quad", quad]).ExitCode);
        Assert.Equal(0, CradleProcess.Run(["pack", data + "ui/red.tex", png]).ExitCode);

        string shot = Path.Combine(m_Dir, "shot.png");
        // 100 frames of 0.02 s make 2 s of game time. Real time for the background loads comes
        // from the module's sleeps instead.
        CradleRun run = CradleProcess.Run(["--module", s_Probe.Value, "--headless", "--frames", "100", "--fixed-step", "0.02",
            "--size", "160x120", "--screenshot", shot], env: new Dictionary<string, string> { ["PROBE_DATA"] = data });
        // Shows the child's error output as the failure message, which a bare exit code comparison
        // would lose.
        Assert.True(run.ExitCode == 0, run.StdErr);

        // Keeps only the module's own lines, so other output of the host cannot shift the first
        // and last entries.
        string[] lines = run.StdOut.Split('\n').Where(l => l.StartsWith("frame", StringComparison.Ordinal)).ToArray();
        // Two loads are pending after the three create calls, because the refused archive already
        // reports -1 and is not counted.
        Assert.Equal("frame 1 loading=2 model=0 texture=0 missing=-1", lines[0]);
        Assert.Equal("frame 100 loading=0 model=1 texture=1 missing=-1", lines[^1]);

        // Seen from the front the quad shows its image as a glTF viewer would: upright, not mirrored.
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shot), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        (int R, int G, int B) At(int x, int y)
        {
            // Four bytes per pixel, rows from the top: in a 160 wide image, (10, 2) starts at (2 *
            // 160 + 10) * 4 = 1320.
            int i = (y * image.Width + x) * 4;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }
        // At 160x120 the centre is (80, 60), so the samples at 10 pixels either side, such as (70,
        // 50), each fall in a different quadrant.
        int cx = image.Width / 2, cy = image.Height / 2;
        Assert.True(Dominant(At(cx - 10, cy - 10)) == 'g', $"top left {At(cx - 10, cy - 10)}");
        Assert.True(Dominant(At(cx + 10, cy - 10)) == 'b', $"top right {At(cx + 10, cy - 10)}");
        Assert.True(Dominant(At(cx - 10, cy + 10)) == 'r', $"bottom left {At(cx - 10, cy + 10)}");
        var white = At(cx + 10, cy + 10);
        // Dominant cannot recognise white, so this accepts a fairly bright pixel whose channels
        // differ by less than 20, which tolerates shading.
        Assert.True(white.R > 100 && Math.Abs(white.R - white.G) < 20 && Math.Abs(white.R - white.B) < 20, $"bottom right {white}");
        // Compares with a pixel near the corner, so a frame filled with one green would not pass.
        Assert.NotEqual(At(cx - 10, cy - 10), At(2, 2));
    }

    /// <summary>
    /// A channel wins only when it is more than twice each of the others: (200, 90, 90) gives 'r',
    /// but (200, 100, 100) gives '?', as do white and black.
    /// </summary>
    private static char Dominant((int R, int G, int B) c) =>
        c.R > 2 * c.G && c.R > 2 * c.B ? 'r' : c.G > 2 * c.R && c.G > 2 * c.B ? 'g' : c.B > 2 * c.R && c.B > 2 * c.G ? 'b' : '?';
}
