/*
 * Changes nodes at different heights of small trees and reads world positions, versions and
 * activity from the nodes below. Reads are placed between the changes on purpose: they fill the
 * caches that the next change has to invalidate.
 */
using System.Numerics;
using Cradle.Engine.Scene;
using Cradle.Tests.Support;
using Xunit;

namespace Cradle.Tests.Scene;

/// <summary>World matrices computed on read and activity cached per node: both must follow every change above them.</summary>
public sealed class NodeTransformTests : HostTest
{
    [Fact]
    public void World_position_follows_changes_anywhere_above_and_reparenting()
    {
        var a = new Node("a");
        var b = new Node("b", a) { LocalPosition = new Vector3(0, 1, 0) };
        var c = new Node("c", b) { LocalPosition = new Vector3(0, 0, 1) };
        var other = new Node("other") { LocalPosition = new Vector3(100, 0, 0) };
        Assert.Equal(new Vector3(0, 1, 1), c.WorldPosition);
        ulong version = c.WorldVersion;

        a.LocalPosition = new Vector3(5, 0, 0);
        Assert.Equal(new Vector3(5, 1, 1), c.WorldPosition);
        Assert.NotEqual(version, c.WorldVersion);

        // A change elsewhere leaves this chain's matrices (and their version) alone.
        version = c.WorldVersion;
        other.LocalPosition = new Vector3(200, 0, 0);
        Assert.Equal(version, c.WorldVersion);

        // Two changes between reads, the middle one read in between at another node.
        a.LocalScale = new Vector3(2);
        // The doubled scale stretches b's offset: (5, 0, 0) + 2 * (0, 1, 0) = (5, 2, 0). This read
        // refreshes b but not c.
        Assert.Equal(new Vector3(5, 2, 0), b.WorldPosition);
        b.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // A quarter turn about Y carries c's offset from +Z to +X, and a's scale doubles it: (5,
        // 2, 0) + (2, 0, 0).
        Assert.Equal(new Vector3(7, 2, 0), c.WorldPosition, new Vector3Comparer(1e-4f));

        b.SetParent(other);
        // Reparenting keeps b's local values, so b lands at (200, 1, 0). The scale of a no longer
        // applies, and c's offset is one unit again.
        Assert.Equal(new Vector3(200, 1, 0) + new Vector3(1, 0, 0), c.WorldPosition, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void Activity_in_the_hierarchy_follows_ancestors_and_reparenting()
    {
        var a = new Node("a");
        var b = new Node("b", a);
        var c = new Node("c", b);
        var off = new Node("off") { ActiveSelf = false };

        a.ActiveSelf = false;
        Assert.False(c.ActiveInHierarchy);
        // A node created below an inactive ancestor starts out inactive, though its own flag is
        // on.
        var late = new Node("late", b);
        Assert.False(late.ActiveInHierarchy);

        a.ActiveSelf = true;
        Assert.True(c.ActiveInHierarchy);
        Assert.True(late.ActiveInHierarchy);

        c.ActiveSelf = false;
        // Enabling off reaches b, but c stays inactive because its own flag was cleared.
        b.SetParent(off);
        off.ActiveSelf = true;
        Assert.True(b.ActiveInHierarchy);
        Assert.False(c.ActiveInHierarchy);

        b.SetParent(null);
        c.ActiveSelf = true;
        Assert.True(c.ActiveInHierarchy);
        var copy = off.Instantiate(null);
        Assert.True(copy.ActiveInHierarchy);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Equality within a tolerance has no matching finer hash, so a constant keeps equal
        /// vectors on equal codes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
