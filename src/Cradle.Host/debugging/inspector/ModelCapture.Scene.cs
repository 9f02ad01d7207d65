/*
 * Copies the live scene graph into a tree of plain records, together with the last recorded ray
 * cast and a collider count. Scene starts at the roots and the private Tree overload recurses
 * through the children, passing one counter by reference so the count spans the whole walk.
 * Handles uses the other overload for a single selected subtree. Destroyed nodes are skipped along
 * with everything below them.
 */
using System.Numerics;
using Cradle.Engine.Animation;
using Cradle.Engine.Physics;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;

namespace Cradle.Host.Debugging.Inspector;

internal static partial class ModelCapture
{
    private static SceneModel Scene(Dictionary<Node, string> nodeOwner)
    {
        var roots = new List<SceneModel.Node>();
        int colliders = 0;
        foreach (Node root in SceneGraph.Roots)
        {
            if (!root.IsDestroyed)
            {
                roots.Add(Tree(root, nodeOwner, ref colliders));
            }
        }
        SceneRay r = StaticScene.m_LastRay;
        // Serial 0 stands for no ray yet. The layer mask is reinterpreted bit by bit, so -1 is
        // written as 0xFFFFFFFF. Point and normal are given only for a hit.
        SceneModel.Ray? ray = r.m_nSerial == 0 ? null : new SceneModel.Ray(r.m_nSerial, V(r.m_vOrigin), V(r.m_vDirection),
            Mask(unchecked((uint)r.m_nLayer)), r.m_bHit, r.m_bHit ? V(r.m_vPoint) : null, r.m_bHit ? V(r.m_vNormal) : null, r.m_nClickID);
        return new SceneModel(SceneGraph.NodeCount, roots, ray, colliders);
    }

    internal static SceneModel.Node Tree(Node node, Dictionary<Node, string> nodeOwner)
    {
        // The recursion needs a counter, but callers of this overload have no use for the number,
        // so it is dropped.
        int colliders = 0;
        return Tree(node, nodeOwner, ref colliders);
    }

    private static SceneModel.Node Tree(Node node, Dictionary<Node, string> nodeOwner, ref int colliders)
    {
        var components = new List<string>(node.Components.Count);
        List<SceneModel.Animation>? animations = null;
        Vector3? min = null, max = null;
        foreach (Component c in node.Components)
        {
            components.Add(c.GetType().Name);
            switch (c)
            {
                // Matches by type, so derived colliders count too, whether enabled or not.
                case Collider:
                    colliders++;
                    break;
                case AnimationComponent anim:
                    animations ??= [];
                    foreach (AnimationState s in anim.States)
                    {
                        animations.Add(new SceneModel.Animation(s.Name, s.Time, s.Speed, s.Length, s.Weight, s.Enabled));
                    }
                    break;
                case MeshRenderer { SharedMesh: Mesh mesh }:
                    (Vector3 lo, Vector3 hi) = WorldBox(node.WorldMatrix, mesh.BoundsMin, mesh.BoundsMax);
                    // The first renderer sets the box and later ones widen it. Children's meshes
                    // are not included, and a node without a mesh keeps null bounds.
                    min = min is Vector3 a ? Vector3.Min(a, lo) : lo;
                    max = max is Vector3 b ? Vector3.Max(b, hi) : hi;
                    break;
            }
        }
        var children = new List<SceneModel.Node>(node.Children.Count);
        foreach (Node child in node.Children)
        {
            if (!child.IsDestroyed)
            {
                children.Add(Tree(child, nodeOwner, ref colliders));
            }
        }
        return new SceneModel.Node(node.Name, node.Layer, node.ActiveSelf, V(node.LocalPosition), Q(node.LocalRotation), V(node.LocalScale),
            V(node.WorldPosition), Q(node.WorldRotation), components, min is Vector3 mn ? V(mn) : null, max is Vector3 mx ? V(mx) : null,
            animations, nodeOwner.GetValueOrDefault(node), children);
    }

    /// <summary>The world-axis box around a local box placed by <paramref name="world"/>.</summary>
    internal static (Vector3 Min, Vector3 Max) WorldBox(Matrix4x4 world, Vector3 min, Vector3 max)
    {
        // Starting inside out lets the first corner replace both limits.
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i pick max or min for X, Y and Z: i = 5 gives max.X, min.Y,
            // max.Z. All eight corners are needed because a rotation can make any of them the
            // extreme on a world axis.
            var corner = new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z);
            Vector3 w = Vector3.Transform(corner, world);
            lo = Vector3.Min(lo, w);
            hi = Vector3.Max(hi, w);
        }
        return (lo, hi);
    }
}
