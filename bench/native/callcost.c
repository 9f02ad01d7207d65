#define _POSIX_C_SOURCE 199309L
/*
 * Benchmark module: on its first frame it calls a setter-shaped entry of the host's table N times, and a C
 * function of the same shape N times, and prints the cost of each per call and their ratio. Then it quits.
 */
#include <stdio.h>
#include <stdlib.h>
#include <time.h>

#include "cradle_gamedll.h"

static pPrefabSetPosition_fn set_position;
static pExitGame_fn exit_game;
static pVoiceLogout_fn noop_entry;
static volatile float sink;

__attribute__((noinline)) static void c_set_position(uint64_t* uID, float x, float y, float z)
{
    sink = x + y + z + (float)(*uID & 1u);
}

static double now_ns(void)
{
    struct timespec ts;
    clock_gettime(CLOCK_MONOTONIC, &ts);
    return (double)ts.tv_sec * 1e9 + (double)ts.tv_nsec;
}

GAMEDLL_EXPORT void GameDll_SetSystemInfo(GAMEDLL_SETSYSTEMINFO_PARAMS)
{
    set_position = pPrefabSetPosition;
    exit_game = pExitGame;
    noop_entry = pVoiceLogout; /* an entry that does nothing: the bare cost of crossing */
    (void)pCrashMessage; /* the rest of the table is not used here */
}

static void run(const char* label, void (*fn)(uint64_t*, float, float, float), long n, double* out)
{
    uint64_t handle = 0; /* names nothing and resolves at once: the entry's own cost (a stale id would search every slot) */
    double t0 = now_ns();
    for (long i = 0; i < n; i++) {
        fn(&handle, (float)i, 1.0f, 2.0f);
    }
    *out = (now_ns() - t0) / (double)n;
    (void)label;
}

GAMEDLL_EXPORT void GameDll_Update(float fTime, int32_t nFingerID1, int32_t nFingerID2,
                                   float fX1, float fY1, float fX2, float fY2, int32_t bEscape)
{
    (void)fTime; (void)nFingerID1; (void)nFingerID2; (void)fX1; (void)fY1; (void)fX2; (void)fY2; (void)bEscape;
    const char* env = getenv("CALLCOST_N");
    long n = env ? atol(env) : 2000000;
    if (n < 1000) n = 1000;
    double host_ns, c_ns;
    run("warm", set_position, n / 10, &host_ns);
    run("host", set_position, n, &host_ns);
    run("c", c_set_position, n, &c_ns);
    double t0 = now_ns();
    for (long i = 0; i < n; i++) {
        noop_entry();
    }
    double noop_ns = (now_ns() - t0) / (double)n;
    printf("callcost n=%ld host_entry_ns=%.2f c_function_ns=%.2f ratio=%.1f host_noop_ns=%.2f setter_noop_ratio=%.2f\n",
           n, host_ns, c_ns, host_ns / c_ns, noop_ns, host_ns / noop_ns);
    fflush(stdout);
    exit_game();
}

GAMEDLL_EXPORT int32_t GameDll_GetDebugString(uint8_t* byteString) { (void)byteString; return 0; }
GAMEDLL_EXPORT int32_t GameDll_Download(const char* str) { (void)str; return 0; }
GAMEDLL_EXPORT int32_t GameDll_DownloadState(const char* str) { (void)str; return 0; }
GAMEDLL_EXPORT void GameDll_FixFileError(const char* str) { (void)str; }
