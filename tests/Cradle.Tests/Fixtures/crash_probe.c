/* A module that misbehaves on purpose, chosen by the environment: CRASH_AT=N writes through a wild pointer
 * in frame N (with CRASH_IN=download, inside GameDll_Download called from the AssetDownloading callback); SPIN_AT=N spins SPIN_SECONDS inside frame N; REPORT=1 sends a script error and a user id
 * first. Every frame it moves one model, so a trace has callbacks to replay. */
#define _POSIX_C_SOURCE 199309L
#include <stdint.h>
#include <stdlib.h>
#include <time.h>

#include "cradle_gamedll.h"

#define X(n, slot, name) slot##_fn slot;
static struct Host { GAMEDLL_CALLBACKS(X) } host;
#undef X

static int frame;
static uint64_t model;

static int env(const char* name) { const char* v = getenv(name); return v ? atoi(v) : -1; }

static int in_download(void) { const char* v = getenv("CRASH_IN"); return v && v[0] == 'd'; }

static void crash(void)
{
    volatile int* wild = (volatile int*)(uintptr_t)0x18;
    *wild = 1;
}

static double now(void)
{
    struct timespec ts;
    clock_gettime(CLOCK_MONOTONIC, &ts);
    return (double)ts.tv_sec + (double)ts.tv_nsec * 1e-9;
}

GAMEDLL_EXPORT void GameDll_SetSystemInfo(GAMEDLL_SETSYSTEMINFO_PARAMS)
{
#define X(n, slot, name) host.slot = slot;
    GAMEDLL_CALLBACKS(X)
#undef X
}

GAMEDLL_EXPORT void GameDll_Update(float fTime, int32_t f1, int32_t f2, float x1, float y1, float x2, float y2, int32_t esc)
{
    (void)f1; (void)f2; (void)x1; (void)y1; (void)x2; (void)y2; (void)esc;
    frame++;
    if (frame == 1) {
        host.pSetPath("/nonexistent-cradle-crash-data/");
        model = host.pPrefabCreate("prefab/model");
        if (env("REPORT") == 1) {
            host.pSystemLogName("player-7");
            host.pCrashMessage("buffered line", 0);
            host.pCrashMessage("script error: boom", 1);
        }
    }
    host.pPrefabSetPosition(&model, fTime, (float)frame, 0);
    if (frame == env("SPIN_AT")) {
        double until = now() + env("SPIN_SECONDS");
        while (now() < until) {
        }
    }
    if (frame == env("CRASH_AT")) {
        if (in_download()) host.pAssetDownloading("crash/asset");
        crash();
    }
}

GAMEDLL_EXPORT int32_t GameDll_GetDebugString(uint8_t* s) { (void)s; return 0; }
GAMEDLL_EXPORT int32_t GameDll_Download(const char* s)
{
    (void)s;
    if (frame == env("CRASH_AT") && in_download()) crash();
    return 0;
}
GAMEDLL_EXPORT int32_t GameDll_DownloadState(const char* s) { (void)s; return 0; }
GAMEDLL_EXPORT void GameDll_FixFileError(const char* s) { (void)s; }
