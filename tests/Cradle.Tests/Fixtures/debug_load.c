/* Load probe for the recording benchmark: each frame makes the calls of a busy game, 2000 setters on
 * handle variables, a UI mesh of 400 vertices refilled, a render list of 10 items and two camera queries.
 * It times the host's whole frame (from one GameDll_Update to the next) and prints the mean every 500
 * frames after a warm-up of 100. */
#define _POSIX_C_SOURCE 199309L
#include <stdio.h>
#include <string.h>
#include <time.h>

#include "cradle_gamedll.h"

#define X(n, slot, name) slot##_fn slot;
static struct Host { GAMEDLL_CALLBACKS(X) } host;
#undef X

#define VERTICES 400
static int frame;
static uint32_t mesh, tex;
static uint64_t handles[100];
static float vertices[VERTICES * 12];
static short indices[(VERTICES / 4) * 6];
static double last_ns, total_ns;

static double now_ns(void)
{
    struct timespec ts;
    clock_gettime(CLOCK_MONOTONIC, &ts);
    return (double)ts.tv_sec * 1e9 + (double)ts.tv_nsec;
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
    double t = now_ns();
    if (frame > 100) total_ns += t - last_ns;
    last_ns = t;
    if (frame > 100 && (frame - 100) % 500 == 0) {
        printf("load frames=%d mean_us=%.2f\n", frame - 100, total_ns / (frame - 100) / 1000.0);
        fflush(stdout);
    }
    if (frame++ == 0) {
        host.pSetPath("/nonexistent-cradle-bench-data/");
        host.pUIInitialize(5.0f, 20);
        uint8_t px[16];
        memset(px, 200, sizeof px);
        tex = host.pUILoadTexture(-1, 4, 2, 2, px, sizeof px);
        mesh = host.pUICreateMesh();
        for (int i = 0; i < VERTICES / 4; i++) {
            short b = (short)(i * 4);
            short q[6] = { b, (short)(b + 1), (short)(b + 2), b, (short)(b + 2), (short)(b + 3) };
            memcpy(indices + i * 6, q, sizeof q);
        }
        for (int i = 0; i < 100; i++) handles[i] = host.pPrefabCreate("load/model");
    }
    for (int i = 0; i < VERTICES; i++) {
        float* v = vertices + i * 12;
        v[0] = (float)(i % 20) * 10.0f + fTime; v[1] = (float)(i / 20) * 10.0f;
        v[8] = v[9] = v[10] = v[11] = 1.0f;
    }
    host.pUIFillMesh(mesh, 0, tex, 0, vertices, sizeof vertices, indices, sizeof indices);
    host.pUIRenderClear();
    for (int i = 0; i < 10; i++) host.pUIRenderMesh2D((int32_t)mesh);
    for (int k = 0; k < 20; k++)
        for (int i = 0; i < 100; i++)
            host.pPrefabSetPosition(&handles[i], (float)k, (float)i, fTime);
    float ray[6], m[16];
    host.pGetRayFromScreen(10, 10, ray);
    host.pGetCameraMatrix(m);
}

GAMEDLL_EXPORT int32_t GameDll_GetDebugString(uint8_t* s) { (void)s; return 0; }
GAMEDLL_EXPORT int32_t GameDll_Download(const char* s) { (void)s; return 0; }
GAMEDLL_EXPORT int32_t GameDll_DownloadState(const char* s) { (void)s; return 0; }
GAMEDLL_EXPORT void GameDll_FixFileError(const char* s) { (void)s; }
