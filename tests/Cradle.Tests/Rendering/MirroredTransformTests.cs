using System.Numerics;
using Cradle.Engine;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Tests.Support;
using Xunit;

namespace Cradle.Tests.Rendering;

/// <summary>A node scaled by a negative factor turns its triangles' winding around: it must look as the same mesh mirrored.</summary>
public sealed class MirroredTransformTests : HostTest
{
    private const int Size = 64;

    public MirroredTransformTests()
    {
        Camera.Main = null;
    }

    protected override void Cleanup()
    {
        GlRenderer.TransformCopiesOnCpu = null;
        GlRenderer.SkinOnCpu = null;
    }

    /// <summary>The cube mirrored in x into its vertices: positions and normals negated in x, each triangle wound back.</summary>
    private static Mesh BakedMirror(Mesh cube)
    {
        var mesh = new Mesh();
        mesh.SetVertices(cube.Positions.Take(cube.VertexCount).Select(p => p with { X = -p.X }).ToArray());
        mesh.SetNormals(cube.Normals!.Take(cube.VertexCount).Select(n => n with { X = -n.X }).ToArray());
        uint[] indices = cube.Indices.Take(cube.IndexCount).ToArray();
        for (int i = 0; i < indices.Length; i += 3)
        {
            (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
        }
        mesh.SetTriangles(indices);
        return mesh;
    }

    // Where the copies are drawn from: one renderer each, a run placed on the GPU, a run placed on the CPU.
    public static TheoryData<string> Paths => ["alone", "run on the gpu", "run on the cpu"];

    [Theory]
    [MemberData(nameof(Paths))]
    public void Copies_under_a_mirroring_scale_look_as_the_mesh_mirrored_in_its_vertices(string path)
    {
        GlRenderer.TransformCopiesOnCpu = path == "run on the cpu";
        GlRenderer.SkinOnCpu = path == "run on the cpu";
        Mesh cube = CpuBackFaceTests.Cube();
        Mesh baked = BakedMirror(cube);
        // One skinned mesh a source, so skins of one source share it and draw as a run.
        Mesh skinnedCube = Skinned(cube), skinnedBaked = Skinned(baked);
        byte[] Draw(bool byScale)
        {
            SceneGraph.Clear();
            using var target = new GlTarget(Size, Size);
            var camNode = new Node("cam") { LocalPosition = new Vector3(1, 2.5f, -6) };
            camNode.SetLocalEulerAngles(new Vector3(20, -8, 0));
            Camera cam = camNode.AddComponent(new Camera { BackgroundColor = new Vector4(0, 0, 0.3f, 1) });
            var lightNode = new Node("light");
            lightNode.SetLocalEulerAngles(new Vector3(50, 30, 0));
            lightNode.AddComponent(new Light { SoftShadows = true });
            var ground = new Node("ground") { LocalPosition = new Vector3(0, -0.5f, 0) };
            ground.SetLocalEulerAngles(new Vector3(90, 0, 0));
            ground.AddComponent(new MeshRenderer { SharedMesh = GlRendererTests.Quad(5), SharedMaterial = new Material(null) });
            var oneSided = new Material(null) { Color = new Vector4(0.9f, 0.5f, 0.2f, 1), DoubleSided = false };
            var twoSided = new Material(null) { Color = new Vector4(0.2f, 0.8f, 0.4f, 1) };
            for (int i = 0; i < 12; i++)
            {
                // Every other copy mirrored, in one run with the rest; the last four two-sided (lit by their
                // front side), and skinned to a bone of their own.
                bool mirrored = i % 2 == 0;
                var n = new Node("cube" + i) { LocalPosition = new Vector3(i % 4 * 1.2f - 2, 0.1f, i / 4 * 1.3f) };
                n.SetLocalEulerAngles(new Vector3(i * 13, i * 37, 0));
                n.LocalScale = new Vector3(mirrored && byScale ? -0.7f : 0.7f, 0.7f, 0.7f);
                Mesh mesh = mirrored && !byScale ? baked : cube;
                Material material = i >= 8 ? twoSided : oneSided;
                if (path == "alone")
                {
                    material = material.Clone();
                }
                if (i < 8)
                {
                    n.AddComponent(new MeshRenderer { SharedMesh = mesh, SharedMaterial = material, CastShadows = true, ReceiveShadows = true });
                    continue;
                }
                Mesh skinned = mirrored && !byScale ? skinnedBaked : skinnedCube;
                var bone = new Node("bone", n);
                new Node("skin", n).AddComponent(new SkinnedMeshRenderer { SharedMesh = skinned, SharedMaterial = material, Bones = [bone], CastShadows = true });
            }
            cam.Render();
            return target.Read();
        }

        byte[] scaled = Draw(byScale: true), mirroredMesh = Draw(byScale: false);
        // The same triangle wound the other way may round its last bit differently.
        int differing = GlTarget.Differing(scaled, mirroredMesh);
        Assert.True(differing <= 4, $"{differing} pixels differ ({path})");
        Assert.Contains(scaled.Chunk(4), p => p[0] > 150 && p[2] < 100);
    }

    /// <summary>The source with every vertex weighted to one bone.</summary>
    private static Mesh Skinned(Mesh source)
    {
        var mesh = new Mesh();
        mesh.SetVertices(source.Positions.AsSpan(0, source.VertexCount));
        mesh.SetNormals(source.Normals.AsSpan(0, source.VertexCount));
        mesh.SetTriangles(source.Indices.AsSpan(0, source.IndexCount));
        mesh.SetSkin(new Vector4[source.VertexCount], Enumerable.Repeat(new Vector4(1, 0, 0, 0), source.VertexCount).ToArray(), [Matrix4x4.Identity]);
        return mesh;
    }
}
