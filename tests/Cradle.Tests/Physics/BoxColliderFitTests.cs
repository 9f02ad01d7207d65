/*
 * Checks what size a BoxCollider ends up with and that rays meet the resulting box. Without a
 * given size it fits the mesh renderers on its node and below, or becomes a unit box if there are
 * none; a given size is kept. Cube supplies meshes that have only an extent, and the later tests
 * cast rays through PhysicsWorld to check scaling, degenerate scales and cloned nodes.
 * PhysicsWorld is static, and the last test expects an exact collider count, so colliders of other
 * tests must be gone by then.
 */
using System.Numerics;
using Cradle.Engine.Physics;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Tests.Support;
using Xunit;

namespace Cradle.Tests.Physics;

public class BoxColliderFitTests : HostTest
{
    /// <summary>
    /// Two opposite corners and no indices are enough here: the mesh has no triangles, but its
    /// positions span the wanted box.
    /// </summary>
    private static Mesh Cube(Vector3 min, Vector3 max)
    {
        var mesh = new Mesh();
        mesh.Resize(2, 0, false, false, false, false);
        mesh.Positions[0] = min;
        mesh.Positions[1] = max;
        mesh.MarkChanged();
        return mesh;
    }

    [Fact]
    public void Box_without_size_fits_the_renderers_below_it()
    {
        var root = new Node("model") { LocalScale = new Vector3(5, 5, 5) };
        root.AddComponent(new MeshRenderer { SharedMesh = Cube(new Vector3(-1, 0, -1), new Vector3(1, 2, 1)) });
        var arm = new Node("arm", root) { LocalPosition = new Vector3(3, 1, 0), LocalScale = new Vector3(2, 1, 1) };
        arm.AddComponent(new SkinnedMeshRenderer { SharedMesh = Cube(new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, 0.5f, 0.5f)) });

        var box = root.AddComponent<BoxCollider>();

        // x from -1 to 3 + 2·0.5 = 4, y from 0 to 2, z from -1 to 1; the root's own scale stays out.
        Assert.Equal(new Vector3(1.5f, 1f, 0f), box.Center);
        // The arm covers y 0.5 to 1.5 and z -0.5 to 0.5, inside the root's own mesh, so it widens
        // the box only along x: 4 - (-1) = 5, centred at 1.5.
        Assert.Equal(new Vector3(5f, 2f, 2f), box.Size);
    }

    [Fact]
    public void Box_without_renderers_is_the_unit_box_and_a_given_size_is_kept()
    {
        var empty = new Node("empty");
        Assert.Equal(Vector3.One, empty.AddComponent<BoxCollider>().Size);

        var model = new Node("model");
        model.AddComponent(new MeshRenderer { SharedMesh = Cube(Vector3.Zero, new Vector3(8, 8, 8)) });
        // The size is set before the component is added; fitting would have given (8, 8, 8)
        // instead.
        Assert.Equal(new Vector3(2, 3, 4), model.AddComponent(new BoxCollider { Size = new Vector3(2, 3, 4) }).Size);
    }

    [Fact]
    public void Fitted_box_is_hit_on_its_bounds_in_world_space()
    {
        var root = new Node("model") { LocalPosition = new Vector3(0, 0, 10), LocalScale = new Vector3(2, 2, 2) };
        root.AddComponent(new MeshRenderer { SharedMesh = Cube(new Vector3(-1, 0, -1), new Vector3(1, 2, 1)) });
        root.AddComponent<BoxCollider>();

        // Scaled by 2 and moved to z = 10, the box spans y 0 to 4 and z 8 to 12. The ray at y = 3
        // would pass over an unscaled box, whose top is at 2, and the one at 4.1 just clears the
        // real top.
        Assert.True(PhysicsWorld.Raycast(new Vector3(0, 3, 0), Vector3.UnitZ, 100, uint.MaxValue, out RaycastHit hit));
        Assert.Equal(8f, hit.Point.Z, 3);
        Assert.False(PhysicsWorld.Raycast(new Vector3(0, 4.1f, 0), Vector3.UnitZ, 100, uint.MaxValue, out _));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(0f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-2f)]
    public void A_degenerate_scale_still_makes_a_box_and_ray_casts_go_on(float scale)
    {
        var node = new Node("odd") { LocalScale = new Vector3(1, scale, 1), LocalPosition = new Vector3(0, 0, 5) };
        node.AddComponent(new BoxCollider { Size = Vector3.One });
        // An ordinary box behind the odd one leaves something to hit even if the odd one takes no
        // part.
        var ok = new Node("ok") { LocalPosition = new Vector3(0, 0, 10) };
        ok.AddComponent(new BoxCollider { Size = Vector3.One });
        // The ray must not throw; it hits one of the two boxes along +z.
        Assert.True(PhysicsWorld.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, 100, uint.MaxValue, out _));
    }

    [Fact]
    public void Instances_get_their_own_bodies()
    {
        // The template is inactive while it is cloned, so the instances are switched on one by one
        // and placed afterwards; their bodies have to follow those later moves.
        var template = new Node("template") { ActiveSelf = false };
        template.AddComponent(new BoxCollider { Size = Vector3.One });
        Node a = template.Instantiate(null);
        a.ActiveSelf = true;
        a.LocalPosition = new Vector3(0, 0, 5);
        Node b = template.Instantiate(null);
        b.ActiveSelf = true;
        b.LocalPosition = new Vector3(3, 0, 5);

        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, 100, uint.MaxValue, out RaycastHit ha));
        Assert.True(PhysicsWorld.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ, 100, uint.MaxValue, out RaycastHit hb));
        Assert.Same(a, ha.Node);
        Assert.Same(b, hb.Node);
        // The inactive template's collider counts too: template, a and b make three.
        Assert.Equal(3, PhysicsWorld.ColliderCount);
    }
}
