/*
 * Checks which collider PhysicsWorld.Raycast reports, what the hit contains, and how layer mask,
 * maximum distance, trigger setting and unusable input narrow the result. Box and Quad build the
 * targets; adding a collider to a node is all it takes to register it. Tests change a node and
 * cast again with no update call in between, so the world has to notice moves, activation and
 * removal by itself.
 */
using System.Numerics;
using Cradle.Engine.Physics;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Tests.Support;
using Xunit;

namespace Cradle.Tests.Physics;

public class RaycastTests : HostTest
{
    /// <summary>
    /// By default a unit cube on layer 0, centred on the position: at z = 10 it covers 9.5 to 10.5,
    /// and the distances in these tests are counted to that front face.
    /// </summary>
    private static Node Box(string name, Vector3 position, int layer = 0, Vector3? size = null)
    {
        var node = new Node(name) { LocalPosition = position, Layer = layer };
        node.AddComponent(new BoxCollider { Size = size ?? Vector3.One });
        return node;
    }

    [Fact]
    public void Nearest_hit_gives_point_normal_distance_and_node()
    {
        // The far box is added first, so returning the first registered collider would give the
        // wrong node.
        Box("far", new Vector3(0, 0, 20));
        Node near = Box("near", new Vector3(0, 0, 10), size: new Vector3(2, 2, 2));

        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, new Vector3(0, 0, 5), 100, uint.MaxValue, out RaycastHit hit));

        Assert.Same(near, hit.Node);
        Assert.Equal(9f, hit.Point.Z, 3);
        // The box is 2 deep, so its front face is at z = 9. The direction has length 5, yet the
        // distance is 9 and not 9 / 5 = 1.8, because it is measured in world units.
        Assert.Equal(9f, hit.Distance, 3);
        // The normal points out of the face that was hit, back towards the ray's origin.
        Assert.Equal(-1f, hit.Normal.Z, 3);
    }

    [Theory]
    // Mask bit of the box's layer (3), all bits, no bits, another layer only.
    [InlineData(1u << 3, true)]
    [InlineData(uint.MaxValue, true)]
    [InlineData(0u, false)]
    [InlineData(1u << 2, false)]
    public void Layer_mask_selects_colliders(uint mask, bool hits)
    {
        Box("box", new Vector3(0, 0, 10), layer: 3);
        // A collider on layer n is considered if bit n of the mask is set: layer 3 is bit value 8,
        // which 1u << 2 = 4 does not contain.
        Assert.Equal(hits, PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, 100, mask, out _));
    }

    [Fact]
    public void Mask_skips_near_collider_and_hits_the_one_behind()
    {
        Box("near", new Vector3(0, 0, 5), layer: 1);
        Node far = Box("far", new Vector3(0, 0, 10), layer: 2);
        // The near box's layer is not in the mask, so it must be left out before the nearest hit
        // is chosen; filtering afterwards would report no hit.
        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, 100, 1u << 2, out RaycastHit hit));
        Assert.Same(far, hit.Node);
    }

    [Theory]
    [InlineData(9.4f, false)]
    [InlineData(9.6f, true)]
    public void Max_distance_is_in_world_units_whatever_the_direction_length(float maxDistance, bool hits)
    {
        // The front face is at 9.5, between the two limits. If the limit were scaled by the
        // direction's length of 0.01, both would fall far short of the box.
        Box("box", new Vector3(0, 0, 10));
        Assert.Equal(hits, PhysicsWorld.Raycast(Vector3.Zero, new Vector3(0, 0, 0.01f), maxDistance, uint.MaxValue, out _));
    }

    [Fact]
    public void Follows_nodes_that_move_turn_scale_or_deactivate()
    {
        Node box = Box("box", new Vector3(0, 0, 10));
        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, 100, uint.MaxValue, out _));

        box.LocalPosition = new Vector3(5, 0, 10);
        Assert.False(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, 100, uint.MaxValue, out _));
        Assert.True(PhysicsWorld.Raycast(new Vector3(5, 0, 0), Vector3.UnitZ, 100, uint.MaxValue, out _));

        box.LocalScale = new Vector3(4, 1, 1);
        // The scale applies along the node's own axes before the turn, so the long x side ends up
        // along world z: the box covers z 8 to 12 and x 4.5 to 5.5.
        box.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // Now 4 long along world z, 1 wide along x: a ray along x at z = 11.5 hits, along z at x = 5.8 misses.
        Assert.True(PhysicsWorld.Raycast(new Vector3(0, 0, 11.5f), Vector3.UnitX, 100, uint.MaxValue, out RaycastHit side));
        Assert.Equal(4.5f, side.Point.X, 3);
        Assert.False(PhysicsWorld.Raycast(new Vector3(5.8f, 0, 0), Vector3.UnitZ, 100, uint.MaxValue, out _));

        box.ActiveSelf = false;
        Assert.False(PhysicsWorld.Raycast(new Vector3(0, 0, 11.5f), Vector3.UnitX, 100, uint.MaxValue, out _));
        // Switched on again before it is destroyed, so that the last miss is due to the removal
        // and not to the node being inactive.
        box.ActiveSelf = true;
        box.Destroy();
        Assert.Equal(0, PhysicsWorld.ColliderCount);
        Assert.False(PhysicsWorld.Raycast(new Vector3(0, 0, 11.5f), Vector3.UnitX, 100, uint.MaxValue, out _));
    }

    [Fact]
    public void A_node_placed_at_NaN_takes_no_part_until_placed_again()
    {
        Node box = Box("box", new Vector3(0, 0, 10));
        Node other = Box("other", new Vector3(3, 0, 10));
        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, 100, uint.MaxValue, out _));
        box.LocalPosition = new Vector3(float.NaN, 0, 10);
        // Covers the second way to get an unusable placement, an infinite scale, beside the NaN
        // position.
        other.LocalScale = new Vector3(float.PositiveInfinity, 1, 1);
        Assert.False(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, 100, uint.MaxValue, out _));
        Assert.False(PhysicsWorld.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ, 100, uint.MaxValue, out _));
        box.LocalPosition = new Vector3(0, 0, 10);
        // A hit here shows that the bad position left nothing behind in the world's state once a
        // finite one was set.
        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, 100, uint.MaxValue, out _));
    }

    [Fact]
    public void Triggers_follow_the_global_setting()
    {
        Node box = Box("box", new Vector3(0, 0, 10));
        // The flag is set after the collider was registered, so it has to be read at the time of
        // the cast or passed on when it changes. The first cast also relies on triggers being hit
        // until the global setting is turned off.
        box.GetComponent<BoxCollider>()!.IsTrigger = true;
        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, 100, uint.MaxValue, out _));
        PhysicsWorld.QueriesHitTriggers = false;
        Assert.False(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, 100, uint.MaxValue, out _));
    }

    [Fact]
    public void Degenerate_rays_hit_nothing()
    {
        // A valid ray from the origin along +z would hit this box, so the misses below come from
        // the zero or NaN direction, the infinite origin and the zero distance. A maximum distance
        // of 0 does not mean unlimited.
        Box("box", new Vector3(0, 0, 10));
        Assert.False(PhysicsWorld.Raycast(Vector3.Zero, Vector3.Zero, 100, uint.MaxValue, out _));
        Assert.False(PhysicsWorld.Raycast(Vector3.Zero, new Vector3(float.NaN, 0, 1), 100, uint.MaxValue, out _));
        Assert.False(PhysicsWorld.Raycast(new Vector3(float.PositiveInfinity, 0, 0), Vector3.UnitZ, 100, uint.MaxValue, out _));
        Assert.False(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, 0, uint.MaxValue, out _));
    }

    private static Mesh Quad(float size)
    {
        // A quad in the xz plane at y = 0; seen from above (+y) its corners run clockwise.
        var mesh = new Mesh();
        mesh.Resize(4, 6, false, false, false, false);
        float h = size / 2;
        mesh.Positions[0] = new Vector3(-h, 0, -h);
        mesh.Positions[1] = new Vector3(-h, 0, h);
        mesh.Positions[2] = new Vector3(h, 0, h);
        mesh.Positions[3] = new Vector3(h, 0, -h);
        // The two triangles share the diagonal x = z: the first covers the half where z is greater
        // than x, the second the half where x is greater.
        uint[] idx = [0, 1, 2, 0, 2, 3];
        idx.CopyTo(mesh.Indices, 0);
        mesh.MarkChanged();
        return mesh;
    }

    [Fact]
    public void Mesh_collider_triangles_are_hit_from_the_front_only()
    {
        // Confirms the facing that the rays below depend on, using the first three corners of a
        // quad of size 2: edges (0, 0, 2) and (2, 0, 2) have the cross product (0, 4, 0), so the
        // front faces +y.
        Assert.Equal(Vector3.UnitY, Vector3.Normalize(Vector3.Cross(new Vector3(-1, 0, 1) - new Vector3(-1, 0, -1), new Vector3(1, 0, 1) - new Vector3(-1, 0, -1))));
        var ground = new Node("ground") { LocalPosition = new Vector3(0, -2, 0) };
        ground.AddComponent(new MeshCollider { SharedMesh = Quad(10) });

        Assert.True(PhysicsWorld.Raycast(new Vector3(1, 5, 2), -Vector3.UnitY, 100, uint.MaxValue, out RaycastHit hit));
        Assert.Equal(-2f, hit.Point.Y, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);
        Assert.Same(ground, hit.Node);
        // Comes from below and meets only the back of the triangles. The next ray comes from above
        // but at x = 8, outside the quad's range of -5 to 5.
        Assert.False(PhysicsWorld.Raycast(new Vector3(1, -5, 2), Vector3.UnitY, 100, uint.MaxValue, out _));
        Assert.False(PhysicsWorld.Raycast(new Vector3(8, 5, 1), -Vector3.UnitY, 100, uint.MaxValue, out _));
    }

    [Fact]
    public void Mesh_collider_skips_triangles_with_indices_out_of_range()
    {
        Mesh mesh = Quad(10);
        // Replaces the last corner of the second triangle with an index beyond the four vertices.
        // The first triangle must survive, so the ray at (-1, 1) in x and z hits it, while the one
        // at (1, -1) falls in the half that was skipped.
        mesh.Indices[5] = 99;
        var ground = new Node("ground");
        ground.AddComponent(new MeshCollider { SharedMesh = mesh });
        Assert.True(PhysicsWorld.Raycast(new Vector3(-1, 5, 1), -Vector3.UnitY, 100, uint.MaxValue, out _));
        Assert.False(PhysicsWorld.Raycast(new Vector3(1, 5, -1), -Vector3.UnitY, 100, uint.MaxValue, out _));
    }
}
