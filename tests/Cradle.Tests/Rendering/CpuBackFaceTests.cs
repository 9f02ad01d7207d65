/*
 * Checks FrontFaces.Keep, which picks the triangles worth sending, first alone and then inside
 * whole rendered scenes. The two small tests hand it corners, indices and a matrix and look at the
 * index count and list it returns. The large test draws one scene twice per frame through the
 * local function Drawn, with GlRenderer.CullCopiesOnCpu on and then off, and expects identical
 * bytes from fewer triangles. That switch and Camera.Main are static, so the constructor and
 * Cleanup clear them around a test. Cube builds the closed mesh that the scene's boxes and
 * characters use.
 */
using System.Numerics;
using Cradle.Engine;
using Cradle.Engine.Animation;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Tests.Support;
using Xunit;

namespace Cradle.Tests.Rendering;

/// <summary>Back faces of copies sent in world space, dropped on the CPU: which triangles go, and that no pixel changes.</summary>
public sealed class CpuBackFaceTests : HostTest
{
    private const int Size = 64;

    public CpuBackFaceTests()
    {
        // The main camera is static state, so one left by an earlier test must not reach this one.
        Camera.Main = null;
    }

    protected override void Cleanup()
    {
        // Drawn forces this static switch to true or false; without the reset the last forced
        // value would carry into later tests.
        GlRenderer.CullCopiesOnCpu = null;
    }

    // One triangle in clip space (the identity matrix, w = 1 unless a vertex says otherwise through z), a
    // 100-pixel viewport: whether it is kept.
    public static TheoryData<string, Vector3[], bool, bool> Triangles => new()
    {
        { "clockwise on screen: the front", [new(0, 0, 1), new(0, 0.5f, 1), new(0.5f, 0, 1)], true, true },
        { "counter-clockwise: the back", [new(0, 0, 1), new(0.5f, 0, 1), new(0, 0.5f, 1)], true, false },
        { "mirrored run: counter-clockwise is the front", [new(0, 0, 1), new(0.5f, 0, 1), new(0, 0.5f, 1)], false, true },
        { "mirrored run: clockwise is the back", [new(0, 0, 1), new(0, 0.5f, 1), new(0.5f, 0, 1)], false, false },
        { "edge-on", [new(0, 0, 1), new(0.5f, 0, 1), new(1, 0, 1)], true, true },
        { "a back sliver within the rounding margin", [new(0, 0, 1), new(0.5f, 0, 1), new(1, 1e-4f, 1)], true, true },
        { "a back face reaching behind the eye", [new(0, 0, 1), new(0.5f, 0, 1), new(0, 0.5f, -1)], true, true },
        { "a back face with a vertex on the eye's plane", [new(0, 0, 1), new(0.5f, 0, 1), new(0, 0.5f, 0)], true, true },
        { "not finite", [new(0, 0, 1), new(float.NaN, 0, 1), new(0, 0.5f, 1)], true, true },
        { "overflowing", [new(0, 0, 1), new(3e38f, 0, 1), new(0, 3e38f, 1)], true, true },
    };

    /// <summary>
    /// Doubtful triangles are expected to stay: keeping a back face costs only a little work, while
    /// dropping a front one would leave a hole. In the sliver case the third corner is 1e-4 off the
    /// line, about 0.005 pixel in a 100-pixel viewport, too little to trust its sign.
    /// </summary>
    [Theory]
    [MemberData(nameof(Triangles))]
    public void A_triangle_is_dropped_only_when_it_plainly_shows_its_back(string what, Vector3[] corners, bool clockwise, bool kept)
    {
        // w = z, so a vertex's z puts it before or behind the eye.
        var clip = new Matrix4x4(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 1, 0, 0, 0, 0);
        var output = new ushort[3];
        int count = FrontFaces.Keep(corners, [0, 1, 2], 3, 1, clip, 100, 100, clockwise, new Vector3[3], output);
        // The count is in indices, so 3 means the one triangle was kept and 0 that it was dropped.
        Assert.True(kept == (count == 3), what);
    }

    [Fact]
    public void Copies_keep_their_own_vertices_and_a_triangle_naming_a_vertex_past_its_copy_goes()
    {
        var clip = new Matrix4x4(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 1, 0, 0, 0, 0);
        // Per copy: a front triangle, a back one, one naming vertex 3 of a 3-vertex copy.
        Vector3[] world = [new(0, 0, 1), new(0, 0.5f, 1), new(0.5f, 0, 1), new(1, 1, 1), new(1, 1.5f, 1), new(1.5f, 1, 1)];
        // In the first copy, index 3 would land on the second copy's first vertex, (1, 1, 1), and
        // form a clockwise triangle. Winding alone would keep it, so only a range check per copy
        // removes it.
        uint[] indices = [0, 1, 2, 0, 2, 1, 0, 1, 3];
        var output = new ushort[18];
        int count = FrontFaces.Keep(world, indices, 3, 2, clip, 100, 100, clockwise: true, new Vector3[6], output);
        // The second copy's indices come out shifted by its three vertices: 0, 1, 2 becomes 3, 4,
        // 5.
        Assert.Equal(new ushort[] { 0, 1, 2, 3, 4, 5 }, output[..count]);
    }

    [Fact]
    public void Culling_on_the_cpu_draws_the_same_pictures_through_moves_mirrors_skins_and_shadows()
    {
        using var target = new GlTarget(Size, Size);
        var camNode = new Node("cam") { LocalPosition = new Vector3(0, 1.5f, -6) };
        Camera cam = camNode.AddComponent(new Camera { BackgroundColor = new Vector4(0, 0, 0.3f, 1) });
        var lightNode = new Node("light");
        lightNode.SetLocalEulerAngles(new Vector3(50, 30, 0));
        lightNode.AddComponent(new Light { SoftShadows = true });
        var ground = new Node("ground") { LocalPosition = new Vector3(0, -1, 0) };
        ground.SetLocalEulerAngles(new Vector3(90, 0, 0));
        ground.AddComponent(new MeshRenderer { SharedMesh = Scene.SceneRenderingTests.Quad(6), SharedMaterial = new Material(null) { Color = Vector4.One } });

        Mesh cube = Cube();
        // One-sided, so back faces may be dropped at all. The cubes, squares and characters share
        // this instance, so changing DoubleSided further down switches them together.
        var solid = new Material(null) { Color = new Vector4(0.9f, 0.5f, 0.2f, 1), DoubleSided = false };
        var nodes = new List<Node>();
        for (int i = 0; i < 12; i++)
        {
            // The integer division i / 4 gives the row: cube 7 is in column 3, row 1, at (1.9,
            // 0.6, 0.7).
            var n = new Node("cube" + i) { LocalPosition = new Vector3(i % 4 * 1.3f - 2, i / 4 * 1.1f - 0.5f, i % 3 * 0.7f) };
            // Two mirrored, which turns their winding on screen.
            n.LocalScale = i is 3 or 7 ? new Vector3(-0.6f, 0.6f, 0.6f) : new Vector3(0.6f);
            n.AddComponent(new MeshRenderer { SharedMesh = cube, SharedMaterial = solid, CastShadows = true, ReceiveShadows = true });
            nodes.Add(n);
        }
        // An open mesh seen from both sides, and skins.
        Mesh square = Scene.SceneRenderingTests.Quad(0.5f);
        var open = new Node("open") { LocalPosition = new Vector3(0, 0.5f, -1.5f) };
        open.AddComponent(new MeshRenderer { SharedMesh = square, SharedMaterial = solid });
        var open2 = new Node("open2") { LocalPosition = new Vector3(1, 0.5f, -1.5f) };
        open2.AddComponent(new MeshRenderer { SharedMesh = square, SharedMaterial = solid });
        // A mesh of its own, because SetSkin would otherwise turn the plain cubes' shared mesh
        // into a skinned one.
        Mesh skinned = Cube();
        // Each vertex follows bone 0 with weight 1 and an identity bind matrix, so the cube moves
        // rigidly with its bone.
        skinned.SetSkin(Enumerable.Repeat(Vector4.Zero, skinned.VertexCount).ToArray(), Enumerable.Repeat(new Vector4(1, 0, 0, 0), skinned.VertexCount).ToArray(), [Matrix4x4.Identity]);
        var bones = new List<Node>();
        for (int i = 0; i < 4; i++)
        {
            var root = new Node("character" + i) { LocalPosition = new Vector3(i * 1.2f - 1.8f, 1.8f, 1) };
            var bone = new Node("bone", root);
            new Node("skin", root).AddComponent(new SkinnedMeshRenderer { SharedMesh = skinned, SharedMaterial = solid, Bones = [bone], CastShadows = true });
            bones.Add(bone);
        }

        // The triangle counter keeps running, so the result is the difference around one render.
        // It covers the scene pass only; shadow triangles are not in it.
        long Drawn(bool cull, out byte[] picture)
        {
            GlRenderer.CullCopiesOnCpu = cull;
            long before = RenderStats.Triangles(RenderPass.Scene);
            cam.Render();
            picture = target.Read();
            return RenderStats.Triangles(RenderPass.Scene) - before;
        }
        for (int frame = 0; frame < 24; frame++)
        {
            // The camera circles and at times looks from the other side; on the frames between, copies and
            // bones turn under a still camera.
            if (frame % 2 == 0)
            {
                float a = frame * 0.35f;
                var eye = new Vector3(MathF.Sin(a) * 6, 1.5f + MathF.Sin(a * 0.7f), -MathF.Cos(a) * 6);
                camNode.LocalPosition = eye;
                Vector3 look = Vector3.Normalize(-eye);
                // Turns the look direction into pitch and yaw in degrees. In frame 0 the eye is at
                // (0, 1.5, -6), which gives a pitch of about 14 degrees downwards and no yaw.
                camNode.SetLocalEulerAngles(new Vector3(-MathF.Asin(look.Y), MathF.Atan2(look.X, look.Z), 0) * (180 / MathF.PI));
                // Set on even frames only, so frame 6 and the still frame 7 after it are both
                // orthographic.
                cam.Orthographic = frame % 8 == 6;
                cam.OrthographicSize = 3;
            }
            else
            {
                // Odd frames reach the odd-numbered cubes, including the mirrored ones: 3 in
                // frames 3 and 15, 7 in frames 7 and 19.
                nodes[frame % nodes.Count].SetLocalEulerAngles(new Vector3(frame * 17, frame * 29, 0));
                foreach (Node bone in bones)
                {
                    bone.SetLocalEulerAngles(new Vector3(0, frame * 23, frame * 11));
                }
                open2.SetLocalEulerAngles(new Vector3(0, frame * 40, 0));
            }

            long culled = Drawn(cull: true, out byte[] withCpu);
            long all = Drawn(cull: false, out byte[] withGpu);
            if (!withCpu.AsSpan().SequenceEqual(withGpu))
            {
                // The target still holds the second drawing, so the saved picture is the one made
                // with CPU culling off.
                target.Save(Path.Combine(Path.GetTempPath(), "cpu-cull-gpu.png"));
                Assert.Fail($"frame {frame}: the picture changed ({GlTarget.Differing(withCpu, withGpu, tolerance: 0)} pixels)");
            }
            // Equal pictures would also result if the switch did nothing, so the count must fall
            // too. A closed cube shows at most three of its six faces, so about half its 12
            // triangles can go; the limit leaves room for those that stay.
            Assert.True(culled < all * 0.75, $"frame {frame}: {culled} triangles culled on the cpu against {all}");
        }
        // Guards against comparing empty pictures: the background has no red, so a pixel like this
        // must come from the orange material.
        Assert.Contains(target.Read().Chunk(4), p => p[0] > 150 && p[2] < 100);

        // Copies first drawn from both sides keep no positions; culled later, unmoved, they are sent again.
        solid.DoubleSided = true;
        nodes[0].LocalPosition += new Vector3(0.1f, 0, 0);
        bones[0].LocalPosition += new Vector3(0.1f, 0, 0);
        // With a two-sided material there is no back to drop, so both the counts and the pictures
        // must agree.
        Assert.Equal(Drawn(cull: false, out byte[] twoSided), Drawn(cull: true, out byte[] twoSidedCpu));
        Assert.Equal(twoSided, twoSidedCpu);
        solid.DoubleSided = false;
        // The culled drawing has to come first and nothing may move before it, so that it meets
        // the copies just as the two-sided drawings left them.
        long oneSided = Drawn(cull: true, out byte[] culledAgain);
        Assert.True(oneSided < Drawn(cull: false, out byte[] gpuAgain) * 0.75);
        Assert.Equal(gpuAgain, culledAgain);
    }

    /// <summary>A unit cube of 24 vertices, each face wound so that its front is outside.</summary>
    internal static Mesh Cube()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<uint>();
        foreach (Vector3 n in (Vector3[])[Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ])
        {
            // Any axis not parallel to the normal will do; a parallel one would make the cross
            // product below zero.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            // Taken before the four corners are added, so it is the index of this face's first
            // vertex.
            uint s = (uint)positions.Count;
            foreach ((float su, float sv) in (ReadOnlySpan<(float, float)>)[(-1, -1), (1, -1), (1, 1), (-1, 1)])
            {
                positions.Add((n + u * su + v * sv) * 0.5f);
                normals.Add(n);
            }
            // The front as SceneRenderingTests.Quad has it: cross(b − a, c − a) along the outside normal.
            bool outward = Vector3.Dot(Vector3.Cross(positions[(int)s + 2] - positions[(int)s], positions[(int)s + 1] - positions[(int)s]), n) > 0;
            indices.AddRange(outward ? [s, s + 2, s + 1, s, s + 3, s + 2] : [s, s + 1, s + 2, s, s + 2, s + 3]);
        }
        var mesh = new Mesh();
        mesh.SetVertices(positions.ToArray());
        mesh.SetNormals(normals.ToArray());
        mesh.SetTriangles(indices.ToArray());
        return mesh;
    }
}
