using System.Numerics;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Cradle.Engine.Physics;

/// <summary>
/// A box in the node's local space: <see cref="Center"/> and full <see cref="Size"/>, scaled and turned
/// with the node.
/// </summary>
/// <remarks>
/// A box added to a node without a size set fits itself, once, when it is added: it becomes the local
/// axis-aligned box around the mesh bounds of every mesh or skinned renderer in the node's subtree (the
/// node included), each bound carried into the node's space through the local transforms between them.
/// With no renderer there it is the unit box at the node's origin. Later changes to the renderers do not
/// refit it.
/// </remarks>
public sealed class BoxCollider : Collider
{
    /// <summary>The thinnest a box gets, so a flat quad still has a face to hit.</summary>
    public const float MinExtent = 1e-4f;

    private Vector3 m_Center;
    private Vector3 m_Size = Vector3.One;
    private bool m_Sized;

    public Vector3 Center
    {
        get => m_Center;
        set
        {
            m_Center = value;
            ShapeVersion++;
        }
    }

    /// <summary>Full extents along the node's local axes.</summary>
    public Vector3 Size
    {
        get => m_Size;
        set
        {
            m_Size = Vector3.Abs(value);
            m_Sized = true;
            ShapeVersion++;
        }
    }

    protected internal override void OnAttached()
    {
        if (!m_Sized)
        {
            FitToRenderers();
        }
        base.OnAttached();
    }

    /// <summary>Sets center and size to the bounds of the renderers in the subtree (unit box when there are none).</summary>
    public void FitToRenderers()
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        bool any = false;
        Accumulate(Node, Matrix4x4.Identity, ref min, ref max, ref any);
        if (any)
        {
            m_Center = (min + max) * 0.5f;
            m_Size = max - min;
        }
        else
        {
            m_Center = Vector3.Zero;
            m_Size = Vector3.One;
        }
        m_Sized = true;
        ShapeVersion++;
    }

    private static void Accumulate(Node node, Matrix4x4 toBox, ref Vector3 min, ref Vector3 max, ref bool any)
    {
        if (node.GetComponent<MeshRenderer>() is { SharedMesh: Mesh mesh } && mesh.VertexCount > 0)
        {
            if (mesh.BoundsMin == Vector3.Zero && mesh.BoundsMax == Vector3.Zero)
            {
                mesh.RecalculateBounds();
            }
            Vector3 lo = mesh.BoundsMin, hi = mesh.BoundsMax;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
                Vector3 p = Vector3.Transform(corner, toBox);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            any = true;
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Accumulate(children[i], children[i].LocalMatrix * toBox, ref min, ref max, ref any);
        }
    }

    internal override void Build(RigidBody body, in Matrix4x4 world)
    {
        Vector3 size = m_Size * LossyScale(world);
        // A scale of NaN, zero or infinity from the game still makes a valid (tiny or huge) box.
        body.AddShape(new BoxShape(Extent(size.X), Extent(size.Y), Extent(size.Z)), MassInertiaUpdateMode.Preserve);
        Place(body, world);
    }

    private const float MaxExtent = 1e6f;

    private static float Extent(float v) => float.IsFinite(v) ? Math.Clamp(Math.Abs(v), MinExtent, MaxExtent) : (float.IsNaN(v) ? MinExtent : MaxExtent);

    internal override bool TryMove(RigidBody body, in Matrix4x4 previous, in Matrix4x4 world)
    {
        if (Vector3.DistanceSquared(LossyScale(previous), LossyScale(world)) > 1e-10f)
        {
            return false;
        }
        Place(body, world);
        return true;
    }

    private void Place(RigidBody body, in Matrix4x4 world)
    {
        Vector3 c = Vector3.Transform(m_Center, world);
        Quaternion q = Rotation(world);
        body.Position = new JVector(c.X, c.Y, c.Z);
        body.Orientation = new JQuaternion(q.X, q.Y, q.Z, q.W);
    }
}
