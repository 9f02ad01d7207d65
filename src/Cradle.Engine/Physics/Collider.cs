using System.Numerics;
using Cradle.Engine.Scene;
using Jitter2.Dynamics;

namespace Cradle.Engine.Physics;

/// <summary>
/// A shape on a node that ray casts can hit. Colliders sit in a query-only collision world
/// (<see cref="PhysicsWorld"/>): nothing moves them but their nodes, and the world follows the nodes at
/// each query. A collider takes part while it is enabled on a node active in the hierarchy.
/// </summary>
public abstract class Collider : Component
{
    // The world's body for this collider, made at the first query after the collider was added.
    internal RigidBody? Body;
    internal Matrix4x4 SyncedWorld;
    internal int SyncedVersion = -1;

    /// <summary>Bumped when the shape's own data changes, so the world rebuilds it.</summary>
    protected internal int ShapeVersion { get; protected set; }

    /// <summary>Triggers are hit only while <see cref="PhysicsWorld.QueriesHitTriggers"/> is set.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>
    /// Puts this collider's shapes on <paramref name="body"/> (no shapes yet) for the node's current world
    /// transform, and places the body.
    /// </summary>
    internal abstract void Build(RigidBody body, in Matrix4x4 world);

    /// <summary>Moves an already built body to a new world transform; false when the shapes must be rebuilt instead.</summary>
    internal abstract bool TryMove(RigidBody body, in Matrix4x4 previous, in Matrix4x4 world);

    protected internal override void OnAttached() => PhysicsWorld.Register(this);

    protected internal override void OnDestroy() => PhysicsWorld.Unregister(this);

    protected internal override Component CloneForInstance()
    {
        var copy = (Collider)base.CloneForInstance();
        copy.Body = null;
        copy.SyncedVersion = -1;
        return copy;
    }

    /// <summary>Lengths of the matrix's axes: the scale of a transform without shear.</summary>
    internal static Vector3 LossyScale(in Matrix4x4 m) => new(
        new Vector3(m.M11, m.M12, m.M13).Length(),
        new Vector3(m.M21, m.M22, m.M23).Length(),
        new Vector3(m.M31, m.M32, m.M33).Length());

    /// <summary>The rotation part of a transform (its axes normalized).</summary>
    internal static Quaternion Rotation(in Matrix4x4 m)
    {
        Vector3 s = LossyScale(m);
        if (s.X < 1e-12f || s.Y < 1e-12f || s.Z < 1e-12f)
        {
            return Quaternion.Identity;
        }
        var r = new Matrix4x4(
            m.M11 / s.X, m.M12 / s.X, m.M13 / s.X, 0,
            m.M21 / s.Y, m.M22 / s.Y, m.M23 / s.Y, 0,
            m.M31 / s.Z, m.M32 / s.Z, m.M33 / s.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(r));
    }
}
