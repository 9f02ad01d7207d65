// The table handed to the module: 73 entries in the order modules are built against (sdk/cradle_gamedll.h).
// Each entry is a static function whose address never changes, so the module may keep the pointers for
// the life of the process. An exception must not unwind into native frames: each entry catches, parks the
// failure with CallbackFault and returns a neutral value; the host call that entered the module rethrows.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Cradle.Host;

public static unsafe partial class CallbackTable
{
    /// <summary>
    /// Written by hand, not derived from the lists: a new entry means changing this, SlotNames and
    /// MakeEntries together, each at the same position.
    /// </summary>
    public const int Count = 73;

    /// <summary>Slot names in table order.</summary>
    public static readonly string[] SlotNames =
    [
        "pExitGame",
        "pCrashMessage",
        "pSystemInfomation",
        "pSystemQuality",
        "pSystemSpeed",
        "pSystemLogName",
        "pSystemMovie",
        "pUIInitialize",
        "pUIHighlightLayer",
        "pUILoadTexture",
        "pUIFillTexture",
        "pUIReleaseTexture",
        "pUICreateMesh",
        "pUIFillMesh",
        "pUIFillSceneUI",
        "pUIRenderClear",
        "pUIRenderMesh2D",
        "pUIRenderMesh3D",
        "pUIRenderOverlay",
        "pSetIME",
        "pGetIME",
        "pCopyText",
        "pFillNativeMesh",
        "pSetPath",
        "pSetCamera",
        "pSetCameraProperty",
        "pSetCameraCullMask",
        "pSetOption",
        "pGetRayFromScreen",
        "pGetCameraMatrix",
        "pSceneIntersect",
        "pSceneFog",
        "pSceneLightmapMode",
        "pSceneLightmapTexture",
        "pAssetLoadingCount",
        "pAssetDownloading",
        "pPreloadCreate",
        "pPreloadDestroy",
        "pPrefabCreate",
        "pPrefabComplete",
        "pPrefabDestroy",
        "pPrefabGetAnimLength",
        "pPrefabSetLightmap",
        "pPrefabSetVisible",
        "pPrefabSetLayer",
        "pPrefabSetClickID",
        "pPrefabSetLightMask",
        "pPrefabSetName",
        "pPrefabSetMorph",
        "pPrefabSetParent",
        "pPrefabSetAnim",
        "pPrefabSetAnimSpeed",
        "pPrefabSetPosition",
        "pPrefabSetScale",
        "pPrefabSetRotation",
        "pPrefabSetQuaternion",
        "pPrefabSetTransform",
        "pPrefabSetTransform2",
        "pPlayAudio",
        "pPlayMusic",
        "pSetVolume",
        "pPause",
        "pStop",
        "pVoiceInit",
        "pVoiceLogin",
        "pVoiceLogout",
        "pVoiceRecordStart",
        "pVoiceRecordStop",
        "pVoicePlay",
        "pVoiceStopPlay",
        "pVoiceSpeechStart",
        "pVoiceUpload",
        "pVoiceDownload",
    ];

    /// <summary>
    /// Null until Entries is first read; nothing in this class sets it back to null.
    /// </summary>
    private static nint[]? s_Entries;

    /// <summary>The entry addresses in table order; made once per process, the same array every time.</summary>
    public static nint[] Entries => s_Entries ??= MakeEntries();

    /// <summary>
    /// Tests the field and not Entries, because reading Entries would itself build the table.
    /// </summary>
    public static bool IsMade => s_Entries != null;

    /// <summary>
    /// The cast to a function pointer type makes the compiler check each signature against its
    /// method; the cast to nint then drops that type, and from there only the position tells what
    /// an address is. The index is the number above each method minus one: SetShadow, numbered 28,
    /// sits at index 27, where SlotNames reads pSetOption.
    /// </summary>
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
        // The bare pattern of the entries: forward inside the try, park what is thrown, return
        // normally. A void entry gives the module no sign that the call failed.
        try
        {
            Launcher.ExitGame();
        }
        catch (Exception e)
        {
            // Catches Exception and not a narrower type, because whatever the catch let through
            // would go on into the native caller.
            CallbackFault.Park(e);
        }
    }

    // 2: void (const char* str, int32_t bSendImmediate)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void CrashMessage(byte* str, int bSendImmediate)
    {
        try
        {
            // Decoding is part of the try, and it runs before the call: if Decode throws, the
            // exception is parked and Launcher.CrashMessage is not reached.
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
            // Only strType is decoded. pString stays a plain address in the module's hands, passed
            // on with its size, so SystemInfoManager works directly on that memory.
            return SystemInfoManager.SystemInfomation(Utf8Text.Decode(strType), pString, nStringSize);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
            // The module sees 0 after a failure. The buffer at pString is not reset, so it holds
            // whatever was there or was written before the throw.
            return default;
        }
    }

    // 4: void (int32_t nLevel)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void SystemQuality(int nLevel)
    {
        try
        {
            // No range is tested here: any int, negative ones included, reaches SystemInfoManager.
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
            // The float goes on as it came, so NaN, zero and negative speeds arrive at
            // SystemInfoManager too.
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
            // The name arrives as byte* because a method marked UnmanagedCallersOnly cannot take a
            // managed type such as string; the conversion has to happen in the body.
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
            // The entry is void, so the module cannot learn from this call whether the film was
            // found or started.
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
            // The parameters must stay float then int to match the pointer type in MakeEntries;
            // changing the list only here does not compile.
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
            // The entry keeps no state of its own; the layer number goes to UIRender unchanged.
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
            // The buffer is not copied here: UIRender gets the module's address and the size,
            // along with the id, channel and dimensions as given.
            return UIRender.UILoadTexture(nID, nChannel, nWidth, nHeight, hBuffer, nBufferSize);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
            // default is 0 for uint, so a load that threw looks to the module like a texture
            // numbered 0.
            return default;
        }
    }

    // 11: void (int32_t nID, void* hBuffer, int32_t nBufferSize)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void UIFillTexture(int nID, nint hBuffer, int nBufferSize)
    {
        try
        {
            // nID is signed here while UIReleaseTexture takes an unsigned one. Each follows the C
            // signature above it, and the pointer types in MakeEntries must agree.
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
            // The number is handed on untested, so 0, which UILoadTexture returns after a failure,
            // can come back here and reach UIRender.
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
            // No arguments come in: the mesh starts without content, which arrives separately
            // through UIFillMesh and its uID.
            return UIRender.UICreateMesh();
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
            // As with textures, the module receives 0 as the mesh number when creation threw.
            return default;
        }
    }

    // 14: void (uint32_t uID, uint32_t uShader, uint32_t uTexture, uint32_t uMask, void* hVertex, uint32_t uVertexSize, void* hIndex, uint32_t uIndexSize)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void UIFillMesh(uint uID, uint uShader, uint uTexture, uint uMask, nint hVertex, uint uVertexSize, nint hIndex, uint uIndexSize)
    {
        try
        {
            // Each address is followed by its own size, vertices before indices. Both pairs have
            // the same types, so exchanging them would compile and hand indices over as vertices.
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
            // The same two buffer pairs as in UIFillMesh, but led by a texture alone: no mesh
            // number, shader or mask is given.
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
            // Takes nothing from the module, so what gets cleared rests on the state UIRender
            // holds.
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
            // The number is an int, while UICreateMesh returns a uint. A value keeps its bits
            // across the two, so numbers above 2147483647 would arrive here as negative.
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
            // uID is the address of a 64-bit handle and not the handle itself; it is passed on
            // without being read here. The clip floats run left, top, right, bottom, and the
            // compiler cannot notice if two are swapped.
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
            // The count comes before the address, the reverse of UIFillTexture and the mesh
            // entries. No element size is passed, so module and UIRender must agree on the layout.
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
            // Unlike the byte* strings elsewhere, this text is not decoded here: IMEManager
            // receives the address and the count.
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
            // nCount is a pointer, so IMEManager can give a count back through it; with a void
            // entry the two pointers are the only way for a result to reach the module.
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
            // The address and count go on undecoded, as in SetIME, so IMEManager can take the
            // length from nCount.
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
            // The two counts come before the two buffers, not beside them as in UIFillMesh. The
            // four flags are int because the C side passes int32_t and bool is not blittable;
            // being alike in type, only their order tells them apart.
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
            // RenderManager gets a decoded string and never the module's pointer.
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
            // Three floats of position come first, then four of rotation with rw last. All seven
            // share a type, so only the order keeps them apart.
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
            // Despite the general name, a single value is carried, fFov, and it is passed on
            // without conversion.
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
            // The mask is signed, so one with its top bit set arrives negative: 0xFFFFFFFF is -1.
            // The bits themselves do not change.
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
            // The module reaches this method by position and not by name, so the differing text in
            // SlotNames has no effect on the call. The flag stays an int and x, y and z are passed
            // even when it is 0.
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
            // The entry is void, so the ray can come back only through fResult. Its address has no
            // element type or size here; module and RenderManager must agree on both.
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
            // Only an address is given and no length, so the module has to provide as much memory
            // as RenderManager writes.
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
            // Six input floats and the layer come first, then six separate output pointers, point
            // before normal. The pointers are passed on unread, and the int result is whatever
            // StaticScene returns.
            return StaticScene.SceneIntersect(sx, sy, sz, dx, dy, dz, nLayer, px, py, pz, nx, ny, nz);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
            // The module gets 0 after a failure. The six outputs are not cleared, so they may
            // still hold values from before the call.
            return default;
        }
    }

    // 32: void (int32_t bEnable, int32_t nMode, float fFogStartDistance, float fFogEndDistance, float fFogDensity, float fR, float fG, float fB, float fA)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void SceneFog(int bEnable, int nMode, float fFogStartDistance, float fFogEndDistance, float fFogDensity, float fR, float fG, float fB, float fA)
    {
        try
        {
            // Start, end and density come before the colour, whose parts run red, green, blue,
            // alpha. All of them are passed on, whatever bEnable and nMode say.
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
            // Mode and count are both int, so a swap would compile; the textures themselves come
            // one at a time through SceneLightmapTexture.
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
            // The index is passed by value but the handle by address, and the address is not read
            // here.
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
            // The count is asked of AssetAdapter on each call; nothing is cached in this class.
            return AssetAdapter.AssetLoadingCount();
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
            // 0 is also the plain answer when nothing is loading, so the return value alone does
            // not tell a failure; the parked exception does.
            return default;
        }
    }

    // 36: int32_t (const char* strFileName)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int AssetDownloading(byte* strFileName)
    {
        try
        {
            // The int from AssetAdapter is returned as it is, without being narrowed to 0 or 1.
            return AssetAdapter.AssetDownloading(Utf8Text.Decode(strFileName));
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
            // After a throw the module reads 0 for this file, the same as an ordinary result of 0.
            return default;
        }
    }

    // 37: void (const char* strFileName, int32_t nCacheType)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void PreloadCreate(byte* strFileName, int nCacheType)
    {
        try
        {
            // The cache type is handed on with the name; PreloadDestroy later takes that type
            // alone.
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
            // No file name is passed, so this call cannot single out one preload, only a cache
            // type.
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
            // The 64-bit handle is returned by value. The PrefabSet entries then expect the
            // address of a variable holding it, so the module has to store it somewhere first.
            return AssetAdapter.PrefabCreate(Utf8Text.Decode(strFileName));
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
            // The handle is 0 when creation threw. The module may carry on with it until control
            // returns to the host call that rethrows.
            return default;
        }
    }

    // 40: int32_t (uint64_t* uID)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int PrefabComplete(ulong* uID)
    {
        try
        {
            // AssetAdapter gets the address and not the handle, so it can read the module's
            // variable and also write to it.
            return AssetAdapter.PrefabComplete(uID);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
            // A failed query reads as 0, so a module that polls until the result is nonzero would
            // keep asking.
            return default;
        }
    }

    // 41: void (uint64_t uID)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void PrefabDestroy(ulong uID)
    {
        try
        {
            // Takes the handle by value, unlike the PrefabSet entries. AssetAdapter therefore
            // cannot change the module's variable, which still holds the old number after the
            // call.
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
            // Asks by file name and not by handle, so the module needs no created prefab to make
            // this call.
            return AssetAdapter.PrefabGetAnimLength(Utf8Text.Decode(strFileName));
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
            // The length is 0 after a failure, so a module that divides by it or waits for it must
            // expect that value.
            return default;
        }
    }

    // 43: void (uint64_t* uID, const char* strName, int32_t nIndex, float p1, float p2, float p3, float p4)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void PrefabSetLightmap(ulong* uID, byte* strName, int nIndex, float p1, float p2, float p3, float p4)
    {
        try
        {
            // The order is handle address, name, index and four floats. p1 to p4 have no names
            // that tell them apart, so keep their order exactly.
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
            // The flag is not reduced to 0 or 1 here; any int, such as 2 or -1, reaches
            // AssetAdapter.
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
            // Layer and both shadow flags are int, so the compiler accepts them in any order;
            // casting comes before receiving.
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
            // Same signature as PrefabSetVisible and PrefabSetLightMask, so a line put in the
            // wrong place in MakeEntries would still compile.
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
            // A bit mask in a signed int, as in SetCameraCullMask: a set top bit makes it negative
            // without losing a bit.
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
            // Decode runs before AssetAdapter is called, so if it throws the prefab is left as it
            // was.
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
            // nCount counts elements of a buffer that has no type here. The size of one element
            // must be known to both the module and AssetAdapter.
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
            // The child's address comes first and the parent's second. Both are ulong*, so
            // swapping them would compile and turn the relation round. The node name is decoded
            // even when no particular node is meant.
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
            // The one PrefabSet entry with a result: the float from AssetAdapter goes back to the
            // module. uAnim is an address like uID and is not read here.
            return AssetAdapter.PrefabSetAnim(uID, uAnim, fSpeed, fBlendTime, fAdjustTime);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
            // The module gets 0 as the float result when the animation could not be set.
            return default;
        }
    }

    // 52: void (uint64_t* uID, float fSpeed)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void PrefabSetAnimSpeed(ulong* uID, float fSpeed)
    {
        try
        {
            // Names no animation, only the prefab and a speed; a speed can also be given at the
            // start through PrefabSetAnim.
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
            // Position, scale and rotation have identical pointer types in MakeEntries. Exchanging
            // their lines there would compile, and a module asking for a move would get a scale
            // instead.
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
            // The three factors are separate, so a uniform scale of 2 arrives as 2, 2, 2. Zero and
            // negative factors are not stopped here.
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
            // Three values, against the four of PrefabSetQuaternion. They are passed on
            // unconverted, so their unit is a matter between the module and AssetAdapter.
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
            // w comes last, as rw does in SetCamera. The four values are not normalized here.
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
            // Nine floats in groups of three: position, scale, rotation. Scale stands before
            // rotation, which is easy to get wrong, and a mix-up would compile.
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
            // Ten floats: the first six are as in PrefabSetTransform, but the rotation has a
            // fourth part, rw, at the end. That extra float makes the pointer type differ, so the
            // two entries cannot be exchanged by mistake.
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
            // Returns no handle, so a sound can later be named only by its file name or by
            // nExclusiveID, which goes to AudioManager untouched.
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
            // Like PlayAudio but without an exclusive id. The volume is not clamped here.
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
            // One entry serves both kinds of sound: bIsMusic goes along for AudioManager to choose
            // by. The volume comes first, as the pointer type float, int requires.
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
            // The table has no separate entry for resuming, so the flag has to carry both cases;
            // it is passed on as a plain int.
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
            // Sounds are named by file, since PlayAudio and PlayMusic give the module no handle to
            // stop them with.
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
            // Only path is decoded; the two unsigned numbers before it and the two int flags after
            // it go on as they came.
            return VoiceManager.VoiceInit(context, appid, Utf8Text.Decode(path), isTest, oversea);
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
            // The module gets 0 whatever meaning VoiceManager gives that number, so only the
            // parked exception tells that the start-up threw.
            return default;
        }
    }

    // 65: void (const char* tt, const char* strGameServerID)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void VoiceLogin(byte* tt, byte* strGameServerID)
    {
        try
        {
            // Arguments are evaluated left to right and both before the call, so a throw while
            // decoding either one means that no login is attempted.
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
            // Carries no account or server, so VoiceManager has to know by itself which login to
            // end.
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
            // The speech flag sits between the two strings: path, flag, extension. It stays an
            // int, like the other flags in the table.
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
            // Names no recording, so it can only refer to the one VoiceManager itself keeps track
            // of. Being void, it also hands no file or length back.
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
            // Path first, then URL, then extension. After decoding all three are strings, so the
            // compiler would not notice a changed order.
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
            // Takes no path, unlike Stop for other sounds, so it cannot choose among several
            // voices.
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
            // Path and extension as in VoiceRecordStart, but without the flag between them.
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
            // Shares its pointer type with VoiceLogin and VoiceSpeechStart, so in MakeEntries only
            // the position keeps these three apart.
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
            // Here the URL comes before the path, the reverse of VoicePlay; copying a call from
            // one to the other would swap them unnoticed. This is the last position of the table:
            // an entry added after it leaves the existing positions alone, while one put in
            // earlier would shift all that follow.
            VoiceManager.VoiceDownload(Utf8Text.Decode(strURL), Utf8Text.Decode(strPath), Utf8Text.Decode(strID));
        }
        catch (Exception e)
        {
            CallbackFault.Park(e);
        }
    }
}
