#define _POSIX_C_SOURCE 199309L
/*
 * Benchmark module: sets the data path from SETTER_DATA, creates SETTER_COUNT crates and waits for them to
 * load; then times PrefabSetPosition on those live handles (cycling through them) against an entry that does
 * nothing (VoiceStopPlay), both through the host's table, and prints both and their ratio. Then it quits.
 */
#include <stdio.h>
#include <stdlib.h>
#include <time.h>

#include "cradle_gamedll.h"

static pSetPath_fn set_path;
static pPrefabCreate_fn prefab_create;
static pPrefabComplete_fn prefab_complete;
static pPrefabSetPosition_fn set_position;
static pVoiceStopPlay_fn no_op;
static pExitGame_fn exit_game;

#define MAX_HANDLES 2048
static uint64_t handles[MAX_HANDLES];
static int count;
static int frame;

GAMEDLL_EXPORT void GameDll_SetSystemInfo(GAMEDLL_SETSYSTEMINFO_PARAMS)
{
    set_path = pSetPath;
    prefab_create = pPrefabCreate;
    prefab_complete = pPrefabComplete;
    set_position = pPrefabSetPosition;
    no_op = pVoiceStopPlay;
    exit_game = pExitGame;
    (void)pCrashMessage; /* the rest of the table is not used here */
}

static double now_ns(void)
{
    struct timespec ts;
    clock_gettime(CLOCK_MONOTONIC, &ts);
    return (double)ts.tv_sec * 1e9 + (double)ts.tv_nsec;
}

static double time_setter(long n)
{
    double t0 = now_ns();
    for (long i = 0; i < n; i++) {
        set_position(&handles[i % count], (float)(i & 63), 0.0f, 1.0f);
    }
    return (now_ns() - t0) / (double)n;
}

static double time_no_op(long n)
{
    double t0 = now_ns();
    for (long i = 0; i < n; i++) {
        no_op();
    }
    return (now_ns() - t0) / (double)n;
}

GAMEDLL_EXPORT void GameDll_Update(float fTime, int32_t nFingerID1, int32_t nFingerID2,
                                   float fX1, float fY1, float fX2, float fY2, int32_t bEscape)
{
    (void)fTime; (void)nFingerID1; (void)nFingerID2; (void)fX1; (void)fY1; (void)fX2; (void)fY2; (void)bEscape;
    if (frame++ == 0) {
        const char* data = getenv("SETTER_DATA");
        const char* env = getenv("SETTER_COUNT");
        count = env ? atoi(env) : 2000;
        if (count < 1) count = 1;
        if (count > MAX_HANDLES) count = MAX_HANDLES;
        set_path(data ? data : "data/");
        for (int i = 0; i < count; i++) {
            handles[i] = prefab_create("prefab_crate");
        }
        return;
    }
    if (prefab_complete(&handles[count - 1]) == 0 && frame < 2000) {
        return;
    }
    if (prefab_complete(&handles[count - 1]) != 1) {
        printf("setter failed: the crate did not load\n");
        fflush(stdout);
        exit_game();
        return;
    }
    long n = 2000000;
    time_setter(n / 10);
    time_no_op(n / 10);
    /* Best of three rounds each: the machine is shared. */
    double setter = 1e30, plain = 1e30;
    for (int r = 0; r < 3; r++) {
        double s = time_setter(n), p = time_no_op(n);
        if (s < setter) setter = s;
        if (p < plain) plain = p;
    }
    printf("setter n=%ld handles=%d setter_ns=%.2f no_op_entry_ns=%.2f ratio=%.2f\n", n, count, setter, plain, setter / plain);
    fflush(stdout);
    exit_game();
}

GAMEDLL_EXPORT int32_t GameDll_GetDebugString(uint8_t* byteString) { (void)byteString; return 0; }
GAMEDLL_EXPORT int32_t GameDll_Download(const char* str) { (void)str; return 0; }
GAMEDLL_EXPORT int32_t GameDll_DownloadState(const char* str) { (void)str; return 0; }
GAMEDLL_EXPORT void GameDll_FixFileError(const char* str) { (void)str; }
