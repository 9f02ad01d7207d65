/* Probe module: reports the table it was given and the arguments of every frame on standard output. */
#include <stdio.h>
#include <string.h>

#include "cradle_gamedll.h"

static void* table[GAMEDLL_CALLBACK_COUNT];
static void* first_table[GAMEDLL_CALLBACK_COUNT];
static int handovers;
static int mode;
static int frames;

GAMEDLL_EXPORT void probe_set_mode(int m) { mode = m; }
GAMEDLL_EXPORT int probe_handovers(void) { return handovers; }
GAMEDLL_EXPORT int probe_frames(void) { return frames; }

/* 1 when every entry is non-null and all 73 differ; 2 when, besides, a second hand-over repeated the first. */
GAMEDLL_EXPORT int probe_table_check(void)
{
    for (int i = 0; i < GAMEDLL_CALLBACK_COUNT; i++) {
        if (!table[i]) return 0;
        for (int j = 0; j < i; j++)
            if (table[i] == table[j]) return 0;
    }
    if (handovers < 2) return 1;
    return memcmp(table, first_table, sizeof table) == 0 ? 2 : 0;
}

GAMEDLL_EXPORT void GameDll_SetSystemInfo(GAMEDLL_SETSYSTEMINFO_PARAMS)
{
    int i = 0;
#define X(n, slot, name) table[i++] = (void*)slot;
    GAMEDLL_CALLBACKS(X)
#undef X
    if (handovers == 0) memcpy(first_table, table, sizeof table);
    handovers++;
    printf("table handover=%d check=%d\n", handovers, probe_table_check());
    fflush(stdout);
}

GAMEDLL_EXPORT void GameDll_Update(float fTime, int32_t nFingerID1, int32_t nFingerID2,
                                   float fX1, float fY1, float fX2, float fY2, int32_t bEscape)
{
    frames++;
    printf("update %d t=%.4f f1=%d f2=%d x1=%g y1=%g x2=%g y2=%g esc=%d\n",
           frames, (double)fTime, nFingerID1, nFingerID2, (double)fX1, (double)fY1, (double)fX2, (double)fY2, bEscape);
    fflush(stdout);
    if (mode == 1) {
        /* The crash reporter of the test throws; the entry must not let that unwind through here. */
        ((pCrashMessage_fn)table[1])("boom", 1);
        printf("after callback\n");
        fflush(stdout);
    }
}

GAMEDLL_EXPORT int32_t GameDll_GetDebugString(uint8_t* byteString)
{
    static const char text[] = "probe";
    memcpy(byteString, text, sizeof text - 1);
    return (int32_t)(sizeof text - 1);
}

GAMEDLL_EXPORT int32_t GameDll_Download(const char* str) { (void)str; return 0; }
GAMEDLL_EXPORT int32_t GameDll_DownloadState(const char* str) { (void)str; return 0; }
GAMEDLL_EXPORT void GameDll_FixFileError(const char* str) { (void)str; }
