/*
 * Checks what survives when glTF content becomes engine objects: transforms above a mesh, morph
 * targets, texture samplers and the extra materials of a skin. Input is either a small document
 * put together by GltfBuilder and wrapped by Fixtures.Archive, or a sample model run through the
 * real Packer; both end in Open, which loads the archive's assets. Node templates are then usually
 * instanced through Place and skins bound to a skeleton, so the assertions see what a renderer
 * would use. Opened archives and packed files belong to the test instance and are released in
 * Cleanup.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Cradle.Engine.Animation;
using Cradle.Engine.Archives;
using Cradle.Engine.Gltf;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Host;
using Cradle.Pack;
using Cradle.Tests.Support;
using static Cradle.Tests.Scene.SceneFixture;

namespace Cradle.Tests.Assets;

/// <summary>What the glTF reader keeps of real exports: root transforms, morph targets, multi-material skins.</summary>
public sealed class GltfImportTests : HostTest
{
    private static readonly string s_Samples = Path.Combine(Repo.Root, "tests", "Cradle.Tests", "Fixtures", "gltf-samples");
    /// <summary>
    /// Process id plus a fresh GUID keeps test runs and test instances from sharing, or deleting,
    /// one another's packed files.
    /// </summary>
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), $"cradle-import-{Environment.ProcessId}-{Guid.NewGuid():N}");
    /// <summary>
    /// Holds what Open has loaded, so that Cleanup can unload it whether the test passed or not.
    /// </summary>
    private readonly List<AssetArchive> m_Opened = [];

    public GltfImportTests()
    {
        PrefabRoots();
        Directory.CreateDirectory(m_Dir);
    }

    protected override void Cleanup()
    {
        m_Opened.ForEach(a => a.Unload());
        Directory.Delete(m_Dir, recursive: true);
    }

    /// <summary>
    /// A null from FromBytes becomes a test failure naming the archive, instead of a null reference
    /// later on. The archive is registered before its assets are loaded, so Cleanup unloads it even
    /// if loading throws.
    /// </summary>
    private object[] Open(byte[] archive, string name)
    {
        AssetArchive a = AssetArchive.FromBytes(archive, name) ?? throw new Xunit.Sdk.XunitException($"{name} failed");
        m_Opened.Add(a);
        return a.LoadAllAssets();
    }

    /// <summary>
    /// Packs one source file and loads the result from bytes. An archiveName such as "prefab/cube"
    /// puts the output in a subfolder of m_Dir; the constructor makes just m_Dir, so that subfolder
    /// is left to the packer.
    /// </summary>
    private object[] Pack(string archiveName, string input)
    {
        string path = Path.Combine(m_Dir, archiveName);
        Packer.Pack(path, [input]);
        return Open(File.ReadAllBytes(path), archiveName);
    }

    // A model placed by the module: the instance's own transform, as PrefabCreate and the setters leave it.
    private static Node Place(Node template, PrefabType type = PrefabType.Prefab, Vector3? at = null)
    {
        ObjectMesh mesh = Mesh(Asset("prefab/model", type, template));
        // The position is recorded before Create, so this exercises a transform set while no scene
        // node exists yet. Without a position the instance keeps its default transform.
        if (at is Vector3 p)
        {
            mesh.SetPosition(p);
        }
        mesh.Create();
        return mesh.m_SceneNode!;
    }

    /// <summary>
    /// System.Numerics multiplies row vectors, so the first row of the matrix is where the unit x
    /// axis lands and its length is the scale along x. One axis is enough because the roots tested
    /// here scale uniformly.
    /// </summary>
    private static float WorldScale(Node n) => new Vector3(n.WorldMatrix.M11, n.WorldMatrix.M12, n.WorldMatrix.M13).Length();

    [Fact]
    public void A_root_that_turns_and_scales_the_model_keeps_that_under_the_module_transform()
    {
        var b = new GltfBuilder();
        // Z-up export in centimetres: the root turns -90° about x and scales by 0.01.
        Quaternion zUp = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        // The child is built first because the parent refers to it by the node index that b.Node
        // returns.
        int body = b.Node(new JsonObject { ["name"] = "Body", ["mesh"] = b.Mesh(b.Quad(null)), ["translation"] = new JsonArray(0, 0, 100) });
        b.Root(b.Node(new JsonObject
        {
            ["name"] = "Root", ["children"] = new JsonArray(body),
            ["rotation"] = new JsonArray(zUp.X, zUp.Y, zUp.Z, zUp.W), ["scale"] = new JsonArray(0.01, 0.01, 0.01),
        }));
        var template = Assert.IsType<Node>(Open(Fixtures.Archive((AssetKind.NodeTemplate, "m", ".gltf", b.Bytes())), "m")[0]);

        Node model = Place(template, at: new Vector3(5, 0, 0));
        Node bodyNode = Static.Find(model, "Body")!;
        // 100 cm up the file's z is 1 unit up the engine's y, beside where the module put the model.
        Assert.True(Vector3.Distance(new Vector3(5, 1, 0), bodyNode.WorldPosition) < 1e-4f, $"{bodyNode.WorldPosition}");
        // Body has no scale of its own, so 0.01 can come from nowhere but the file's root. The 5
        // in the world position above shows that this scale does not shrink the module's offset,
        // which would otherwise become 0.05.
        Assert.Equal(0.01f, WorldScale(bodyNode), 5);
        Assert.Equal(new Vector3(5, 0, 0), model.LocalPosition);
    }

    [Fact]
    public void A_skeleton_whose_root_scales_it_skins_at_that_scale()
    {
        var b = new GltfBuilder();
        int bone = b.Node(new JsonObject { ["name"] = "Bone" });
        // Sixteen joint and weight values make four influences for each of the quad's four
        // vertices. The full weight sits on joint 0, so one bone moves the whole quad.
        var skinned = b.Quad(null);
        ((JsonObject)skinned["attributes"]!)["JOINTS_0"] = b.UShorts([0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], "VEC4");
        ((JsonObject)skinned["attributes"]!)["WEIGHTS_0"] = b.Floats([1, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0], "VEC4");
        int skin = b.Skin([bone], [Matrix4x4.Identity]);
        int body = b.Node(new JsonObject { ["name"] = "Body", ["mesh"] = b.Mesh(skinned), ["skin"] = skin });
        b.Root(b.Node(new JsonObject { ["name"] = "Armature", ["children"] = new JsonArray(bone, body), ["scale"] = new JsonArray(2, 2, 2) }));
        byte[] gltf = b.Bytes();
        // The same bytes are read twice under different kinds: as a node template they give the
        // skeleton's hierarchy, as a skin mesh they give the record with geometry and weights.
        var template = Assert.IsType<Node>(Open(Fixtures.Archive((AssetKind.NodeTemplate, "s", ".gltf", gltf)), "hero.skeleton")[0]);
        var record = Assert.IsType<SkinMesh>(Open(Fixtures.Archive((AssetKind.SkinMesh, "b", ".gltf", gltf)), "hero.skin")[0]);

        ObjectMesh skeleton = Mesh(Asset("chars/hero.skeleton", PrefabType.Prefab, template));
        skeleton.Create();
        var skinObject = new ObjectSkin { m_Asset = Asset("chars/hero_body.skin", PrefabType.SkinMesh, record) };
        skinObject.Create();
        skinObject.SetSkeleton(skeleton);

        var renderer = skinObject.m_RenderObject!.GetComponent<SkinnedMeshRenderer>()!;
        // One matrix is enough because the skin lists a single joint. Its inverse bind matrix is
        // the identity, so the Armature's scale of 2 reaches the vertices undiminished: corner (1,
        // 1, 0) must come out at (2, 2, 0).
        var palette = new Matrix4x4[1];
        Skinning.ComputePalette(renderer, palette);
        Vector3 corner = Skinning.SkinPosition(record.m_Mesh.Positions[2], record.m_Mesh.BoneIndices![2], record.m_Mesh.BoneWeights![2], palette);
        Assert.True(Vector3.Distance(new Vector3(2, 2, 0), corner) < 1e-4f, $"{corner}");
    }

    [Fact]
    public void Exported_roots_with_a_transform_keep_it_in_the_public_samples()
    {
        // The morph cube's root scales by 100 and turns; the textured box's root is a Z-up matrix.
        var cube = Assert.IsType<Node>(Assert.Single(Pack("prefab/cube", Path.Combine(s_Samples, "AnimatedMorphCube", "AnimatedMorphCube.gltf"))));
        Node placed = Place(cube);
        // The mesh may sit some levels below the placed node, so the whole subtree is searched for
        // the first renderer.
        MeshRenderer r = Subtree(placed).Select(n => n.GetComponent<MeshRenderer>()).First(m => m != null)!;
        Assert.Equal(100f, WorldScale(r.Node), 2);

        var box = Assert.IsType<Node>(Assert.Single(Pack("prefab/box", Path.Combine(s_Samples, "BoxTextured", "BoxTextured.gltf"))));
        // The template is inspected directly, without placing it. The file's root is the single
        // child of the template's node, so its turn is read there.
        Node boxRoot = Assert.Single(box.Children);
        Assert.NotEqual(Quaternion.Identity, boxRoot.LocalRotation);
        // Its sampler: mirrored repeat across, clamped down, NEAREST_MIPMAP_LINEAR.
        Texture2D logo = Subtree(box).Select(n => n.GetComponent<MeshRenderer>()).First(m => m != null)!.SharedMaterial!.MainTex!;
        Assert.Equal(new TextureSampler(TextureWrap.MirroredRepeat, TextureWrap.Clamp, TextureFilter.Linear, TextureFilter.Nearest, true, TextureFilter.Linear), logo.Sampler);
    }

    [Fact]
    public void Morph_targets_follow_the_weights_animation()
    {
        var cube = Assert.IsType<Node>(Assert.Single(Pack("prefab/cube", Path.Combine(s_Samples, "AnimatedMorphCube", "AnimatedMorphCube.gltf"))));
        Node placed = Place(cube);
        MeshRenderer r = Subtree(placed).Select(n => n.GetComponent<MeshRenderer>()).First(m => m != null)!;
        Assert.Equal(2, r.SharedMesh!.MorphTargets!.Length);
        // Before the animation runs no weight is in effect, and the shared mesh itself is drawn
        // rather than a blended copy.
        Assert.Same(r.SharedMesh, r.MeshToDraw());

        var anim = placed.GetComponent<AnimationComponent>()!;
        Assert.Contains(anim.Clip!.Curves, c => c.Property == AnimatedProperty.Weights);
        anim.Play();
        // Advance moves the clip's time and Sample then writes the curves' values to the renderer,
        // so the weights are read after both. A quarter of the way in, at least one weight has
        // risen above 0.01.
        anim.Advance(anim.Clip.Length * 0.25f);
        anim.Sample();
        Assert.Contains(r.MorphWeights!, w => w > 0.01f);
        Mesh drawn = r.MeshToDraw()!;
        // The blend goes into a separate mesh. The shared one stays unchanged and serves as the
        // baseline for the offsets measured below.
        Assert.NotSame(r.SharedMesh, drawn);
        float moved = 0;
        for (int i = 0; i < drawn.VertexCount; i++)
        {
            moved = MathF.Max(moved, Vector3.Distance(drawn.Positions[i], r.SharedMesh.Positions[i]));
        }
        // The largest offset is tested, since a morph target need not move every vertex.
        Assert.True(moved > 0.001f, $"largest offset {moved}");
    }

    [Fact]
    public void Morph_blend_is_the_base_plus_each_weighted_offset()
    {
        var b = new GltfBuilder();
        var quad = b.Quad(null);
        // Each target gives all four vertices the same offset, (2, 0, 0) for the first and (0, 1,
        // 0) for the second, so the blended result can be worked out by hand.
        quad["targets"] = new JsonArray(
            new JsonObject { ["POSITION"] = b.Floats([2, 0, 0, 2, 0, 0, 2, 0, 0, 2, 0, 0], "VEC3", bounds: true) },
            new JsonObject { ["POSITION"] = b.Floats([0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 1, 0], "VEC3", bounds: true) });
        int mesh = b.Mesh(quad);
        int node = b.Node(new JsonObject { ["name"] = "q", ["mesh"] = mesh, ["weights"] = new JsonArray(0.5, 0) });
        b.Root(node);
        var template = Assert.IsType<Node>(Open(Fixtures.Archive((AssetKind.NodeTemplate, "m", ".gltf", b.Bytes())), "m")[0]);
        MeshRenderer r = template.GetComponent<MeshRenderer>()!;
        Assert.Equal([0.5f, 0f], r.MorphWeights!);
        // Vertex 0 starts at (-1, -1, 0). Weight 0.5 on the first target adds 0.5 * 2 = 1 to x,
        // and weight 0 on the second leaves y at -1.
        Assert.Equal(new Vector3(-1 + 1, -1, 0), r.MeshToDraw()!.Positions[0]);
        // The weights are edited in place, and the next MeshToDraw must notice. A weight above 1
        // is not clamped: y becomes -1 + 2 * 1 = 1 while x stays 0.
        r.MorphWeights![1] = 2;
        Assert.Equal(new Vector3(0, 1, 0), r.MeshToDraw()!.Positions[0]);
        // With both weights back at zero the blended copy is dropped in favour of the shared mesh.
        r.MorphWeights[0] = r.MorphWeights[1] = 0;
        Assert.Same(r.SharedMesh, r.MeshToDraw());
    }

    [Fact]
    public void A_skin_takes_every_primitive_of_its_mesh()
    {
        var b = new GltfBuilder();
        int bone = b.Node(new JsonObject { ["name"] = "Bone" });
        int cloth = b.Material((JsonObject)JsonNode.Parse("""{"name":"Cloth"}""")!);
        int skinMat = b.Material((JsonObject)JsonNode.Parse("""{"name":"Skin"}""")!);
        // Builds one primitive per material, with its four vertices fully bound to joint 0. Two of
        // them in one mesh make a skin with two materials.
        JsonObject Part(int material)
        {
            var p = b.Quad(material);
            ((JsonObject)p["attributes"]!)["JOINTS_0"] = b.UShorts(new ushort[16], "VEC4");
            ((JsonObject)p["attributes"]!)["WEIGHTS_0"] = b.Floats([1, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0], "VEC4");
            return p;
        }
        int body = b.Node(new JsonObject { ["name"] = "Body", ["mesh"] = b.Mesh(Part(cloth), Part(skinMat)), ["skin"] = b.Skin([bone], [Matrix4x4.Identity]) });
        b.Root(b.Node(new JsonObject { ["name"] = "Armature", ["children"] = new JsonArray(bone, body) }));
        var record = Assert.IsType<SkinMesh>(Open(Fixtures.Archive((AssetKind.SkinMesh, "b", ".gltf", b.Bytes())), "b.skin")[0]);
        // The first primitive becomes the record's own mesh and material; those after it go to
        // m_Part, in this case one.
        Assert.Equal("Cloth", record.m_Material.Name);
        Assert.Equal("Skin", Assert.Single(record.m_Part).m_Material.Name);

        // The skeleton is built by hand instead of being read from the file, so its node named
        // "Bone" is what the skin's joint can be matched to.
        var skeletonRoot = new Node("skeleton") { ActiveSelf = false };
        _ = new Node("Bone", skeletonRoot);
        ObjectMesh skeleton = Mesh(Asset("chars/hero.skeleton", PrefabType.Prefab, skeletonRoot));
        // The layer is set on the skeleton alone, so the 4 found on the skin's part at the end
        // must have come across through SetSkeleton.
        skeleton.m_nLayer = 4;
        skeleton.Create();
        var skin = new ObjectSkin { m_Asset = Asset("chars/hero_body.skin", PrefabType.SkinMesh, record) };
        skin.Create();
        skin.SetSkeleton(skeleton);
        Node part = Assert.Single(skin.m_RenderObject!.Children);
        var partRenderer = part.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Same(record.m_Part[0].m_Mesh, partRenderer.SharedMesh);
        // The part must follow the instanced skeleton, so its bone is the very node below
        // m_SceneNode and not a copy or the template's node.
        Assert.Same(skeleton.m_SceneNode!.Children[0], partRenderer.Bones[0]);
        Assert.Equal(4, part.Layer);
    }

    [Fact]
    public void The_robot_sample_skin_keeps_all_its_materials()
    {
        var record = Assert.IsType<SkinMesh>(Assert.Single(Pack("char/robot.skin", Path.Combine(s_Samples, "robot.glb"))));
        // SharpGLTF reads the sample independently to give the expected count. One is subtracted
        // because the first primitive lives on the record itself: three primitives would give two
        // parts.
        var model = SharpGLTF.Schema2.ModelRoot.Load(Path.Combine(s_Samples, "robot.glb"));
        var first = model.LogicalNodes.First(n => n.Mesh != null && n.Skin != null);
        Assert.Equal(first.Mesh.Primitives.Count - 1, record.m_Part.Length);
    }
}
