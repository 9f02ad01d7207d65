/*
 * cradle_gamedll.h: the interface between Cradle and a game module.
 *
 * A game module is a shared library named gamedll (libgamedll.so, gamedll.dll, libgamedll.dylib) that
 * exports the six functions below. Cradle calls GameDll_SetSystemInfo once at start-up with the 73 host
 * callbacks, in table order, as separate arguments; the pointers stay valid for the life of the process.
 * Call them only on the thread that calls into the module, from inside those calls.
 *
 * Conventions: strings are NUL-terminated UTF-8 and NULL is an absent string (not an empty one); a
 * uint64_t* is the address of the module's own writable handle variable (the host may correct it);
 * void* buffers are the module's and are read or written only during the call, within the sizes given;
 * flags count as set when greater than 0. Screen points are pixels, origin top-left, y down.
 */
#ifndef CRADLE_GAMEDLL_H
#define CRADLE_GAMEDLL_H

#include <stdint.h>

#ifdef __cplusplus
extern "C" {
#endif

#if defined(_WIN32)
#define GAMEDLL_EXPORT __declspec(dllexport)
#else
#define GAMEDLL_EXPORT __attribute__((visibility("default")))
#endif

#define GAMEDLL_CALLBACK_COUNT 73

/* An object handle: low 32 bits the instance id, high 32 bits the slot index; 0 names nothing. */
typedef uint64_t GameDllHandle;

/* ---- The 73 callbacks, in table order ---------------------------------------------------------------- */

typedef void (*pExitGame_fn)(void);
typedef void (*pCrashMessage_fn)(const char* str, int32_t bSendImmediate);
typedef int32_t (*pSystemInfomation_fn)(const char* strType, void* pString, int32_t nStringSize);
typedef void (*pSystemQuality_fn)(int32_t nLevel);
typedef void (*pSystemSpeed_fn)(float fSpeed);
typedef void (*pSystemLogName_fn)(const char* strName);
typedef void (*pSystemMovie_fn)(const char* strFileName);
typedef void (*pUIInitialize_fn)(float fCameraSize, int32_t nCameraLayer);
typedef void (*pUIHighlightLayer_fn)(int32_t nCameraLayer);
typedef uint32_t (*pUILoadTexture_fn)(int32_t nID, int32_t nChannel, int32_t nWidth, int32_t nHeight, void* hBuffer, int32_t nBufferSize);
typedef void (*pUIFillTexture_fn)(int32_t nID, void* hBuffer, int32_t nBufferSize);
typedef void (*pUIReleaseTexture_fn)(uint32_t uID);
typedef uint32_t (*pUICreateMesh_fn)(void);
typedef void (*pUIFillMesh_fn)(uint32_t uID, uint32_t uShader, uint32_t uTexture, uint32_t uMask, void* hVertex, uint32_t uVertexSize, void* hIndex, uint32_t uIndexSize);
typedef void (*pUIFillSceneUI_fn)(uint32_t uTexture, void* hVertex, uint32_t uVertexSize, void* hIndex, uint32_t uIndexSize);
typedef void (*pUIRenderClear_fn)(void);
typedef void (*pUIRenderMesh2D_fn)(int32_t nID);
typedef void (*pUIRenderMesh3D_fn)(uint64_t* uID, float fClipLeft, float fClipTop, float fClipRight, float fClipBottom, int32_t nNextLayer);
typedef void (*pUIRenderOverlay_fn)(int32_t nCount, void* hOverlay);
typedef void (*pSetIME_fn)(void* strDefaultUTF8, int32_t nCount);
typedef void (*pGetIME_fn)(void* pInput, int32_t* nCount);
typedef void (*pCopyText_fn)(void* strUTF8, int32_t nCount);
typedef void (*pFillNativeMesh_fn)(uint32_t uID, uint32_t uVertexCount, uint32_t uIndexCount, void* pVertexBuffer, void* pIndexBuffer, int32_t bUV, int32_t bUV2, int32_t bNormal, int32_t bColor);
typedef void (*pSetPath_fn)(const char* m_strPath);
typedef void (*pSetCamera_fn)(float x, float y, float z, float rx, float ry, float rz, float rw);
typedef void (*pSetCameraProperty_fn)(float fFov);
typedef void (*pSetCameraCullMask_fn)(int32_t nMask);
typedef void (*pSetOption_fn)(int32_t bEnable, float x, float y, float z);
typedef void (*pGetRayFromScreen_fn)(float x, float y, void* fResult);
typedef void (*pGetCameraMatrix_fn)(void* fResult);
typedef int32_t (*pSceneIntersect_fn)(float sx, float sy, float sz, float dx, float dy, float dz, int32_t nLayer, float* px, float* py, float* pz, float* nx, float* ny, float* nz);
typedef void (*pSceneFog_fn)(int32_t bEnable, int32_t nMode, float fFogStartDistance, float fFogEndDistance, float fFogDensity, float fR, float fG, float fB, float fA);
typedef void (*pSceneLightmapMode_fn)(int32_t nMode, int32_t nTextureCount);
typedef void (*pSceneLightmapTexture_fn)(int32_t nTextureIndex, uint64_t* uID);
typedef uint32_t (*pAssetLoadingCount_fn)(void);
typedef int32_t (*pAssetDownloading_fn)(const char* strFileName);
typedef void (*pPreloadCreate_fn)(const char* strFileName, int32_t nCacheType);
typedef void (*pPreloadDestroy_fn)(int32_t nCacheType);
typedef uint64_t (*pPrefabCreate_fn)(const char* strFileName);
typedef int32_t (*pPrefabComplete_fn)(uint64_t* uID);
typedef void (*pPrefabDestroy_fn)(uint64_t uID);
typedef float (*pPrefabGetAnimLength_fn)(const char* strFileName);
typedef void (*pPrefabSetLightmap_fn)(uint64_t* uID, const char* strName, int32_t nIndex, float p1, float p2, float p3, float p4);
typedef void (*pPrefabSetVisible_fn)(uint64_t* uID, int32_t bVisible);
typedef void (*pPrefabSetLayer_fn)(uint64_t* uID, int32_t nLayer, int32_t bCastShadow, int32_t bReceiveShadow);
typedef void (*pPrefabSetClickID_fn)(uint64_t* uID, int32_t nClickID);
typedef void (*pPrefabSetLightMask_fn)(uint64_t* uID, int32_t nMask);
typedef void (*pPrefabSetName_fn)(uint64_t* uID, const char* strName);
typedef void (*pPrefabSetMorph_fn)(uint64_t* uID, void* pBuffer, int32_t nCount);
typedef void (*pPrefabSetParent_fn)(uint64_t* uID, uint64_t* uParent, const char* strParentNodeName);
typedef float (*pPrefabSetAnim_fn)(uint64_t* uID, uint64_t* uAnim, float fSpeed, float fBlendTime, float fAdjustTime);
typedef void (*pPrefabSetAnimSpeed_fn)(uint64_t* uID, float fSpeed);
typedef void (*pPrefabSetPosition_fn)(uint64_t* uID, float x, float y, float z);
typedef void (*pPrefabSetScale_fn)(uint64_t* uID, float x, float y, float z);
typedef void (*pPrefabSetRotation_fn)(uint64_t* uID, float x, float y, float z);
typedef void (*pPrefabSetQuaternion_fn)(uint64_t* uID, float x, float y, float z, float w);
typedef void (*pPrefabSetTransform_fn)(uint64_t* uID, float px, float py, float pz, float sx, float sy, float sz, float rx, float ry, float rz);
typedef void (*pPrefabSetTransform2_fn)(uint64_t* uID, float px, float py, float pz, float sx, float sy, float sz, float rx, float ry, float rz, float rw);
typedef void (*pPlayAudio_fn)(const char* strFileName, float fVolume, int32_t nExclusiveID);
typedef void (*pPlayMusic_fn)(const char* strFileName, float fVolume);
typedef void (*pSetVolume_fn)(float fVolume, int32_t bIsMusic);
typedef void (*pPause_fn)(int32_t bPause);
typedef void (*pStop_fn)(const char* strFileName);
typedef int32_t (*pVoiceInit_fn)(uint32_t context, uint32_t appid, const char* path, int32_t isTest, int32_t oversea);
typedef void (*pVoiceLogin_fn)(const char* tt, const char* strGameServerID);
typedef void (*pVoiceLogout_fn)(void);
typedef void (*pVoiceRecordStart_fn)(const char* strPath, int32_t speech, const char* strExt);
typedef void (*pVoiceRecordStop_fn)(void);
typedef void (*pVoicePlay_fn)(const char* strPath, const char* strURL, const char* strExt);
typedef void (*pVoiceStopPlay_fn)(void);
typedef void (*pVoiceSpeechStart_fn)(const char* strPath, const char* strExt);
typedef void (*pVoiceUpload_fn)(const char* strPath, const char* strID);
typedef void (*pVoiceDownload_fn)(const char* strURL, const char* strPath, const char* strID);

/*
 * X-macro over the table: X(number, slot, callback), in order. For example, to keep the table:
 *   #define X(n, slot, name) slot##_fn slot;
 *   struct Host { GAMEDLL_CALLBACKS(X) };
 *   #undef X
 */
#define GAMEDLL_CALLBACKS(X) \
    X( 1, pExitGame, ExitGame) \
    X( 2, pCrashMessage, CrashMessage) \
    X( 3, pSystemInfomation, SystemInfomation) \
    X( 4, pSystemQuality, SystemQuality) \
    X( 5, pSystemSpeed, SystemSpeed) \
    X( 6, pSystemLogName, SystemLogName) \
    X( 7, pSystemMovie, SystemMovie) \
    X( 8, pUIInitialize, UIInitialize) \
    X( 9, pUIHighlightLayer, UIHighlightLayer) \
    X(10, pUILoadTexture, UILoadTexture) \
    X(11, pUIFillTexture, UIFillTexture) \
    X(12, pUIReleaseTexture, UIReleaseTexture) \
    X(13, pUICreateMesh, UICreateMesh) \
    X(14, pUIFillMesh, UIFillMesh) \
    X(15, pUIFillSceneUI, UIFillSceneUI) \
    X(16, pUIRenderClear, UIRenderClear) \
    X(17, pUIRenderMesh2D, UIRenderMesh2D) \
    X(18, pUIRenderMesh3D, UIRenderMesh3D) \
    X(19, pUIRenderOverlay, UIRenderOverlay) \
    X(20, pSetIME, SetIME) \
    X(21, pGetIME, GetIME) \
    X(22, pCopyText, CopyText) \
    X(23, pFillNativeMesh, FillNativeMesh) \
    X(24, pSetPath, SetPath) \
    X(25, pSetCamera, SetCamera) \
    X(26, pSetCameraProperty, SetCameraProperty) \
    X(27, pSetCameraCullMask, SetCameraCullMask) \
    X(28, pSetOption, SetShadow) \
    X(29, pGetRayFromScreen, GetRayFromScreen) \
    X(30, pGetCameraMatrix, GetCameraMatrix) \
    X(31, pSceneIntersect, SceneIntersect) \
    X(32, pSceneFog, SceneFog) \
    X(33, pSceneLightmapMode, SceneLightmapMode) \
    X(34, pSceneLightmapTexture, SceneLightmapTexture) \
    X(35, pAssetLoadingCount, AssetLoadingCount) \
    X(36, pAssetDownloading, AssetDownloading) \
    X(37, pPreloadCreate, PreloadCreate) \
    X(38, pPreloadDestroy, PreloadDestroy) \
    X(39, pPrefabCreate, PrefabCreate) \
    X(40, pPrefabComplete, PrefabComplete) \
    X(41, pPrefabDestroy, PrefabDestroy) \
    X(42, pPrefabGetAnimLength, PrefabGetAnimLength) \
    X(43, pPrefabSetLightmap, PrefabSetLightmap) \
    X(44, pPrefabSetVisible, PrefabSetVisible) \
    X(45, pPrefabSetLayer, PrefabSetLayer) \
    X(46, pPrefabSetClickID, PrefabSetClickID) \
    X(47, pPrefabSetLightMask, PrefabSetLightMask) \
    X(48, pPrefabSetName, PrefabSetName) \
    X(49, pPrefabSetMorph, PrefabSetMorph) \
    X(50, pPrefabSetParent, PrefabSetParent) \
    X(51, pPrefabSetAnim, PrefabSetAnim) \
    X(52, pPrefabSetAnimSpeed, PrefabSetAnimSpeed) \
    X(53, pPrefabSetPosition, PrefabSetPosition) \
    X(54, pPrefabSetScale, PrefabSetScale) \
    X(55, pPrefabSetRotation, PrefabSetRotation) \
    X(56, pPrefabSetQuaternion, PrefabSetQuaternion) \
    X(57, pPrefabSetTransform, PrefabSetTransform) \
    X(58, pPrefabSetTransform2, PrefabSetTransform2) \
    X(59, pPlayAudio, PlayAudio) \
    X(60, pPlayMusic, PlayMusic) \
    X(61, pSetVolume, SetVolume) \
    X(62, pPause, Pause) \
    X(63, pStop, Stop) \
    X(64, pVoiceInit, VoiceInit) \
    X(65, pVoiceLogin, VoiceLogin) \
    X(66, pVoiceLogout, VoiceLogout) \
    X(67, pVoiceRecordStart, VoiceRecordStart) \
    X(68, pVoiceRecordStop, VoiceRecordStop) \
    X(69, pVoicePlay, VoicePlay) \
    X(70, pVoiceStopPlay, VoiceStopPlay) \
    X(71, pVoiceSpeechStart, VoiceSpeechStart) \
    X(72, pVoiceUpload, VoiceUpload) \
    X(73, pVoiceDownload, VoiceDownload)

/* The parameter list of GameDll_SetSystemInfo: the 73 callbacks in table order. */
#define GAMEDLL_SETSYSTEMINFO_PARAMS \
    pExitGame_fn pExitGame, \
    pCrashMessage_fn pCrashMessage, \
    pSystemInfomation_fn pSystemInfomation, \
    pSystemQuality_fn pSystemQuality, \
    pSystemSpeed_fn pSystemSpeed, \
    pSystemLogName_fn pSystemLogName, \
    pSystemMovie_fn pSystemMovie, \
    pUIInitialize_fn pUIInitialize, \
    pUIHighlightLayer_fn pUIHighlightLayer, \
    pUILoadTexture_fn pUILoadTexture, \
    pUIFillTexture_fn pUIFillTexture, \
    pUIReleaseTexture_fn pUIReleaseTexture, \
    pUICreateMesh_fn pUICreateMesh, \
    pUIFillMesh_fn pUIFillMesh, \
    pUIFillSceneUI_fn pUIFillSceneUI, \
    pUIRenderClear_fn pUIRenderClear, \
    pUIRenderMesh2D_fn pUIRenderMesh2D, \
    pUIRenderMesh3D_fn pUIRenderMesh3D, \
    pUIRenderOverlay_fn pUIRenderOverlay, \
    pSetIME_fn pSetIME, \
    pGetIME_fn pGetIME, \
    pCopyText_fn pCopyText, \
    pFillNativeMesh_fn pFillNativeMesh, \
    pSetPath_fn pSetPath, \
    pSetCamera_fn pSetCamera, \
    pSetCameraProperty_fn pSetCameraProperty, \
    pSetCameraCullMask_fn pSetCameraCullMask, \
    pSetOption_fn pSetOption, \
    pGetRayFromScreen_fn pGetRayFromScreen, \
    pGetCameraMatrix_fn pGetCameraMatrix, \
    pSceneIntersect_fn pSceneIntersect, \
    pSceneFog_fn pSceneFog, \
    pSceneLightmapMode_fn pSceneLightmapMode, \
    pSceneLightmapTexture_fn pSceneLightmapTexture, \
    pAssetLoadingCount_fn pAssetLoadingCount, \
    pAssetDownloading_fn pAssetDownloading, \
    pPreloadCreate_fn pPreloadCreate, \
    pPreloadDestroy_fn pPreloadDestroy, \
    pPrefabCreate_fn pPrefabCreate, \
    pPrefabComplete_fn pPrefabComplete, \
    pPrefabDestroy_fn pPrefabDestroy, \
    pPrefabGetAnimLength_fn pPrefabGetAnimLength, \
    pPrefabSetLightmap_fn pPrefabSetLightmap, \
    pPrefabSetVisible_fn pPrefabSetVisible, \
    pPrefabSetLayer_fn pPrefabSetLayer, \
    pPrefabSetClickID_fn pPrefabSetClickID, \
    pPrefabSetLightMask_fn pPrefabSetLightMask, \
    pPrefabSetName_fn pPrefabSetName, \
    pPrefabSetMorph_fn pPrefabSetMorph, \
    pPrefabSetParent_fn pPrefabSetParent, \
    pPrefabSetAnim_fn pPrefabSetAnim, \
    pPrefabSetAnimSpeed_fn pPrefabSetAnimSpeed, \
    pPrefabSetPosition_fn pPrefabSetPosition, \
    pPrefabSetScale_fn pPrefabSetScale, \
    pPrefabSetRotation_fn pPrefabSetRotation, \
    pPrefabSetQuaternion_fn pPrefabSetQuaternion, \
    pPrefabSetTransform_fn pPrefabSetTransform, \
    pPrefabSetTransform2_fn pPrefabSetTransform2, \
    pPlayAudio_fn pPlayAudio, \
    pPlayMusic_fn pPlayMusic, \
    pSetVolume_fn pSetVolume, \
    pPause_fn pPause, \
    pStop_fn pStop, \
    pVoiceInit_fn pVoiceInit, \
    pVoiceLogin_fn pVoiceLogin, \
    pVoiceLogout_fn pVoiceLogout, \
    pVoiceRecordStart_fn pVoiceRecordStart, \
    pVoiceRecordStop_fn pVoiceRecordStop, \
    pVoicePlay_fn pVoicePlay, \
    pVoiceStopPlay_fn pVoiceStopPlay, \
    pVoiceSpeechStart_fn pVoiceSpeechStart, \
    pVoiceUpload_fn pVoiceUpload, \
    pVoiceDownload_fn pVoiceDownload

/* ---- Buffer layouts ------------------------------------------------------------------------------------ */

/* SystemInfomation: number answers come back as the return value when pString is NULL or nStringSize
   is 0, else as decimal text; text answers are 7-bit ASCII, not NUL-terminated, and are written only
   when shorter than nStringSize (0 is returned otherwise). */

/* PrefabSetMorph: pBuffer points to nCount pointers, each to one of these. */
typedef struct GameDllMorph {
    char m_PartName[32]; /* UTF-8, ended by a zero byte or filling all 32 bytes */
    float m_fValue;
} GameDllMorph;

/* ---- The six exports the module provides --------------------------------------------------------------- */

GAMEDLL_EXPORT void GameDll_SetSystemInfo(GAMEDLL_SETSYSTEMINFO_PARAMS);
GAMEDLL_EXPORT void GameDll_Update(float fTime, int32_t nFingerID1, int32_t nFingerID2,
                                   float fX1, float fY1, float fX2, float fY2, int32_t bEscape);
/* Write UTF-8 into the host's 10240-byte buffer; return its length in bytes (0 to 10240), no terminator. */
GAMEDLL_EXPORT int32_t GameDll_GetDebugString(uint8_t* byteString);
/* 1: a download of the file is under way; -1: it cannot be obtained; other: nothing to wait for. */
GAMEDLL_EXPORT int32_t GameDll_Download(const char* str);
/* 0: done, the file is in place; -1: given up; other: still running. */
GAMEDLL_EXPORT int32_t GameDll_DownloadState(const char* str);
GAMEDLL_EXPORT void GameDll_FixFileError(const char* str);

#ifdef __cplusplus
}
#endif

#endif /* CRADLE_GAMEDLL_H */
