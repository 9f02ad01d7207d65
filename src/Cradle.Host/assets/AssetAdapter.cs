using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using Cradle.Engine;
using Cradle.Engine.Animation;
using Cradle.Engine.Logging;
using Cradle.Engine.Scene;
using Microsoft.Extensions.Logging;

namespace Cradle.Host;

/// <summary>
/// The handle table and the object callbacks. A handle is (slot index &lt;&lt; 32) | id; the id of a live slot is
/// never 0. A valid handle resolves with one slot read; a wrong index word is repaired by a search.
/// </summary>
public static unsafe partial class AssetAdapter
{
    /// <summary>One slot of the table; made on first use and never released.</summary>
    public sealed class GameDllObject
    {
        public uint m_uID;
        public PrefabObject? m_Object;
    }

    public const int SlotCount = 2048;

    private static readonly ILogger s_Log = EngineLog.For("AssetAdapter");

    internal static uint m_uID;
    internal static GameDllObject?[] m_GameDllObject = new GameDllObject?[SlotCount];

    public static uint AssetLoadingCount() => (uint)PrefabManager.m_Update.Count;

    public static int AssetDownloading(string? strFileName)
    {
        if (strFileName == null)
        {
            return 0;
        }
        if (Platform.GameDll_Download(strFileName) == 1)
        {
            return 1;
        }
        string[]? depends = PrefabManager.m_Depend?.GetAllDependencies(strFileName);
        if (depends == null)
        {
            return 0;
        }
        foreach (string d in depends)
        {
            if (Platform.GameDll_Download(d) == 1)
            {
                return 1;
            }
        }
        return 0;
    }

    public static void PreloadCreate(string? strFileName, int nCacheType)
    {
        if (string.IsNullOrEmpty(strFileName))
        {
            return;
        }
        PrefabManager.LoadAsset(strFileName, false).m_nPreload = nCacheType;
    }

    public static void PreloadDestroy(int nCacheType) => PrefabManager.ClearPreload(nCacheType);

    public static ulong PrefabCreate(string? strFileName)
    {
        if (string.IsNullOrEmpty(strFileName))
        {
            return 0;
        }
        for (int i = 0; i < SlotCount; i++)
        {
            GameDllObject? slot = m_GameDllObject[i];
            if (slot == null)
            {
                slot = m_GameDllObject[i] = new GameDllObject();
            }
            else if (slot.m_uID != 0)
            {
                continue;
            }
            slot.m_uID = ++m_uID;
            bool made = false;
            try
            {
                slot.m_Object = PrefabManager.Create(strFileName, false);
                made = true;
            }
            finally
            {
                // A create that fails (the catalogue used before the data path was set) leaves the slot free.
                if (!made)
                {
                    slot.m_uID = 0;
                }
                Publish(i);
            }
            return ((ulong)i << 32) | slot.m_uID;
        }
        s_Log.LogError("Failed PrefabCreate:not enough id");
        return 0;
    }

    public static int PrefabComplete(ulong* uID)
    {
        PrefabObject? obj = GetGameDllObject(uID);
        if (obj == null || obj.m_Asset.m_bFailed)
        {
            return -1;
        }
        return obj.m_Asset.m_AllAssets != null ? 1 : 0;
    }

    public static void PrefabDestroy(ulong uID)
    {
        int index = FindSlot((uint)uID, (uint)(uID >> 32));
        if (index < 0)
        {
            return;
        }
        GameDllObject slot = m_GameDllObject[index]!;
        PrefabObject? obj = slot.m_Object;
        // Free the slot even if the teardown fails, so the handle cannot be destroyed twice.
        slot.m_Object = null;
        slot.m_uID = 0;
        Publish(index);
        obj?.Destroy();
    }

    public static float PrefabGetAnimLength(string? strFileName)
    {
        if (strFileName == null || PrefabManager.GetAsset(strFileName) is not PrefabAsset asset || asset.m_Type != PrefabType.Anim)
        {
            return 0;
        }
        return asset.m_AllAssets is { Length: > 0 } all && all[0] is AnimationClip clip ? clip.Length : 0;
    }

    /// <summary>
    /// Resolves a handle held by the module. A live id whose index word is wrong is found by a search and the
    /// module's variable is rewritten with the right index.
    /// </summary>
    public static PrefabObject? GetGameDllObject(ulong* uLongID)
    {
        if (uLongID == null)
        {
            return null;
        }
        ulong handle = *uLongID;
        uint id = (uint)handle;
        uint index = (uint)(handle >> 32);
        if (index < SlotCount && id != 0 && s_Rows[index].Id == id)
        {
            return s_Rows[index].Object;
        }
        int found = FindSlot(id, index);
        if (found < 0)
        {
            return null;
        }
        if ((uint)found != index)
        {
            *uLongID = ((ulong)(uint)found << 32) | id;
        }
        return m_GameDllObject[found]!.m_Object;
    }

    // Direct slot when its id matches, else the first slot holding the id; -1 for none.
    private static int FindSlot(uint id, uint index)
    {
        if (id == 0 || index >= SlotCount)
        {
            return -1;
        }
        GameDllObject? direct = m_GameDllObject[index];
        if (direct != null && direct.m_uID == id)
        {
            return (int)index;
        }
        for (int i = 0; i < SlotCount; i++)
        {
            GameDllObject? slot = m_GameDllObject[i];
            if (slot != null && slot.m_uID == id)
            {
                return i;
            }
        }
        return -1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ObjectMesh? Mesh(ulong* uID) => Mesh(uID, out _);

    // Inlined into every setter's entry; the repairing search stays out of line. The node comes from the
    // row, not from the model, so a transform setter touches the model only to store its value.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ObjectMesh? Mesh(ulong* uID, out Node? node)
    {
        node = null;
        if (uID == null)
        {
            return null;
        }
        ulong handle = *uID;
        uint id = (uint)handle, index = (uint)(handle >> 32);
        // Id 0 names nothing whatever the index word says: no search to repair it.
        if (id == 0)
        {
            return null;
        }
        if (index < SlotCount)
        {
            ref Row row = ref s_Rows[index];
            if (row.Id == id)
            {
                node = row.Node;
                return row.Mesh;
            }
        }
        ObjectMesh? mesh = MeshBySearch(uID);
        node = mesh?.m_SceneNode;
        return mesh;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static ObjectMesh? MeshBySearch(ulong* uID) =>
        GetGameDllObject(uID) is PrefabObject o && o.m_Asset.m_Type == PrefabType.Prefab ? o as ObjectMesh : null;

    public static void PrefabSetLightmap(ulong* uID, string? strName, int nIndex, float p1, float p2, float p3, float p4) =>
        Mesh(uID)?.SetLightmap(strName, nIndex, new Vector4(p1, p2, p3, p4));

    public static void PrefabSetVisible(ulong* uID, int bVisible) => Mesh(uID)?.SetVisible(bVisible > 0);

    public static void PrefabSetLayer(ulong* uID, int nLayer, int bCastShadow, int bReceiveShadow)
    {
        if (Mesh(uID) is not ObjectMesh mesh)
        {
            return;
        }
        mesh.m_nLayer = nLayer;
        mesh.m_bCastShadow = bCastShadow > 0;
        mesh.m_bReceiveShadow = bReceiveShadow > 0;
        if (mesh.HasNode)
        {
            mesh.SetLayer(mesh.m_SceneNode!);
        }
    }

    public static void PrefabSetClickID(ulong* uID, int nClickID)
    {
        PrefabObject? obj = GetGameDllObject(uID);
        if (obj == null)
        {
            return;
        }
        if (obj.m_Asset.m_Type == PrefabType.Prefab && obj is ObjectMesh mesh)
        {
            mesh.SetClickID(nClickID);
        }
        else if (obj.m_Asset.m_Type == PrefabType.SkinMesh && obj is ObjectSkin skin)
        {
            skin.SetClickID(nClickID);
        }
    }

    public static void PrefabSetLightMask(ulong* uID, int nMask)
    {
        if (Mesh(uID) is not ObjectMesh mesh)
        {
            return;
        }
        mesh.m_nLightMask = nMask;
        if (mesh.HasNode)
        {
            mesh.SetLightMask(mesh.m_SceneNode!);
        }
    }

    public static void PrefabSetName(ulong* uID, string? strName)
    {
    }

    /// <summary>
    /// pBuffer holds nCount native pointers, each to a 36-byte record: a 32-byte UTF-8 part name (zero-ended or
    /// full) and a little-endian float value. A null record pointer gives an empty name and 0.
    /// </summary>
    public static void PrefabSetMorph(ulong* uID, nint pBuffer, int nCount)
    {
        if (Mesh(uID) is not ObjectMesh mesh || nCount < 1 || pBuffer == 0)
        {
            return;
        }
        var (names, values) = ReadMorph(pBuffer, nCount);
        mesh.SetMorph(names, values);
    }

    /// <summary>
    /// pBuffer holds nCount native pointers, each to a 36-byte record: a 32-byte UTF-8 part name (zero-ended or
    /// full) and a little-endian float value. A null record pointer gives an empty name and 0.
    /// </summary>
    internal static (string[] Names, float[] Values) ReadMorph(nint pBuffer, int nCount)
    {
        var names = new string[nCount];
        var values = new float[nCount];
        var pointers = new ReadOnlySpan<nint>((void*)pBuffer, nCount);
        for (int i = 0; i < nCount; i++)
        {
            nint record = pointers[i];
            if (record == 0)
            {
                names[i] = "";
                continue;
            }
            names[i] = Static.GetString(new ReadOnlySpan<byte>((void*)record, 32));
            values[i] = BinaryPrimitives.ReadSingleLittleEndian(new ReadOnlySpan<byte>((byte*)record + 32, 4));
        }
        return (names, values);
    }

    public static void PrefabSetParent(ulong* uID, ulong* uParent, string? strParentNodeName)
    {
        PrefabObject? child = GetGameDllObject(uID);
        PrefabObject? parent = GetGameDllObject(uParent);
        if (child == null || parent == null || parent.m_Asset.m_Type != PrefabType.Prefab || parent is not ObjectMesh skeleton)
        {
            return;
        }
        if (child.m_Asset.m_Type == PrefabType.SkinMesh && child is ObjectSkin skin)
        {
            skin.SetSkeleton(skeleton);
        }
        else if (child.m_Asset.m_Type == PrefabType.Prefab && child is ObjectMesh mesh)
        {
            mesh.SetParent(skeleton, strParentNodeName);
        }
    }

    public static float PrefabSetAnim(ulong* uID, ulong* uAnim, float fSpeed, float fBlendTime, float fAdjustTime)
    {
        ObjectMesh? mesh = Mesh(uID);
        PrefabObject? second = GetGameDllObject(uAnim);
        if (mesh == null || second == null || second.m_Asset.m_Type != PrefabType.Anim || second is not ObjectAnim anim || anim.m_Clip == null)
        {
            return 0;
        }
        mesh.SetAnimation(anim, fSpeed, fBlendTime, fAdjustTime);
        return anim.m_Clip.Length;
    }

    public static void PrefabSetAnimSpeed(ulong* uID, float fSpeed) => Mesh(uID)?.SetAnimationSpeed(fSpeed);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PrefabSetPosition(ulong* uID, float x, float y, float z) =>
        Mesh(uID, out Node? node)?.SetPosition(new Vector3(x, y, z), node);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PrefabSetScale(ulong* uID, float x, float y, float z) =>
        Mesh(uID, out Node? node)?.SetScale(new Vector3(x, y, z), node);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PrefabSetRotation(ulong* uID, float x, float y, float z) =>
        Mesh(uID, out Node? node)?.SetRotation(MathUtil.FromEulerDegrees(new Vector3(x, y, z)), node);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PrefabSetQuaternion(ulong* uID, float x, float y, float z, float w) =>
        Mesh(uID, out Node? node)?.SetRotation(new Quaternion(x, y, z, w), node);

    public static void PrefabSetTransform(ulong* uID, float px, float py, float pz, float sx, float sy, float sz, float rx, float ry, float rz)
    {
        if (Mesh(uID, out Node? node) is ObjectMesh mesh)
        {
            mesh.SetPosition(new Vector3(px, py, pz), node);
            mesh.SetScale(new Vector3(sx, sy, sz), node);
            mesh.SetRotation(MathUtil.FromEulerDegrees(new Vector3(rx, ry, rz)), node);
        }
    }

    public static void PrefabSetTransform2(ulong* uID, float px, float py, float pz, float sx, float sy, float sz, float rx, float ry, float rz, float rw)
    {
        if (Mesh(uID, out Node? node) is ObjectMesh mesh)
        {
            mesh.SetPosition(new Vector3(px, py, pz), node);
            mesh.SetScale(new Vector3(sx, sy, sz), node);
            mesh.SetRotation(new Quaternion(rx, ry, rz, rw), node);
        }
    }

    /// <summary>Empties the table and restarts ids (tests).</summary>
    internal static void Reset()
    {
        m_uID = 0;
        m_GameDllObject = new GameDllObject?[SlotCount];
        ClearLookup();
    }
}
