using System.Numerics;
using Cradle.Engine.Physics;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Host;
using Xunit;
using static Cradle.Tests.Scene.SceneFixture;
using Cradle.Engine.Gltf;

namespace Cradle.Tests.Scene;

public class ObjectSkinTests
{
    public ObjectSkinTests() => Reset();

    private static ObjectMesh Skeleton()
    {
        var root = new Node("skeleton") { ActiveSelf = false };
        var hips = new Node("Hips", root);
        _ = new Node("Head", hips);
        return Mesh(Asset("chars/hero.skeleton", PrefabType.Prefab, root));
    }

    private static readonly SkinMesh s_Record = new()
    {
        m_strBoneName = ["Hips", "Missing", "Head"],
        m_Mesh = Box(new Vector3(-1, 0, -1), new Vector3(1, 2, 1)),
        m_Material = new Material(null),
    };

    private static ObjectSkin Skin(string name = "chars/hero_body.skin") => new() { m_Asset = Asset(name, PrefabType.SkinMesh, s_Record) };

    private static SkinnedMeshRenderer RendererOf(ObjectSkin skin) => skin.m_RenderObject!.GetComponent<SkinnedMeshRenderer>()!;

    [Fact]
    public void SkeletonLoadedFirstThenTheSkinBindsWhenItLoads()
    {
        ObjectMesh skeleton = Skeleton();
        ObjectSkin skin = Skin();
        skin.SetSkeleton(skeleton);
        skeleton.Create();
        Assert.Null(skin.m_RenderObject);

        skin.Create();

        Node node = skin.m_RenderObject!;
        Assert.Equal("hero_body", node.Name);
        Assert.Same(skeleton.m_SceneNode, node.Parent);
        SkinnedMeshRenderer r = RendererOf(skin);
        Assert.Equal(["Hips", null, "Head"], r.Bones.Select(b => b?.Name));
        Assert.Same(skeleton.m_SceneNode!.Children[0], r.Bones[0]);
        Assert.Same(s_Record.m_Mesh, r.SharedMesh);
        Assert.Same(s_Record.m_Material, r.SharedMaterial);
        Assert.True(r.UpdateWhenOffscreen);
    }

    [Fact]
    public void SkinLoadedFirstWaitsForASecondBinding()
    {
        ObjectMesh skeleton = Skeleton();
        ObjectSkin skin = Skin();
        skin.SetSkeleton(skeleton);
        skin.Create();
        skeleton.Create();
        Assert.Null(skin.m_RenderObject);

        skin.SetSkeleton(skeleton);
        Assert.Same(skeleton.m_SceneNode, skin.m_RenderObject!.Parent);
    }

    [Fact]
    public void BindingTwiceLeavesOneRenderNodeUnderTheSecondSkeleton()
    {
        ObjectMesh first = Skeleton(), second = Skeleton();
        first.Create();
        second.Create();
        ObjectSkin skin = Skin();
        skin.Create();
        skin.SetSkeleton(first);
        Node old = skin.m_RenderObject!;

        skin.SetSkeleton(second);

        Assert.True(old.IsDestroyed);
        Assert.Single(first.m_SceneNode!.Children);
        Assert.Same(second.m_SceneNode, skin.m_RenderObject!.Parent);
        Assert.Same(second.m_SceneNode!.Children[0], RendererOf(skin).Bones[0]);
    }

    [Fact]
    public void FreshSkinTakesTheSkeletonsLayerButShadowFlagsOnlyWhenTheLayerIsSetAgain()
    {
        ObjectMesh skeleton = Skeleton();
        skeleton.m_nLayer = 6;
        skeleton.m_bCastShadow = true;
        skeleton.Create();
        ObjectSkin skin = Skin();
        skin.Create();
        skin.SetSkeleton(skeleton);

        var fresh = new SkinnedMeshRenderer();
        Assert.Equal(6, skin.m_RenderObject!.Layer);
        Assert.Equal(fresh.CastShadows, RendererOf(skin).CastShadows);
        Assert.Equal(fresh.ReceiveShadows, RendererOf(skin).ReceiveShadows);

        skeleton.m_bReceiveShadow = false;
        skeleton.SetLayer(skeleton.m_SceneNode);
        Assert.True(RendererOf(skin).CastShadows);
        Assert.False(RendererOf(skin).ReceiveShadows);
    }

    [Fact]
    public void ClickIdentifierSetBeforeBindingLandsOnTheRenderNodeOnly()
    {
        ObjectMesh skeleton = Skeleton();
        skeleton.SetPosition(new Vector3(0, 0, 10));
        skeleton.Create();
        ObjectSkin skin = Skin();
        skin.SetClickID(21);
        skin.Create();
        Assert.Null(skin.m_RenderObject);
        skin.SetSkeleton(skeleton);

        Assert.Equal(21, skin.m_RenderObject!.GetComponent<ObjectClickID>()!.m_nClickID);
        Assert.NotNull(skin.m_RenderObject.GetComponent<BoxCollider>());
        Assert.Null(skeleton.m_SceneNode!.GetComponent<ObjectClickID>());
        skeleton.SetClickID(5);
        Assert.Null(skeleton.m_SceneNode.GetComponent<BoxCollider>());
        unsafe
        {
            Assert.Equal(21, StaticScene.SceneIntersect(0, 1, 0, 0, 0, 1, -1, null, null, null, null, null, null));
        }
    }

    [Fact]
    public void SkeletonDestroyedTakesTheRenderNodeAndTheSkinCountsAsUnbound()
    {
        ObjectMesh skeleton = Skeleton();
        skeleton.Create();
        ObjectSkin skin = Skin();
        skin.Create();
        skin.SetSkeleton(skeleton);
        Node node = skin.m_RenderObject!;
        skeleton.m_SceneNode!.ActiveSelf = false;
        Assert.False(node.ActiveInHierarchy);

        skeleton.Destroy();
        Assert.True(node.IsDestroyed);
        skin.SetClickID(4);
        Assert.Null(node.GetComponent<ObjectClickID>());
        skin.Destroy();
        Assert.Null(skin.m_RenderObject);
    }
}
