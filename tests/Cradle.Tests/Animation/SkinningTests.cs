/*
 * Checks skinning on a skeleton of two bones, first for single vertices through Skinning and then
 * for a whole mesh through SkinOnCpu. ComputePalette combines the bones' current transforms with
 * the mesh's bind poses into one matrix per bone, in the space of the skin's node, and
 * SkinPosition blends those matrices by a vertex's weights. The palette is a snapshot and has to
 * be computed again after a bone moves. SkinOnCpu notices such changes itself and otherwise hands
 * back the mesh it made before.
 */
using System.Numerics;
using Cradle.Engine.Animation;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Tests.Support;
using Xunit;

namespace Cradle.Tests.Animation;

public class SkinningTests : HostTest
{
    [Fact]
    public void Bones_move_their_vertices_from_the_bind_pose()
    {
        // Skeleton: root at (10, 0, 0); "Elbow" 1 unit up. The skin's node sits under the root, unmoved.
        var root = new Node("root") { LocalPosition = new Vector3(10, 0, 0) };
        var elbow = new Node("Elbow", root) { LocalPosition = new Vector3(0, 1, 0) };
        var skin = new Node("skin", root);
        var mesh = new Mesh();
        mesh.Resize(1, 0, false, false, false, false);
        mesh.Positions[0] = new Vector3(1, 1, 0);
        // Bone indices, then weights, then bind poses: the vertex hangs on bone 1 alone. The
        // elbow's bind pose takes back its offset of 1 up, so an unmoved skeleton yields identity
        // matrices.
        mesh.SetSkin([new Vector4(1, 0, 0, 0)], [new Vector4(1, 0, 0, 0)], [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)]);
        var renderer = skin.AddComponent(new SkinnedMeshRenderer { SharedMesh = mesh, Bones = [root, elbow] });
        Span<Matrix4x4> palette = stackalloc Matrix4x4[4];

        // In the bind pose every vertex stays where the mesh has it.
        int n = Skinning.ComputePalette(renderer, palette);
        // The buffer has room for four matrices but only one per bone is filled, so later calls
        // pass just the first n.
        Assert.Equal(2, n);
        Vector3 rest = Skinning.SkinPosition(mesh.Positions[0], mesh.BoneIndices![0], mesh.BoneWeights![0], palette[..n]);
        Assert.Equal(1f, rest.X, 4);
        Assert.Equal(1f, rest.Y, 4);

        // Turning the elbow 90° about z swings the vertex from (1, 1) to (0, 2).
        elbow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Skinning.ComputePalette(renderer, palette);
        // Seen from the elbow the vertex is at (1, 0); the turn takes it to (0, 1), and the
        // elbow's height of 1 to (0, 2).
        Vector3 bent = Skinning.SkinPosition(mesh.Positions[0], mesh.BoneIndices[0], mesh.BoneWeights[0], palette[..n]);
        Assert.Equal(0f, bent.X, 4);
        Assert.Equal(2f, bent.Y, 4);

        // Half weight on each bone lands halfway; an empty bone entry holds the bind pose.
        Vector3 half = Skinning.SkinPosition(mesh.Positions[0], new Vector4(0, 1, 0, 0), new Vector4(0.5f, 0.5f, 0, 0), palette[..n]);
        // The root leaves the vertex at (1, 1) and the elbow takes it to (0, 2); the mean is (0.5,
        // 1.5).
        Assert.Equal(0.5f, half.X, 4);
        Assert.Equal(1.5f, half.Y, 4);
        renderer.Bones[1] = null;
        Skinning.ComputePalette(renderer, palette);
        Assert.Equal(Matrix4x4.Identity, palette[1]);
    }

    [Fact]
    public void Cpu_skin_follows_the_pose_and_the_mesh_and_is_kept_while_neither_changes()
    {
        var root = new Node("root") { LocalPosition = new Vector3(10, 0, 0) };
        var elbow = new Node("Elbow", root) { LocalPosition = new Vector3(0, 1, 0) };
        var skin = new Node("skin", root);
        var mesh = new Mesh();
        mesh.SetVertices([new Vector3(1, 1, 0), new Vector3(0, 1, 0), new Vector3(2, 0, 0)]);
        mesh.SetNormals([Vector3.UnitX, Vector3.UnitX, Vector3.UnitX]);
        mesh.SetTriangles([0, 1, 2]);
        // Elbow only; half on each; no weights at all.
        mesh.SetSkin([new(1, 0, 0, 0), new(0, 1, 0, 0), default], [new(1, 0, 0, 0), new(0.5f, 0.5f, 0, 0), default],
            [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)]);
        var renderer = skin.AddComponent(new SkinnedMeshRenderer { SharedMesh = mesh, Bones = [root, elbow] });

        // Uses Skinning as the reference, with a palette computed from the pose at the moment of
        // the call, so it must run before the pose changes again. The result must carry no bone
        // weights because its vertices are already posed.
        void AssertSkinnedAsTheShaderWould(Mesh skinned)
        {
            Span<Matrix4x4> palette = stackalloc Matrix4x4[2];
            Skinning.ComputePalette(renderer, palette);
            for (int v = 0; v < mesh.VertexCount; v++)
            {
                Vector3 want = Skinning.SkinPosition(mesh.Positions[v], mesh.BoneIndices![v], mesh.BoneWeights![v], palette);
                Assert.True(Vector3.Distance(want, skinned.Positions[v]) < 1e-5f, $"vertex {v}: {skinned.Positions[v]}, want {want}");
            }
            Assert.Null(skinned.BoneWeights);
            Assert.Equal(mesh.Indices.AsSpan(0, 3).ToArray(), skinned.Indices.AsSpan(0, skinned.IndexCount).ToArray());
        }

        Mesh first = renderer.SkinOnCpu(mesh);
        AssertSkinnedAsTheShaderWould(first);
        // With pose and mesh unchanged the same mesh object comes back and the pass count stays at
        // 1.
        Assert.Same(first, renderer.SkinOnCpu(mesh));
        Assert.Equal(1, renderer.CpuSkinPasses);

        // A bent elbow turns the vertex and its normal; the bounds follow.
        elbow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Mesh bent = renderer.SkinOnCpu(mesh);
        Assert.Equal(2, renderer.CpuSkinPasses);
        AssertSkinnedAsTheShaderWould(bent);
        Assert.True(Vector3.Distance(new Vector3(0, 1, 0), bent.Normals![0]) < 1e-5f, $"normal {bent.Normals[0]}");
        // Vertex 0 now reaches y = 2, while the highest vertex of the bind pose is at 1.
        Assert.True(bent.BoundsMax.Y >= 2 - 1e-5f, $"bounds {bent.BoundsMin} {bent.BoundsMax}");

        // Moving the whole skeleton leaves the skin's own space as it was; a changed mesh is skinned again.
        root.LocalPosition = new Vector3(-4, 2, 0);
        AssertSkinnedAsTheShaderWould(renderer.SkinOnCpu(mesh));
        // Read after the root has moved, so that the count below covers only the pass caused by
        // SetVertices.
        int passes = renderer.CpuSkinPasses;
        mesh.SetVertices([new Vector3(3, 1, 0), new Vector3(0, 1, 0), new Vector3(2, 0, 0)]);
        AssertSkinnedAsTheShaderWould(renderer.SkinOnCpu(mesh));
        Assert.Equal(passes + 1, renderer.CpuSkinPasses);

        skin.Destroy();
        // The skinned mesh belongs to the renderer and goes when its node is destroyed, so a
        // caller must not keep using it after that.
        Assert.True(bent.IsDestroyed);
    }
}
