namespace Cradle.Host.Debugging;

/// <summary>Read-only looks at the host's tables, for the recorder to read a buffer only when the host does.</summary>
public static unsafe class HostTables
{
    /// <summary>
    /// True when the handle variable names a live 3D model, as the handle table would resolve it (without
    /// the rewrite a lookup may make): the only case in which the host reads a morph buffer.
    /// </summary>
    public static bool NamesModel(ulong* uID)
    {
        if (uID == null)
        {
            return false;
        }
        ulong h = *uID;
        uint id = (uint)h, index = (uint)(h >> 32);
        if (id == 0 || index >= AssetAdapter.SlotCount)
        {
            return false;
        }
        AssetAdapter.GameDllObject?[] slots = AssetAdapter.m_GameDllObject;
        PrefabObject? o = slots[index] is { } direct && direct.m_uID == id ? direct.m_Object : null;
        for (int i = 0; o == null && i < slots.Length; i++)
        {
            if (slots[i] is { } s && s.m_uID == id)
            {
                o = s.m_Object;
            }
        }
        return o is ObjectMesh && o.m_Asset.m_Type == PrefabType.Prefab;
    }
}
