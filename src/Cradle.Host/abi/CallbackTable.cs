// The one description of the module boundary: the 73 callbacks in table order, each with its number, its
// C-level arguments (a string is a NUL-terminated UTF-8 pointer decoded before the call, a ulong* the
// module's handle variable, an int* or float* an out-pointer, an nint a buffer of the module's whose role
// the attribute gives) and the one call into the manager that implements it. The build generates the rest
// from these declarations: the unmanaged entries (catch and park, thread check, debug hook, slot numbers),
// the entry table, the invoker, the schema and argument views of the debugging tools. sdk/cradle_gamedll.h
// is written from the same description (see the header test).
namespace Cradle.Host.Abi;

public static unsafe partial class CallbackTable
{
    /// <summary>
    /// The number is 1-based, so callback 1 is slot 0 of the derived tables. With no Slot given,
    /// the C slot name is the method name with a leading p, here pExitGame, so renaming a method
    /// here also renames its slot.
    /// </summary>
    [Callback(1)]
    private static void ExitGame() =>
        Launcher.ExitGame();

    /// <summary>
    /// The string is already decoded on arrival and can be null. The flag crosses as a 32-bit int
    /// rather than a bool, as do the other b-prefixed arguments, and is handed on unconverted for
    /// the manager to interpret.
    /// </summary>
    [Callback(2)]
    private static void CrashMessage(string? str, int bSendImmediate) =>
        Launcher.CrashMessage(str, bSendImmediate);

    /// <summary>
    /// The extent written to pString is not a constant: it is described by the Result rule over
    /// nStringSize, so the return value and both arguments must be forwarded unchanged. The
    /// spelling of the method name is part of the contract, because it yields the slot name
    /// pSystemInfomation.
    /// </summary>
    [Callback(3)]
    private static int SystemInfomation(string? strType, [Writes(SizeRule.Result, nameof(nStringSize))] nint pString, int nStringSize) =>
        SystemInfoManager.SystemInfomation(strType, pString, nStringSize);

    [Callback(4)]
    private static void SystemQuality(int nLevel) =>
        SystemInfoManager.SystemQuality(nLevel);

    [Callback(5)]
    private static void SystemSpeed(float fSpeed) =>
        SystemInfoManager.SystemSpeed(fSpeed);

    [Callback(6)]
    private static void SystemLogName(string? strName) =>
        SystemInfoManager.SystemLogName(strName);

    [Callback(7)]
    private static void SystemMovie(string? strFileName) =>
        SystemInfoManager.SystemMovie(strFileName);

    [Callback(8)]
    private static void UIInitialize(float fCameraSize, int nCameraLayer) =>
        UIRender.UIInitialize(fCameraSize, nCameraLayer);

    [Callback(9)]
    private static void UIHighlightLayer(int nCameraLayer) =>
        UIRender.UIHighlightLayer(nCameraLayer);

    /// <summary>
    /// The described extent of hBuffer is nBufferSize times the default scale of 1, so 4096 means
    /// 4096 bytes. Width, height and channel play no part in it.
    /// </summary>
    [Callback(10)]
    private static uint UILoadTexture(int nID, int nChannel, int nWidth, int nHeight, [Reads(nameof(nBufferSize))] nint hBuffer, int nBufferSize) =>
        UIRender.UILoadTexture(nID, nChannel, nWidth, nHeight, hBuffer, nBufferSize);

    [Callback(11)]
    private static void UIFillTexture(int nID, [Reads(nameof(nBufferSize))] nint hBuffer, int nBufferSize) =>
        UIRender.UIFillTexture(nID, hBuffer, nBufferSize);

    [Callback(12)]
    private static void UIReleaseTexture(uint uID) =>
        UIRender.UIReleaseTexture(uID);

    [Callback(13)]
    private static uint UICreateMesh() =>
        UIRender.UICreateMesh();

    /// <summary>
    /// Each buffer is paired with its own size argument. Both scales are 1, so the sizes count
    /// bytes, not vertices or indices: a uVertexSize of 640 describes 640 bytes. All the sizes and
    /// ids are uint, so swapping two of them would still compile.
    /// </summary>
    [Callback(14)]
    private static void UIFillMesh(uint uID, uint uShader, uint uTexture, uint uMask, [Reads(nameof(uVertexSize))] nint hVertex, uint uVertexSize, [Reads(nameof(uIndexSize))] nint hIndex, uint uIndexSize) =>
        UIRender.UIFillMesh(uID, uShader, uTexture, uMask, hVertex, uVertexSize, hIndex, uIndexSize);

    [Callback(15)]
    private static void UIFillSceneUI(uint uTexture, [Reads(nameof(uVertexSize))] nint hVertex, uint uVertexSize, [Reads(nameof(uIndexSize))] nint hIndex, uint uIndexSize) =>
        UIRender.UIFillSceneUI(uTexture, hVertex, uVertexSize, hIndex, uIndexSize);

    [Callback(16)]
    private static void UIRenderClear() =>
        UIRender.UIRenderClear();

    [Callback(17)]
    private static void UIRenderMesh2D(int nID) =>
        UIRender.UIRenderMesh2D(nID);

    /// <summary>
    /// Takes the address of the module's handle variable, where the 2D call takes a plain int. The
    /// pointer is passed through undereferenced, so the manager can both read the handle and
    /// rewrite it in the module's memory.
    /// </summary>
    [Callback(18)]
    private static void UIRenderMesh3D(ulong* uID, float fClipLeft, float fClipTop, float fClipRight, float fClipBottom, int nNextLayer) =>
        UIRender.UIRenderMesh3D(uID, fClipLeft, fClipTop, fClipRight, fClipBottom, nNextLayer);

    /// <summary>
    /// The size argument counts records, not bytes: the scale of 40 turns an nCount of 3 into 120
    /// bytes. If the record layout changes, this scale has to change with it, or the debugging
    /// views describe the wrong extent.
    /// </summary>
    [Callback(19)]
    private static void UIRenderOverlay(int nCount, [Reads(nameof(nCount), 40)] nint hOverlay) =>
        UIRender.UIRenderOverlay(nCount, hOverlay);

    /// <summary>
    /// The text comes as an address and a byte count, not as a string argument, so the entry does
    /// not decode it and the manager receives raw bytes. The count is in UTF-8 bytes: a two-byte
    /// character adds 2.
    /// </summary>
    [Callback(20)]
    private static void SetIME([Reads(nameof(nCount))] nint strDefaultUTF8, int nCount) =>
        IMEManager.SetIME(strDefaultUTF8, nCount);

    /// <summary>
    /// nCount is an int pointer, so its value can differ before and after the call, and the
    /// CountAfter rule ties the extent of pInput to it. An int32_t* argument also makes NeedsStash
    /// true for the slot, which keeps the entry value available once the call has overwritten it.
    /// </summary>
    [Callback(21)]
    private static void GetIME([Writes(SizeRule.CountAfter, nameof(nCount))] nint pInput, int* nCount) =>
        IMEManager.GetIME(pInput, nCount);

    [Callback(22)]
    private static void CopyText([Reads(nameof(nCount))] nint strUTF8, int nCount) =>
        IMEManager.CopyText(strUTF8, nCount);

    /// <summary>
    /// The two buffer addresses carry no role attribute, so the description gives them no byte
    /// size. The counts beside them are in vertices and indices and must not be read as byte
    /// lengths.
    /// </summary>
    [Callback(23)]
    private static void FillNativeMesh(uint uID, uint uVertexCount, uint uIndexCount, nint pVertexBuffer, nint pIndexBuffer, int bUV, int bUV2, int bNormal, int bColor) =>
        NativeMesh.FillNativeMesh(uID, uVertexCount, uIndexCount, pVertexBuffer, pIndexBuffer, bUV, bUV2, bNormal, bColor);

    [Callback(24)]
    private static void SetPath(string? m_strPath) =>
        RenderManager.SetPath(m_strPath);

    [Callback(25)]
    private static void SetCamera(float x, float y, float z, float rx, float ry, float rz, float rw) =>
        RenderManager.SetCamera(x, y, z, rx, ry, rz, rw);

    [Callback(26)]
    private static void SetCameraProperty(float fFov) =>
        RenderManager.SetCameraProperty(fFov);

    [Callback(27)]
    private static void SetCameraCullMask(int nMask) =>
        RenderManager.SetCameraCullMask(nMask);

    /// <summary>
    /// The C slot name differs from the method name here, so it is set explicitly. Lookup in SlotOf
    /// goes by callback name, not slot name: SetShadow gives 27, while SetOption gives -1.
    /// </summary>
    [Callback(28, Slot = "pSetOption")]
    private static void SetShadow(int bEnable, float x, float y, float z) =>
        RenderManager.SetShadow(bEnable, x, y, z);

    /// <summary>
    /// The output size is fixed, so no size argument travels with it: the caller must supply at
    /// least 24 bytes at fResult, and the manager must not write beyond them.
    /// </summary>
    [Callback(29)]
    private static void GetRayFromScreen(float x, float y, [Writes(24)] nint fResult) =>
        RenderManager.GetRayFromScreen(x, y, fResult);

    /// <summary>
    /// Same fixed-size contract as the ray call, with 64 bytes at fResult.
    /// </summary>
    [Callback(30)]
    private static void GetCameraMatrix([Writes(64)] nint fResult) =>
        RenderManager.GetCameraMatrix(fResult);

    /// <summary>
    /// The hit data returns through six separate float pointers, not one buffer, so each is
    /// described on its own and needs no size. They do not set NeedsStash, which looks only for
    /// int32_t* arguments.
    /// </summary>
    [Callback(31)]
    private static int SceneIntersect(float sx, float sy, float sz, float dx, float dy, float dz, int nLayer, float* px, float* py, float* pz, float* nx, float* ny, float* nz) =>
        StaticScene.SceneIntersect(sx, sy, sz, dx, dy, dz, nLayer, px, py, pz, nx, ny, nz);

    [Callback(32)]
    private static void SceneFog(int bEnable, int nMode, float fFogStartDistance, float fFogEndDistance, float fFogDensity, float fR, float fG, float fB, float fA) =>
        StaticScene.SceneFog(bEnable, nMode, fFogStartDistance, fFogEndDistance, fFogDensity, fR, fG, fB, fA);

    [Callback(33)]
    private static void SceneLightmapMode(int nMode, int nTextureCount) =>
        StaticScene.SceneLightmapMode(nMode, nTextureCount);

    [Callback(34)]
    private static void SceneLightmapTexture(int nTextureIndex, ulong* uID) =>
        StaticScene.SceneLightmapTexture(nTextureIndex, uID);

    [Callback(35)]
    private static uint AssetLoadingCount() =>
        AssetAdapter.AssetLoadingCount();

    [Callback(36)]
    private static int AssetDownloading(string? strFileName) =>
        AssetAdapter.AssetDownloading(strFileName);

    [Callback(37)]
    private static void PreloadCreate(string? strFileName, int nCacheType) =>
        AssetAdapter.PreloadCreate(strFileName, nCacheType);

    [Callback(38)]
    private static void PreloadDestroy(int nCacheType) =>
        AssetAdapter.PreloadDestroy(nCacheType);

    /// <summary>
    /// The handle is returned by value. Most later prefab calls take the address of the variable
    /// holding it, not the number itself.
    /// </summary>
    [Callback(39)]
    private static ulong PrefabCreate(string? strFileName) =>
        AssetAdapter.PrefabCreate(strFileName);

    [Callback(40)]
    private static int PrefabComplete(ulong* uID) =>
        AssetAdapter.PrefabComplete(uID);

    /// <summary>
    /// Takes the handle by value, unlike the prefab setters, so the manager gets no address through
    /// which to change the module's variable.
    /// </summary>
    [Callback(41)]
    private static void PrefabDestroy(ulong uID) =>
        AssetAdapter.PrefabDestroy(uID);

    /// <summary>
    /// Works from a file name instead of a handle, so the caller needs no created prefab to ask for
    /// the length.
    /// </summary>
    [Callback(42)]
    private static float PrefabGetAnimLength(string? strFileName) =>
        AssetAdapter.PrefabGetAnimLength(strFileName);

    [Callback(43)]
    private static void PrefabSetLightmap(ulong* uID, string? strName, int nIndex, float p1, float p2, float p3, float p4) =>
        AssetAdapter.PrefabSetLightmap(uID, strName, nIndex, p1, p2, p3, p4);

    [Callback(44)]
    private static void PrefabSetVisible(ulong* uID, int bVisible) =>
        AssetAdapter.PrefabSetVisible(uID, bVisible);

    [Callback(45)]
    private static void PrefabSetLayer(ulong* uID, int nLayer, int bCastShadow, int bReceiveShadow) =>
        AssetAdapter.PrefabSetLayer(uID, nLayer, bCastShadow, bReceiveShadow);

    [Callback(46)]
    private static void PrefabSetClickID(ulong* uID, int nClickID) =>
        AssetAdapter.PrefabSetClickID(uID, nClickID);

    [Callback(47)]
    private static void PrefabSetLightMask(ulong* uID, int nMask) =>
        AssetAdapter.PrefabSetLightMask(uID, nMask);

    [Callback(48)]
    private static void PrefabSetName(ulong* uID, string? strName) =>
        AssetAdapter.PrefabSetName(uID, strName);

    /// <summary>
    /// The data has two levels: pBuffer holds nCount native pointers, and each leads to its own
    /// 36-byte record. With nCount 3 in a 64-bit process that is 24 bytes of pointers plus three
    /// records that need not be adjacent, which a plain Reads size could not describe.
    /// </summary>
    [Callback(49)]
    private static void PrefabSetMorph(ulong* uID, [Morph(nameof(nCount))] nint pBuffer, int nCount) =>
        AssetAdapter.PrefabSetMorph(uID, pBuffer, nCount);

    /// <summary>
    /// Both handles are passed as addresses, child first and parent second. They have the same
    /// type, so exchanging them would compile and reverse the relation.
    /// </summary>
    [Callback(50)]
    private static void PrefabSetParent(ulong* uID, ulong* uParent, string? strParentNodeName) =>
        AssetAdapter.PrefabSetParent(uID, uParent, strParentNodeName);

    [Callback(51)]
    private static float PrefabSetAnim(ulong* uID, ulong* uAnim, float fSpeed, float fBlendTime, float fAdjustTime) =>
        AssetAdapter.PrefabSetAnim(uID, uAnim, fSpeed, fBlendTime, fAdjustTime);

    [Callback(52)]
    private static void PrefabSetAnimSpeed(ulong* uID, float fSpeed) =>
        AssetAdapter.PrefabSetAnimSpeed(uID, fSpeed);

    [Callback(53)]
    private static void PrefabSetPosition(ulong* uID, float x, float y, float z) =>
        AssetAdapter.PrefabSetPosition(uID, x, y, z);

    [Callback(54)]
    private static void PrefabSetScale(ulong* uID, float x, float y, float z) =>
        AssetAdapter.PrefabSetScale(uID, x, y, z);

    [Callback(55)]
    private static void PrefabSetRotation(ulong* uID, float x, float y, float z) =>
        AssetAdapter.PrefabSetRotation(uID, x, y, z);

    [Callback(56)]
    private static void PrefabSetQuaternion(ulong* uID, float x, float y, float z, float w) =>
        AssetAdapter.PrefabSetQuaternion(uID, x, y, z, w);

    /// <summary>
    /// The order is position, scale, then rotation with three components. All nine values are
    /// floats, so a changed order compiles silently and misplaces the object.
    /// </summary>
    [Callback(57)]
    private static void PrefabSetTransform(ulong* uID, float px, float py, float pz, float sx, float sy, float sz, float rx, float ry, float rz) =>
        AssetAdapter.PrefabSetTransform(uID, px, py, pz, sx, sy, sz, rx, ry, rz);

    /// <summary>
    /// Keeps the order of PrefabSetTransform but takes four rotation components, with rw last.
    /// </summary>
    [Callback(58)]
    private static void PrefabSetTransform2(ulong* uID, float px, float py, float pz, float sx, float sy, float sz, float rx, float ry, float rz, float rw) =>
        AssetAdapter.PrefabSetTransform2(uID, px, py, pz, sx, sy, sz, rx, ry, rz, rw);

    [Callback(59)]
    private static void PlayAudio(string? strFileName, float fVolume, int nExclusiveID) =>
        AudioManager.PlayAudio(strFileName, fVolume, nExclusiveID);

    [Callback(60)]
    private static void PlayMusic(string? strFileName, float fVolume) =>
        AudioManager.PlayMusic(strFileName, fVolume);

    [Callback(61)]
    private static void SetVolume(float fVolume, int bIsMusic) =>
        AudioManager.SetVolume(fVolume, bIsMusic);

    [Callback(62)]
    private static void Pause(int bPause) =>
        AudioManager.Pause(bPause);

    [Callback(63)]
    private static void Stop(string? strFileName) =>
        AudioManager.Stop(strFileName);

    [Callback(64)]
    private static int VoiceInit(uint context, uint appid, string? path, int isTest, int oversea) =>
        VoiceManager.VoiceInit(context, appid, path, isTest, oversea);

    [Callback(65)]
    private static void VoiceLogin(string? tt, string? strGameServerID) =>
        VoiceManager.VoiceLogin(tt, strGameServerID);

    [Callback(66)]
    private static void VoiceLogout() =>
        VoiceManager.VoiceLogout();

    [Callback(67)]
    private static void VoiceRecordStart(string? strPath, int speech, string? strExt) =>
        VoiceManager.VoiceRecordStart(strPath, speech, strExt);

    [Callback(68)]
    private static void VoiceRecordStop() =>
        VoiceManager.VoiceRecordStop();

    /// <summary>
    /// The path comes before the URL here, while VoiceDownload takes the URL first. Every argument
    /// is a string, so the compiler cannot catch a mix-up.
    /// </summary>
    [Callback(69)]
    private static void VoicePlay(string? strPath, string? strURL, string? strExt) =>
        VoiceManager.VoicePlay(strPath, strURL, strExt);

    [Callback(70)]
    private static void VoiceStopPlay() =>
        VoiceManager.VoiceStopPlay();

    [Callback(71)]
    private static void VoiceSpeechStart(string? strPath, string? strExt) =>
        VoiceManager.VoiceSpeechStart(strPath, strExt);

    [Callback(72)]
    private static void VoiceUpload(string? strPath, string? strID) =>
        VoiceManager.VoiceUpload(strPath, strID);

    /// <summary>
    /// The last entry: number 73 is slot index 72. Its URL precedes the path, the reverse of
    /// VoicePlay.
    /// </summary>
    [Callback(73)]
    private static void VoiceDownload(string? strURL, string? strPath, string? strID) =>
        VoiceManager.VoiceDownload(strURL, strPath, strID);
}
