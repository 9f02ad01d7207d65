/* The demo game module: keeps the host's table and runs one frame per GameDll_Update. */
#include <stdio.h>
#include <string.h>

#include "cradle_gamedll.h"

#define X(n, slot, name) slot##_fn slot;
static struct Host { GAMEDLL_CALLBACKS(X) } host;
#undef X

static int frames;
static float last_time;

GAMEDLL_EXPORT void GameDll_SetSystemInfo(GAMEDLL_SETSYSTEMINFO_PARAMS)
{
#define X(n, slot, name) host.slot = slot;
    GAMEDLL_CALLBACKS(X)
#undef X
}

GAMEDLL_EXPORT void GameDll_Update(float fTime, int32_t nFingerID1, int32_t nFingerID2,
                                   float fX1, float fY1, float fX2, float fY2, int32_t bEscape)
{
    (void)nFingerID1; (void)nFingerID2; (void)fX1; (void)fY1; (void)fX2; (void)fY2;
    frames++;
    last_time = fTime;
    if (bEscape > 0) {
        host.pExitGame(); /* the back key leaves the game */
    }
}

GAMEDLL_EXPORT int32_t GameDll_GetDebugString(uint8_t* byteString)
{
    char line[128];
    int n = snprintf(line, sizeof line, "demo frame %d t=%.2f", frames, (double)last_time);
    if (n < 0) {
        return 0;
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
