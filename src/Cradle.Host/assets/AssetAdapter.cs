namespace Cradle.Host;

// Not built yet: every entry accepts its arguments and does nothing (neutral result).
public static unsafe class AssetAdapter
{
    public static uint AssetLoadingCount() { return 0; }
    public static int AssetDownloading(string? strFileName) { return 0; }
    public static void PreloadCreate(string? strFileName, int nCacheType) {}
    public static void PreloadDestroy(int nCacheType) {}
    public static ulong PrefabCreate(string? strFileName) { return 0; }
    public static int PrefabComplete(ulong* uID) { return 0; }
    public static void PrefabDestroy(ulong uID) {}
    public static float PrefabGetAnimLength(string? strFileName) { return 0; }
    public static void PrefabSetLightmap(ulong* uID, string? strName, int nIndex, float p1, float p2, float p3, float p4) {}
    public static void PrefabSetVisible(ulong* uID, int bVisible) {}
    public static void PrefabSetLayer(ulong* uID, int nLayer, int bCastShadow, int bReceiveShadow) {}
    public static void PrefabSetClickID(ulong* uID, int nClickID) {}
    public static void PrefabSetLightMask(ulong* uID, int nMask) {}
    public static void PrefabSetName(ulong* uID, string? strName) {}
    public static void PrefabSetMorph(ulong* uID, nint pBuffer, int nCount) {}
    public static void PrefabSetParent(ulong* uID, ulong* uParent, string? strParentNodeName) {}
    public static float PrefabSetAnim(ulong* uID, ulong* uAnim, float fSpeed, float fBlendTime, float fAdjustTime) { return 0; }
    public static void PrefabSetAnimSpeed(ulong* uID, float fSpeed) {}
    public static void PrefabSetPosition(ulong* uID, float x, float y, float z) {}
    public static void PrefabSetScale(ulong* uID, float x, float y, float z) {}
    public static void PrefabSetRotation(ulong* uID, float x, float y, float z) {}
    public static void PrefabSetQuaternion(ulong* uID, float x, float y, float z, float w) {}
    public static void PrefabSetTransform(ulong* uID, float px, float py, float pz, float sx, float sy, float sz, float rx, float ry, float rz) {}
    public static void PrefabSetTransform2(ulong* uID, float px, float py, float pz, float sx, float sy, float sz, float rx, float ry, float rz, float rw) {}
}
