/*
 * Packs whole files the way a user would and checks the archives that come out. Most tests write a
 * source file into a private directory or take the robot fixture, pack it to a path from Out, open
 * the result with Load and look at the objects, the archive sizes or the warnings. Options routes
 * the packer's warnings into m_Warnings, and Load records each opened archive in m_Opened so that
 * Cleanup can unload it before the directory is deleted. Small models are built with GltfBuilder,
 * and the command line itself is run as a separate process.
 */
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Cradle.Engine.Animation;
using Cradle.Engine.Archives;
using Cradle.Engine.Gltf;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Engine.Templates;
using Cradle.Pack;
using Cradle.Tests.Assets;
using Cradle.Tests.Support;
using StbImageWriteSharp;

namespace Cradle.Tests.Pack;

/// <summary>The pack tool with files from the world: many clips, big models, extensions, 16-bit images, rounded weights.</summary>
public sealed class PackRealFilesTests : HostTest
{
    private static readonly string s_Robot = Path.Combine(Repo.Root, "tests", "Cradle.Tests", "Fixtures", "gltf-samples", "robot.glb");
    /// <summary>
    /// The process id and a new Guid give each test its own directory, since xUnit makes a new
    /// instance of the class for every test.
    /// </summary>
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), $"cradle-packreal-{Environment.ProcessId}-{Guid.NewGuid():N}");
    private readonly List<AssetArchive> m_Opened = [];
    private readonly List<string> m_Warnings = [];

    public PackRealFilesTests()
    {
        Directory.CreateDirectory(m_Dir);
    }

    protected override void Cleanup()
    {
        // Unloading comes first, so that no archive is still in use when its file is deleted.
        m_Opened.ForEach(a => a.Unload());
        Directory.Delete(m_Dir, recursive: true);
    }

    /// <summary>
    /// Only m_Dir exists at the start: the packer itself has to create 'data' and any directory
    /// within a name such as 'prefab/robot'.
    /// </summary>
    private string Out(string name) => Path.Combine(m_Dir, "data", name);

    private string Write(string name, byte[] data)
    {
        string path = Path.Combine(m_Dir, name);
        File.WriteAllBytes(path, data);
        return path;
    }

    private object[] Load(string path)
    {
        // Open signals failure with null, which is turned into a test failure naming the path.
        AssetArchive archive = AssetArchive.Open(path, Path.GetFileName(path)) ?? throw new Xunit.Sdk.XunitException($"{path} failed");
        // The archive stays open until Cleanup, so the objects returned remain usable for the rest
        // of the test.
        m_Opened.Add(archive);
        return archive.LoadAllAssets();
    }

    /// <summary>
    /// A null kind leaves the choice to the packer, which goes by the archive's name in these
    /// tests: 'body.skin' yields a skin, 'ui/height.tex' a texture.
    /// </summary>
    private PackOptions Options(AssetKind? kind = null, string? clip = null) => new(kind, clip, m_Warnings.Add);

    [Fact]
    public void Every_clip_of_a_file_packs_into_its_own_small_anim_archive()
    {
        // The trailing slash survives Path.Combine and makes this a directory to fill, with one
        // file per clip named after the clip.
        List<string> written = Packer.PackEveryClip(Out("robot/"), s_Robot, m_Warnings.Add);
        Assert.Equal(14, written.Count);
        Assert.Contains(Out("robot/Robot_Jump.anim"), written);
        foreach (string path in written)
        {
            var clip = Assert.IsType<AnimationClip>(Assert.Single(Load(path)));
            Assert.Equal(Path.GetFileNameWithoutExtension(path), clip.Name);
            // Nodes and one animation: no meshes, no textures.
            Assert.True(new FileInfo(path).Length < new FileInfo(s_Robot).Length / 8, $"{path} is {new FileInfo(path).Length} bytes");
        }

        // One archive holds one clip, so the clip is picked by name from the robot's 14. The name
        // 'jumpanim' has no dot and still gives an animation.
        Packer.Pack(Out("jumpanim"), [s_Robot], Options(clip: "Robot_Jump"));
        Assert.Equal("Robot_Jump", Assert.IsType<AnimationClip>(Assert.Single(Load(Out("jumpanim")))).Name);
        var e = Assert.Throws<PackException>(() => Packer.Pack(Out("noneanim"), [s_Robot], Options(clip: "Robot_Fly")));
        // An unknown clip is an error that also lists the clips there are, so a caller can correct
        // the name.
        Assert.Contains("no clip 'Robot_Fly'", e.Message);
        Assert.Contains("'Robot_Dance'", e.Message);
    }

    [Fact]
    public void Skeleton_skin_and_anim_archives_keep_only_what_their_kind_reads()
    {
        Packer.Pack(Out("prefab/robot"), [s_Robot]);
        Packer.Pack(Out("robot.skeleton"), [s_Robot]);
        Packer.Pack(Out("robot.skin"), [s_Robot]);
        // The prefab archive holds the whole model and is the yardstick for the two smaller kinds.
        long whole = new FileInfo(Out("prefab/robot")).Length;

        var skeleton = Assert.IsType<Node>(Assert.Single(Load(Out("robot.skeleton"))));
        Assert.DoesNotContain(Scene.SceneFixture.Subtree(skeleton), n => n.GetComponent<MeshRenderer>() != null);
        Assert.NotNull(skeleton.GetComponent<AnimationSettings>());
        Assert.True(new FileInfo(Out("robot.skeleton")).Length < whole, "the skeleton keeps nodes and clips, no meshes");

        var skin = Assert.IsType<SkinMesh>(Assert.Single(Load(Out("robot.skin"))));
        Assert.NotEmpty(skin.m_strBoneName);
        Assert.True(new FileInfo(Out("robot.skin")).Length < whole, "the skin keeps one mesh and no animation");

        var model = Assert.IsType<Node>(Assert.Single(Load(Out("prefab/robot"))));
        // The prefab does have renderers, so their absence from the skeleton comes from the
        // packing and not from the source file.
        Assert.Contains(Scene.SceneFixture.Subtree(model), n => n.GetComponent<MeshRenderer>() != null);
    }

    [Fact]
    public void List_names_the_clips_meshes_and_materials()
    {
        CradleRun run = CradleProcess.Run(["pack", "--list", s_Robot]);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("clips (14):", run.StdOut);
        Assert.Contains("  Robot_Dance  ", run.StdOut);
        Assert.Contains("meshes (14):", run.StdOut);
        Assert.Contains("skinned", run.StdOut);
        Assert.Contains("materials (", run.StdOut);
        // Listing only reads: the output directory must not even have been created.
        Assert.False(Directory.Exists(Path.Combine(m_Dir, "data")));

        // Exit code 2 marks wrong use: --list with two files, and --clip for an archive that is a
        // prefab and not an animation.
        Assert.Equal(2, CradleProcess.Run(["pack", "--list", s_Robot, s_Robot]).ExitCode);
        Assert.Equal(2, CradleProcess.Run(["pack", "--clip", "Robot_Jump", Out("prefab/robot"), s_Robot]).ExitCode);
    }

    /// <summary>
    /// The change runs before the quad goes into a mesh, so a caller can add textures and materials
    /// to the builder and set them on the quad in time.
    /// </summary>
    private static byte[] QuadModel(Action<GltfBuilder, JsonObject> change)
    {
        var b = new GltfBuilder();
        JsonObject quad = b.Quad(null);
        change(b, quad);
        b.Root(b.Node(new JsonObject { ["name"] = "quad", ["mesh"] = b.Mesh(quad) }));
        return b.Bytes();
    }

    [Fact]
    public void A_required_extension_Cradle_does_not_read_fails_in_one_line_naming_it()
    {
        var b = new GltfBuilder();
        // glTF wants a required extension listed among the used ones as well, so both lists get
        // it.
        b.ExtensionsUsed.Add("KHR_draco_mesh_compression");
        b.ExtensionsRequired.Add("KHR_draco_mesh_compression");
        b.Root(b.Node(new JsonObject { ["name"] = "quad", ["mesh"] = b.Mesh(b.Quad(null)) }));
        string file = Write("draco.gltf", b.Bytes());

        var e = Assert.Throws<PackException>(() => Packer.Pack(Out("prefab/draco"), [file]));
        Assert.Equal($"{file}: glTF 'draco.gltf' requires the extension KHR_draco_mesh_compression, which Cradle does not read", e.Message);
        // The same line from the reader for an archive made some other way.
        Assert.Null(AssetArchive.FromBytes(Fixtures.Archive((AssetKind.NodeTemplate, "draco", ".gltf", b.Bytes())), "draco"));
        // FromBytes only returns null for such an archive; Check runs into the same fault but
        // throws, which gives access to the reason.
        var reason = Assert.Throws<ArchiveException>(() => AssetArchive.Check(Fixtures.Archive((AssetKind.NodeTemplate, "draco", ".gltf", b.Bytes())), "draco"));
        Assert.Contains("requires the extension KHR_draco_mesh_compression", reason.Message);
    }

    [Fact]
    public void Dropped_features_get_one_warning_each()
    {
        var b = new GltfBuilder();
        b.ExtensionsUsed.Add("EXT_something_new");
        JsonObject points = b.Quad(null);
        // In glTF, mode 0 draws points and mode 1 draws lines; the plain quad beside them gives
        // the mesh something that can be kept.
        points["mode"] = 0;
        JsonObject lines = b.Quad(null);
        lines["mode"] = 1;
        int mesh = b.Mesh(b.Quad(null), points, lines);
        b.Root(b.Node(new JsonObject { ["name"] = "a", ["mesh"] = mesh }));
        b.Root(b.Node(new JsonObject { ["name"] = "b", ["mesh"] = mesh }));
        // The built JSON is parsed again so that a camera can be added at the top level.
        var json = JsonNode.Parse(b.Bytes())!.AsObject();
        json["cameras"] = JsonNode.Parse("""[{"type":"perspective","perspective":{"yfov":1,"znear":0.1}}]""");
        string file = Write("mixed.gltf", Encoding.UTF8.GetBytes(json.ToJsonString()));

        // The mesh hangs on two nodes and the file is given twice, so each dropped feature is met
        // several times. There must still be four warnings: extension, camera, points and lines.
        Packer.Pack(Out("prefab/mixed"), [file, file], Options());
        Assert.Equal(4, m_Warnings.Count);
        Assert.Single(m_Warnings, w => w.Contains("EXT_something_new"));
        Assert.Single(m_Warnings, w => w.Contains("camera"));
        Assert.Single(m_Warnings, w => w.Contains("point primitive"));
        Assert.Single(m_Warnings, w => w.Contains("line primitive"));
    }

    [Fact]
    public void Files_are_known_by_their_content_and_oga_is_audio()
    {
        string oga = Write("music.oga", Fixtures.Wav(8000, 1, [1, 2, 3]));
        using var jpg = new MemoryStream();
        // JPEG bytes go into a file called photo.png, and WAV bytes into music.oga above, so name
        // and content disagree on purpose.
        new ImageWriter().WriteJpg(new byte[4 * 4 * 3], 4, 4, ColorComponents.RedGreenBlue, jpg, 90);
        string photo = Write("photo.png", jpg.ToArray());
        // The second argument is the kind to fall back on; getting Audio shows that the .oga
        // ending was recognised.
        Assert.Equal(AssetKind.Audio, PackKind.ForFile("x.oga", AssetKind.NodeTemplate));

        Packer.Pack(Out("common/mixed"), [oga, photo]);
        object[] objects = Load(Out("common/mixed"));
        // Objects come back in the order of the inputs. Their entries are numbered the same way
        // and end in what the content really is: 0.wav and 1.jpg.
        Assert.IsType<Cradle.Engine.Audio.AudioClip>(objects[0]);
        Assert.IsType<Texture2D>(objects[1]);
        using var zip = System.IO.Compression.ZipFile.OpenRead(Out("common/mixed"));
        Assert.Contains(zip.Entries, e => e.FullName == "objects/0.wav");
        Assert.Contains(zip.Entries, e => e.FullName == "objects/1.jpg");
    }

    [Fact]
    public void Sixteen_bit_pngs_are_packed_with_eight_bits()
    {
        string png = Write("height.png", Fixtures.Png16(2, 1, 0, [0x1234, 0xABCD]));
        Packer.Pack(Out("ui/height.tex"), [png], Options());
        var texture = Assert.IsType<Texture2D>(Assert.Single(Load(Out("ui/height.tex"))));
        // Two pixels give two bytes: 0x1234 becomes 0x12 and 0xABCD becomes 0xAB.
        Assert.Equal(new byte[] { 0x12, 0xAB }, texture.Pixels);
        Assert.Single(m_Warnings, w => w.Contains("16 bits"));

        byte[] model = QuadModel((b, quad) =>
        {
            // The same reduction for an image inside a model: one RGBA pixel, in which 0x8000 must
            // come out as 128.
            int tex = b.Texture(Fixtures.Png16(1, 1, 6, [0xFFFF, 0x8000, 0, 0xFFFF]));
            int mat = b.Material(new JsonObject { ["pbrMetallicRoughness"] = new JsonObject { ["baseColorTexture"] = new JsonObject { ["index"] = tex } } });
            quad["material"] = mat;
        });
        Packer.Pack(Out("prefab/deep"), [Write("deep.gltf", model)], Options());
        var node = Assert.IsType<Node>(Assert.Single(Load(Out("prefab/deep"))));
        Texture2D colour = node.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTex!;
        Assert.Equal(new byte[] { 255, 128, 0, 255 }, colour.Pixels);
    }

    public static TheoryData<int, float[], bool> Weights() => new()
    {
        // component type, the weights of every vertex, packs
        { 5126, [0.6f, 0.39f, 0, 0], true },       // float, sums to 0.99
        { 5121, [150, 100, 0, 0], true },          // normalised bytes, 250/255
        { 5126, [1.2f, -0.2f, 0, 0], false },      // negative
        { 5126, [0, 0, 0, 0], false },             // nothing
    };

    [Theory]
    [MemberData(nameof(Weights))]
    public void Skin_weights_that_miss_one_are_normalised_and_broken_ones_refused(int componentType, float[] weights, bool packs)
    {
        var b = new GltfBuilder();
        int bone = b.Node(new JsonObject { ["name"] = "Bone" });
        int other = b.Node(new JsonObject { ["name"] = "Other" });
        JsonObject quad = b.Quad(null);
        var attributes = (JsonObject)quad["attributes"]!;
        // Four joint indices for each of the quad's four vertices. They count within the skin's
        // own list, so 0 is Bone and 1 is Other.
        attributes["JOINTS_0"] = b.UShorts([0, 1, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0], "VEC4");
        // Every vertex gets the same weights, which is why the warning below speaks of 4 vertices
        // and a refusal names the first, vertex 0.
        float[] all = [.. weights, .. weights, .. weights, .. weights];
        attributes["WEIGHTS_0"] = componentType == 5126 ? b.Floats(all, "VEC4") : Bytes(b, all);
        int body = b.Node(new JsonObject { ["name"] = "Body", ["mesh"] = b.Mesh(quad), ["skin"] = b.Skin([bone, other], [Matrix4x4.Identity, Matrix4x4.Identity]) });
        b.Root(b.Node(new JsonObject { ["name"] = "Armature", ["children"] = new JsonArray(bone, other, body) }));
        string file = Write("body.gltf", b.Bytes());

        if (!packs)
        {
            var e = Assert.Throws<PackException>(() => Packer.Pack(Out("body.skin"), [file], Options()));
            Assert.Contains("broken skin weights at vertex 0", e.Message);
            return;
        }
        Packer.Pack(Out("body.skin"), [file], Options());
        // One warning carries the count; there is not one for each vertex.
        Assert.Single(m_Warnings, w => w.Contains("4 vertices did not sum to 1"));
        var skin = Assert.IsType<SkinMesh>(Assert.Single(Load(Out("body.skin"))));
        Vector4 w = skin.m_Mesh.BoneWeights![0];
        // Dividing by the sum turns 0.6 and 0.39 into about 0.606 and 0.394, and the bytes 150 and
        // 100 into 0.6 and 0.4. The sum is compared to five decimals, and X must stay the larger.
        Assert.Equal(1f, w.X + w.Y + w.Z + w.W, 5);
        Assert.True(w.X > w.Y, $"{w}");
    }

    // Normalised unsigned bytes: the weights given are 0..255 steps.
    private static int Bytes(GltfBuilder b, float[] steps) => b.NormalisedBytes(steps.Select(s => (byte)s).ToArray(), "VEC4");
}
