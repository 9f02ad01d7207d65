/*
 * Draws small scenes into an offscreen target and judges the camera's draw list by pixels read
 * back, by the renderer's culling and instancing counters, and by the shader text it generates.
 * Most tests render the same scene in two ways, or before and after a change, and compare the
 * pictures, so a shortcut such as batching must not alter the image. Helpers build the camera, the
 * grid meshes and the change-and-undo pairs. Ambient light, the main camera and the switch for
 * transforming copies on the CPU are static, so the tests that touch them must put them back.
 */
using System.Numerics;
using Cradle.Engine;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Tests.Support;
using Xunit;

namespace Cradle.Tests.Rendering;

/// <summary>The camera's draw list: registry, frustum culling, instanced runs, light choice and the frame's one clear.</summary>
public sealed class DrawListTests : HostTest
{
    private const int Size = 32;
    private static readonly Vector4 s_Red = new(1, 0, 0, 1);

    public DrawListTests()
    {
        // These statics outlive a test, so each one starts from no main camera and full white
        // ambient light, which the colour thresholds below are measured under.
        Camera.Main = null;
        Graphics.AmbientLight = Vector3.One;
    }

    protected override void Cleanup()
    {
        Graphics.AmbientLight = new Vector3(0.35f);
    }

    private static Camera MakeCamera(uint mask = 0xFFFFFFFF)
    {
        // The tests place their quads around z = 0, five units in front of this camera, and the
        // blue background makes a missing quad easy to tell from a red one.
        var node = new Node("cam") { LocalPosition = new Vector3(0, 0, -5) };
        return node.AddComponent(new Camera { BackgroundColor = new Vector4(0, 0, 1, 1), CullingMask = mask });
    }

    private static bool CentreIsRed(GlTarget target, Camera camera)
    {
        camera.Render();
        target.Read();
        var p = target.Pixel(Size / 2, Size / 2);
        // Both channels are needed: red above 200 shows the quad was drawn, and blue under 50
        // rules out the camera's blue background.
        return p.R > 200 && p.B < 50;
    }

    /// <summary>
    /// Each name selects an arm of the switch in the test, except "removed", which takes the
    /// default arm; a new name without its own arm would silently test removal again.
    /// </summary>
    public static TheoryData<string> Changes => ["moved by its parent", "ancestor deactivated", "layer left the mask", "renderer disabled", "destroyed", "removed"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_the_first_frame_reaches_the_next_frame(string change)
    {
        using var target = new GlTarget(Size, Size);
        // The mask 1 << 3 = 8 lets through layer 3 alone, so moving the node to layer 5 is enough
        // to hide it.
        Camera cam = MakeCamera(mask: 1u << 3);
        var parent = new Node("parent");
        var node = new Node("quad", parent) { Layer = 3 };
        MeshRenderer r = node.AddComponent(new MeshRenderer { SharedMesh = GlRendererTests.Quad(1), SharedMaterial = new Material(null) { Color = s_Red } });
        Assert.True(CentreIsRed(target, cam));

        // Evaluating the switch already applies the change, because Swap runs it; what is stored
        // is only the way back. A destroyed node is not revived: its undo builds a new node with a
        // clone of the renderer.
        Action undo = change switch
        {
            "moved by its parent" => Swap(() => parent.LocalPosition = new Vector3(50, 0, 0), () => parent.LocalPosition = Vector3.Zero),
            "ancestor deactivated" => Swap(() => parent.ActiveSelf = false, () => parent.ActiveSelf = true),
            "layer left the mask" => Swap(() => node.Layer = 5, () => node.Layer = 3),
            "renderer disabled" => Swap(() => r.Enabled = false, () => r.Enabled = true),
            "destroyed" => Swap(node.Destroy, () => new Node("again", parent) { Layer = 3 }.AddComponent(r.CloneForInstance())),
            _ => Swap(() => node.RemoveComponent(r), () => node.AddComponent(r)),
        };
        Assert.False(CentreIsRed(target, cam));
        // Only the move leaves a renderer that is still active, enabled and in the mask but out of
        // view at x = 50, so only here must the culling counter have gone up.
        if (change == "moved by its parent")
        {
            Assert.True(target.Renderer.LastCulled >= 1);
        }
        undo();
        Assert.True(CentreIsRed(target, cam));
    }

    private static Action Swap(Action change, Action undo)
    {
        change();
        return undo;
    }

    // Instances, cells per quad side (a quad of many cells is too big to batch), draws in the run.
    public static TheoryData<int, int, int> Runs => new()
    {
        { 16, 1, 1 },    // one batch of copies
        { 300, 1, 2 },   // more than a batch holds: 256 + 44
        { 16, 40, 2 },   // 1,681 vertices: 9 copies a batch
        { 16, 60, 1 },   // 3,721 vertices: one instanced draw
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_run_of_one_mesh_and_material_draws_each_instance_where_its_node_is(int count, int cells, int runDraws)
    {
        // Copies placed by the GPU from their matrices, and copies sent in world space.
        foreach (bool onCpu in new[] { false, true })
        {
            // Forces one of the two paths; the finally block sets null again even when an
            // assertion throws, so that later tests are not held to this choice.
            GlRenderer.TransformCopiesOnCpu = onCpu;
            try
            {
                DrawRunAgainstSingles(count, cells, runDraws);
            }
            finally
            {
                GlRenderer.TransformCopiesOnCpu = null;
            }
        }
    }

    private static void DrawRunAgainstSingles(int count, int cells, int runDraws)
    {
        // Small quads on a grid, each under its own parent, one shared mesh and material (drawn as a run),
        // against the same quads each with its own material (one draw each).
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        // The grid always spans 3.6 units: 16 copies give 4 a side and a step of 0.9, 300 give 18
        // a side and a step of 0.2. Quads are half a step wide and scaled by at most 1.5, so at
        // three quarters of a step neighbours never overlap.
        float step = 3.6f / side;
        Mesh mesh = Grid(step * 0.5f, cells);
        // Each call clears the scene and uses a new target, so neither nodes nor renderer state
        // carry over from the picture before.
        byte[] Draw(bool shared, out int runs)
        {
            SceneGraph.Clear();
            using var target = new GlTarget(64, 64);
            Camera cam = MakeCamera();
            var material = new Material(null) { Color = s_Red };
            for (int i = 0; i < count; i++)
            {
                // Column i % side and row i / side are centred on the origin: with 16 copies, i =
                // 5 lands at x = y = (1 - 2) * 0.9 = -0.9. Parent offset and child scale must both
                // reach the drawn matrix.
                var parent = new Node("p" + i) { LocalPosition = new Vector3((i % side - side / 2f) * step, (i / side - side / 2f) * step, i * 0.001f) };
                var n = new Node("q", parent) { LocalScale = new Vector3(1 + i % 3 * 0.25f) };
                // A clone for each quad means no two share a material, so no run can form and the
                // instanced count must be 0.
                n.AddComponent(new MeshRenderer { SharedMesh = mesh, SharedMaterial = shared ? material : material.Clone() });
            }
            cam.Render();
            runs = target.Renderer.InstancedDraws;
            return target.Read();
        }

        byte[] run = Draw(shared: true, out int draws);
        Assert.Equal(runDraws, draws);
        byte[] single = Draw(shared: false, out draws);
        Assert.Equal(0, draws);
        Assert.Equal(single, run);
        // Two blank pictures would be equal as well, so at least one pixel has to be red.
        Assert.Contains(run.Chunk(4), p => p[0] > 200 && p[2] < 50);

        // The mesh changes after its copies were made: the run follows it.
        Vector3[] shrunk = mesh.Positions.Take(mesh.VertexCount).Select(p => p * 0.5f).ToArray();
        mesh.SetVertices(shrunk);
        Assert.Equal(Draw(shared: false, out _), Draw(shared: true, out _));
        // Without this, the comparison above could pass with both pictures still showing the old
        // mesh.
        Assert.NotEqual(single, Draw(shared: true, out _));
    }

    [Fact]
    public void Copies_kept_in_world_space_follow_every_change_of_their_run()
    {
        // One renderer over many frames: each frame drawn from copies kept or streamed on the CPU must equal
        // the frame the GPU draws from the copies' matrices.
        using var target = new GlTarget(64, 64);
        Camera cam = MakeCamera();
        Mesh mesh = Grid(0.4f, 1);
        var material = new Material(null) { Color = s_Red };
        var nodes = new List<Node>();
        for (int i = 0; i < 40; i++)
        {
            var n = new Node("q" + i) { LocalPosition = new Vector3(i % 8 * 0.45f - 1.6f, i / 8 * 0.45f - 1f, 0) };
            n.AddComponent(new MeshRenderer { SharedMesh = mesh, SharedMaterial = material });
            nodes.Add(n);
        }
        // The same renderer and target serve each call, so copies kept from earlier frames are
        // really put to use; a new target for each frame would hide a stale one.
        byte[] Frame(bool onCpu)
        {
            GlRenderer.TransformCopiesOnCpu = onCpu;
            cam.Render();
            return target.Read();
        }
        // The changes add up in this order: node 10 leaves and returns two steps later, after node
        // 20 has gone for good, so the run shrinks and grows between frames.
        var changes = new (string What, Action Change)[]
        {
            ("nothing", () => { }),
            ("a copy moved", () => nodes[3].LocalPosition += new Vector3(0.2f, 0.1f, 0)),
            ("the mesh changed", () => mesh.SetVertices(mesh.Positions.Take(mesh.VertexCount).Select(p => p * 0.6f).ToArray())),
            ("a copy left the run", () => nodes[10].ActiveSelf = false),
            ("a copy destroyed", () => nodes[20].Destroy()),
            ("a copy came back", () => nodes[10].ActiveSelf = true),
            ("the camera moved", () => cam.Node.LocalPosition += new Vector3(0.3f, 0, 0)),
        };
        try
        {
            byte[]? last = null;
            foreach (var (what, change) in changes)
            {
                change();
                // The first pass draws right after the change, the second with nothing changed
                // since, so both refreshing the copies and reusing them are compared.
                for (int repeat = 0; repeat < 2; repeat++)
                {
                    byte[] kept = Frame(onCpu: true), gpu = Frame(onCpu: false);
                    Assert.True(gpu.AsSpan().SequenceEqual(kept), $"{what}, frame {repeat}");
                    // A change must show in its first frame, or the comparison above would prove
                    // nothing. The "nothing" entry, the repeat and the very first frame, which has
                    // no predecessor, are exempt.
                    Assert.True(what == "nothing" || repeat > 0 || last == null || !last.AsSpan().SequenceEqual(kept), $"{what} changed nothing");
                    last = kept;
                }
            }
        }
        finally
        {
            GlRenderer.TransformCopiesOnCpu = null;
        }
    }

    /// <summary>A square of <paramref name="cells"/>² cells facing the camera, <paramref name="size"/> across.</summary>
    private static Mesh Grid(float size, int cells)
    {
        // A side of n cells has n + 1 vertices: 40 cells give 41² = 1,681 and 60 give 61² = 3,721,
        // the counts the expected draws in Runs rest on.
        int n = cells + 1;
        var positions = new Vector3[n * n];
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                // The cast keeps the division from truncating; x = 0 maps to -size / 2 and x =
                // cells to +size / 2, so the mesh is centred on its node.
                positions[y * n + x] = new Vector3((x / (float)cells - 0.5f) * size, (y / (float)cells - 0.5f) * size, 0);
            }
        }
        var indices = new List<uint>();
        for (int y = 0; y < cells; y++)
        {
            for (int x = 0; x < cells; x++)
            {
                // Corners of one cell in row-major order: with a single cell a, b, c, d are 0, 1,
                // 2, 3, and the triangles are 0 1 3 and 0 3 2.
                uint a = (uint)(y * n + x), b = a + 1, c = a + (uint)n, d = c + 1;
                // Wound as GlRendererTests.Quad is.
                indices.AddRange([a, b, d, a, d, c]);
            }
        }
        var mesh = new Mesh();
        mesh.SetVertices(positions);
        mesh.SetTriangles(indices.ToArray());
        return mesh;
    }

    [Fact]
    public void The_frame_is_cleared_once_even_when_its_first_camera_clears_only_depth_or_nothing()
    {
        using var target = new GlTarget(Size, Size);
        Camera cam = MakeCamera();
        cam.BackgroundColor = s_Red;
        // There is no mesh here, so the red is the background itself. It stays in the target,
        // where a frame that skips its clear would show it.
        cam.Render();
        Assert.True(CentreIsRed(target, cam));

        foreach (CameraClearFlags flags in new[] { CameraClearFlags.DepthOnly, CameraClearFlags.Nothing })
        {
            target.Renderer.BeginFrame(Size, Size);
            cam.BackgroundColor = s_Red;
            cam.ClearFlags = flags;
            cam.Render();
            target.Renderer.EndFrame();
            target.Read();
            // Black rules out two mistakes at once: red left from the frame before, and the
            // camera's red background used although its flags ask for no colour clear.
            Assert.Equal((0, 0, 0), (target.Pixel(1, 1).R, target.Pixel(1, 1).G, target.Pixel(1, 1).B));
            // Paints the target red again, so the next flag, and the empty frame after the loop,
            // also start from a picture that must be cleared.
            cam.ClearFlags = CameraClearFlags.ColorAndDepth;
            cam.Render();
        }

        // A frame nobody draws into is black too.
        target.Renderer.BeginFrame(Size, Size);
        target.Renderer.EndFrame();
        Assert.Equal(0, target.Read()[0]);
    }

    [Fact]
    public void The_scene_is_lit_by_the_first_active_directional_light_in_scene_order()
    {
        var first = new Node("first");
        var second = new Node("second");
        Light point = new Node("point", first).AddComponent(new Light { Type = LightType.Point });
        Light late = new Node("late", second).AddComponent(new Light());
        // Made after "late" but placed under the earlier root, so it wins only if scene order
        // decides and not creation order; the point light before it is passed over for its type.
        Light early = new Node("early", first).AddComponent(new Light());
        Assert.Same(early, RenderRegistry.FirstDirectionalLight());

        // Switches "early" off through its ancestor, while the next step disables a component
        // directly; both have to take a light out of the search.
        first.ActiveSelf = false;
        Assert.Same(late, RenderRegistry.FirstDirectionalLight());
        late.Enabled = false;
        Assert.Null(RenderRegistry.FirstDirectionalLight());
        Assert.NotNull(point);
    }

    [Theory]
    [InlineData("uniform mat4 cr_Model, cr_View;", true)]
    [InlineData("uniform mat4 cr_View, cr_Model;", true)]
    [InlineData("uniform mat4 cr_Model;", true)]
    [InlineData("uniform mat4 cr_View;", false)]
    [InlineData("uniform mat4 cr_Model;\nuniform mat4 cr_Model;", false)]
    [InlineData("uniform mat4 cr_Models;", false)]
    public void Instanced_vertex_source_reads_the_model_matrix_per_instance(string declaration, bool instanced)
    {
        // The body uses cr_Model in each case, so the declaration alone decides: it must name
        // cr_Model exactly once, alone or in a list, and a longer name does not count.
        string vertex = "#version 330 core\n" + declaration + "\nin vec3 aPos;\nvoid main() { gl_Position = cr_Model * vec4(aPos, 1.0); }\n";
        string? result = InstancedSource.Vertex(vertex, "#version 330 core\nvoid main() {}\n");
        Assert.Equal(instanced, result != null);
        if (result != null)
        {
            Assert.DoesNotContain("uniform mat4 cr_Model", result);
            Assert.Contains("layout(location = 8) in mat4 cr_InstanceModel;", result);
            Assert.StartsWith("#version 330 core\n", result);
            // It must build and link.
            using var target = new GlTarget(4, 4);
            using var p = new GlProgram(GlContext.Get(), result, "#version 330 core\nout vec4 o;\nvoid main() { o = vec4(1.0); }\n", "test");
            Assert.NotEqual(0u, p.Program);
        }
        // A fragment stage that declares cr_Model rules instancing out, even for the vertex
        // sources accepted above.
        Assert.Null(InstancedSource.Vertex(vertex, "#version 330 core\nuniform mat4 cr_Model;\nvoid main() {}\n"));
    }
}
