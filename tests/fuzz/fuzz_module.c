/*
 * Fuzz module: for FUZZ_FRAMES frames (default 300) with seed FUZZ_SEED (default 1), calls every entry of
 * the host's table with random and edge arguments: stale, zero and out-of-range handles and ids, negative
 * and huge counts, empty, absent and invalid UTF-8 strings, null out-pointers and buffers, and interleaved
 * create/destroy of objects of every kind. Every buffer it passes is valid for the size it gives. On the
 * last frame it prints how many calls of each entry it made and asks the host to quit.
 */
#include <stdint.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>

#include "cradle_gamedll.h"

#define X(n, slot, name) slot##_fn slot;
static struct Host { GAMEDLL_CALLBACKS(X) } h;
#undef X

static const char* names[] = {
#define X(n, slot, name) #name,
    GAMEDLL_CALLBACKS(X)
#undef X
};

static uint64_t rng = 1;
static long calls[GAMEDLL_CALLBACK_COUNT];
static int frames, last_frame = 300;
static uint8_t blob[65536];
static uint64_t pool[64];
static const char* data_dir;

static uint32_t next(void)
{
    rng ^= rng << 13;
    rng ^= rng >> 7;
    rng ^= rng << 17;
    return (uint32_t)(rng >> 16);
}

static int range(int lo, int hi) { return lo + (int)(next() % (uint32_t)(hi - lo + 1)); }

static int32_t any_int(void)
{
    static const int32_t edges[] = {0, 1, -1, 2, 5, 6, 31, 32, 33, 1023, 1024, 1025, 2047, 2048, 10000,
                                    0x7fffffff, (int32_t)0x80000000, -100000, 65535, 65536};
    return next() % 3 ? edges[next() % (sizeof edges / sizeof edges[0])] : (int32_t)next();
}

static float any_float(void)
{
    static const float edges[] = {0.0f, 1.0f, -1.0f, 0.5f, 1e30f, -1e30f, 1e-30f, 100.0f, 10000.0f, 20000.0f};
    uint32_t k = next() % 16;
    if (k < 10) return edges[k];
    if (k == 10) { uint32_t nan = 0x7fc00000u; float f; memcpy(&f, &nan, 4); return f; }
    if (k == 11) { uint32_t inf = 0x7f800000u; float f; memcpy(&f, &inf, 4); return f; }
    return (float)range(-2000, 2000) / 7.0f;
}

static const char* any_string(void)
{
    static const char* fixed[] = {"", "a", "game", "texture/shaderpackage.shader", "prefab_box", "hero_skeleton",
        "hero_skin", "hero_walk_anim", "sound_click", "music_loop", "tex_panel", "missing_thing",
        "../../../etc/passwd", "/etc/passwd", "dir/with/../dots", "ScreenWidth", "DPI", "debugstring",
        "OperatingSystem", "DeviceModel", "Network", "screenwidth", "light", "Bip01",
        "\xff\xfe invalid utf8 \xc3", "\xe4\xbd\xa0\xe5\xa5\xbd", "name.with.many.dots/and/slashes.x"};
    static char random_text[64];
    uint32_t k = next() % 32;
    if (k == 0) return NULL;
    if (k < 28) return fixed[k % (sizeof fixed / sizeof fixed[0])];
    int n = range(0, 63);
    for (int i = 0; i < n; i++) random_text[i] = (char)range(1, 255);
    random_text[n] = 0;
    return random_text;
}

/* A handle: a live one from the pool, a stale one, zero, a wrong index word, or random bits. */
static uint64_t any_handle(void)
{
    uint32_t k = next() % 8;
    uint64_t live = pool[next() % 64];
    switch (k) {
    case 0: return 0;
    case 1: return live ^ ((uint64_t)range(1, 5000) << 32); /* wrong index word */
    case 2: return ((uint64_t)next() << 32) | next();
    case 3: return (uint64_t)next(); /* slot 0, some id */
    default: return live;
    }
}

static void* any_buffer(int32_t size)
{
    if (next() % 10 == 0) return NULL;
    (void)size;
    return blob;
}

static int32_t any_size(void)
{
    uint32_t k = next() % 6;
    if (k == 0) return 0;
    if (k == 1) return range(-100, -1);
    if (k == 2) return range(1, 64);
    return range(0, (int)sizeof blob);
}

static void fuzz_one(int e)
{
    uint64_t a = any_handle(), b = any_handle();
    calls[e]++;
    switch (e + 1) {
    case 1: return; /* ExitGame: only at the end */
    case 2: h.pCrashMessage(any_string(), any_int()); break;
    case 3: { int32_t n = any_size(); h.pSystemInfomation(any_string(), n > 0 ? any_buffer(n) : (next() & 1 ? blob : NULL), n); break; }
    case 4: h.pSystemQuality(any_int()); break;
    case 5: h.pSystemSpeed(next() % 4 ? 1.0f : any_float()); break;
    case 6: h.pSystemLogName(any_string()); break;
    case 7: h.pSystemMovie(next() & 1 ? "no_such_movie.mp4" : any_string()); break;
    case 8: h.pUIInitialize(any_float(), any_int()); break;
    case 9: h.pUIHighlightLayer(any_int()); break;
    case 10: { int32_t n = any_size(); h.pUILoadTexture(any_int(), range(-1, 5), range(-2, 300), range(-2, 300), n > 0 ? any_buffer(n) : NULL, n); break; }
    case 11: { int32_t n = any_size(); h.pUIFillTexture(any_int(), n > 0 ? any_buffer(n) : NULL, n); break; }
    case 12: h.pUIReleaseTexture((uint32_t)any_int()); break;
    case 13: h.pUICreateMesh(); break;
    case 14: { int32_t v = any_size(), i = any_size(); if (v < 0) v = 0; if (i < 0) i = 0;
        h.pUIFillMesh((uint32_t)any_int(), (uint32_t)range(-1, 8), (uint32_t)any_int(), (uint32_t)any_int(),
                      v ? any_buffer(v) : NULL, (uint32_t)v, i ? any_buffer(i) : NULL, (uint32_t)i); break; }
    case 15: { int32_t v = any_size(), i = any_size(); if (v < 0) v = 0; if (i < 0) i = 0;
        h.pUIFillSceneUI((uint32_t)any_int(), v ? any_buffer(v) : NULL, (uint32_t)v, i ? any_buffer(i) : NULL, (uint32_t)i); break; }
    case 16: h.pUIRenderClear(); break;
    case 17: h.pUIRenderMesh2D(any_int()); break;
    case 18: h.pUIRenderMesh3D(next() % 10 ? &a : NULL, any_float(), any_float(), any_float(), any_float(), any_int()); break;
    case 19: { int32_t n = range(-5, 50); h.pUIRenderOverlay(n, n > 0 ? blob : (next() & 1 ? NULL : blob)); break; }
    case 20: { int32_t n = any_size(); h.pSetIME(next() % 3 ? (void*)blob : NULL, n < 0 ? 0 : n); break; }
    case 21: { int32_t cap = range(0, 4096); h.pGetIME(blob, next() % 10 ? &cap : NULL); break; }
    case 22: { int32_t n = range(0, 4096); h.pCopyText(next() % 10 ? (void*)blob : NULL, next() % 10 ? n : 0); break; }
    case 23: h.pFillNativeMesh((uint32_t)range(-1, 3), (uint32_t)range(0, 70000), (uint32_t)range(0, 70000), NULL, NULL, any_int(), any_int(), any_int(), any_int()); break;
    case 24: if (data_dir && next() % 4 == 0) h.pSetPath(data_dir); break;
    case 25: h.pSetCamera(any_float(), any_float(), any_float(), any_float(), any_float(), any_float(), any_float()); break;
    case 26: h.pSetCameraProperty(any_float()); break;
    case 27: h.pSetCameraCullMask(any_int()); break;
    case 28: h.pSetOption(any_int(), any_float(), any_float(), any_float()); break;
    case 29: { float r[6]; h.pGetRayFromScreen(any_float(), any_float(), next() % 10 ? r : NULL); break; }
    case 30: { float m[16]; h.pGetCameraMatrix(next() % 10 ? m : NULL); break; }
    case 31: { float p[6]; float* n = next() % 5 ? p : NULL;
        h.pSceneIntersect(any_float(), any_float(), any_float(), any_float(), any_float(), any_float(), any_int(),
                          n, n ? p + 1 : NULL, p + 2, p + 3, next() & 1 ? p + 4 : NULL, p + 5); break; }
    case 32: h.pSceneFog(any_int(), any_int(), any_float(), any_float(), any_float(), any_float(), any_float(), any_float(), any_float()); break;
    case 33: h.pSceneLightmapMode(any_int(), next() % 4 ? range(-3, 8) : any_int()); break;
    case 34: h.pSceneLightmapTexture(any_int(), next() % 10 ? &a : NULL); break;
    case 35: h.pAssetLoadingCount(); break;
    case 36: h.pAssetDownloading(any_string()); break;
    case 37: h.pPreloadCreate(any_string(), any_int()); break;
    case 38: h.pPreloadDestroy(any_int()); break;
    case 39: { uint64_t made = h.pPrefabCreate(any_string()); pool[next() % 64] = made; break; }
    case 40: h.pPrefabComplete(next() % 10 ? &a : NULL); break;
    case 41: { int i = (int)(next() % 64); h.pPrefabDestroy(next() & 1 ? pool[i] : a); if (next() & 1) pool[i] = 0; break; }
    case 42: h.pPrefabGetAnimLength(any_string()); break;
    case 43: h.pPrefabSetLightmap(&a, any_string(), any_int(), any_float(), any_float(), any_float(), any_float()); break;
    case 44: h.pPrefabSetVisible(&a, any_int()); break;
    case 45: h.pPrefabSetLayer(&a, any_int(), any_int(), any_int()); break;
    case 46: h.pPrefabSetClickID(&a, any_int()); break;
    case 47: h.pPrefabSetLightMask(&a, any_int()); break;
    case 48: h.pPrefabSetName(&a, any_string()); break;
    case 49: { /* nCount pointers to 36-byte records */
        static void* ptrs[16]; int32_t n = range(-2, 16);
        for (int i = 0; i < 16; i++) ptrs[i] = blob + 36 * i;
        h.pPrefabSetMorph(&a, next() % 10 ? (void*)ptrs : NULL, n); break; }
    case 50: h.pPrefabSetParent(&a, next() % 10 ? &b : NULL, any_string()); break;
    case 51: h.pPrefabSetAnim(&a, next() % 10 ? &b : NULL, any_float(), any_float(), any_float()); break;
    case 52: h.pPrefabSetAnimSpeed(&a, any_float()); break;
    case 53: h.pPrefabSetPosition(next() % 20 ? &a : NULL, any_float(), any_float(), any_float()); break;
    case 54: h.pPrefabSetScale(&a, any_float(), any_float(), any_float()); break;
    case 55: h.pPrefabSetRotation(&a, any_float(), any_float(), any_float()); break;
    case 56: h.pPrefabSetQuaternion(&a, any_float(), any_float(), any_float(), any_float()); break;
    case 57: h.pPrefabSetTransform(&a, any_float(), any_float(), any_float(), any_float(), any_float(), any_float(), any_float(), any_float(), any_float()); break;
    case 58: h.pPrefabSetTransform2(&a, any_float(), any_float(), any_float(), any_float(), any_float(), any_float(), any_float(), any_float(), any_float(), any_float()); break;
    case 59: h.pPlayAudio(any_string(), any_float(), any_int()); break;
    case 60: h.pPlayMusic(any_string(), any_float()); break;
    case 61: h.pSetVolume(any_float(), any_int()); break;
    case 62: h.pPause(any_int()); break;
    case 63: h.pStop(any_string()); break;
    case 64: h.pVoiceInit((uint32_t)any_int(), (uint32_t)any_int(), any_string(), any_int(), any_int()); break;
    case 65: h.pVoiceLogin(any_string(), any_string()); break;
    case 66: h.pVoiceLogout(); break;
    case 67: h.pVoiceRecordStart(any_string(), any_int(), any_string()); break;
    case 68: h.pVoiceRecordStop(); break;
    case 69: h.pVoicePlay(any_string(), any_string(), any_string()); break;
    case 70: h.pVoiceStopPlay(); break;
    case 71: h.pVoiceSpeechStart(any_string(), any_string()); break;
    case 72: h.pVoiceUpload(any_string(), any_string()); break;
    case 73: h.pVoiceDownload(any_string(), any_string(), any_string()); break;
    }
}

GAMEDLL_EXPORT void GameDll_SetSystemInfo(GAMEDLL_SETSYSTEMINFO_PARAMS)
{
#define X(n, slot, name) h.slot = slot;
    GAMEDLL_CALLBACKS(X)
#undef X
    const char* seed = getenv("FUZZ_SEED");
    const char* n = getenv("FUZZ_FRAMES");
    rng = seed ? (uint64_t)strtoull(seed, NULL, 10) * 2654435761u + 1 : 1;
    if (n) last_frame = atoi(n) > 0 ? atoi(n) : 300;
    data_dir = getenv("FUZZ_DATA");
    for (size_t i = 0; i < sizeof blob; i++) blob[i] = (uint8_t)next();
    if (data_dir) h.pSetPath(data_dir);
    h.pUIInitialize(10.0f, 30);
}

GAMEDLL_EXPORT void GameDll_Update(float fTime, int32_t nFingerID1, int32_t nFingerID2,
                                   float fX1, float fY1, float fX2, float fY2, int32_t bEscape)
{
    (void)fTime; (void)nFingerID1; (void)nFingerID2; (void)fX1; (void)fY1; (void)fX2; (void)fY2; (void)bEscape;
    frames++;
    /* Every entry at least once per frame, then a random burst. */
    for (int e = 0; e < GAMEDLL_CALLBACK_COUNT; e++) fuzz_one(e);
    for (int i = 0; i < 400; i++) fuzz_one((int)(next() % GAMEDLL_CALLBACK_COUNT));
    if (frames == last_frame) {
        long total = 0;
        for (int e = 0; e < GAMEDLL_CALLBACK_COUNT; e++) total += calls[e];
        printf("fuzz frames=%d calls=%ld\n", frames, total);
        for (int e = 0; e < GAMEDLL_CALLBACK_COUNT; e++) printf("fuzz %2d %-22s %ld\n", e + 1, names[e], calls[e]);
        fflush(stdout);
        h.pExitGame();
    }
}

GAMEDLL_EXPORT int32_t GameDll_GetDebugString(uint8_t* byteString)
{
    int32_t n = range(0, 64);
    memcpy(byteString, blob, (size_t)n); /* random bytes: invalid UTF-8 on purpose */
    return n;
}

/* Downloads: every answer the protocol knows, at random. */
GAMEDLL_EXPORT int32_t GameDll_Download(const char* str) { (void)str; return range(-1, 2); }
GAMEDLL_EXPORT int32_t GameDll_DownloadState(const char* str) { (void)str; return range(-1, 2); }
GAMEDLL_EXPORT void GameDll_FixFileError(const char* str) { (void)str; }
