/*
 * Draws the inspector's markings with DebugDraw through the main camera. Draw resolves the
 * selection against the live scene by way of SelectedNode, but takes the ray from the captured
 * model, so the two can come from different moments. The Show switches and the selection are read
 * from Inspector on each call. All drawing happens between a successful DebugDraw.Begin and the
 * End in the finally block.
 */
using System.Numerics;
using Cradle.Engine.Physics;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;

namespace Cradle.Host.Debugging.Inspector;

/// <summary>
/// Marks what the inspector points at, through the scene camera over the finished frame: the selected
/// object tinted with its boxes outlined, colliders as wireframes and the last scene ray with its hit.
/// </summary>
internal static class SelectionHighlight
{
    public static readonly Vector4 Tint = new(1f, 0.55f, 0.1f, 0.45f);
    public static readonly Vector4 Outline = new(1f, 0.8f, 0.2f, 1f);
    private static readonly Vector4 s_Collider = new(0.2f, 1f, 0.3f, 0.9f);
    private static readonly Vector4 s_Ray = new(0.3f, 0.8f, 1f, 1f);
    private static readonly Vector4 s_Miss = new(1f, 0.3f, 0.3f, 1f);
    /// <summary>
    /// Scratch lists kept between calls to avoid allocating each frame; their contents matter only
    /// within one Draw.
    /// </summary>
    private static readonly List<MeshRenderer> s_Renderers = [];
    private static readonly List<BoxCollider> s_Colliders = [];

    /// <summary>The node the selection names now: the selected handle's model, else the node picked in the scene panel.</summary>
    public static Node? SelectedNode()
    {
        // A handle takes precedence: if it no longer resolves, the result is null and the picked
        // path is not tried.
        ulong h = Inspector.Selected;
        if (h != 0)
        {
            uint index = (uint)(h >> 32);
            // The high half is the slot and the low half the id, so 0x0000000300000005 means slot
            // 3 with id 5. Comparing the id rejects a handle whose slot has since been given to
            // another object.
            return index < AssetAdapter.SlotCount && AssetAdapter.m_GameDllObject[index] is { } slot && slot.m_uID == (uint)h && slot.m_uID != 0
                ? ModelCapture.SelectedNode(slot.m_Object)
                : null;
        }
        if (Inspector.SelectedPath is not int[] path || path.Length == 0)
        {
            return null;
        }
        IReadOnlyList<Node> level = SceneGraph.Roots;
        Node? node = null;
        // Each entry is a child index one level further down: [2, 0] is the first child of the
        // third root.
        foreach (int i in path)
        {
            // The unsigned cast turns a negative index into a huge one, so one comparison covers
            // both ends. A path that no longer fits the scene gives null.
            if ((uint)i >= (uint)level.Count)
            {
                return null;
            }
            node = level[i];
            level = node.Children;
        }
        return node is { IsDestroyed: false } ? node : null;
    }

    public static void Draw(InspectorModel model)
    {
        Node? selected = SelectedNode();
        bool ray = Inspector.ShowLastRay && model.Scene.LastRay != null;
        // Begin comes last so that it runs only when there is something to draw and a camera to
        // draw through. When it returns false, End is not called.
        if ((selected == null && !Inspector.ShowColliders && !ray) || Camera.Main is not Camera camera || !DebugDraw.Begin(camera))
        {
            return;
        }
        try
        {
            if (selected != null && selected.ActiveInHierarchy)
            {
                s_Renderers.Clear();
                selected.GetComponentsInChildren(s_Renderers);
                foreach (MeshRenderer r in s_Renderers)
                {
                    if (r.SharedMesh is not Mesh mesh || !r.Node.ActiveInHierarchy)
                    {
                        continue;
                    }
                    // A skin's mesh is in its bind pose on the GPU; its box says where it is well enough.
                    if (r is not SkinnedMeshRenderer)
                    {
                        DebugDraw.Tint(r, Tint);
                    }
                    DebugDraw.Box(r.Node.WorldMatrix, mesh.BoundsMin, mesh.BoundsMax, Outline);
                }
            }
            if (Inspector.ShowColliders)
            {
                s_Colliders.Clear();
                foreach (Node root in SceneGraph.Roots)
                {
                    root.GetComponentsInChildren(s_Colliders);
                }
                foreach (BoxCollider c in s_Colliders)
                {
                    if (c.Enabled && c.Node.ActiveInHierarchy)
                    {
                        // Size is the full extent, so half of it on either side of Center gives
                        // the corners in the node's local space.
                        Vector3 half = c.Size * 0.5f;
                        DebugDraw.Box(c.Node.WorldMatrix, c.Center - half, c.Center + half, s_Collider);
                    }
                }
            }
            if (ray && model.Scene.LastRay is { } r0)
            {
                var origin = new Vector3(r0.Origin[0], r0.Origin[1], r0.Origin[2]);
                var dir = new Vector3(r0.Direction[0], r0.Direction[1], r0.Direction[2]);
                if (r0.Point is float[] p)
                {
                    var hit = new Vector3(p[0], p[1], p[2]);
                    DebugDraw.Line(origin, hit, s_Ray);
                    // Straight up stands in when a hit carries no normal.
                    Vector3 n = r0.Normal is float[] nn ? new Vector3(nn[0], nn[1], nn[2]) : Vector3.UnitY;
                    DebugDraw.Line(hit, hit + n * 0.5f, s_Ray);
                    DebugDraw.Box(Matrix4x4.CreateTranslation(hit), new Vector3(-0.08f), new Vector3(0.08f), s_Ray);
                }
                else if (dir.LengthSquared() > 0)
                {
                    // A miss has no end point, so the line runs a fixed 100 units along the ray.
                    DebugDraw.Line(origin, origin + Vector3.Normalize(dir) * 100f, s_Miss);
                }
            }
        }
        finally
        {
            DebugDraw.End();
        }
    }
}
