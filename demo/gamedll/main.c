/*
 * The demo game module. The host hands over its callbacks once (GameDll_SetSystemInfo) and then calls
 * GameDll_Update every frame; everything the game does happens inside that call. The pieces:
 * scene.c (world, camera, picking), hero.c (the walking character), ui.c, widgets.c, draw.c and font.c (the UI),
 * audio.c, settings.c, device.c, textbox.c, path.c (where the data is).
 */
#include <math.h>
#include <stdio.h>
#include <string.h>

#include "game.h"

struct Host host;
Frame g_frame;
int g_has_data;

static int started;
static int last_finger = -1;
static float last_time;
static float last_pinch;

GAMEDLL_EXPORT void GameDll_SetSystemInfo(GAMEDLL_SETSYSTEMINFO_PARAMS)
{
#define X(n, slot, name) host.slot = slot;
    GAMEDLL_CALLBACKS(X)
#undef X
}

static void read_screen(void)
{
    g_frame.width = host.pSystemInfomation("ScreenWidth", NULL, 0);
    g_frame.height = host.pSystemInfomation("ScreenHeight", NULL, 0);
    if (g_frame.width < 1 || g_frame.height < 1) {
        g_frame.width = 1280;
        g_frame.height = 720;
    }
    g_frame.portrait = g_frame.height > g_frame.width;
    g_frame.scale = g_frame.portrait ? (float)g_frame.width / 480.0f
                                     : fminf((float)g_frame.height / 720.0f, (float)g_frame.width / 1120.0f);
}

/* The data path comes first: it opens the asset catalogue that everything else loads from. */
static void start(void)
{
    read_screen();
    g_has_data = data_present();
    host.pSystemLogName("demo player");
    host.pCrashMessage("demo started", 0);
    device_query();
    scene_init();
    ui_init();
    audio_init();
    settings_init();
}

GAMEDLL_EXPORT void GameDll_Update(float fTime, int32_t nFingerID1, int32_t nFingerID2,
                                   float fX1, float fY1, float fX2, float fY2, int32_t bEscape)
{
    if (!started) {
        start();
        started = 1;
        last_time = fTime;
    }
    read_screen();
    device_refresh();
    g_frame.number++;
    g_frame.dt = clampf(fTime - last_time, 0.0f, 0.1f);
    g_frame.time = fTime;
    last_time = fTime;
    /* Holds and lit buttons go by the player's clock: game time stops or races with the speed setting. */
    float speed = settings_speed();
    g_frame.real_dt = speed > 0.0f ? clampf(g_frame.dt / speed, 0.0f, 0.1f) : 1.0f / 60.0f;
    g_frame.pressed = nFingerID1 >= 0 && last_finger < 0;
    g_frame.px = fX1;
    g_frame.py = fY1;
    g_frame.consumed = 0;
    g_frame.down = nFingerID1 >= 0;
    g_frame.x = fX1;
    g_frame.y = fY1;
    g_frame.escape = bEscape > 0;
    last_finger = nFingerID1;

    if (g_frame.escape) {
        host.pExitGame(); /* the back key leaves the game */
    }
    audio_update();
    ui_frame();
    if (nFingerID1 >= 0 && nFingerID2 >= 0) {
        float pinch = hypotf(fX2 - fX1, fY2 - fY1);
        scene_pinch(pinch, last_pinch);
        last_pinch = pinch;
    } else {
        last_pinch = 0;
        if (g_frame.pressed && !g_frame.consumed) {
            scene_tap(g_frame.px, g_frame.py);
        }
    }
    hero_update();
    scene_update();
    ui_render_list();
}

GAMEDLL_EXPORT int32_t GameDll_GetDebugString(uint8_t* byteString)
{
    Vec3 h = hero_position();
    char line[256];
    int n = fmt(line, sizeof line, "demo frame %d t=%.2f hero %.1f,%.1f %s (clips %.1f s, %.1f s) selected %d loading %d",
                g_frame.number, (double)g_frame.time, (double)h.x, (double)h.z, hero_state(),
                started ? (double)hero_clip_length(0) : 0.0, started ? (double)hero_clip_length(1) : 0.0, scene_selected(),
                started ? scene_loading() : 0);
    if (n < 0) {
        return 0;
    }
    if (n >= (int)sizeof line) {
        n = (int)sizeof line - 1;
    }
    memcpy(byteString, line, (size_t)n);
    return n;
}

/* The demo's archives ship with it: nothing is ever downloaded. */
GAMEDLL_EXPORT int32_t GameDll_Download(const char* str)
{
    (void)str;
    return 0;
}

GAMEDLL_EXPORT int32_t GameDll_DownloadState(const char* str)
{
    (void)str;
    return 0;
}

GAMEDLL_EXPORT void GameDll_FixFileError(const char* str)
{
    (void)str;
}
