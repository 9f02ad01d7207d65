/*
 * Packs small generated inputs into archives and loads them back, checking which object type an
 * input becomes, in what order objects come out and how failures are reported. File writes inputs
 * into a temporary folder, Out names archives under its "data" subfolder, and Load opens an
 * archive and records it in m_Opened. Cleanup needs that list, because it unloads the archives
 * before it deletes the folder. The tests call Packer directly, except the last, which goes
 * through CradleProcess and checks exit codes and error output.
 */
using System.Text;
using System.Text.Json.Nodes;
using Cradle.Engine.Animation;
using Cradle.Engine.Archives;
using Cradle.Engine.Audio;
using Cradle.Engine.Gltf;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Pack;
using Cradle.Tests.Assets;
using Cradle.Tests.Support;
using Xunit;

namespace Cradle.Tests.Pack;

public sealed class PackTests : HostTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives each test its own folder and
    /// fixed names such as "hero.gltf" or "deps.json" cannot collide between tests.
    /// </summary>
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), $"cradle-pack-{Environment.ProcessId}-{Guid.NewGuid():N}");

    public PackTests()
    {
        Directory.CreateDirectory(m_Dir);
    }

    protected override void Cleanup()
    {
        // Shaders stay registered while their archive is loaded.
        m_Opened.ForEach(a => a.Unload());
        Directory.Delete(m_Dir, recursive: true);
    }

    /// <summary>
    /// Returns the full path, which is also what the packer's messages are expected to start with.
    /// The method's name hides System.IO.File inside this class, so calls to the framework type
    /// have to be written with its namespace.
    /// </summary>
    private string File(string name, byte[] data)
    {
        string path = Path.Combine(m_Dir, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllBytes(path, data);
        return path;
    }

    /// <summary>
    /// Nothing in this class creates the "data" folder or the subfolders in a name, so the tests
    /// also rely on the packer creating them.
    /// </summary>
    private string Out(string name) => Path.Combine(m_Dir, "data", name);

    private readonly List<AssetArchive> m_Opened = [];

    private object[] Load(string path)
    {
        // The archive is opened under its last path segment, so "char/walkanim" opens as
        // "walkanim". A null result fails the test here rather than later in an assertion.
        AssetArchive archive = AssetArchive.Open(path, Path.GetFileName(path)) ?? throw new Xunit.Sdk.XunitException("archive failed");
        m_Opened.Add(archive);
        return archive.LoadAllAssets();
    }

    // The fixture glTF with its buffer and image moved into files beside it, as exporters write them.
    private string GltfWithExternalFiles()
    {
        var root = JsonNode.Parse(Fixtures.Gltf())!.AsObject();
        string bufferUri = (string)root["buffers"]![0]!["uri"]!;
        // The payload of a data URI starts after the first comma: "data:x;base64,AAAA" yields
        // "AAAA". The new URI is a bare file name, so the buffer has to lie in the same folder as
        // hero.gltf.
        File("hero.bin", Convert.FromBase64String(bufferUri[(bufferUri.IndexOf(',') + 1)..]));
        root["buffers"]![0]!["uri"] = "hero.bin";
        string imageUri = (string)root["images"]![0]!["uri"]!;
        File("checker.png", Convert.FromBase64String(imageUri[(imageUri.IndexOf(',') + 1)..]));
        root["images"]![0]!["uri"] = "checker.png";
        return File("hero.gltf", Encoding.UTF8.GetBytes(root.ToJsonString()));
    }

    [Fact]
    public void Model_kinds_follow_the_archive_name()
    {
        string gltf = GltfWithExternalFiles();
        // The input stays the same for all five archives, so only the archive name, or the kind
        // passed explicitly, can account for the different results. "common/things" says nothing
        // about a kind, which is why SkinMesh is given there.
        Packer.Pack(Out("prefab/hero"), [gltf]);
        Packer.Pack(Out("char/man.skeleton"), [gltf]);
        Packer.Pack(Out("char/walkanim"), [gltf]);
        Packer.Pack(Out("char/body.skin"), [gltf]);
        Packer.Pack(Out("common/things"), [gltf], AssetKind.SkinMesh);

        var hero = Assert.IsType<Node>(Assert.Single(Load(Out("prefab/hero"))));
        // A main texture can only be present if checker.png was found beside the glTF and packed
        // along with the model, since the image is no longer embedded.
        Assert.NotNull(hero.Children[0].GetComponent<MeshRenderer>()!.SharedMaterial!.MainTex);
        Assert.Equal(3, hero.Layer);
        Assert.IsType<Node>(Assert.Single(Load(Out("char/man.skeleton"))));
        Assert.Equal(2f, Assert.IsType<AnimationClip>(Assert.Single(Load(Out("char/walkanim")))).Length);
        Assert.Equal(["Hips", "Spine"], Assert.IsType<SkinMesh>(Assert.Single(Load(Out("char/body.skin")))).m_strBoneName);
        Assert.IsType<SkinMesh>(Assert.Single(Load(Out("common/things"))));
    }

    [Fact]
    public void Files_become_objects_in_input_order()
    {
        string png = File("icon.png", Fixtures.Png(2, 1, [1, 2, 3, 4, 5, 6, 7, 8]));
        string wav = File("beep.wav", Fixtures.Wav(8000, 1, [100, 200, 300]));
        string glsl = File("Unlit.glsl", Encoding.UTF8.GetBytes(Fixtures.ShaderSource));
        // This order is neither alphabetical nor the order in which the files were written, so the
        // indexes checked below can only match if the packer keeps the order of its arguments.
        Packer.Pack(Out("common/mixed"), [glsl, wav, png]);

        object[] all = Load(Out("common/mixed"));
        Assert.Equal("Unlit", Assert.IsType<Shader>(all[0]).Name);
        Assert.Equal(3, Assert.IsType<AudioClip>(all[1]).Frames);
        var tex = Assert.IsType<Texture2D>(all[2]);
        Assert.Equal((2, 1), (tex.Width, tex.Height));
        // Two pixels of four bytes make eight bytes; the first four are the left pixel, unchanged
        // by packing.
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, tex.Pixels[..4]);
        // Loading the archive is enough to register the shader, under its file name without the
        // extension.
        Assert.NotNull(ShaderRegistry.Find("Unlit"));
    }

    [Fact]
    public void Manifest_round_trips()
    {
        string deps = File("deps.json", Encoding.UTF8.GetBytes("""{"prefab/hero": ["common/a", "common/b"]}"""));
        Packer.PackManifest(Out("game"), deps);
        var manifest = Assert.IsType<DependencyManifest>(Assert.Single(Load(Out("game"))));
        Assert.Equal(["common/a", "common/b"], manifest.GetAllDependencies("prefab/hero"));
    }

    [Fact]
    public void Bad_inputs_fail_with_the_input_named()
    {
        string txt = File("notes.txt", [1]);
        // Opens with the first four bytes of the PNG signature, but the other four are zero, so
        // the file has a PNG name and beginning without being readable.
        string badPng = File("bad.png", [0x89, (byte)'P', (byte)'N', (byte)'G', 0, 0, 0, 0]);
        string wav = File("a.wav", Fixtures.Wav(8000, 1, [1]));
        string badDeps = File("deps.json", Encoding.UTF8.GetBytes("""{"a": "b"}"""));
        string missing = Path.Combine(m_Dir, "missing.png");

        Assert.Contains("unsupported file type", Assert.Throws<PackException>(() => Packer.Pack(Out("x"), [txt])).Message);
        Assert.StartsWith(badPng, Assert.Throws<PackException>(() => Packer.Pack(Out("x"), [badPng])).Message);
        Assert.Contains("no such file", Assert.Throws<PackException>(() => Packer.Pack(Out("x"), [missing])).Message);
        // A WAV is a supported input, so this failure comes from the clash with the requested
        // kind, not from the file type.
        Assert.Contains("not texture", Assert.Throws<PackException>(() => Packer.Pack(Out("x"), [wav], AssetKind.Texture)).Message);
        Assert.Contains("does not map to an array", Assert.Throws<PackException>(() => Packer.PackManifest(Out("game"), badDeps)).Message);
        // The four failed Pack calls above share this output path, so one check shows that none of
        // them left an archive behind.
        Assert.False(System.IO.File.Exists(Out("x")));
    }

    [Fact]
    public void Command_line_reports_errors_and_exit_codes()
    {
        string png = File("icon.png", Fixtures.Png(1, 1, [1, 2, 3, 4]));
        string deps = File("deps.json", Encoding.UTF8.GetBytes("""{"prefab/hero": ["common/a"]}"""));
        string gltf = File("hero.gltf", Fixtures.Gltf());

        CradleRun ok = CradleProcess.Run(["pack", Out("ui/icon.tex"), png]);
        Assert.Equal(0, ok.ExitCode);
        Assert.IsType<Texture2D>(Assert.Single(Load(Out("ui/icon.tex"))));
        // "common/clip" does not name a kind, so --as has to supply it, as the AssetKind argument
        // does in a direct call.
        Assert.Equal(0, CradleProcess.Run(["pack", "--as", "anim", Out("common/clip"), gltf]).ExitCode);
        Assert.IsType<AnimationClip>(Assert.Single(Load(Out("common/clip"))));
        Assert.Equal(0, CradleProcess.Run(["pack", "--manifest", Out("game"), deps]).ExitCode);
        Assert.IsType<DependencyManifest>(Assert.Single(Load(Out("game"))));

        CradleRun bad = CradleProcess.Run(["pack", Out("x"), Path.Combine(m_Dir, "nothing.png")]);
        // Exit code 1 means the arguments were understood but packing failed. Code 2, below, is
        // for arguments that do not form a valid command: no input, an unknown kind, or a second
        // input after --manifest.
        Assert.Equal(1, bad.ExitCode);
        Assert.Contains("nothing.png: no such file", bad.StdErr);
        Assert.Equal(2, CradleProcess.Run(["pack", Out("x")]).ExitCode);
        Assert.Equal(2, CradleProcess.Run(["pack", "--as", "movie", Out("x"), png]).ExitCode);
        Assert.Equal(2, CradleProcess.Run(["pack", "--manifest", Out("game"), deps, png]).ExitCode);
    }
}
