/*
 * Checks when a skin binds to a skeleton and what its render node takes from it. Binding needs
 * both objects created and SetSkeleton called on the skin. The skin does the work, either in its
 * own Create, if a loaded skeleton is already recorded, or in SetSkeleton; creating the skeleton
 * afterwards does not trigger it. The tests build templates in memory through SceneFixture, make
 * these calls in different orders and inspect m_RenderObject, which stays null until binding
 * succeeds.
 */
using System.Numerics;
using Cradle.Engine.Gltf;
using Cradle.Engine.Physics;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Host;
using Cradle.Tests.Support;
using Xunit;
using static Cradle.Tests.Scene.SceneFixture;

namespace Cradle.Tests.Scene;

public class ObjectSkinTests : HostTest
{
    public ObjectSkinTests() => PrefabRoots();

    /// <summary>
    /// The tree is skeleton / Hips / Head, so finding Head takes a search below the root's direct
    /// children.
    /// </summary>
    private static ObjectMesh Skeleton()
    {
        var root = new Node("skeleton") { ActiveSelf = false };
        var hips = new Node("Hips", root);
        _ = new Node("Head", hips);
        return Mesh(Asset("chars/hero.skeleton", PrefabType.Prefab, root));
    }

    /// <summary>
    /// "Missing" names no node in the skeleton and sits between two real bones, so a binding that
    /// dropped unknown names would shift Head from index 2 to 1. The tests share this record, and
    /// its mesh and material must reach the renderer as the same instances.
    /// </summary>
    private static readonly SkinMesh s_Record = new()
    {
        m_strBoneName = ["Hips", "Missing", "Head"],
        m_Mesh = Box(new Vector3(-1, 0, -1), new Vector3(1, 2, 1)),
        m_Material = new Material(null),
    };

    private static ObjectSkin Skin(string name = "chars/hero_body.skin") => new() { m_Asset = Asset(name, PrefabType.SkinMesh, s_Record) };

    private static SkinnedMeshRenderer RendererOf(ObjectSkin skin) => skin.m_RenderObject!.GetComponent<SkinnedMeshRenderer>()!;

    [Fact]
    public void Skeleton_loaded_first_then_the_skin_binds_when_it_loads()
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
    public void Skin_loaded_first_waits_for_a_second_binding()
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
    public void Binding_twice_leaves_one_render_node_under_the_second_skeleton()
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
        // Only Hips may be left: the old render node has to leave the child list as well as be
        // marked destroyed.
        Assert.Single(first.m_SceneNode!.Children);
        Assert.Same(second.m_SceneNode, skin.m_RenderObject!.Parent);
        Assert.Same(second.m_SceneNode!.Children[0], RendererOf(skin).Bones[0]);
    }

    [Fact]
    public void Fresh_skin_takes_the_skeletons_layer_but_shadow_flags_only_when_the_layer_is_set_again()
    {
        ObjectMesh skeleton = Skeleton();
        skeleton.m_nLayer = 6;
        skeleton.m_bCastShadow = true;
        skeleton.Create();
        ObjectSkin skin = Skin();
        skin.Create();
        skin.SetSkeleton(skeleton);

        // An untouched renderer supplies the default flags, so the test does not depend on what
        // those defaults are.
        var fresh = new SkinnedMeshRenderer();
        Assert.Equal(6, skin.m_RenderObject!.Layer);
        Assert.Equal(fresh.CastShadows, RendererOf(skin).CastShadows);
        Assert.Equal(fresh.ReceiveShadows, RendererOf(skin).ReceiveShadows);

        skeleton.m_bReceiveShadow = false;
        // SetLayer on the skeleton's root pushes its current shadow flags to the bound skin's
        // renderer.
        skeleton.SetLayer(skeleton.m_SceneNode);
        Assert.True(RendererOf(skin).CastShadows);
        Assert.False(RendererOf(skin).ReceiveShadows);
    }

    [Fact]
    public void Click_identifier_set_before_binding_lands_on_the_render_node_only()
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
            // The ray starts at (0, 1, 0) and runs along +z into the skin's box, which spans y 0
            // to 2 and z 9 to 11 with the skeleton at z = 10. It returns the skin's 21, not the
            // skeleton's 5.
            Assert.Equal(21, StaticScene.SceneIntersect(0, 1, 0, 0, 0, 1, -1, null, null, null, null, null, null));
        }
    }

    [Fact]
    public void Skeleton_destroyed_takes_the_render_node_and_the_skin_counts_as_unbound()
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
        // With its render node destroyed, the skin must accept the id without adding a component
        // to the dead node.
        skin.SetClickID(4);
        Assert.Null(node.GetComponent<ObjectClickID>());
        skin.Destroy();
        Assert.Null(skin.m_RenderObject);
    }
}
