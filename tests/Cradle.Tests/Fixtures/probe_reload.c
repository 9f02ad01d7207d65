/* Probe module for live reload: follows finger 0 with a gain, makes a few objects, reports its state.
   The test rebuilds it with other values of the macros below. */
#include <stdio.h>

#include "cradle_gamedll.h"

#ifndef GAIN
#define GAIN 0.25f
#endif
#ifndef OBJECTS
#define OBJECTS 2
#endif

static pSystemInfomation_fn sysinfo;
static pPrefabCreate_fn create;
static pSetPath_fn set_path;
static GameDllHandle handles[8];
static float x, y;
static int frame;

GAMEDLL_EXPORT void GameDll_SetSystemInfo(GAMEDLL_SETSYSTEMINFO_PARAMS)
{
    sysinfo = pSystemInfomation;
    create = pPrefabCreate;
    set_path = pSetPath;
#ifndef SKIP_PATH
    set_path("/nonexistent-cradle-probe/");
#endif
}

/* A build without the frame export: the same code under another name. */
#ifdef NO_UPDATE
#define GameDll_Update probe_update_elsewhere
#endif

GAMEDLL_EXPORT void GameDll_Update(float fTime, int32_t nFingerID1, int32_t nFingerID2, float fX1, float fY1,
                                   float fX2, float fY2, int32_t bEscape)
{
    (void)fTime; (void)nFingerID2; (void)fX2; (void)fY2; (void)bEscape;
    frame++;
    if (frame == 1) {
        for (int i = 0; i < OBJECTS; i++) handles[i] = create("prefab_probe");
    }
    if (nFingerID1 >= 0) {
        x += (fX1 - x) * GAIN;
        y += (fY1 - y) * GAIN;
    }
    int w = sysinfo("ScreenWidth", 0, 0);
    if (frame % 20 == 0) {
        printf("state frame=%d x=%.4f y=%.4f w=%d\n", frame, x, y, w);
        fflush(stdout);
    }
}

GAMEDLL_EXPORT int32_t GameDll_GetDebugString(uint8_t* byteString) { (void)byteString; return 0; }
GAMEDLL_EXPORT int32_t GameDll_Download(const char* str) { (void)str; return 0; }
GAMEDLL_EXPORT int32_t GameDll_DownloadState(const char* str) { (void)str; return 0; }
GAMEDLL_EXPORT void GameDll_FixFileError(const char* str) { (void)str; }
