using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Cradle.Engine.Physics;

/// <summary>
/// The scene's colliders as a query-only collision world: never stepped, no gravity, no contacts. Each
/// query first brings the world's bodies to the colliders' current node transforms. Main thread only.
/// </summary>
public static class PhysicsWorld
{
    private static readonly List<Collider> s_Colliders = [];
    private static readonly DynamicTree.RayCastFilterPre s_Pre = Accept;
    private static World? s_World;
    private static uint s_Mask;

    /// <summary>Whether ray casts hit trigger colliders (the global setting; on by default).</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    public static int ColliderCount => s_Colliders.Count;

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (any non-zero length)
    /// up to <paramref name="maxDistance"/> world units, against colliders whose node's layer bit is set in
    /// <paramref name="layerMask"/>, and gives the nearest hit. A ray that starts inside a box hits it at
    /// its origin with a zero normal.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, uint layerMask, out RaycastHit hit)
    {
        hit = default;
        float length = direction.Length();
        if (layerMask == 0 || s_Colliders.Count == 0 || !(length > 0) || !float.IsFinite(length) || !(maxDistance > 0)
            || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z))
        {
            return false;
        }
        World world = Sync();
        s_Mask = layerMask;
        var o = new JVector(origin.X, origin.Y, origin.Z);
        var d = new JVector(direction.X, direction.Y, direction.Z);
        float maxLambda = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance / length;
        if (!world.DynamicTree.RayCast(o, d, maxLambda, s_Pre, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            || proxy is not RigidBodyShape { RigidBody.Tag: Collider collider })
        {
            return false;
        }
        Vector3 point = origin + direction * lambda;
        hit = new RaycastHit(point, new Vector3(normal.X, normal.Y, normal.Z), lambda * length, collider);
        return true;
    }

    /// <summary>Removes every collider's body (tests start from an empty world).</summary>
    public static void Reset()
    {
        foreach (Collider c in s_Colliders)
        {
            c.Body = null;
            c.SyncedVersion = -1;
        }
        s_Colliders.Clear();
        s_World?.Clear();
        QueriesHitTriggers = true;
    }

    internal static void Register(Collider c) => s_Colliders.Add(c);

    internal static void Unregister(Collider c)
    {
        s_Colliders.Remove(c);
        if (c.Body != null)
        {
            s_World?.Remove(c.Body);
            c.Body = null;
        }
    }

    private static bool Accept(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape { RigidBody.Tag: Collider c }
        && c.IsActive
        && (s_Mask & (1u << c.Node.Layer)) != 0
        && (!c.IsTrigger || QueriesHitTriggers);

    // Brings every body to its collider's node; cheap when nothing moved.
    private static World Sync()
    {
        World world = s_World ??= new World();
        for (int i = 0; i < s_Colliders.Count; i++)
        {
            Collider c = s_Colliders[i];
            // Inactive colliders (templates, hidden models) are skipped by the query; build them when they wake.
            if (!c.IsActive)
            {
                continue;
            }
            Matrix4x4 m = c.Node.WorldMatrix;
            if (!IsFinite(m))
            {
                // A node placed at NaN or infinity (bad input) takes no part until it is placed again.
                if (c.Body != null)
                {
                    world.Remove(c.Body);
                    c.Body = null;
                }
                continue;
            }
            if (c.Body != null && c.SyncedVersion == c.ShapeVersion)
            {
                if (m == c.SyncedWorld)
                {
                    continue;
                }
                if (c.TryMove(c.Body, c.SyncedWorld, m))
                {
                    c.SyncedWorld = m;
                    Refit(world, c.Body);
                    continue;
                }
            }
            if (c.Body == null)
            {
                c.Body = world.CreateRigidBody();
                c.Body.MotionType = MotionType.Static;
                c.Body.AffectedByGravity = false;
                c.Body.Tag = c;
            }
            else
            {
                c.Body.ClearShapes(MassInertiaUpdateMode.Preserve);
            }
            c.Build(c.Body, m);
            c.SyncedWorld = m;
            c.SyncedVersion = c.ShapeVersion;
            Refit(world, c.Body);
        }
        return world;
    }

    private static bool IsFinite(in Matrix4x4 m) =>
        float.IsFinite(m.M11) && float.IsFinite(m.M12) && float.IsFinite(m.M13)
        && float.IsFinite(m.M21) && float.IsFinite(m.M22) && float.IsFinite(m.M23)
        && float.IsFinite(m.M31) && float.IsFinite(m.M32) && float.IsFinite(m.M33)
        && float.IsFinite(m.M41) && float.IsFinite(m.M42) && float.IsFinite(m.M43);

    private static void Refit(World world, RigidBody body)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            world.DynamicTree.Update(shapes[i]);
        }
    }
}
