/* Debugging probe: a small module that crosses the boundary in every way a trace must keep (strings,
 * buffers in and out, handle variables, out-pointers, morph records) and draws a panel that moves each
 * frame. Built with -DCHANGED it makes one different call: frame 3 places the model at y = 5, not 2. */
#include <stdio.h>
#include <string.h>

#include "cradle_gamedll.h"

#define X(n, slot, name) slot##_fn slot;
static struct Host { GAMEDLL_CALLBACKS(X) } host;
#undef X

static int frame;
static uint32_t panel, tex;
static uint64_t model;

static void quad(float* v, float l, float t, float r, float b, float cr, float cg, float cb)
{
    float p[4][2] = { { l, t }, { r, t }, { r, b }, { l, b } };
    float uv[4][2] = { { 0, 1 }, { 1, 1 }, { 1, 0 }, { 0, 0 } };
    for (int i = 0; i < 4; i++) {
        float* o = v + i * 12;
        memset(o, 0, 48);
        o[0] = p[i][0]; o[1] = p[i][1];
        o[4] = uv[i][0]; o[5] = uv[i][1];
        o[8] = cr; o[9] = cg; o[10] = cb; o[11] = 1.0f;
    }
}

GAMEDLL_EXPORT void GameDll_SetSystemInfo(GAMEDLL_SETSYSTEMINFO_PARAMS)
{
#define X(n, slot, name) host.slot = slot;
    GAMEDLL_CALLBACKS(X)
#undef X
    char width[16];
    int n = host.pSystemInfomation("ScreenWidth", width, sizeof width);
    printf("probe width=%.*s\n", n > 0 ? n : 0, width);
    fflush(stdout);
}

GAMEDLL_EXPORT void GameDll_Update(float fTime, int32_t f1, int32_t f2, float x1, float y1, float x2, float y2, int32_t esc)
{
    (void)f1; (void)f2; (void)x1; (void)y1; (void)x2; (void)y2; (void)esc;
    frame++;
    short idx[6] = { 0, 1, 2, 0, 2, 3 };
    float v[48];
    if (frame == 1) {
        host.pSetPath("data/");
        host.pUIInitialize(5.0f, 20);
        uint8_t px[2 * 2 * 4];
        for (int i = 0; i < 4; i++) { px[i * 4] = 255; px[i * 4 + 1] = (uint8_t)(i * 60); px[i * 4 + 2] = 128; px[i * 4 + 3] = 255; }
        tex = host.pUILoadTexture(-1, 4, 2, 2, px, sizeof px);
        panel = host.pUICreateMesh();
        model = host.pPrefabCreate("probe/model");
        host.pCopyText("copied \xc3\xa9", 9);
    }
    float left = 20.0f + 15.0f * (float)frame;
    quad(v, left, 30, left + 120, 150, 0.9f, 0.6f, 0.3f);
    host.pUIFillMesh(panel, 0, tex, 0, v, sizeof v, idx, sizeof idx);
    host.pUIRenderClear();
    host.pUIRenderMesh2D((int32_t)panel);
    host.pSetCamera(0, 1, -10 + fTime, 0, 0, 0, 1);
#ifdef CHANGED
    float y = frame == 3 ? 5.0f : 2.0f;
#else
    float y = 2.0f;
#endif
    host.pPrefabSetPosition(&model, (float)frame, y, 3.0f);
    if (frame == 4) {
        /* The live id with a wrong slot word: the host finds it and rewrites the variable. */
        uint64_t wrong = (5ull << 32) | (uint32_t)model;
        host.pPrefabSetScale(&wrong, 1, 1, 1);
        printf("probe rewritten=%s\n", wrong == model ? "yes" : "no");
    }
    float ray[6];
    host.pGetRayFromScreen(10, 20, ray);
    float m[16];
    host.pGetCameraMatrix(m);
    float px_, py_, pz_, nx_, ny_, nz_;
    int hit = host.pSceneIntersect(ray[0], ray[1], ray[2], ray[3], ray[4], ray[5], -1, &px_, &py_, &pz_, &nx_, &ny_, &nz_);
    char typed[32];
    int32_t count = sizeof typed;
    host.pGetIME(typed, &count);
    if (frame == 2) {
        struct { char name[32]; float value; } rec[2];
        memset(rec, 0, sizeof rec);
        strcpy(rec[0].name, "arm");
        rec[0].value = 0.5f;
        memset(rec[1].name, 'x', 32);
        rec[1].value = -1.0f;
        void* ptrs[2] = { &rec[0], &rec[1] };
        host.pPrefabSetMorph(&model, ptrs, 2);
        host.pSetIME("start", 5);
        host.pAssetDownloading("probe/model");
    }
    printf("probe frame %d hit=%d ray=%.3f,%.3f,%.3f\n", frame, hit, (double)ray[3], (double)ray[4], (double)ray[5]);
    fflush(stdout);
}

GAMEDLL_EXPORT int32_t GameDll_GetDebugString(uint8_t* s)
{
    int n = snprintf((char*)s, 64, "probe %d", frame);
    return n < 0 ? 0 : n;
}

GAMEDLL_EXPORT int32_t GameDll_Download(const char* s) { (void)s; return 0; }
GAMEDLL_EXPORT int32_t GameDll_DownloadState(const char* s) { (void)s; return 0; }
GAMEDLL_EXPORT void GameDll_FixFileError(const char* s) { (void)s; }
