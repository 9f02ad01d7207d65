/*
 * Loads archives through the handle-based asset calls and checks the scene that results. Each test
 * stores its archives with Put, calls Initialize, gets a handle from PrefabCreate and calls Pump
 * to complete the load. Other calls take a pointer to the handle, and GetGameDllObject turns it
 * into the managed object whose nodes are inspected. Position and click id given before the load
 * are kept until it ends, but a lightmap entry, or a skin's binding to a skeleton that loads
 * later, needs its call repeated.
 */
using System.Numerics;
using Cradle.Engine.Animation;
using Cradle.Engine.Archives;
using Cradle.Engine.Gltf;
using Cradle.Engine.Particles;
using Cradle.Engine.Physics;
using Cradle.Engine.Scene;
using Cradle.Host;
using Cradle.Tests.Assets;
using Cradle.Tests.Support;
using Xunit;

namespace Cradle.Tests.Scene;

/// <summary>Models, textures and clips from real archives, driven through the module's callbacks.</summary>
public sealed unsafe class SceneArchiveTests : AssetHostFixture
{
    private static byte[] Hero() => Fixtures.Archive((AssetKind.NodeTemplate, "hero", ".gltf", Fixtures.Gltf(extras: true)));

    [Fact]
    public void Model_settings_recorded_while_loading_apply_and_its_declared_components_come_alive()
    {
        Put("prefab/hero", Hero());
        Initialize();
        ulong hero = AssetAdapter.PrefabCreate("prefab/hero");
        // Nothing is loaded yet, so the position and click id only take effect if the object
        // remembers them until Pump has built its node.
        AssetAdapter.PrefabSetPosition(&hero, 0, 0, 10);
        AssetAdapter.PrefabSetClickID(&hero, 9);
        Assert.Equal(0, AssetAdapter.PrefabComplete(&hero));

        Pump();

        Assert.Equal(1, AssetAdapter.PrefabComplete(&hero));
        var mesh = (ObjectMesh)AssetAdapter.GetGameDllObject(&hero)!;
        Node root = mesh.m_SceneNode!;
        Assert.Equal(new Vector3(0, 0, 10), root.LocalPosition);
        Assert.NotNull(root.GetComponent<AnimationComponent>()!.GetClip("Walk"));
        Assert.Equal(new Vector3(1, 2, 3), Static.Find(root, "Body")!.GetComponent<BoxCollider>()!.Size);
        Assert.Equal(20f, Static.Find(root, "Spine")!.GetComponent<ParticleSystem>()!.Emission.RateOverTime);
        Assert.Equal(9, StaticScene.SceneIntersect(0.5f, 0.5f, 0, 0, 0, 1, -1, null, null, null, null, null, null));

        // A second instance copies the live components; the template is not realized twice.
        ulong second = AssetAdapter.PrefabCreate("prefab/hero");
        // There is no Pump before this: the asset is already loaded, so the second handle has its
        // scene node at once.
        Node copy = ((ObjectMesh)AssetAdapter.GetGameDllObject(&second)!).m_SceneNode!;
        Assert.Single(copy.Components.OfType<AnimationComponent>());
        Assert.NotNull(Static.Find(copy, "Body")!.GetComponent<BoxCollider>());
    }

    [Fact]
    public void Animation_from_an_archive_plays_on_the_model_and_returns_its_length()
    {
        Put("prefab/hero", Hero());
        Put("anim/walk.anim", Fixtures.Archive((AssetKind.AnimationClip, "walk", ".gltf", Fixtures.Gltf(extras: false))));
        Initialize();
        ulong hero = AssetAdapter.PrefabCreate("prefab/hero");
        ulong walk = AssetAdapter.PrefabCreate("anim/walk.anim");
        Pump();

        // The last argument is the time to start from, and the result is the clip's full length of
        // 2, not the 1.5 that remains.
        float length = AssetAdapter.PrefabSetAnim(&hero, &walk, 1, 0, 0.5f);

        Assert.Equal(2f, length);
        AnimationComponent anim = ((ObjectMesh)AssetAdapter.GetGameDllObject(&hero)!).m_SceneNode!.GetComponent<AnimationComponent>()!;
        Assert.True(anim.IsPlayingClip("walk"));
        Assert.Equal(0.5f, anim["walk"]!.Time);
        // Halfway through, Hips is halfway to (1, 2, 3) (z mirrored into the engine's space).
        anim.Advance(0.5f);
        Vector3 hips = Static.Find(anim.Node, "Hips")!.LocalPosition;
        Assert.Equal(0.5f, hips.X, 3);
        Assert.Equal(1f, hips.Y, 3);
        Assert.Equal(-1.5f, hips.Z, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Skin_binds_to_its_skeleton_whichever_loads_first(bool skeletonFirst)
    {
        Put("prefab/hero", Hero());
        Put("chars/body.skin", Fixtures.Archive((AssetKind.SkinMesh, "body", ".gltf", Fixtures.Gltf(extras: false))));
        Initialize();
        ulong first = AssetAdapter.PrefabCreate(skeletonFirst ? "prefab/hero" : "chars/body.skin");
        Pump();
        ulong second = AssetAdapter.PrefabCreate(skeletonFirst ? "chars/body.skin" : "prefab/hero");
        ulong hero = skeletonFirst ? first : second, skin = skeletonFirst ? second : first;
        // So far only the first asset has been pumped. If that is the skeleton, the skin remembers
        // it and binds during the next Pump. The click id is given before binding in both cases
        // and must still reach the render node.
        AssetAdapter.PrefabSetParent(&skin, &hero, null);
        AssetAdapter.PrefabSetClickID(&skin, 4);
        Pump();

        var skinObject = (ObjectSkin)AssetAdapter.GetGameDllObject(&skin)!;
        if (!skeletonFirst)
        {
            // The skin was loaded when it was parented, the skeleton not: nothing binds on its own.
            Assert.Null(skinObject.m_RenderObject);
            AssetAdapter.PrefabSetParent(&skin, &hero, null);
        }
        Node render = skinObject.m_RenderObject!;
        Assert.Equal("body", render.Name);
        Assert.Same(((ObjectMesh)AssetAdapter.GetGameDllObject(&hero)!).m_SceneNode, render.Parent);
        var renderer = render.GetComponent<Cradle.Engine.Rendering.SkinnedMeshRenderer>()!;
        Assert.Equal(["Hips", "Spine"], renderer.Bones.Select(b => b?.Name));
        Assert.Equal(4, render.GetComponent<ObjectClickID>()!.m_nClickID);
    }

    [Fact]
    public void Lightmap_texture_comes_from_a_loaded_texture_handle()
    {
        Put("lightmap/level.tex", Fixtures.TextureArchive());
        Initialize();
        ulong tex = AssetAdapter.PrefabCreate("lightmap/level.tex");
        // The list gets one entry, so index 0 is also the last and setting it applies the list
        // straight away.
        StaticScene.SceneLightmapMode(0, 1);
        // Not loaded yet: the last index applies the list with the entry empty.
        StaticScene.SceneLightmapTexture(0, &tex);
        Assert.Single(RenderSettings.Lightmaps);
        Assert.Null(RenderSettings.GetLightmap(0));

        Pump();
        ulong none = 0;
        // A zero handle gives an empty entry even though the texture is loaded by now.
        StaticScene.SceneLightmapTexture(0, &none);
        Assert.Null(RenderSettings.GetLightmap(0));
        StaticScene.SceneLightmapTexture(0, &tex);
        Assert.NotNull(RenderSettings.GetLightmap(0));
        // A null pointer, unlike a zero handle, leaves the entry as it was.
        StaticScene.SceneLightmapTexture(0, null);
        Assert.NotNull(RenderSettings.GetLightmap(0));
    }
}
