/*
 * Walks one native mesh slot through its life: a bad index, creation with zero counts, sizing, a
 * repeated call with equal counts and a resize. The steps build on each other through the static
 * slot array, so their order matters.
 */
using Cradle.Engine.Rendering;
using Cradle.Host;
using Cradle.Tests.Support;
using Xunit;

namespace Cradle.Tests.Rendering;

public sealed class NativeMeshTests : HostTest
{
    [Fact]
    public void Slots_are_made_sized_and_rebuilt_only_when_counts_change()
    {
        using var target = new GlTarget(4, 4);
        // Index 2 must be ignored without creating a slot. The array is static, so the check also
        // needs every slot to be empty beforehand.
        NativeMesh.FillNativeMesh(2, 10, 10, 0, 0, 1, 1, 1, 1);
        Assert.All(NativeMesh.m_Mesh, Assert.Null);

        NativeMesh.FillNativeMesh(0, 0, 0, 0, 0, 1, 1, 1, 1);
        var slot = NativeMesh.m_Mesh[0]!;
        Assert.True(slot.m_Mesh.Dynamic);
        Assert.Equal(0, slot.m_Mesh.VertexCount);
        Assert.Equal(0, slot.m_VertexBuffer);  // stopped before asking for buffers

        // The last four arguments switch UV, UV2, normals and colours on or off, in that order.
        NativeMesh.FillNativeMesh(0, 4, 6, 1234, 5678, 1, 0, 1, 0);
        Mesh mesh = slot.m_Mesh;
        Assert.Equal((4, 6), (mesh.VertexCount, mesh.IndexCount));
        Assert.NotNull(mesh.UV);
        Assert.Null(mesh.UV2);
        Assert.NotNull(mesh.Normals);
        Assert.Null(mesh.Colors);
        Assert.NotEqual(0, slot.m_VertexBuffer);
        Assert.NotEqual(0, slot.m_IndexBuffer);
        Assert.True(target.Renderer is GlRenderer && Graphics.Gl!.IsBuffer((uint)slot.m_VertexBuffer));
        int version = mesh.Version;
        nint vb = slot.m_VertexBuffer;

        NativeMesh.FillNativeMesh(0, 4, 6, 0, 0, 0, 1, 0, 1);  // same counts: nothing, not even the channels
        Assert.Equal(version, mesh.Version);
        Assert.NotNull(mesh.UV);

        // Marks a vertex so that the zero read after the resize proves the positions were made
        // anew, though the vertex count is still 4.
        mesh.Positions[0] = new(1, 1, 1);
        NativeMesh.FillNativeMesh(0, 4, 9, 0, 0, 0, 1, 0, 1);
        Assert.Equal((4, 9, 9u), (mesh.VertexCount, mesh.IndexCount, slot.m_uIndexCount));
        Assert.Null(mesh.UV);
        Assert.NotNull(mesh.UV2);
        Assert.NotNull(mesh.Colors);
        Assert.Equal(System.Numerics.Vector3.Zero, mesh.Positions[0]);
        // The resize keeps the vertex buffer's handle.
        Assert.Equal(vb, slot.m_VertexBuffer);
    }
}
