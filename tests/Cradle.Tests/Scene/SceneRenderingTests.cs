/*
 * Builds small scenes of nodes, renders them through a camera into a 64×64 offscreen target and
 * checks the pixels read back. Simple tests compare a pixel with a colour worked out from the
 * geometry; harder ones draw one scene along two paths (batched or alone, skinned on the CPU or
 * GPU, shadows kept or redrawn) and compare the pictures. A scene is built, then `Render` draws
 * it, then `Read` fetches the pixels that `Pixel` looks up, so a change shows only after both
 * calls. The switches on `GlRenderer`, `RenderSettings` and `MemoryBudget` are static, and the
 * tests that flip a renderer switch or the budget put it back in a `finally`.
 */
using System.Numerics;
using Cradle.Engine;
using Cradle.Engine.Animation;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Tests.Support;
using Xunit;

namespace Cradle.Tests.Scene;

/// <summary>The scene features drawn for real (offscreen GL) and read back.</summary>
public sealed class SceneRenderingTests : HostTest
{
    /// <summary>
    /// Width and height of the square target. The column and row formulas rely on it being square,
    /// and the middle of the view falls on pixel 32.
    /// </summary>
    private const int Size = 64;

    /// <summary>
    /// Ambient light of 0.2 leaves a surface with normals but no light at about 51 of 255, which
    /// the culling mask check below depends on.
    /// </summary>
    public SceneRenderingTests()
    {
        Camera.Main = null;
        Graphics.AmbientLight = new Vector3(0.2f);
    }

    /// <summary>
    /// The ambient light is static and outlives the test, so it is set to 0.35 here for whatever
    /// runs next.
    /// </summary>
    protected override void Cleanup()
    {
        Graphics.AmbientLight = new Vector3(0.35f);
    }

    /// <summary>
    /// The node is not rotated, so the camera looks along +z from 5 units before the plane z = 0;
    /// `Column` has that distance built in. The black background lets a channel near 0 mean that
    /// nothing of that colour was drawn.
    /// </summary>
    private static Camera MakeCamera()
    {
        var node = new Node("cam") { LocalPosition = new Vector3(0, 0, -5) };
        return node.AddComponent(new Camera { BackgroundColor = new Vector4(0, 0, 0, 1) });
    }

    // Pixel column of world x on the plane z = 0, seen by the test camera (60° fov, square target).
    private static int Column(float x) => (int)MathF.Round(Size / 2f + x / (MathF.Tan(MathF.PI / 6) * 5) * Size / 2f);

    /// <summary>A square in the xy plane, its front towards −z (clockwise as the camera at −z sees it).</summary>
    internal static Mesh Quad(float half, bool normals = true, bool uv2 = false)
    {
        // Without normals the tests expect a quad in its plain material colour, with no light
        // needed; with them it takes part in lighting. The second UV set is there for lightmaps.
        var m = new Mesh();
        m.SetVertices([new(-half, -half, 0), new(half, -half, 0), new(half, half, 0), new(-half, half, 0)]);
        m.SetUV([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
        if (uv2)
        {
            m.SetUV2([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
        }
        if (normals)
        {
            m.SetNormals([new(0, 0, -1), new(0, 0, -1), new(0, 0, -1), new(0, 0, -1)]);
        }
        // Corners run bottom left, bottom right, top right, top left, so 0-2-1 and 0-3-2 are both
        // clockwise from −z. Reversing them would turn the front away, which shows as soon as a
        // material is one-sided.
        m.SetTriangles([0, 2, 1, 0, 3, 2]);
        return m;
    }

    /// <summary>
    /// A new material for each object lets a test change the colour or sidedness of one without
    /// touching the others. The renderer is returned so that its flags and its node can be changed
    /// between frames.
    /// </summary>
    private static MeshRenderer Place(string name, Mesh mesh, Vector3 at, Vector4 color)
    {
        var node = new Node(name) { LocalPosition = at };
        return node.AddComponent(new MeshRenderer { SharedMesh = mesh, SharedMaterial = new Material(null) { Color = color } });
    }

    [Fact]
    public void Skinned_model_is_drawn_where_the_clip_puts_its_bone()
    {
        using var target = new GlTarget(Size, Size);
        Camera cam = MakeCamera();
        var root = new Node("skeleton");
        var bone = new Node("Bone", root);
        Mesh mesh = Quad(0.4f, normals: false);
        // `one` holds bone indices, all 0, and `full` holds the weights, all 1 on the first
        // component: the whole quad follows `Bone`.
        Vector4[] one = [new(0, 0, 0, 0), new(0, 0, 0, 0), new(0, 0, 0, 0), new(0, 0, 0, 0)];
        Vector4[] full = [new(1, 0, 0, 0), new(1, 0, 0, 0), new(1, 0, 0, 0), new(1, 0, 0, 0)];
        mesh.SetSkin(one, full, [Matrix4x4.Identity]);
        var skin = new Node("skin", root);
        skin.AddComponent(new SkinnedMeshRenderer { SharedMesh = mesh, SharedMaterial = new Material(null) { Color = new Vector4(1, 0, 0, 1) }, Bones = [bone] });
        var clip = new AnimationClip { Name = "slide", Length = 1 };
        // Both keys hold (2, 1, 0), so the pose is the same wherever in the clip it is sampled,
        // and the 0.1 second step below needs no interpolation to be predictable.
        clip.Curves.Add(new AnimationCurve { Path = "Bone", Property = AnimatedProperty.Position, Times = [0, 1], Values = [2, 1, 0, 2, 1, 0] });
        var anim = root.AddComponent<AnimationComponent>();
        anim.AddClip(clip, "slide");

        cam.Render();
        target.Read();
        // Drawn before the clip plays: the bone is still at the origin and the quad covers the
        // middle. Without this check the later one, that the middle is empty, would prove little.
        Assert.True(target.Pixel(Size / 2, Size / 2).R > 200, $"bind pose {target.Pixel(Size / 2, Size / 2)}");

        anim.Play("slide");
        anim.Advance(0.1f);
        cam.Render();
        target.Read();
        // Rows count downwards while y points up, so the column offset of x = 1 is subtracted:
        // Column(1) is 43, 11 past the middle, which gives row 21 for y = 1. Column(2) is 54.
        int row = Size / 2 - (Column(1) - Size / 2);
        Assert.True(target.Pixel(Column(2), row).R > 200, $"posed {target.Pixel(Column(2), row)}");
        Assert.True(target.Pixel(Size / 2, Size / 2).R < 10, $"left the bind pose {target.Pixel(Size / 2, Size / 2)}");
    }

    // Four quads: one on bone 0, one on bone 1 with a corner on an index past the bones (the identity), one
    // without weights (it stays with the renderer's node), one shared by both bones with weights that add up
    // to 0.6 (normalized).
    private static Mesh SkinStrip()
    {
        var mesh = new Mesh();
        var positions = new List<Vector3>();
        var indices = new List<Vector4>();
        var weights = new List<Vector4>();
        var triangles = new List<uint>();
        for (int q = 0; q < 4; q++)
        {
            uint b = (uint)positions.Count;
            foreach (var (x, y) in new[] { (0f, 0f), (0.3f, 0f), (0.3f, 0.3f), (0f, 0.3f) })
            {
                // Quads are 0.3 wide and start 0.4 apart, so they cover x = 0 to 0.3, 0.4 to 0.7,
                // 0.8 to 1.1 and 1.2 to 1.5, with gaps in between.
                positions.Add(new Vector3(q * 0.4f + x, y, 0));
                // The corner at (0.3, 0.3) of quad 1 gets index 5, though there are two bones.
                // Quad 2 gets index 2, also past them, but its weights are zero.
                indices.Add(q == 3 ? new Vector4(0, 1, 0, 0) : new Vector4(q == 1 && x > 0 && y > 0 ? 5 : q, 0, 0, 0));
                // Weights 0.2 and 0.4 sum to 0.6, so normalized they are one third and two thirds.
                // Used as they stand they would pull the last quad towards the origin.
                weights.Add(q switch { 2 => Vector4.Zero, 3 => new Vector4(0.2f, 0.4f, 0, 0), _ => new Vector4(1, 0, 0, 0) });
            }
            triangles.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
        }
        mesh.SetVertices(positions.ToArray());
        mesh.SetNormals(positions.Select(_ => new Vector3(0, 0, -1)).ToArray());
        mesh.SetTriangles(triangles.ToArray());
        // The second bind matrix undoes a bone resting at x = 0.4, where the tests put `arm`: a
        // vertex at 0.4 becomes 0 in the bone's space and the unrotated bone takes it back to 0.4.
        // Moving `arm` elsewhere shifts the quads it holds.
        mesh.SetSkin(indices.ToArray(), weights.ToArray(), [Matrix4x4.Identity, Matrix4x4.CreateTranslation(-0.4f, 0, 0)]);
        return mesh;
    }

    // A white ground behind the skins and a directional light casting soft shadows onto it.
    private static void GroundInShadowLight()
    {
        Place("ground", Quad(3), new Vector3(0, 0, 0.5f), Vector4.One);
        var lightNode = new Node("light");
        lightNode.SetLocalEulerAngles(new Vector3(20, 30, 0));
        lightNode.AddComponent(new Light { SoftShadows = true });
    }

    // Six posed characters over a lit ground with shadows; `together` shares one mesh and material.
    private static byte[] DrawSkins(Mesh shared, bool together, out int runs)
    {
        // Removes the scene of an earlier call; its characters would otherwise be drawn again and
        // counted in `runs`.
        SceneGraph.Clear();
        using var target = new GlTarget(Size, Size);
        Camera cam = MakeCamera();
        GroundInShadowLight();
        var material = new Material(null) { Color = new Vector4(1, 0, 0, 1) };
        for (int i = 0; i < 6; i++)
        {
            // Three columns and two rows by integer division: i = 4 stands at x = −0.6, y = 0.
            // Scale, hip height and arm angle all depend on i, so a batch that mixed up two
            // characters' bones would change the picture.
            var root = new Node("character") { LocalPosition = new Vector3(i % 3 - 1.6f, i / 3 - 1f, -0.5f), LocalScale = new Vector3(1 + i * 0.1f) };
            var hip = new Node("hip", root) { LocalPosition = new Vector3(0, i * 0.05f, 0) };
            var arm = new Node("arm", hip) { LocalPosition = new Vector3(0.4f, 0, 0) };
            arm.SetLocalEulerAngles(new Vector3(0, 0, i * 15));
            var skin = new Node("skin", root);
            // Drawn apart, each skin has a mesh and a material of its own, so no two can join in
            // one draw; the look is unchanged because `SkinStrip` builds equal meshes and the
            // clone keeps the colour.
            skin.AddComponent(new SkinnedMeshRenderer { SharedMesh = together ? shared : SkinStrip(), SharedMaterial = together ? material : material.Clone(), Bones = [hip, arm] });
        }
        cam.Render();
        // The count belongs to this target's renderer and must be taken before the target is
        // disposed on return.
        runs = target.Renderer.InstancedDraws;
        return target.Read();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Skins_of_one_mesh_drawn_together_look_as_drawn_one_by_one(bool onCpu)
    {
        // A static switch, so the `finally` sets it back to null even when an assertion throws;
        // otherwise the tests that follow would run on the path chosen here.
        GlRenderer.SkinOnCpu = onCpu;
        try
        {
            Mesh shared = SkinStrip();
            // One batched draw in the shadow map and one in the view, against a mesh and material each.
            byte[] batched = DrawSkins(shared, together: true, out int runs);
            Assert.Equal(2, runs);
            byte[] alone = DrawSkins(shared, together: false, out runs);
            Assert.Equal(0, runs);
            // Both pictures come from the same skinning path, so they must match byte for byte,
            // with no tolerance.
            Assert.True(alone.AsSpan().SequenceEqual(batched));
            // Two empty pictures would be equal as well; a clearly red pixel proves that the skins
            // were drawn.
            Assert.Contains(batched.Chunk(4), p => p[0] > 150 && p[1] < 50);
        }
        finally
        {
            GlRenderer.SkinOnCpu = null;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Morphed_skins_of_one_mesh_cast_their_morphed_shape(bool onCpu)
    {
        // Two skins share a mesh whose morph target lifts every vertex; each casts (and shows) its blend,
        // as when each has a mesh of its own.
        static Mesh Morphed()
        {
            Mesh mesh = SkinStrip();
            // Each vertex moves up by 0.5 at weight 1, which the renderers below ask for. A shadow
            // pass that ignored the morph would cast the strip half a unit too low.
            mesh.MorphTargets = [new MorphTarget(Enumerable.Repeat(new Vector3(0, 0.5f, 0), mesh.VertexCount).ToArray(), null)];
            return mesh;
        }
        Mesh shared = Morphed();
        byte[] Draw(bool together)
        {
            SceneGraph.Clear();
            using var target = new GlTarget(Size, Size);
            Camera cam = MakeCamera();
            GroundInShadowLight();
            var material = new Material(null) { Color = new Vector4(1, 0, 0, 1) };
            for (int i = 0; i < 2; i++)
            {
                // The characters stand 1.6 apart and a strip is 1.5 wide, so they cover x = −1.4
                // to 0.1 and 0.2 to 1.7 without overlapping.
                var root = new Node("character") { LocalPosition = new Vector3(i * 1.6f - 1.4f, -1f, -0.5f) };
                var hip = new Node("hip", root);
                var arm = new Node("arm", hip) { LocalPosition = new Vector3(0.4f, 0, 0) };
                new Node("skin", root).AddComponent(new SkinnedMeshRenderer
                {
                    SharedMesh = together ? shared : Morphed(), SharedMaterial = together ? material : material.Clone(), Bones = [hip, arm],
                    MorphWeights = [1f],
                });
            }
            cam.Render();
            return target.Read();
        }

        GlRenderer.SkinOnCpu = onCpu;
        try
        {
            // Compares whole pictures, ground included, so a wrong shadow fails the test just as a
            // wrong skin does.
            Assert.Equal(Draw(together: false), Draw(together: true));
        }
        finally
        {
            GlRenderer.SkinOnCpu = null;
        }
    }

    [Fact]
    public void Skins_skinned_on_the_cpu_look_as_skinned_on_the_gpu()
    {
        Mesh shared = SkinStrip();
        byte[] Draw(bool onCpu, bool together)
        {
            GlRenderer.SkinOnCpu = onCpu;
            try
            {
                return DrawSkins(shared, together, out _);
            }
            finally
            {
                GlRenderer.SkinOnCpu = null;
            }
        }

        // Batched and separate draws are each compared across the two skinning paths, since
        // agreement in one says nothing about the other.
        foreach (bool together in new[] { true, false })
        {
            int differing = GlTarget.Differing(Draw(onCpu: false, together), Draw(onCpu: true, together));
            // Skinning on the CPU and on the GPU may round a vertex differently and tip a pixel at
            // an edge, hence the allowance of 4 out of 4096.
            Assert.True(differing <= 4, $"{differing} pixels differ (together {together})");
        }
    }

    [Fact]
    public void Skins_skinned_on_the_cpu_are_left_out_of_view_where_their_bones_take_them_yet_still_cast()
    {
        // One skin's bone carries it out of view to the left, from where it casts onto the ground; the
        // other's mesh lies far to the right and its bone brings it into view.
        (byte[] Picture, int Culled) Draw(bool onCpu)
        {
            GlRenderer.SkinOnCpu = onCpu;
            try
            {
                SceneGraph.Clear();
                using var target = new GlTarget(Size, Size);
                Camera cam = MakeCamera();
                Place("ground", Quad(3), new Vector3(0, 0, 1), Vector4.One);
                var lightNode = new Node("light");
                // Turned by 72°, the light moves about 3.08 in x for each unit of z (the tangent
                // of 72°). The skin carried to x = −5 at z = 0 thus casts around x = −1.92 on the
                // ground at z = 1, inside the view, while the skin itself is outside it.
                lightNode.SetLocalEulerAngles(new Vector3(0, 72, 0));
                lightNode.AddComponent(new Light { SoftShadows = true });
                var material = new Material(null) { Color = new Vector4(1, 0, 0, 1) };
                // Mesh offset and bone offset add up to where the skin appears: 0 − 5 = −5, past
                // the view's edge at about −2.89, and 20 − 20 = 0, in the middle. Culling by the
                // unposed mesh would get both wrong.
                foreach ((float meshX, float boneX) in new[] { (0f, -5f), (20f, -20f) })
                {
                    Mesh mesh = Quad(0.6f);
                    // Moves the vertices and not the node, so the mesh's own extent really lies 20
                    // units to the right until the bone brings it back.
                    mesh.SetVertices(mesh.Positions.Take(4).Select(p => p + new Vector3(meshX, 0, 0)).ToArray());
                    mesh.SetSkin(new Vector4[4], Enumerable.Repeat(new Vector4(1, 0, 0, 0), 4).ToArray(), [Matrix4x4.Identity]);
                    var root = new Node("character");
                    var bone = new Node("bone", root) { LocalPosition = new Vector3(boneX, 0, 0) };
                    new Node("skin", root).AddComponent(new SkinnedMeshRenderer { SharedMesh = mesh, SharedMaterial = material, Bones = [bone] });
                }
                cam.Render();
                return (target.Read(), target.Renderer.LastCulled);
            }
            finally
            {
                GlRenderer.SkinOnCpu = null;
            }
        }

        var (gpu, gpuCulled) = Draw(onCpu: false);
        var (cpu, cpuCulled) = Draw(onCpu: true);
        // On the GPU path neither skin is counted as culled, though one ends up out of view. On
        // the CPU path exactly that one is, and the pictures must still agree because it goes on
        // casting.
        Assert.Equal((0, 1), (gpuCulled, cpuCulled));
        Assert.True(GlTarget.Differing(gpu, cpu) <= 4, $"{GlTarget.Differing(gpu, cpu)} pixels differ");
        (byte R, byte G, byte B) At(int x) => (cpu[(Size / 2 * Size + x) * 4], cpu[(Size / 2 * Size + x) * 4 + 1], cpu[(Size / 2 * Size + x) * 4 + 2]);
        // Ground pixels at x = −1.9 (the left skin's shadow) and 1.5 (lit), on the plane z = 1.
        int Ground(float x) => (int)MathF.Round(Size / 2f + x / (MathF.Tan(MathF.PI / 6) * 6) * Size / 2f);
        Assert.True(At(Size / 2).R > 100 && At(Size / 2).G < 30, $"the skin brought into view {At(Size / 2)}");
        Assert.True(At(Ground(-1.9f)).G < At(Ground(1.5f)).G - 30, $"shadow {At(Ground(-1.9f))} against lit {At(Ground(1.5f))}");
    }

    [Theory]
    [InlineData(FogMode.Linear, 0f)]
    [InlineData(FogMode.Exponential, 0.05f)]
    [InlineData(FogMode.ExponentialSquared, 0.05f)]
    public void Fog_turns_distant_surfaces_to_the_fog_colour(FogMode mode, float density)
    {
        using var target = new GlTarget(Size, Size);
        Camera cam = MakeCamera();
        // About 5.1 from the camera, nearer than the linear start of 10, so linear fog leaves it
        // pure red, while the two exponential modes tint it slightly.
        Place("near", Quad(0.5f, normals: false), new Vector3(-1, 0, 0), new Vector4(1, 0, 0, 1));
        // 50 units deep, beyond the linear end of 30. It spans x = 12 to 28 and the view reaches
        // about 28.9 there, so it covers the pixel 4 from the right edge without hiding the near
        // quad.
        Place("far", Quad(8, normals: false), new Vector3(20, 0, 45), new Vector4(1, 0, 0, 1));
        RenderSettings.Fog = true;
        RenderSettings.FogMode = mode;
        RenderSettings.FogStartDistance = 10;
        RenderSettings.FogEndDistance = 30;
        RenderSettings.FogDensity = density;
        RenderSettings.FogColor = new Vector4(0, 1, 0, 1);

        cam.Render();
        target.Read();
        var near = target.Pixel(Column(-1), Size / 2);
        var far = target.Pixel(Size - 4, Size / 2);
        // The expected blend comes from the engine's own factor at the straight distance to the
        // quad's centre: red should be f and green 1 − f of 255. The margin of 8 takes up rounding
        // and the pixel not lying exactly on the centre.
        float f = RenderSettings.FogFactor(Vector3.Distance(cam.Node.WorldPosition, new Vector3(-1, 0, 0)));
        Assert.InRange(near.R, f * 255 - 8, f * 255 + 8);
        Assert.InRange(near.G, (1 - f) * 255 - 8, (1 - f) * 255 + 8);
        Assert.True(far.G > 200 && far.R < 60, $"far {far}");

        // The same pixel must turn back to red, which shows that the green came from the fog and
        // not from the surface.
        RenderSettings.Fog = false;
        cam.Render();
        target.Read();
        Assert.True(target.Pixel(Size - 4, Size / 2).R > 240, $"fog off {target.Pixel(Size - 4, Size / 2)}");

        // An orthographic camera (the UI's) draws without fog, however far it stands.
        RenderSettings.Fog = true;
        cam.Orthographic = true;
        cam.OrthographicSize = 2;
        // 2000 units away, any of the three modes would give plain fog colour. The far plane is
        // raised to 5000 to keep the quads in range, and with a half-height of 2, column 16 looks
        // at x = −1, the near quad's centre.
        cam.Node.LocalPosition = new Vector3(0, 0, -2000);
        cam.FarClip = 5000;
        cam.Render();
        target.Read();
        Assert.True(target.Pixel(Size / 4, Size / 2).R > 240 && target.Pixel(Size / 4, Size / 2).G < 10, $"orthographic {target.Pixel(Size / 4, Size / 2)}");
    }

    [Fact]
    public void Lightmap_is_sampled_at_uv_2_scaled_and_offset()
    {
        using var target = new GlTarget(Size, Size);
        Camera cam = MakeCamera();
        MeshRenderer quad = Place("quad", Quad(1, normals: false, uv2: true), Vector3.Zero, Vector4.One);
        var lightmap = new Texture2D(4, 1, TextureFormat.Rgb24);
        // Four texels in one row, two red and then two blue, three bytes each. With equal
        // neighbours in each half, filtering at the sampled points cannot mix the colours.
        byte[] px = [255, 0, 0, 255, 0, 0, 0, 0, 255, 0, 0, 255];
        lightmap.LoadRawData(px);
        RenderSettings.Lightmaps = [new LightmapData { LightmapColor = lightmap }];
        quad.LightmapIndex = 0;

        // Scale in the first two components, offset in the last two. The quad's centre has second
        // UV 0.5, so it samples 0.5 × 0.5 + 0 = 0.25, between the two red texels.
        quad.LightmapScaleOffset = new Vector4(0.5f, 1, 0, 0);
        cam.Render();
        target.Read();
        Assert.True(target.Pixel(Size / 2, Size / 2).R > 200 && target.Pixel(Size / 2, Size / 2).B < 50, $"left half {target.Pixel(Size / 2, Size / 2)}");

        // The offset moves the same point to 0.5 × 0.5 + 0.5 = 0.75, between the two blue texels.
        quad.LightmapScaleOffset = new Vector4(0.5f, 1, 0.5f, 0);
        cam.Render();
        target.Read();
        Assert.True(target.Pixel(Size / 2, Size / 2).B > 200 && target.Pixel(Size / 2, Size / 2).R < 50, $"right half {target.Pixel(Size / 2, Size / 2)}");

        // An index outside the list draws without a lightmap.
        quad.LightmapIndex = 3;
        cam.Render();
        target.Read();
        Assert.True(target.Pixel(Size / 2, Size / 2).G > 240, $"no lightmap {target.Pixel(Size / 2, Size / 2)}");
    }

    [Fact]
    public void Lit_receiver_is_darker_in_the_casters_shadow_by_its_flags()
    {
        using var target = new GlTarget(Size, Size);
        Camera cam = MakeCamera();
        MeshRenderer ground = Place("ground", Quad(3), Vector3.Zero, Vector4.One);
        MeshRenderer caster = Place("caster", Quad(0.5f), new Vector3(0, 0, -1), new Vector4(1, 0, 0, 1));
        var lightNode = new Node("light");
        // At 45° the light moves one unit in x for each unit of z, so the caster at z = −1 shades
        // x = 0.5 to 1.5 on the ground.
        lightNode.SetLocalEulerAngles(new Vector3(0, 45, 0));
        Light light = lightNode.AddComponent(new Light { SoftShadows = true });

        // The camera sees the caster in front of the ground out to about x = 0.63, so 1.1 is in
        // the shadow yet not hidden by the caster. At −1.5 there is neither.
        int shadowX = Column(1.1f), litX = Column(-1.5f), y = Size / 2;
        // Renders afresh on each call, so the flags set just before it take effect, and leaves the
        // frame in the target for further `Pixel` reads.
        byte Shadowed()
        {
            cam.Render();
            target.Read();
            return target.Pixel(shadowX, y).G;
        }
        byte lit = 0;

        byte inShadow = Shadowed();
        // Read from the frame that `Shadowed` has just drawn, so it must follow that call. It is
        // the reference for all the comparisons below.
        lit = target.Pixel(litX, y).G;
        Assert.True(lit > 150, $"lit ground {lit}");
        Assert.True(inShadow < lit - 60, $"shadowed {inShadow} vs lit {lit}");

        // From here one switch is changed at a time and put back before the next, so a shadow that
        // vanishes can be put down to that switch alone.
        ground.ReceiveShadows = false;
        Assert.InRange(Shadowed(), lit - 5, lit + 5);
        ground.ReceiveShadows = true;
        caster.CastShadows = false;
        Assert.InRange(Shadowed(), lit - 5, lit + 5);
        caster.CastShadows = true;
        light.SoftShadows = false;
        Assert.InRange(Shadowed(), lit - 5, lit + 5);
        light.SoftShadows = true;
        // A one-sided caster casts from the side it is seen from: facing the light, or not at all.
        caster.SharedMaterial!.DoubleSided = false;
        Assert.True(Shadowed() < lit - 60, "one-sided caster facing the light");
        // Half a turn points the quad's front away from the light, so a one-sided caster should
        // leave the ground as bright as the lit spot.
        caster.Node.SetLocalEulerAngles(new Vector3(0, 180, 0));
        Assert.InRange(Shadowed(), lit - 5, lit + 5);
        caster.SharedMaterial.DoubleSided = true;
        Assert.True(Shadowed() < lit - 60, "two-sided caster turned away");
        // The light's culling mask leaves the ground unlit altogether, shadow or not.
        light.CullingMask = ~1u;
        byte ambientOnly = Shadowed();
        // White ground with only the 0.2 ambient comes to about 51, under the limit of 70, and
        // well under a shadow-free lit value.
        Assert.True(ambientOnly < 70, $"ground out of the light's mask {ambientOnly}");
    }

    [Fact]
    public void Still_casters_kept_between_frames_give_the_picture_of_casters_drawn_every_frame()
    {
        using var target = new GlTarget(Size, Size);
        Camera cam = MakeCamera();
        Place("ground", Quad(3), Vector3.Zero, Vector4.One);
        MeshRenderer still = Place("still", Quad(0.4f), new Vector3(-0.8f, 0.6f, -1), new Vector4(1, 0, 0, 1));
        MeshRenderer moving = Place("moving", Quad(0.3f), new Vector3(0, -0.6f, -1), new Vector4(0, 1, 0, 1));
        var lightNode = new Node("light");
        lightNode.SetLocalEulerAngles(new Vector3(0, 45, 0));
        lightNode.AddComponent(new Light { SoftShadows = true });
        // Draws the scene as it stands with the kept shadow map switched on or off; nothing moves
        // in between, so the two pictures are comparable.
        byte[] Frame(bool cached)
        {
            GlRenderer.CacheStaticShadows = cached;
            cam.Render();
            return target.Read();
        }
        void SameEitherWay(string when)
        {
            // Both frames come from one renderer, so a kept map also has to survive the uncached
            // frame drawn before it.
            byte[] drawn = Frame(cached: false), kept = Frame(cached: true);
            Assert.True(drawn.AsSpan().SequenceEqual(kept), when);
        }

        try
        {
            for (int i = 0; i < 12; i++)
            {
                moving.Node.LocalPosition += new Vector3(0.05f, 0, 0);
                SameEitherWay($"frame {i}");
            }
            int builds = target.Renderer.StaticShadowBuilds;
            // Twelve cached frames with one caster moving needed a single build: the moving caster
            // must not cause the still map to be made again.
            Assert.Equal(1, builds);
            // The shadow follows a still caster the frame it moves, and leaves with it.
            still.Node.LocalPosition += new Vector3(0.5f, 0, 0);
            SameEitherWay("still caster moved");
            // One-sided and turned by 180°, the caster stops casting without changing place. A
            // kept map that watched only positions would go on showing its shadow.
            still.SharedMaterial!.DoubleSided = false;
            still.Node.SetLocalEulerAngles(new Vector3(0, 180, 0));
            SameEitherWay("still caster turned its back");
            // The caster now rests again. The pictures must agree throughout, and the check after
            // the loop requires that the still map was built anew by then.
            for (int i = 0; i < 12; i++)
            {
                SameEitherWay($"still again, frame {i}");
            }
            Assert.True(target.Renderer.StaticShadowBuilds > builds);
            still.Node.Destroy();
            SameEitherWay("still caster destroyed");
        }
        finally
        {
            GlRenderer.CacheStaticShadows = true;
        }
    }

    [Fact]
    public void A_skin_the_memory_budget_has_no_room_for_is_skinned_on_the_gpu()
    {
        using var target = new GlTarget(Size, Size);
        Camera cam = MakeCamera();
        var root = new Node("character") { LocalPosition = new Vector3(-0.6f, -0.2f, 0) };
        var hip = new Node("hip", root);
        var arm = new Node("arm", hip) { LocalPosition = new Vector3(0.4f, 0, 0) };
        arm.SetLocalEulerAngles(new Vector3(0, 0, 40));
        // The renderer is kept in a variable because the test later reads from it whether CPU
        // skinning was refused.
        SkinnedMeshRenderer skin = new Node("skin", root).AddComponent(new SkinnedMeshRenderer
        {
            SharedMesh = SkinStrip(), SharedMaterial = new Material(null) { Color = new Vector4(1, 0, 0, 1) }, Bones = [hip, arm],
        });
        long limit = MemoryBudget.Limit;
        try
        {
            // The reference is drawn on the GPU first, while the budget still has its usual room.
            GlRenderer.SkinOnCpu = false;
            cam.Render();
            byte[] gpu = target.Read();
            GlRenderer.SkinOnCpu = true;
            using var log = new LogCapture();
            // With the limit equal to what is in use there is no byte left to reserve, so storage
            // for the CPU-skinned vertices is refused and the draw has to fall back.
            MemoryBudget.Limit = MemoryBudget.Used;
            cam.Render();
            byte[] refused = target.Read();
            Assert.True(skin.CpuSkinRefused);
            Assert.Contains(log.Warnings, w => w.Contains("skinned on the GPU", StringComparison.Ordinal));
            // The fallback takes the same path as the reference, so the pictures must be equal
            // without tolerance: the skin is neither missing nor half posed.
            Assert.Equal(gpu, refused);
        }
        finally
        {
            MemoryBudget.Limit = limit;
            GlRenderer.SkinOnCpu = null;
        }
    }

    [Fact]
    public void Odd_skins_skinned_on_the_cpu_draw_and_cast_as_on_the_gpu()
    {
        // A see-through skin, a cut-out one, one with more bones than the palette holds, one whose bone is
        // destroyed, one with an index past its vertices (not drawn, reported) and one posed into NaN.
        (byte[] Picture, IReadOnlyList<string> Errors) Draw(bool onCpu, bool cached)
        {
            SceneGraph.Clear();
            GlRenderer.SkinOnCpu = onCpu;
            GlRenderer.CacheStaticShadows = cached;
            using var log = new LogCapture();
            using var target = new GlTarget(Size, Size);
            Camera cam = MakeCamera();
            GroundInShadowLight();
            Place("still", Quad(0.3f), new Vector3(1.2f, 1.2f, -0.3f), new Vector4(0, 0, 1, 1));
            Material Mat(Vector4 color, AlphaMode mode) => new(null) { Color = color, AlphaMode = mode, AlphaCutoff = 0.5f };
            Mesh broken = SkinStrip();
            // A strip has 16 vertices, so index 99 points past them. The mesh must be reported and
            // skipped, not read out of bounds.
            broken.SetTriangles([0, 1, 99]);
            var kinds = new (Mesh Mesh, Material Material, int Bones)[]
            {
                (SkinStrip(), Mat(new Vector4(1, 0, 0, 0.5f), AlphaMode.Blend), 2),
                (SkinStrip(), Mat(new Vector4(0, 1, 0, 1), AlphaMode.Mask), 2),
                (SkinStrip(), Mat(new Vector4(1, 1, 0, 1), AlphaMode.Opaque), 140),
                (SkinStrip(), Mat(new Vector4(1, 0, 1, 1), AlphaMode.Opaque), 2),
                (broken, Mat(new Vector4(0, 1, 1, 1), AlphaMode.Opaque), 2),
                (SkinStrip(), Mat(new Vector4(1, 1, 1, 1), AlphaMode.Opaque), 2),
            };
            for (int i = 0; i < kinds.Length; i++)
            {
                var root = new Node("character") { LocalPosition = new Vector3(i % 3 - 1.6f, i / 3 - 1f, -0.5f) };
                var hip = new Node("hip", root);
                var arm = new Node("arm", hip) { LocalPosition = new Vector3(0.4f, 0, 0) };
                arm.SetLocalEulerAngles(new Vector3(0, 0, 20 + i * 10));
                // Only the first two entries are filled. For the skin with 140 bones the other 138
                // stay null, which makes the array long without changing the pose.
                var bones = new Node?[kinds[i].Bones];
                bones[0] = hip;
                bones[1] = arm;
                new Node("skin", root).AddComponent(new SkinnedMeshRenderer { SharedMesh = kinds[i].Mesh, SharedMaterial = kinds[i].Material, Bones = bones });
                if (i == 3)
                {
                    // Destroyed after the renderer was given its bones, so the array still refers
                    // to a node that is gone.
                    arm.Destroy();
                }
                if (i == 5)
                {
                    // `arm` is a child of `hip`, so the NaN reaches both bone matrices.
                    hip.LocalScale = new Vector3(float.NaN);
                }
            }
            byte[] picture = [];
            // Nothing moves between frames; the repeats give the still-shadow cache time to come
            // into use, and only the last picture is compared.
            for (int f = 0; f < 12; f++)
            {
                cam.Render();
                picture = target.Read();
            }
            return (picture, log.Errors);
        }

        try
        {
            // Skinned on the GPU with shadows redrawn each frame: the reference for the CPU path
            // both without and with the kept map.
            var gpu = Draw(onCpu: false, cached: false);
            Assert.Contains(gpu.Errors, e => e.Contains("index past", StringComparison.Ordinal));
            foreach (bool cached in new[] { false, true })
            {
                var cpu = Draw(onCpu: true, cached);
                Assert.Contains(cpu.Errors, e => e.Contains("index past", StringComparison.Ordinal));
                int differing = GlTarget.Differing(gpu.Picture, cpu.Picture);
                Assert.True(differing <= 4, $"{differing} pixels differ (cached {cached})");
            }
            // The scene drew: the see-through skin over the ground.
            Assert.Contains(gpu.Picture.Chunk(4), p => p[0] > 150 && p[1] > 60 && p[1] < 200 && p[2] > 60 && p[2] < 200);
        }
        finally
        {
            GlRenderer.SkinOnCpu = null;
            GlRenderer.CacheStaticShadows = true;
        }
    }

    [Fact]
    public void Moving_casters_leave_no_shadow_behind_while_the_still_map_is_kept()
    {
        // A plain quad and a skin whose bone swings move every frame over still casters; frames drawn with
        // the kept map one after another must match frames drawn from scratch.
        List<byte[]> Play(bool cached, out int builds)
        {
            // Each run starts from an empty scene with its own target, so both runs begin at the
            // same positions and the build count covers one run.
            SceneGraph.Clear();
            GlRenderer.CacheStaticShadows = cached;
            using var target = new GlTarget(Size, Size);
            Camera cam = MakeCamera();
            Place("ground", Quad(3), Vector3.Zero, Vector4.One);
            Place("still", Quad(0.4f), new Vector3(-0.8f, 0.6f, -1), new Vector4(1, 0, 0, 1));
            Place("still 2", Quad(0.2f), new Vector3(0.9f, 0.9f, -0.5f), new Vector4(1, 0, 0, 1));
            MeshRenderer moving = Place("moving", Quad(0.3f), new Vector3(-0.6f, -0.6f, -1), new Vector4(0, 1, 0, 1));
            var root = new Node("character") { LocalPosition = new Vector3(0.2f, 0, -0.7f) };
            var hip = new Node("hip", root);
            var arm = new Node("arm", hip) { LocalPosition = new Vector3(0.4f, 0, 0) };
            new Node("skin", root).AddComponent(new SkinnedMeshRenderer { SharedMesh = SkinStrip(), SharedMaterial = new Material(null), Bones = [hip, arm] });
            var lightNode = new Node("light");
            lightNode.SetLocalEulerAngles(new Vector3(0, 45, 0));
            lightNode.AddComponent(new Light { SoftShadows = true });
            var frames = new List<byte[]>();
            for (int i = 0; i < 20; i++)
            {
                // Both movers change in each frame: the quad slides, and the arm swings from 0° to
                // 171° in steps of 9°. A trace left in the kept map would add up over the 20
                // frames.
                moving.Node.LocalPosition += new Vector3(0.06f, 0.02f, 0);
                arm.SetLocalEulerAngles(new Vector3(0, 0, i * 9));
                cam.Render();
                frames.Add(target.Read());
            }
            builds = target.Renderer.StaticShadowBuilds;
            return frames;
        }

        try
        {
            foreach (bool? onCpu in new bool?[] { true, false })
            {
                GlRenderer.SkinOnCpu = onCpu;
                List<byte[]> kept = Play(cached: true, out int builds), drawn = Play(cached: false, out _);
                // One build for the whole run, so the skin, too, is treated as moving when only
                // its bone turns and its own node stays put.
                Assert.Equal(1, builds);
                // The first and last frames must differ, or the frame by frame comparison would
                // pass on a scene where nothing moved.
                Assert.False(drawn[0].AsSpan().SequenceEqual(drawn[^1]));
                for (int i = 0; i < drawn.Count; i++)
                {
                    Assert.True(drawn[i].AsSpan().SequenceEqual(kept[i]), $"frame {i}, skinned on the CPU: {onCpu}");
                }
            }
        }
        finally
        {
            GlRenderer.CacheStaticShadows = true;
            GlRenderer.SkinOnCpu = null;
        }
    }

    [Fact]
    public void Particle_billboards_are_drawn_blended_over_the_scene()
    {
        using var target = new GlTarget(Size, Size);
        Camera cam = MakeCamera();
        var fx = new Node("fx");
        var ps = fx.AddComponent<Cradle.Engine.Particles.ParticleSystem>();
        // No speed, no radius and equal minimum and maximum take chance out of it: the particle
        // sits at the node, in the middle of the view, one unit wide. With a rate of 0, only
        // `Emit` makes particles.
        ps.Main.StartSpeedMin = ps.Main.StartSpeedMax = 0;
        ps.Main.StartSizeMin = ps.Main.StartSizeMax = 1;
        ps.Main.StartColor = new Vector4(0, 1, 0, 1);
        ps.Emission.Radius = 0;
        ps.Emission.RateOverTime = 0;
        ps.Advance(0);
        ps.Emit(1);

        cam.Render();
        target.Read();
        Assert.True(target.Pixel(Size / 2, Size / 2).G > 240, $"opaque particle {target.Pixel(Size / 2, Size / 2)}");
        // The billboard reaches about 6 pixels from the middle, so a pixel near the corner must
        // still show the black background.
        Assert.Equal(0, target.Pixel(4, 4).G);

        // Halfway through its life a particle is half faded.
        ps.Main.StartLifetimeMin = ps.Main.StartLifetimeMax = 2;
        // Clears the first particle, which would otherwise be drawn along with the new one and
        // make the blend brighter. The lifetime of 2 is set before `Emit` so that the new particle
        // has it.
        ps.Stop(clear: true);
        ps.Emit(1);
        ps.Advance(1);
        cam.Render();
        target.Read();
        // One second of a two-second life leaves about half the opacity: green over black gives
        // roughly 127, in the middle of the accepted range.
        Assert.InRange(target.Pixel(Size / 2, Size / 2).G, 110, 145);
    }
}
