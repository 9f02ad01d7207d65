// The table handed to the module: 73 entries in the order modules are built against (sdk/cradle_gamedll.h).
// Each entry is a static function whose address never changes, so the module may keep the pointers for
// the life of the process. An exception must not unwind into native frames: each entry catches, parks the
// failure with CallbackFault and returns a neutral value; the host call that entered the module rethrows.
// While a debugging tool is on (trace, replay comparison, strict checks) each entry hands its raw arguments
// to DebugHook before and after the call, and returns the answer the hook gives back (the comparison hands
// the module the recorded answers); otherwise the only cost is one static bool test.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Cradle.Host.Debugging;

namespace Cradle.Host.Abi;

public static unsafe partial class CallbackTable
{
    public const int Count = 73;

    private static nint[]? s_Entries;

    /// <summary>The entry addresses in table order; made once per process, the same array every time.</summary>
    public static nint[] Entries => s_Entries ??= MakeEntries();

    private static nint[] MakeEntries() =>
    [
        (nint)(delegate* unmanaged[Cdecl]<void>)&ExitGame,
        (nint)(delegate* unmanaged[Cdecl]<byte*, int, void>)&CrashMessage,
        (nint)(delegate* unmanaged[Cdecl]<byte*, nint, int, int>)&SystemInfomation,
        (nint)(delegate* unmanaged[Cdecl]<int, void>)&SystemQuality,
        (nint)(delegate* unmanaged[Cdecl]<float, void>)&SystemSpeed,
        (nint)(delegate* unmanaged[Cdecl]<byte*, void>)&SystemLogName,
        (nint)(delegate* unmanaged[Cdecl]<byte*, void>)&SystemMovie,
        (nint)(delegate* unmanaged[Cdecl]<float, int, void>)&UIInitialize,
        (nint)(delegate* unmanaged[Cdecl]<int, void>)&UIHighlightLayer,
        (nint)(delegate* unmanaged[Cdecl]<int, int, int, int, nint, int, uint>)&UILoadTexture,
        (nint)(delegate* unmanaged[Cdecl]<int, nint, int, void>)&UIFillTexture,
        (nint)(delegate* unmanaged[Cdecl]<uint, void>)&UIReleaseTexture,
        (nint)(delegate* unmanaged[Cdecl]<uint>)&UICreateMesh,
        (nint)(delegate* unmanaged[Cdecl]<uint, uint, uint, uint, nint, uint, nint, uint, void>)&UIFillMesh,
        (nint)(delegate* unmanaged[Cdecl]<uint, nint, uint, nint, uint, void>)&UIFillSceneUI,
        (nint)(delegate* unmanaged[Cdecl]<void>)&UIRenderClear,
        (nint)(delegate* unmanaged[Cdecl]<int, void>)&UIRenderMesh2D,
        (nint)(delegate* unmanaged[Cdecl]<ulong*, float, float, float, float, int, void>)&UIRenderMesh3D,
        (nint)(delegate* unmanaged[Cdecl]<int, nint, void>)&UIRenderOverlay,
        (nint)(delegate* unmanaged[Cdecl]<nint, int, void>)&SetIME,
        (nint)(delegate* unmanaged[Cdecl]<nint, int*, void>)&GetIME,
        (nint)(delegate* unmanaged[Cdecl]<nint, int, void>)&CopyText,
        (nint)(delegate* unmanaged[Cdecl]<uint, uint, uint, nint, nint, int, int, int, int, void>)&FillNativeMesh,
        (nint)(delegate* unmanaged[Cdecl]<byte*, void>)&SetPath,
        (nint)(delegate* unmanaged[Cdecl]<float, float, float, float, float, float, float, void>)&SetCamera,
        (nint)(delegate* unmanaged[Cdecl]<float, void>)&SetCameraProperty,
        (nint)(delegate* unmanaged[Cdecl]<int, void>)&SetCameraCullMask,
        (nint)(delegate* unmanaged[Cdecl]<int, float, float, float, void>)&SetShadow,
        (nint)(delegate* unmanaged[Cdecl]<float, float, nint, void>)&GetRayFromScreen,
        (nint)(delegate* unmanaged[Cdecl]<nint, void>)&GetCameraMatrix,
        (nint)(delegate* unmanaged[Cdecl]<float, float, float, float, float, float, int, float*, float*, float*, float*, float*, float*, int>)&SceneIntersect,
        (nint)(delegate* unmanaged[Cdecl]<int, int, float, float, float, float, float, float, float, void>)&SceneFog,
        (nint)(delegate* unmanaged[Cdecl]<int, int, void>)&SceneLightmapMode,
        (nint)(delegate* unmanaged[Cdecl]<int, ulong*, void>)&SceneLightmapTexture,
        (nint)(delegate* unmanaged[Cdecl]<uint>)&AssetLoadingCount,
        (nint)(delegate* unmanaged[Cdecl]<byte*, int>)&AssetDownloading,
        (nint)(delegate* unmanaged[Cdecl]<byte*, int, void>)&PreloadCreate,
        (nint)(delegate* unmanaged[Cdecl]<int, void>)&PreloadDestroy,
        (nint)(delegate* unmanaged[Cdecl]<byte*, ulong>)&PrefabCreate,
        (nint)(delegate* unmanaged[Cdecl]<ulong*, int>)&PrefabComplete,
        (nint)(delegate* unmanaged[Cdecl]<ulong, void>)&PrefabDestroy,
        (nint)(delegate* unmanaged[Cdecl]<byte*, float>)&PrefabGetAnimLength,
        (nint)(delegate* unmanaged[Cdecl]<ulong*, byte*, int, float, float, float, float, void>)&PrefabSetLightmap,
        (nint)(delegate* unmanaged[Cdecl]<ulong*, int, void>)&PrefabSetVisible,
        (nint)(delegate* unmanaged[Cdecl]<ulong*, int, int, int, void>)&PrefabSetLayer,
        (nint)(delegate* unmanaged[Cdecl]<ulong*, int, void>)&PrefabSetClickID,
        (nint)(delegate* unmanaged[Cdecl]<ulong*, int, void>)&PrefabSetLightMask,
        (nint)(delegate* unmanaged[Cdecl]<ulong*, byte*, void>)&PrefabSetName,
        (nint)(delegate* unmanaged[Cdecl]<ulong*, nint, int, void>)&PrefabSetMorph,
        (nint)(delegate* unmanaged[Cdecl]<ulong*, ulong*, byte*, void>)&PrefabSetParent,
        (nint)(delegate* unmanaged[Cdecl]<ulong*, ulong*, float, float, float, float>)&PrefabSetAnim,
        (nint)(delegate* unmanaged[Cdecl]<ulong*, float, void>)&PrefabSetAnimSpeed,
        (nint)(delegate* unmanaged[Cdecl]<ulong*, float, float, float, void>)&PrefabSetPosition,
        (nint)(delegate* unmanaged[Cdecl]<ulong*, float, float, float, void>)&PrefabSetScale,
        (nint)(delegate* unmanaged[Cdecl]<ulong*, float, float, float, void>)&PrefabSetRotation,
        (nint)(delegate* unmanaged[Cdecl]<ulong*, float, float, float, float, void>)&PrefabSetQuaternion,
        (nint)(delegate* unmanaged[Cdecl]<ulong*, float, float, float, float, float, float, float, float, float, void>)&PrefabSetTransform,
        (nint)(delegate* unmanaged[Cdecl]<ulong*, float, float, float, float, float, float, float, float, float, float, void>)&PrefabSetTransform2,
        (nint)(delegate* unmanaged[Cdecl]<byte*, float, int, void>)&PlayAudio,
        (nint)(delegate* unmanaged[Cdecl]<byte*, float, void>)&PlayMusic,
        (nint)(delegate* unmanaged[Cdecl]<float, int, void>)&SetVolume,
        (nint)(delegate* unmanaged[Cdecl]<int, void>)&Pause,
        (nint)(delegate* unmanaged[Cdecl]<byte*, void>)&Stop,
        (nint)(delegate* unmanaged[Cdecl]<uint, uint, byte*, int, int, int>)&VoiceInit,
        (nint)(delegate* unmanaged[Cdecl]<byte*, byte*, void>)&VoiceLogin,
        (nint)(delegate* unmanaged[Cdecl]<void>)&VoiceLogout,
        (nint)(delegate* unmanaged[Cdecl]<byte*, int, byte*, void>)&VoiceRecordStart,
        (nint)(delegate* unmanaged[Cdecl]<void>)&VoiceRecordStop,
        (nint)(delegate* unmanaged[Cdecl]<byte*, byte*, byte*, void>)&VoicePlay,
        (nint)(delegate* unmanaged[Cdecl]<void>)&VoiceStopPlay,
        (nint)(delegate* unmanaged[Cdecl]<byte*, byte*, void>)&VoiceSpeechStart,
        (nint)(delegate* unmanaged[Cdecl]<byte*, byte*, void>)&VoiceUpload,
        (nint)(delegate* unmanaged[Cdecl]<byte*, byte*, byte*, void>)&VoiceDownload,
    ];

    // 1: void (void)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void ExitGame()
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[1];
                DebugHook.Before(0, a);
                try
                {
                    Launcher.ExitGame();
                    DebugHook.After(0, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(0);
                    throw;
                }
            }
            Launcher.ExitGame();
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 2: void (const char* str, int32_t bSendImmediate)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void CrashMessage(byte* str, int bSendImmediate)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[3];
                a[0] = (ulong)(nint)str;
                a[1] = (ulong)(uint)bSendImmediate;
                DebugHook.Before(1, a);
                try
                {
                    Launcher.CrashMessage(Utf8Text.Decode(str), bSendImmediate);
                    DebugHook.After(1, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(1);
                    throw;
                }
            }
            Launcher.CrashMessage(Utf8Text.Decode(str), bSendImmediate);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 3: int32_t (const char* strType, void* pString, int32_t nStringSize)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SystemInfomation(byte* strType, nint pString, int nStringSize)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[4];
                a[0] = (ulong)(nint)strType;
                a[1] = (ulong)(nint)pString;
                a[2] = (ulong)(uint)nStringSize;
                DebugHook.Before(2, a);
                try
                {
                    int r = SystemInfoManager.SystemInfomation(Utf8Text.Decode(strType), pString, nStringSize);
                    ulong answer = DebugHook.After(2, a, (ulong)(uint)r);
                    return (int)answer;
                }
                catch
                {
                    DebugHook.Threw(2);
                    throw;
                }
            }
            return SystemInfoManager.SystemInfomation(Utf8Text.Decode(strType), pString, nStringSize);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
            return default;
        }
    }

    // 4: void (int32_t nLevel)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void SystemQuality(int nLevel)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[2];
                a[0] = (ulong)(uint)nLevel;
                DebugHook.Before(3, a);
                try
                {
                    SystemInfoManager.SystemQuality(nLevel);
                    DebugHook.After(3, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(3);
                    throw;
                }
            }
            SystemInfoManager.SystemQuality(nLevel);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 5: void (float fSpeed)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void SystemSpeed(float fSpeed)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[2];
                a[0] = BitConverter.SingleToUInt32Bits(fSpeed);
                DebugHook.Before(4, a);
                try
                {
                    SystemInfoManager.SystemSpeed(fSpeed);
                    DebugHook.After(4, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(4);
                    throw;
                }
            }
            SystemInfoManager.SystemSpeed(fSpeed);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 6: void (const char* strName)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void SystemLogName(byte* strName)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[2];
                a[0] = (ulong)(nint)strName;
                DebugHook.Before(5, a);
                try
                {
                    SystemInfoManager.SystemLogName(Utf8Text.Decode(strName));
                    DebugHook.After(5, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(5);
                    throw;
                }
            }
            SystemInfoManager.SystemLogName(Utf8Text.Decode(strName));
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 7: void (const char* strFileName)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void SystemMovie(byte* strFileName)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[2];
                a[0] = (ulong)(nint)strFileName;
                DebugHook.Before(6, a);
                try
                {
                    SystemInfoManager.SystemMovie(Utf8Text.Decode(strFileName));
                    DebugHook.After(6, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(6);
                    throw;
                }
            }
            SystemInfoManager.SystemMovie(Utf8Text.Decode(strFileName));
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 8: void (float fCameraSize, int32_t nCameraLayer)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void UIInitialize(float fCameraSize, int nCameraLayer)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[3];
                a[0] = BitConverter.SingleToUInt32Bits(fCameraSize);
                a[1] = (ulong)(uint)nCameraLayer;
                DebugHook.Before(7, a);
                try
                {
                    UIRender.UIInitialize(fCameraSize, nCameraLayer);
                    DebugHook.After(7, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(7);
                    throw;
                }
            }
            UIRender.UIInitialize(fCameraSize, nCameraLayer);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 9: void (int32_t nCameraLayer)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void UIHighlightLayer(int nCameraLayer)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[2];
                a[0] = (ulong)(uint)nCameraLayer;
                DebugHook.Before(8, a);
                try
                {
                    UIRender.UIHighlightLayer(nCameraLayer);
                    DebugHook.After(8, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(8);
                    throw;
                }
            }
            UIRender.UIHighlightLayer(nCameraLayer);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 10: uint32_t (int32_t nID, int32_t nChannel, int32_t nWidth, int32_t nHeight, void* hBuffer, int32_t nBufferSize)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static uint UILoadTexture(int nID, int nChannel, int nWidth, int nHeight, nint hBuffer, int nBufferSize)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[7];
                a[0] = (ulong)(uint)nID;
                a[1] = (ulong)(uint)nChannel;
                a[2] = (ulong)(uint)nWidth;
                a[3] = (ulong)(uint)nHeight;
                a[4] = (ulong)(nint)hBuffer;
                a[5] = (ulong)(uint)nBufferSize;
                DebugHook.Before(9, a);
                try
                {
                    uint r = UIRender.UILoadTexture(nID, nChannel, nWidth, nHeight, hBuffer, nBufferSize);
                    ulong answer = DebugHook.After(9, a, r);
                    return (uint)answer;
                }
                catch
                {
                    DebugHook.Threw(9);
                    throw;
                }
            }
            return UIRender.UILoadTexture(nID, nChannel, nWidth, nHeight, hBuffer, nBufferSize);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
            return default;
        }
    }

    // 11: void (int32_t nID, void* hBuffer, int32_t nBufferSize)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void UIFillTexture(int nID, nint hBuffer, int nBufferSize)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[4];
                a[0] = (ulong)(uint)nID;
                a[1] = (ulong)(nint)hBuffer;
                a[2] = (ulong)(uint)nBufferSize;
                DebugHook.Before(10, a);
                try
                {
                    UIRender.UIFillTexture(nID, hBuffer, nBufferSize);
                    DebugHook.After(10, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(10);
                    throw;
                }
            }
            UIRender.UIFillTexture(nID, hBuffer, nBufferSize);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 12: void (uint32_t uID)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void UIReleaseTexture(uint uID)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[2];
                a[0] = uID;
                DebugHook.Before(11, a);
                try
                {
                    UIRender.UIReleaseTexture(uID);
                    DebugHook.After(11, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(11);
                    throw;
                }
            }
            UIRender.UIReleaseTexture(uID);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 13: uint32_t (void)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static uint UICreateMesh()
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[1];
                DebugHook.Before(12, a);
                try
                {
                    uint r = UIRender.UICreateMesh();
                    ulong answer = DebugHook.After(12, a, r);
                    return (uint)answer;
                }
                catch
                {
                    DebugHook.Threw(12);
                    throw;
                }
            }
            return UIRender.UICreateMesh();
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
            return default;
        }
    }

    // 14: void (uint32_t uID, uint32_t uShader, uint32_t uTexture, uint32_t uMask, void* hVertex, uint32_t uVertexSize, void* hIndex, uint32_t uIndexSize)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void UIFillMesh(uint uID, uint uShader, uint uTexture, uint uMask, nint hVertex, uint uVertexSize, nint hIndex, uint uIndexSize)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[9];
                a[0] = uID;
                a[1] = uShader;
                a[2] = uTexture;
                a[3] = uMask;
                a[4] = (ulong)(nint)hVertex;
                a[5] = uVertexSize;
                a[6] = (ulong)(nint)hIndex;
                a[7] = uIndexSize;
                DebugHook.Before(13, a);
                try
                {
                    UIRender.UIFillMesh(uID, uShader, uTexture, uMask, hVertex, uVertexSize, hIndex, uIndexSize);
                    DebugHook.After(13, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(13);
                    throw;
                }
            }
            UIRender.UIFillMesh(uID, uShader, uTexture, uMask, hVertex, uVertexSize, hIndex, uIndexSize);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 15: void (uint32_t uTexture, void* hVertex, uint32_t uVertexSize, void* hIndex, uint32_t uIndexSize)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void UIFillSceneUI(uint uTexture, nint hVertex, uint uVertexSize, nint hIndex, uint uIndexSize)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[6];
                a[0] = uTexture;
                a[1] = (ulong)(nint)hVertex;
                a[2] = uVertexSize;
                a[3] = (ulong)(nint)hIndex;
                a[4] = uIndexSize;
                DebugHook.Before(14, a);
                try
                {
                    UIRender.UIFillSceneUI(uTexture, hVertex, uVertexSize, hIndex, uIndexSize);
                    DebugHook.After(14, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(14);
                    throw;
                }
            }
            UIRender.UIFillSceneUI(uTexture, hVertex, uVertexSize, hIndex, uIndexSize);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 16: void (void)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void UIRenderClear()
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[1];
                DebugHook.Before(15, a);
                try
                {
                    UIRender.UIRenderClear();
                    DebugHook.After(15, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(15);
                    throw;
                }
            }
            UIRender.UIRenderClear();
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 17: void (int32_t nID)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void UIRenderMesh2D(int nID)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[2];
                a[0] = (ulong)(uint)nID;
                DebugHook.Before(16, a);
                try
                {
                    UIRender.UIRenderMesh2D(nID);
                    DebugHook.After(16, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(16);
                    throw;
                }
            }
            UIRender.UIRenderMesh2D(nID);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 18: void (uint64_t* uID, float fClipLeft, float fClipTop, float fClipRight, float fClipBottom, int32_t nNextLayer)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void UIRenderMesh3D(ulong* uID, float fClipLeft, float fClipTop, float fClipRight, float fClipBottom, int nNextLayer)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[7];
                a[0] = (ulong)(nint)uID;
                a[1] = BitConverter.SingleToUInt32Bits(fClipLeft);
                a[2] = BitConverter.SingleToUInt32Bits(fClipTop);
                a[3] = BitConverter.SingleToUInt32Bits(fClipRight);
                a[4] = BitConverter.SingleToUInt32Bits(fClipBottom);
                a[5] = (ulong)(uint)nNextLayer;
                DebugHook.Before(17, a);
                try
                {
                    UIRender.UIRenderMesh3D(uID, fClipLeft, fClipTop, fClipRight, fClipBottom, nNextLayer);
                    DebugHook.After(17, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(17);
                    throw;
                }
            }
            UIRender.UIRenderMesh3D(uID, fClipLeft, fClipTop, fClipRight, fClipBottom, nNextLayer);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 19: void (int32_t nCount, void* hOverlay)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void UIRenderOverlay(int nCount, nint hOverlay)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[3];
                a[0] = (ulong)(uint)nCount;
                a[1] = (ulong)(nint)hOverlay;
                DebugHook.Before(18, a);
                try
                {
                    UIRender.UIRenderOverlay(nCount, hOverlay);
                    DebugHook.After(18, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(18);
                    throw;
                }
            }
            UIRender.UIRenderOverlay(nCount, hOverlay);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 20: void (void* strDefaultUTF8, int32_t nCount)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void SetIME(nint strDefaultUTF8, int nCount)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[3];
                a[0] = (ulong)(nint)strDefaultUTF8;
                a[1] = (ulong)(uint)nCount;
                DebugHook.Before(19, a);
                try
                {
                    IMEManager.SetIME(strDefaultUTF8, nCount);
                    DebugHook.After(19, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(19);
                    throw;
                }
            }
            IMEManager.SetIME(strDefaultUTF8, nCount);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 21: void (void* pInput, int32_t* nCount)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void GetIME(nint pInput, int* nCount)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[3];
                a[0] = (ulong)(nint)pInput;
                a[1] = (ulong)(nint)nCount;
                DebugHook.Before(20, a);
                try
                {
                    IMEManager.GetIME(pInput, nCount);
                    DebugHook.After(20, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(20);
                    throw;
                }
            }
            IMEManager.GetIME(pInput, nCount);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 22: void (void* strUTF8, int32_t nCount)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void CopyText(nint strUTF8, int nCount)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[3];
                a[0] = (ulong)(nint)strUTF8;
                a[1] = (ulong)(uint)nCount;
                DebugHook.Before(21, a);
                try
                {
                    IMEManager.CopyText(strUTF8, nCount);
                    DebugHook.After(21, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(21);
                    throw;
                }
            }
            IMEManager.CopyText(strUTF8, nCount);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 23: void (uint32_t uID, uint32_t uVertexCount, uint32_t uIndexCount, void* pVertexBuffer, void* pIndexBuffer, int32_t bUV, int32_t bUV2, int32_t bNormal, int32_t bColor)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FillNativeMesh(uint uID, uint uVertexCount, uint uIndexCount, nint pVertexBuffer, nint pIndexBuffer, int bUV, int bUV2, int bNormal, int bColor)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[10];
                a[0] = uID;
                a[1] = uVertexCount;
                a[2] = uIndexCount;
                a[3] = (ulong)(nint)pVertexBuffer;
                a[4] = (ulong)(nint)pIndexBuffer;
                a[5] = (ulong)(uint)bUV;
                a[6] = (ulong)(uint)bUV2;
                a[7] = (ulong)(uint)bNormal;
                a[8] = (ulong)(uint)bColor;
                DebugHook.Before(22, a);
                try
                {
                    NativeMesh.FillNativeMesh(uID, uVertexCount, uIndexCount, pVertexBuffer, pIndexBuffer, bUV, bUV2, bNormal, bColor);
                    DebugHook.After(22, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(22);
                    throw;
                }
            }
            NativeMesh.FillNativeMesh(uID, uVertexCount, uIndexCount, pVertexBuffer, pIndexBuffer, bUV, bUV2, bNormal, bColor);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 24: void (const char* m_strPath)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void SetPath(byte* m_strPath)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[2];
                a[0] = (ulong)(nint)m_strPath;
                DebugHook.Before(23, a);
                try
                {
                    RenderManager.SetPath(Utf8Text.Decode(m_strPath));
                    DebugHook.After(23, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(23);
                    throw;
                }
            }
            RenderManager.SetPath(Utf8Text.Decode(m_strPath));
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 25: void (float x, float y, float z, float rx, float ry, float rz, float rw)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void SetCamera(float x, float y, float z, float rx, float ry, float rz, float rw)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[8];
                a[0] = BitConverter.SingleToUInt32Bits(x);
                a[1] = BitConverter.SingleToUInt32Bits(y);
                a[2] = BitConverter.SingleToUInt32Bits(z);
                a[3] = BitConverter.SingleToUInt32Bits(rx);
                a[4] = BitConverter.SingleToUInt32Bits(ry);
                a[5] = BitConverter.SingleToUInt32Bits(rz);
                a[6] = BitConverter.SingleToUInt32Bits(rw);
                DebugHook.Before(24, a);
                try
                {
                    RenderManager.SetCamera(x, y, z, rx, ry, rz, rw);
                    DebugHook.After(24, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(24);
                    throw;
                }
            }
            RenderManager.SetCamera(x, y, z, rx, ry, rz, rw);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 26: void (float fFov)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void SetCameraProperty(float fFov)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[2];
                a[0] = BitConverter.SingleToUInt32Bits(fFov);
                DebugHook.Before(25, a);
                try
                {
                    RenderManager.SetCameraProperty(fFov);
                    DebugHook.After(25, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(25);
                    throw;
                }
            }
            RenderManager.SetCameraProperty(fFov);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 27: void (int32_t nMask)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void SetCameraCullMask(int nMask)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[2];
                a[0] = (ulong)(uint)nMask;
                DebugHook.Before(26, a);
                try
                {
                    RenderManager.SetCameraCullMask(nMask);
                    DebugHook.After(26, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(26);
                    throw;
                }
            }
            RenderManager.SetCameraCullMask(nMask);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 28: void (int32_t bEnable, float x, float y, float z)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void SetShadow(int bEnable, float x, float y, float z)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[5];
                a[0] = (ulong)(uint)bEnable;
                a[1] = BitConverter.SingleToUInt32Bits(x);
                a[2] = BitConverter.SingleToUInt32Bits(y);
                a[3] = BitConverter.SingleToUInt32Bits(z);
                DebugHook.Before(27, a);
                try
                {
                    RenderManager.SetShadow(bEnable, x, y, z);
                    DebugHook.After(27, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(27);
                    throw;
                }
            }
            RenderManager.SetShadow(bEnable, x, y, z);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 29: void (float x, float y, void* fResult)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void GetRayFromScreen(float x, float y, nint fResult)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[4];
                a[0] = BitConverter.SingleToUInt32Bits(x);
                a[1] = BitConverter.SingleToUInt32Bits(y);
                a[2] = (ulong)(nint)fResult;
                DebugHook.Before(28, a);
                try
                {
                    RenderManager.GetRayFromScreen(x, y, fResult);
                    DebugHook.After(28, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(28);
                    throw;
                }
            }
            RenderManager.GetRayFromScreen(x, y, fResult);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 30: void (void* fResult)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void GetCameraMatrix(nint fResult)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[2];
                a[0] = (ulong)(nint)fResult;
                DebugHook.Before(29, a);
                try
                {
                    RenderManager.GetCameraMatrix(fResult);
                    DebugHook.After(29, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(29);
                    throw;
                }
            }
            RenderManager.GetCameraMatrix(fResult);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 31: int32_t (float sx, float sy, float sz, float dx, float dy, float dz, int32_t nLayer, float* px, float* py, float* pz, float* nx, float* ny, float* nz)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SceneIntersect(float sx, float sy, float sz, float dx, float dy, float dz, int nLayer, float* px, float* py, float* pz, float* nx, float* ny, float* nz)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[14];
                a[0] = BitConverter.SingleToUInt32Bits(sx);
                a[1] = BitConverter.SingleToUInt32Bits(sy);
                a[2] = BitConverter.SingleToUInt32Bits(sz);
                a[3] = BitConverter.SingleToUInt32Bits(dx);
                a[4] = BitConverter.SingleToUInt32Bits(dy);
                a[5] = BitConverter.SingleToUInt32Bits(dz);
                a[6] = (ulong)(uint)nLayer;
                a[7] = (ulong)(nint)px;
                a[8] = (ulong)(nint)py;
                a[9] = (ulong)(nint)pz;
                a[10] = (ulong)(nint)nx;
                a[11] = (ulong)(nint)ny;
                a[12] = (ulong)(nint)nz;
                DebugHook.Before(30, a);
                try
                {
                    int r = StaticScene.SceneIntersect(sx, sy, sz, dx, dy, dz, nLayer, px, py, pz, nx, ny, nz);
                    ulong answer = DebugHook.After(30, a, (ulong)(uint)r);
                    return (int)answer;
                }
                catch
                {
                    DebugHook.Threw(30);
                    throw;
                }
            }
            return StaticScene.SceneIntersect(sx, sy, sz, dx, dy, dz, nLayer, px, py, pz, nx, ny, nz);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
            return default;
        }
    }

    // 32: void (int32_t bEnable, int32_t nMode, float fFogStartDistance, float fFogEndDistance, float fFogDensity, float fR, float fG, float fB, float fA)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void SceneFog(int bEnable, int nMode, float fFogStartDistance, float fFogEndDistance, float fFogDensity, float fR, float fG, float fB, float fA)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[10];
                a[0] = (ulong)(uint)bEnable;
                a[1] = (ulong)(uint)nMode;
                a[2] = BitConverter.SingleToUInt32Bits(fFogStartDistance);
                a[3] = BitConverter.SingleToUInt32Bits(fFogEndDistance);
                a[4] = BitConverter.SingleToUInt32Bits(fFogDensity);
                a[5] = BitConverter.SingleToUInt32Bits(fR);
                a[6] = BitConverter.SingleToUInt32Bits(fG);
                a[7] = BitConverter.SingleToUInt32Bits(fB);
                a[8] = BitConverter.SingleToUInt32Bits(fA);
                DebugHook.Before(31, a);
                try
                {
                    StaticScene.SceneFog(bEnable, nMode, fFogStartDistance, fFogEndDistance, fFogDensity, fR, fG, fB, fA);
                    DebugHook.After(31, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(31);
                    throw;
                }
            }
            StaticScene.SceneFog(bEnable, nMode, fFogStartDistance, fFogEndDistance, fFogDensity, fR, fG, fB, fA);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 33: void (int32_t nMode, int32_t nTextureCount)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void SceneLightmapMode(int nMode, int nTextureCount)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[3];
                a[0] = (ulong)(uint)nMode;
                a[1] = (ulong)(uint)nTextureCount;
                DebugHook.Before(32, a);
                try
                {
                    StaticScene.SceneLightmapMode(nMode, nTextureCount);
                    DebugHook.After(32, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(32);
                    throw;
                }
            }
            StaticScene.SceneLightmapMode(nMode, nTextureCount);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 34: void (int32_t nTextureIndex, uint64_t* uID)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void SceneLightmapTexture(int nTextureIndex, ulong* uID)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[3];
                a[0] = (ulong)(uint)nTextureIndex;
                a[1] = (ulong)(nint)uID;
                DebugHook.Before(33, a);
                try
                {
                    StaticScene.SceneLightmapTexture(nTextureIndex, uID);
                    DebugHook.After(33, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(33);
                    throw;
                }
            }
            StaticScene.SceneLightmapTexture(nTextureIndex, uID);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 35: uint32_t (void)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static uint AssetLoadingCount()
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[1];
                DebugHook.Before(34, a);
                try
                {
                    uint r = AssetAdapter.AssetLoadingCount();
                    ulong answer = DebugHook.After(34, a, r);
                    return (uint)answer;
                }
                catch
                {
                    DebugHook.Threw(34);
                    throw;
                }
            }
            return AssetAdapter.AssetLoadingCount();
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
            return default;
        }
    }

    // 36: int32_t (const char* strFileName)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int AssetDownloading(byte* strFileName)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[2];
                a[0] = (ulong)(nint)strFileName;
                DebugHook.Before(35, a);
                try
                {
                    int r = AssetAdapter.AssetDownloading(Utf8Text.Decode(strFileName));
                    ulong answer = DebugHook.After(35, a, (ulong)(uint)r);
                    return (int)answer;
                }
                catch
                {
                    DebugHook.Threw(35);
                    throw;
                }
            }
            return AssetAdapter.AssetDownloading(Utf8Text.Decode(strFileName));
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
            return default;
        }
    }

    // 37: void (const char* strFileName, int32_t nCacheType)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void PreloadCreate(byte* strFileName, int nCacheType)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[3];
                a[0] = (ulong)(nint)strFileName;
                a[1] = (ulong)(uint)nCacheType;
                DebugHook.Before(36, a);
                try
                {
                    AssetAdapter.PreloadCreate(Utf8Text.Decode(strFileName), nCacheType);
                    DebugHook.After(36, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(36);
                    throw;
                }
            }
            AssetAdapter.PreloadCreate(Utf8Text.Decode(strFileName), nCacheType);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 38: void (int32_t nCacheType)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void PreloadDestroy(int nCacheType)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[2];
                a[0] = (ulong)(uint)nCacheType;
                DebugHook.Before(37, a);
                try
                {
                    AssetAdapter.PreloadDestroy(nCacheType);
                    DebugHook.After(37, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(37);
                    throw;
                }
            }
            AssetAdapter.PreloadDestroy(nCacheType);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 39: uint64_t (const char* strFileName)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static ulong PrefabCreate(byte* strFileName)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[2];
                a[0] = (ulong)(nint)strFileName;
                DebugHook.Before(38, a);
                try
                {
                    ulong r = AssetAdapter.PrefabCreate(Utf8Text.Decode(strFileName));
                    ulong answer = DebugHook.After(38, a, r);
                    return answer;
                }
                catch
                {
                    DebugHook.Threw(38);
                    throw;
                }
            }
            return AssetAdapter.PrefabCreate(Utf8Text.Decode(strFileName));
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
            return default;
        }
    }

    // 40: int32_t (uint64_t* uID)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int PrefabComplete(ulong* uID)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[2];
                a[0] = (ulong)(nint)uID;
                DebugHook.Before(39, a);
                try
                {
                    int r = AssetAdapter.PrefabComplete(uID);
                    ulong answer = DebugHook.After(39, a, (ulong)(uint)r);
                    return (int)answer;
                }
                catch
                {
                    DebugHook.Threw(39);
                    throw;
                }
            }
            return AssetAdapter.PrefabComplete(uID);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
            return default;
        }
    }

    // 41: void (uint64_t uID)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void PrefabDestroy(ulong uID)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[2];
                a[0] = uID;
                DebugHook.Before(40, a);
                try
                {
                    AssetAdapter.PrefabDestroy(uID);
                    DebugHook.After(40, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(40);
                    throw;
                }
            }
            AssetAdapter.PrefabDestroy(uID);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 42: float (const char* strFileName)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static float PrefabGetAnimLength(byte* strFileName)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[2];
                a[0] = (ulong)(nint)strFileName;
                DebugHook.Before(41, a);
                try
                {
                    float r = AssetAdapter.PrefabGetAnimLength(Utf8Text.Decode(strFileName));
                    ulong answer = DebugHook.After(41, a, BitConverter.SingleToUInt32Bits(r));
                    return BitConverter.UInt32BitsToSingle((uint)answer);
                }
                catch
                {
                    DebugHook.Threw(41);
                    throw;
                }
            }
            return AssetAdapter.PrefabGetAnimLength(Utf8Text.Decode(strFileName));
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
            return default;
        }
    }

    // 43: void (uint64_t* uID, const char* strName, int32_t nIndex, float p1, float p2, float p3, float p4)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void PrefabSetLightmap(ulong* uID, byte* strName, int nIndex, float p1, float p2, float p3, float p4)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[8];
                a[0] = (ulong)(nint)uID;
                a[1] = (ulong)(nint)strName;
                a[2] = (ulong)(uint)nIndex;
                a[3] = BitConverter.SingleToUInt32Bits(p1);
                a[4] = BitConverter.SingleToUInt32Bits(p2);
                a[5] = BitConverter.SingleToUInt32Bits(p3);
                a[6] = BitConverter.SingleToUInt32Bits(p4);
                DebugHook.Before(42, a);
                try
                {
                    AssetAdapter.PrefabSetLightmap(uID, Utf8Text.Decode(strName), nIndex, p1, p2, p3, p4);
                    DebugHook.After(42, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(42);
                    throw;
                }
            }
            AssetAdapter.PrefabSetLightmap(uID, Utf8Text.Decode(strName), nIndex, p1, p2, p3, p4);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 44: void (uint64_t* uID, int32_t bVisible)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void PrefabSetVisible(ulong* uID, int bVisible)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[3];
                a[0] = (ulong)(nint)uID;
                a[1] = (ulong)(uint)bVisible;
                DebugHook.Before(43, a);
                try
                {
                    AssetAdapter.PrefabSetVisible(uID, bVisible);
                    DebugHook.After(43, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(43);
                    throw;
                }
            }
            AssetAdapter.PrefabSetVisible(uID, bVisible);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 45: void (uint64_t* uID, int32_t nLayer, int32_t bCastShadow, int32_t bReceiveShadow)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void PrefabSetLayer(ulong* uID, int nLayer, int bCastShadow, int bReceiveShadow)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[5];
                a[0] = (ulong)(nint)uID;
                a[1] = (ulong)(uint)nLayer;
                a[2] = (ulong)(uint)bCastShadow;
                a[3] = (ulong)(uint)bReceiveShadow;
                DebugHook.Before(44, a);
                try
                {
                    AssetAdapter.PrefabSetLayer(uID, nLayer, bCastShadow, bReceiveShadow);
                    DebugHook.After(44, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(44);
                    throw;
                }
            }
            AssetAdapter.PrefabSetLayer(uID, nLayer, bCastShadow, bReceiveShadow);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 46: void (uint64_t* uID, int32_t nClickID)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void PrefabSetClickID(ulong* uID, int nClickID)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[3];
                a[0] = (ulong)(nint)uID;
                a[1] = (ulong)(uint)nClickID;
                DebugHook.Before(45, a);
                try
                {
                    AssetAdapter.PrefabSetClickID(uID, nClickID);
                    DebugHook.After(45, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(45);
                    throw;
                }
            }
            AssetAdapter.PrefabSetClickID(uID, nClickID);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 47: void (uint64_t* uID, int32_t nMask)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void PrefabSetLightMask(ulong* uID, int nMask)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[3];
                a[0] = (ulong)(nint)uID;
                a[1] = (ulong)(uint)nMask;
                DebugHook.Before(46, a);
                try
                {
                    AssetAdapter.PrefabSetLightMask(uID, nMask);
                    DebugHook.After(46, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(46);
                    throw;
                }
            }
            AssetAdapter.PrefabSetLightMask(uID, nMask);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 48: void (uint64_t* uID, const char* strName)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void PrefabSetName(ulong* uID, byte* strName)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[3];
                a[0] = (ulong)(nint)uID;
                a[1] = (ulong)(nint)strName;
                DebugHook.Before(47, a);
                try
                {
                    AssetAdapter.PrefabSetName(uID, Utf8Text.Decode(strName));
                    DebugHook.After(47, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(47);
                    throw;
                }
            }
            AssetAdapter.PrefabSetName(uID, Utf8Text.Decode(strName));
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 49: void (uint64_t* uID, void* pBuffer, int32_t nCount)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void PrefabSetMorph(ulong* uID, nint pBuffer, int nCount)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[4];
                a[0] = (ulong)(nint)uID;
                a[1] = (ulong)(nint)pBuffer;
                a[2] = (ulong)(uint)nCount;
                DebugHook.Before(48, a);
                try
                {
                    AssetAdapter.PrefabSetMorph(uID, pBuffer, nCount);
                    DebugHook.After(48, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(48);
                    throw;
                }
            }
            AssetAdapter.PrefabSetMorph(uID, pBuffer, nCount);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 50: void (uint64_t* uID, uint64_t* uParent, const char* strParentNodeName)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void PrefabSetParent(ulong* uID, ulong* uParent, byte* strParentNodeName)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[4];
                a[0] = (ulong)(nint)uID;
                a[1] = (ulong)(nint)uParent;
                a[2] = (ulong)(nint)strParentNodeName;
                DebugHook.Before(49, a);
                try
                {
                    AssetAdapter.PrefabSetParent(uID, uParent, Utf8Text.Decode(strParentNodeName));
                    DebugHook.After(49, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(49);
                    throw;
                }
            }
            AssetAdapter.PrefabSetParent(uID, uParent, Utf8Text.Decode(strParentNodeName));
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 51: float (uint64_t* uID, uint64_t* uAnim, float fSpeed, float fBlendTime, float fAdjustTime)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static float PrefabSetAnim(ulong* uID, ulong* uAnim, float fSpeed, float fBlendTime, float fAdjustTime)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[6];
                a[0] = (ulong)(nint)uID;
                a[1] = (ulong)(nint)uAnim;
                a[2] = BitConverter.SingleToUInt32Bits(fSpeed);
                a[3] = BitConverter.SingleToUInt32Bits(fBlendTime);
                a[4] = BitConverter.SingleToUInt32Bits(fAdjustTime);
                DebugHook.Before(50, a);
                try
                {
                    float r = AssetAdapter.PrefabSetAnim(uID, uAnim, fSpeed, fBlendTime, fAdjustTime);
                    ulong answer = DebugHook.After(50, a, BitConverter.SingleToUInt32Bits(r));
                    return BitConverter.UInt32BitsToSingle((uint)answer);
                }
                catch
                {
                    DebugHook.Threw(50);
                    throw;
                }
            }
            return AssetAdapter.PrefabSetAnim(uID, uAnim, fSpeed, fBlendTime, fAdjustTime);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
            return default;
        }
    }

    // 52: void (uint64_t* uID, float fSpeed)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void PrefabSetAnimSpeed(ulong* uID, float fSpeed)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[3];
                a[0] = (ulong)(nint)uID;
                a[1] = BitConverter.SingleToUInt32Bits(fSpeed);
                DebugHook.Before(51, a);
                try
                {
                    AssetAdapter.PrefabSetAnimSpeed(uID, fSpeed);
                    DebugHook.After(51, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(51);
                    throw;
                }
            }
            AssetAdapter.PrefabSetAnimSpeed(uID, fSpeed);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 53: void (uint64_t* uID, float x, float y, float z)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void PrefabSetPosition(ulong* uID, float x, float y, float z)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[5];
                a[0] = (ulong)(nint)uID;
                a[1] = BitConverter.SingleToUInt32Bits(x);
                a[2] = BitConverter.SingleToUInt32Bits(y);
                a[3] = BitConverter.SingleToUInt32Bits(z);
                DebugHook.Before(52, a);
                try
                {
                    AssetAdapter.PrefabSetPosition(uID, x, y, z);
                    DebugHook.After(52, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(52);
                    throw;
                }
            }
            AssetAdapter.PrefabSetPosition(uID, x, y, z);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 54: void (uint64_t* uID, float x, float y, float z)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void PrefabSetScale(ulong* uID, float x, float y, float z)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[5];
                a[0] = (ulong)(nint)uID;
                a[1] = BitConverter.SingleToUInt32Bits(x);
                a[2] = BitConverter.SingleToUInt32Bits(y);
                a[3] = BitConverter.SingleToUInt32Bits(z);
                DebugHook.Before(53, a);
                try
                {
                    AssetAdapter.PrefabSetScale(uID, x, y, z);
                    DebugHook.After(53, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(53);
                    throw;
                }
            }
            AssetAdapter.PrefabSetScale(uID, x, y, z);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 55: void (uint64_t* uID, float x, float y, float z)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void PrefabSetRotation(ulong* uID, float x, float y, float z)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[5];
                a[0] = (ulong)(nint)uID;
                a[1] = BitConverter.SingleToUInt32Bits(x);
                a[2] = BitConverter.SingleToUInt32Bits(y);
                a[3] = BitConverter.SingleToUInt32Bits(z);
                DebugHook.Before(54, a);
                try
                {
                    AssetAdapter.PrefabSetRotation(uID, x, y, z);
                    DebugHook.After(54, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(54);
                    throw;
                }
            }
            AssetAdapter.PrefabSetRotation(uID, x, y, z);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 56: void (uint64_t* uID, float x, float y, float z, float w)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void PrefabSetQuaternion(ulong* uID, float x, float y, float z, float w)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[6];
                a[0] = (ulong)(nint)uID;
                a[1] = BitConverter.SingleToUInt32Bits(x);
                a[2] = BitConverter.SingleToUInt32Bits(y);
                a[3] = BitConverter.SingleToUInt32Bits(z);
                a[4] = BitConverter.SingleToUInt32Bits(w);
                DebugHook.Before(55, a);
                try
                {
                    AssetAdapter.PrefabSetQuaternion(uID, x, y, z, w);
                    DebugHook.After(55, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(55);
                    throw;
                }
            }
            AssetAdapter.PrefabSetQuaternion(uID, x, y, z, w);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 57: void (uint64_t* uID, float px, float py, float pz, float sx, float sy, float sz, float rx, float ry, float rz)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void PrefabSetTransform(ulong* uID, float px, float py, float pz, float sx, float sy, float sz, float rx, float ry, float rz)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[11];
                a[0] = (ulong)(nint)uID;
                a[1] = BitConverter.SingleToUInt32Bits(px);
                a[2] = BitConverter.SingleToUInt32Bits(py);
                a[3] = BitConverter.SingleToUInt32Bits(pz);
                a[4] = BitConverter.SingleToUInt32Bits(sx);
                a[5] = BitConverter.SingleToUInt32Bits(sy);
                a[6] = BitConverter.SingleToUInt32Bits(sz);
                a[7] = BitConverter.SingleToUInt32Bits(rx);
                a[8] = BitConverter.SingleToUInt32Bits(ry);
                a[9] = BitConverter.SingleToUInt32Bits(rz);
                DebugHook.Before(56, a);
                try
                {
                    AssetAdapter.PrefabSetTransform(uID, px, py, pz, sx, sy, sz, rx, ry, rz);
                    DebugHook.After(56, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(56);
                    throw;
                }
            }
            AssetAdapter.PrefabSetTransform(uID, px, py, pz, sx, sy, sz, rx, ry, rz);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 58: void (uint64_t* uID, float px, float py, float pz, float sx, float sy, float sz, float rx, float ry, float rz, float rw)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void PrefabSetTransform2(ulong* uID, float px, float py, float pz, float sx, float sy, float sz, float rx, float ry, float rz, float rw)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[12];
                a[0] = (ulong)(nint)uID;
                a[1] = BitConverter.SingleToUInt32Bits(px);
                a[2] = BitConverter.SingleToUInt32Bits(py);
                a[3] = BitConverter.SingleToUInt32Bits(pz);
                a[4] = BitConverter.SingleToUInt32Bits(sx);
                a[5] = BitConverter.SingleToUInt32Bits(sy);
                a[6] = BitConverter.SingleToUInt32Bits(sz);
                a[7] = BitConverter.SingleToUInt32Bits(rx);
                a[8] = BitConverter.SingleToUInt32Bits(ry);
                a[9] = BitConverter.SingleToUInt32Bits(rz);
                a[10] = BitConverter.SingleToUInt32Bits(rw);
                DebugHook.Before(57, a);
                try
                {
                    AssetAdapter.PrefabSetTransform2(uID, px, py, pz, sx, sy, sz, rx, ry, rz, rw);
                    DebugHook.After(57, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(57);
                    throw;
                }
            }
            AssetAdapter.PrefabSetTransform2(uID, px, py, pz, sx, sy, sz, rx, ry, rz, rw);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 59: void (const char* strFileName, float fVolume, int32_t nExclusiveID)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void PlayAudio(byte* strFileName, float fVolume, int nExclusiveID)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[4];
                a[0] = (ulong)(nint)strFileName;
                a[1] = BitConverter.SingleToUInt32Bits(fVolume);
                a[2] = (ulong)(uint)nExclusiveID;
                DebugHook.Before(58, a);
                try
                {
                    AudioManager.PlayAudio(Utf8Text.Decode(strFileName), fVolume, nExclusiveID);
                    DebugHook.After(58, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(58);
                    throw;
                }
            }
            AudioManager.PlayAudio(Utf8Text.Decode(strFileName), fVolume, nExclusiveID);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 60: void (const char* strFileName, float fVolume)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void PlayMusic(byte* strFileName, float fVolume)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[3];
                a[0] = (ulong)(nint)strFileName;
                a[1] = BitConverter.SingleToUInt32Bits(fVolume);
                DebugHook.Before(59, a);
                try
                {
                    AudioManager.PlayMusic(Utf8Text.Decode(strFileName), fVolume);
                    DebugHook.After(59, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(59);
                    throw;
                }
            }
            AudioManager.PlayMusic(Utf8Text.Decode(strFileName), fVolume);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 61: void (float fVolume, int32_t bIsMusic)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void SetVolume(float fVolume, int bIsMusic)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[3];
                a[0] = BitConverter.SingleToUInt32Bits(fVolume);
                a[1] = (ulong)(uint)bIsMusic;
                DebugHook.Before(60, a);
                try
                {
                    AudioManager.SetVolume(fVolume, bIsMusic);
                    DebugHook.After(60, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(60);
                    throw;
                }
            }
            AudioManager.SetVolume(fVolume, bIsMusic);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 62: void (int32_t bPause)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Pause(int bPause)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[2];
                a[0] = (ulong)(uint)bPause;
                DebugHook.Before(61, a);
                try
                {
                    AudioManager.Pause(bPause);
                    DebugHook.After(61, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(61);
                    throw;
                }
            }
            AudioManager.Pause(bPause);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 63: void (const char* strFileName)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Stop(byte* strFileName)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[2];
                a[0] = (ulong)(nint)strFileName;
                DebugHook.Before(62, a);
                try
                {
                    AudioManager.Stop(Utf8Text.Decode(strFileName));
                    DebugHook.After(62, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(62);
                    throw;
                }
            }
            AudioManager.Stop(Utf8Text.Decode(strFileName));
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 64: int32_t (uint32_t context, uint32_t appid, const char* path, int32_t isTest, int32_t oversea)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int VoiceInit(uint context, uint appid, byte* path, int isTest, int oversea)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[6];
                a[0] = context;
                a[1] = appid;
                a[2] = (ulong)(nint)path;
                a[3] = (ulong)(uint)isTest;
                a[4] = (ulong)(uint)oversea;
                DebugHook.Before(63, a);
                try
                {
                    int r = VoiceManager.VoiceInit(context, appid, Utf8Text.Decode(path), isTest, oversea);
                    ulong answer = DebugHook.After(63, a, (ulong)(uint)r);
                    return (int)answer;
                }
                catch
                {
                    DebugHook.Threw(63);
                    throw;
                }
            }
            return VoiceManager.VoiceInit(context, appid, Utf8Text.Decode(path), isTest, oversea);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
            return default;
        }
    }

    // 65: void (const char* tt, const char* strGameServerID)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void VoiceLogin(byte* tt, byte* strGameServerID)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[3];
                a[0] = (ulong)(nint)tt;
                a[1] = (ulong)(nint)strGameServerID;
                DebugHook.Before(64, a);
                try
                {
                    VoiceManager.VoiceLogin(Utf8Text.Decode(tt), Utf8Text.Decode(strGameServerID));
                    DebugHook.After(64, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(64);
                    throw;
                }
            }
            VoiceManager.VoiceLogin(Utf8Text.Decode(tt), Utf8Text.Decode(strGameServerID));
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 66: void (void)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void VoiceLogout()
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[1];
                DebugHook.Before(65, a);
                try
                {
                    VoiceManager.VoiceLogout();
                    DebugHook.After(65, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(65);
                    throw;
                }
            }
            VoiceManager.VoiceLogout();
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 67: void (const char* strPath, int32_t speech, const char* strExt)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void VoiceRecordStart(byte* strPath, int speech, byte* strExt)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[4];
                a[0] = (ulong)(nint)strPath;
                a[1] = (ulong)(uint)speech;
                a[2] = (ulong)(nint)strExt;
                DebugHook.Before(66, a);
                try
                {
                    VoiceManager.VoiceRecordStart(Utf8Text.Decode(strPath), speech, Utf8Text.Decode(strExt));
                    DebugHook.After(66, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(66);
                    throw;
                }
            }
            VoiceManager.VoiceRecordStart(Utf8Text.Decode(strPath), speech, Utf8Text.Decode(strExt));
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 68: void (void)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void VoiceRecordStop()
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[1];
                DebugHook.Before(67, a);
                try
                {
                    VoiceManager.VoiceRecordStop();
                    DebugHook.After(67, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(67);
                    throw;
                }
            }
            VoiceManager.VoiceRecordStop();
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 69: void (const char* strPath, const char* strURL, const char* strExt)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void VoicePlay(byte* strPath, byte* strURL, byte* strExt)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[4];
                a[0] = (ulong)(nint)strPath;
                a[1] = (ulong)(nint)strURL;
                a[2] = (ulong)(nint)strExt;
                DebugHook.Before(68, a);
                try
                {
                    VoiceManager.VoicePlay(Utf8Text.Decode(strPath), Utf8Text.Decode(strURL), Utf8Text.Decode(strExt));
                    DebugHook.After(68, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(68);
                    throw;
                }
            }
            VoiceManager.VoicePlay(Utf8Text.Decode(strPath), Utf8Text.Decode(strURL), Utf8Text.Decode(strExt));
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 70: void (void)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void VoiceStopPlay()
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[1];
                DebugHook.Before(69, a);
                try
                {
                    VoiceManager.VoiceStopPlay();
                    DebugHook.After(69, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(69);
                    throw;
                }
            }
            VoiceManager.VoiceStopPlay();
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 71: void (const char* strPath, const char* strExt)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void VoiceSpeechStart(byte* strPath, byte* strExt)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[3];
                a[0] = (ulong)(nint)strPath;
                a[1] = (ulong)(nint)strExt;
                DebugHook.Before(70, a);
                try
                {
                    VoiceManager.VoiceSpeechStart(Utf8Text.Decode(strPath), Utf8Text.Decode(strExt));
                    DebugHook.After(70, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(70);
                    throw;
                }
            }
            VoiceManager.VoiceSpeechStart(Utf8Text.Decode(strPath), Utf8Text.Decode(strExt));
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 72: void (const char* strPath, const char* strID)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void VoiceUpload(byte* strPath, byte* strID)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[3];
                a[0] = (ulong)(nint)strPath;
                a[1] = (ulong)(nint)strID;
                DebugHook.Before(71, a);
                try
                {
                    VoiceManager.VoiceUpload(Utf8Text.Decode(strPath), Utf8Text.Decode(strID));
                    DebugHook.After(71, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(71);
                    throw;
                }
            }
            VoiceManager.VoiceUpload(Utf8Text.Decode(strPath), Utf8Text.Decode(strID));
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }

    // 73: void (const char* strURL, const char* strPath, const char* strID)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void VoiceDownload(byte* strURL, byte* strPath, byte* strID)
    {
        try
        {
            if (DebugHook.On)
            {
                ulong* a = stackalloc ulong[4];
                a[0] = (ulong)(nint)strURL;
                a[1] = (ulong)(nint)strPath;
                a[2] = (ulong)(nint)strID;
                DebugHook.Before(72, a);
                try
                {
                    VoiceManager.VoiceDownload(Utf8Text.Decode(strURL), Utf8Text.Decode(strPath), Utf8Text.Decode(strID));
                    DebugHook.After(72, a, 0);
                    return;
                }
                catch
                {
                    DebugHook.Threw(72);
                    throw;
                }
            }
            VoiceManager.VoiceDownload(Utf8Text.Decode(strURL), Utf8Text.Decode(strPath), Utf8Text.Decode(strID));
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }
}
