/*
 * Checks how PrefabManager classifies assets by name, builds its root nodes, reads the dependency
 * manifest and shares one entry between requests for the same name. Tests place archives with Put,
 * call Initialize from the base fixture, and then inspect the static state of PrefabManager and
 * SceneGraph. Because that state is static, counts and references are compared with snapshots
 * taken earlier in the same test.
 */
using Cradle.Engine.Archives;
using Cradle.Engine.Gltf;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Host;
using Xunit;

namespace Cradle.Tests.Assets;

public unsafe class CatalogueTests : AssetHostFixture
{
    /// <summary>
    /// The cases pin down precedence as well as spelling. A "prefab" start beats the ending, so
    /// "prefab_wall.tex" is a Prefab. Endings match without a dot, as in "char/walkanim". Matching
    /// is case-sensitive, so ".TEX" and "Prefab/" fall through to Depend, as does the empty name.
    /// </summary>
    [Theory]
    [InlineData("prefab/hero", PrefabType.Prefab)]
    [InlineData("prefabskin", PrefabType.Prefab)]
    [InlineData("prefab_wall.tex", PrefabType.Prefab)]
    [InlineData("sfx/hit.audio", PrefabType.Audio)]
    [InlineData("audio", PrefabType.Audio)]
    [InlineData("skeletonaudio", PrefabType.Audio)]
    [InlineData("char/man.skeleton", PrefabType.Prefab)]
    [InlineData("char/walkanim", PrefabType.Anim)]
    [InlineData("char/man_body.skin", PrefabType.SkinMesh)]
    [InlineData("ui/icon.tex", PrefabType.Texture)]
    [InlineData("ui/icon.TEX", PrefabType.Depend)]
    [InlineData("texture/shaderpackage.shader", PrefabType.Depend)]
    [InlineData("Prefab/hero", PrefabType.Depend)]
    [InlineData("", PrefabType.Depend)]
    public void Kind_by_name(string name, PrefabType kind) => Assert.Equal(kind, PrefabManager.GetAssetType(name));

    [Fact]
    public void Initialize_makes_roots_loads_manifest_and_shader_package()
    {
        // The archives must exist before Initialize, which is expected to load both the manifest
        // and the shader package.
        Put("game", Fixtures.ManifestArchive("""{"prefab/hero": ["common/base"]}"""));
        Put(PrefabManager.ShaderPackage, Fixtures.Archive((AssetKind.Shader, "Test/Unlit", ".glsl", System.Text.Encoding.UTF8.GetBytes(Fixtures.ShaderSource))));
        Initialize();

        // The comparison covers order as well as names, so reordering the roots fails here.
        Assert.Equal(["prefab_prefab", "prefab_skinmesh", "prefab_anim", "prefab_audio", "prefab_texture", "prefab_depend"], PrefabManager.m_Root.Select(n => n.Name));
        Assert.Equal(["common/base"], PrefabManager.m_Depend!.GetAllDependencies("prefab/hero"));
        PrefabAsset package = PrefabManager.GetAsset(PrefabManager.ShaderPackage)!;
        Assert.NotNull(package.m_AllAssets);
        Assert.Single(package.m_ListObject);
        Assert.NotNull(ShaderRegistry.Find("Test/Unlit"));
        // The shader package has an instance, so releasing unused assets leaves it loaded.
        PrefabManager.ClearPreload(0);
        Assert.Same(package, PrefabManager.GetAsset(PrefabManager.ShaderPackage));
    }

    [Fact]
    public void Repeated_set_path_makes_nothing_new_and_keeps_the_catalogue()
    {
        Put("game", Fixtures.ManifestArchive("""{"prefab/hero": ["common/base"]}"""));
        Put("prefab/hero", Model());
        Initialize();
        // The loaded prefab is the witness that repeated SetPath calls do not drop live assets;
        // its handle must still report complete afterwards.
        ulong h = AssetAdapter.PrefabCreate("prefab/hero");
        Pump();
        // Copies the list, so the later comparison is with the nodes of this moment and not with
        // the live collection itself.
        Node[] roots = [.. PrefabManager.m_Root];
        int nodes = SceneGraph.NodeCount;
        PrefabAsset package = PrefabManager.GetAsset(PrefabManager.ShaderPackage)!;

        // With 200 repeats, even one node leaked per call would show clearly in the node count.
        for (int i = 0; i < 200; i++)
        {
            RenderManager.SetPath(DataDir + "/");
        }
        Assert.Equal(nodes, SceneGraph.NodeCount);
        Assert.Equal(roots, PrefabManager.m_Root);
        Assert.Single(package.m_ListObject);
        Assert.Equal(1, AssetAdapter.PrefabComplete(&h));
        Assert.Equal(["common/base"], PrefabManager.m_Depend!.GetAllDependencies("prefab/hero"));

        // Another directory brings its own manifest; the old one's archive is unloaded.
        string other = Path.Combine(DataDir, "other");
        // This directory holds nothing but a manifest, so the changed dependency can only have
        // come from the new path.
        Directory.CreateDirectory(other);
        File.WriteAllBytes(Path.Combine(other, "game"), Fixtures.ManifestArchive("""{"prefab/hero": ["common/other"]}"""));
        RenderManager.SetPath(other + "/");
        Assert.Equal(["common/other"], PrefabManager.m_Depend!.GetAllDependencies("prefab/hero"));
        Assert.Equal(nodes, SceneGraph.NodeCount);
    }

    [Fact]
    public void Load_asset_finds_by_exact_name_and_starts_one_load()
    {
        Initialize();
        // No archive was placed for these names, so a load attempt shows up as a FixFileError call
        // on the module.
        PrefabAsset a = PrefabManager.LoadAsset("prefab/hero", false);
        Assert.Same(a, PrefabManager.LoadAsset("prefab/hero", true));
        Assert.NotSame(a, PrefabManager.LoadAsset("prefab/Hero", false));
        // Three requests but two distinct names: the second request for "prefab/hero" reuses the
        // entry and starts no further load, whatever its flag.
        Assert.Equal(2, Module.Calls.Count(c => c.StartsWith("FixFileError", StringComparison.Ordinal)));
        Assert.Null(PrefabManager.GetAsset("prefab/never"));
        Assert.Null(PrefabManager.GetAsset(""));
        // Still two, which also shows that GetAsset only looks up and adds no entry for
        // "prefab/never" or the empty name.
        Assert.Equal(2, PrefabManager.m_Asset[(int)PrefabType.Prefab].Count);
    }

    [Fact]
    public void Skeleton_anim_and_audio_load_immediately_even_when_asked_for_background()
    {
        Put("char/man.skeleton", Model());
        Put("char/walkanim", Clip());
        Put("sfx/beep.audio", Fixtures.Archive((AssetKind.Audio, "beep", ".wav", Fixtures.Wav(8000, 1, new short[8]))));
        Put("ui/icon.tex", Fixtures.TextureArchive());
        Initialize();

        // False asks for a background load, yet the objects must be present on return, with no
        // Pump in between.
        Assert.NotNull(PrefabManager.LoadAsset("char/man.skeleton", false).m_AllAssets);
        Assert.NotNull(PrefabManager.LoadAsset("char/walkanim", false).m_AllAssets);
        Assert.NotNull(PrefabManager.LoadAsset("sfx/beep.audio", false).m_AllAssets);
        // The texture is the contrast case: it honours the flag, so it is still loading and is the
        // sole entry in the update list.
        PrefabAsset tex = PrefabManager.LoadAsset("ui/icon.tex", false);
        Assert.Null(tex.m_AllAssets);
        Assert.Equal(LoadingState.Loading, tex.m_State);
        Assert.Equal([tex], PrefabManager.m_Update);
    }
}
