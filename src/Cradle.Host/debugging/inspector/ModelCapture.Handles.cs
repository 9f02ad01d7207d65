/*
 * Turns AssetAdapter's slot table into the inspector's handle rows and, for the selected handle,
 * adds the scene tree below its object's node. Take fills handleOf and nodeOwner through
 * IndexHandles first, so that parents, skeletons and tree nodes can be named by handle here.
 * SelectedNode is the shared step from an object to its node, and SelectionHighlight uses it too.
 */
using Cradle.Engine.Scene;

namespace Cradle.Host.Debugging.Inspector;

internal static partial class ModelCapture
{
    private static HandlesModel Handles(Dictionary<object, string> handleOf, Dictionary<Node, string> nodeOwner, ulong selected)
    {
        var rows = new List<HandlesModel.Slot>();
        AssetAdapter.GameDllObject?[] slots = AssetAdapter.m_GameDllObject;
        SceneModel.Node? tree = null;
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] is not { m_uID: not 0 } slot)
            {
                continue;
            }
            // Slot index in the high half, id in the low half: slot 3 with id 5 gives
            // 0x0000000300000005. An id of 0 was skipped above, so a selection of 0 matches no
            // row.
            ulong handle = ((ulong)i << 32) | slot.m_uID;
            PrefabObject? obj = slot.m_Object;
            PrefabAsset? asset = obj?.m_Asset;
            // The last case also takes a null object, whose kind and state then read "none".
            HandlesModel.Slot row = obj switch
            {
                ObjectMesh m => new HandlesModel.Slot(i, Hex(handle), slot.m_uID, KindOf(asset), asset?.m_strFileName ?? "", StateOf(asset),
                    V(m.m_Position), m.m_bVisible, m.m_nLayer, m.m_nClickID,
                    m.m_Parent != null && handleOf.TryGetValue(m.m_Parent, out string? p) ? p : null, m.m_strParentName, m.HasNode),
                ObjectSkin s => new HandlesModel.Slot(i, Hex(handle), slot.m_uID, KindOf(asset), asset?.m_strFileName ?? "", StateOf(asset),
                    null, null, s.m_Skeleton?.m_nLayer, s.m_nClickID,
                    s.m_Skeleton != null && handleOf.TryGetValue(s.m_Skeleton, out string? k) ? k : null, null, s.LiveRenderObject != null),
                _ => new HandlesModel.Slot(i, Hex(handle), slot.m_uID, KindOf(asset), asset?.m_strFileName ?? "", StateOf(asset),
                    null, null, null, null, null, null, null),
            };
            rows.Add(row);
            if (handle == selected && SelectedNode(obj) is Node n)
            {
                tree = Tree(n, nodeOwner);
            }
        }
        return new HandlesModel(rows.Count, AssetAdapter.SlotCount, AssetAdapter.m_uID, rows, tree);
    }

    /// <summary>The node a handle's object shows in the scene, while it exists.</summary>
    internal static Node? SelectedNode(PrefabObject? obj) => obj switch
    {
        ObjectMesh m => m.LiveNode,
        ObjectSkin s => s.LiveRenderObject,
        _ => null,
    };
}
