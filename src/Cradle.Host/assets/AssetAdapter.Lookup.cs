using Cradle.Engine.Scene;

namespace Cradle.Host;

// A flat copy of the slot table for the setters' hot path: one row per slot with the live id, the instance,
// the instance again when it is a model (kind Prefab) and that model's node. A live handle resolves with one
// row read, no type test and no hop through the instance to reach its node: with thousands of models the
// rows are read in order while the instances are scattered over the heap. Rows are written wherever a slot
// changes (create, destroy, reset) and when a model makes or drops its node, never elsewhere.
public static partial class AssetAdapter
{
    private struct Row
    {
        public uint Id;
        public PrefabObject? Object;
        public ObjectMesh? Mesh;
        public Node? Node;
    }

    private static readonly Row[] s_Rows = new Row[SlotCount];

    private static void Publish(int index)
    {
        GameDllObject? slot = m_GameDllObject[index];
        PrefabObject? obj = slot?.m_Object;
        ref Row row = ref s_Rows[index];
        if (row.Mesh is ObjectMesh old && old != obj)
        {
            old.m_nSlot = -1;
        }
        ObjectMesh? mesh = obj is ObjectMesh m && m.m_Asset.m_Type == PrefabType.Prefab ? m : null;
        row.Id = obj == null ? 0 : slot!.m_uID;
        row.Object = obj;
        row.Mesh = mesh;
        row.Node = mesh?.m_SceneNode;
        if (mesh != null)
        {
            mesh.m_nSlot = index;
        }
    }

    /// <summary>Called by a model whenever its node changes, so its row holds the node it has now.</summary>
    internal static void NodeChanged(ObjectMesh mesh)
    {
        int index = mesh.m_nSlot;
        if ((uint)index < SlotCount && s_Rows[index].Mesh == mesh)
        {
            s_Rows[index].Node = mesh.m_SceneNode;
        }
    }

    private static void ClearLookup()
    {
        foreach (Row row in s_Rows)
        {
            if (row.Mesh != null)
            {
                row.Mesh.m_nSlot = -1;
            }
        }
        Array.Clear(s_Rows);
    }
}
