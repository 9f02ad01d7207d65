namespace Cradle.Host;

// A flat copy of the slot table for the setters' hot path: per slot the live id, the instance, and the
// instance again when it is a model (kind Prefab), so a live handle resolves with two array reads and no
// type test. Written wherever a slot changes (create, destroy, reset), never elsewhere.
public static partial class AssetAdapter
{
    private static readonly uint[] s_Ids = new uint[SlotCount];
    private static readonly PrefabObject?[] s_Objects = new PrefabObject?[SlotCount];
    private static readonly ObjectMesh?[] s_Meshes = new ObjectMesh?[SlotCount];

    private static void Publish(int index)
    {
        GameDllObject? slot = m_GameDllObject[index];
        PrefabObject? obj = slot?.m_Object;
        s_Ids[index] = obj == null ? 0 : slot!.m_uID;
        s_Objects[index] = obj;
        s_Meshes[index] = obj is ObjectMesh mesh && mesh.m_Asset.m_Type == PrefabType.Prefab ? mesh : null;
    }

    private static void ClearLookup()
    {
        Array.Clear(s_Ids);
        Array.Clear(s_Objects);
        Array.Clear(s_Meshes);
    }
}
