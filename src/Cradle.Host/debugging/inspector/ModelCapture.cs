using System.Globalization;
using System.Numerics;
using Cradle.Engine;
using Cradle.Engine.Platform;
using Cradle.Engine.Scene;

namespace Cradle.Host.Debugging.Inspector;

/// <summary>
/// Reads the inspector's model from the managers. Only reads: nothing a manager holds is changed, created
/// or loaded by looking at it. Called while the inspector is open (each shown frame) and for the dump.
/// </summary>
internal static partial class ModelCapture
{
    public static InspectorModel Take(ulong selected)
    {
        // Models by owner, for the parent column and the scene tree's handle marks.
        var handleOf = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        var nodeOwner = new Dictionary<Node, string>(ReferenceEqualityComparer.Instance);
        IndexHandles(handleOf, nodeOwner);
        HandlesModel handles = Handles(handleOf, nodeOwner, selected);
        return new InspectorModel(
            LoopControl.StepsRun,
            Time.GameTime,
            LoopControl.Paused,
            selected == 0 ? null : Hex(selected),
            handles,
            Assets(),
            Scene(nodeOwner),
            Render(),
            Audio(),
            Module());
    }

    /// <summary>The value of a handle the way the panels and the dump write it.</summary>
    public static string Hex(ulong handle) => "0x" + handle.ToString("X16", CultureInfo.InvariantCulture);

    public static string Mask(uint mask) => "0x" + mask.ToString("X8", CultureInfo.InvariantCulture);

    private static float[] V(Vector3 v) => [v.X, v.Y, v.Z];

    private static float[] V(Vector4 v) => [v.X, v.Y, v.Z, v.W];

    private static float[] Q(Quaternion q) => [q.X, q.Y, q.Z, q.W];

    private static void IndexHandles(Dictionary<object, string> handleOf, Dictionary<Node, string> nodeOwner)
    {
        AssetAdapter.GameDllObject?[] slots = AssetAdapter.m_GameDllObject;
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] is not { m_uID: not 0, m_Object: PrefabObject obj } slot)
            {
                continue;
            }
            string h = Hex(((ulong)i << 32) | slot.m_uID);
            handleOf[obj] = h;
            Node? node = obj switch
            {
                ObjectMesh m => m.LiveNode,
                ObjectSkin s => s.LiveRenderObject,
                _ => null,
            };
            if (node != null)
            {
                nodeOwner.TryAdd(node, h);
            }
        }
    }

    /// <summary>Loading, loaded, failed or downloading: how far an asset has come.</summary>
    private static string StateOf(PrefabAsset? asset) => asset switch
    {
        null => "none",
        { m_bFailed: true } => "failed",
        { m_AllAssets: not null } => "loaded",
        { m_State: LoadingState.Downloading } => "downloading",
        _ => "loading",
    };

    private static string KindOf(PrefabAsset? asset) => asset?.m_Type.ToString() ?? "none";
}
