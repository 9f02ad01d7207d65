/*
 * Exercises ObjectMesh on both sides of Create, which builds the scene node from the asset's
 * template. Before Create the setters only record values, and Create then applies them; afterwards
 * they act on the node at once. The tests pin down where the two differ, as with animations,
 * lightmaps and parents, and what happens when the node is missing or destroyed. Models come from
 * Loaded, and expected indices such as Children[1] refer to the shared template's fixed order of
 * children.
 */
using System.Numerics;
using Cradle.Engine;
using Cradle.Engine.Animation;
using Cradle.Engine.Particles;
using Cradle.Engine.Physics;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Host;
using Cradle.Tests.Support;
using Xunit;
using static Cradle.Tests.Scene.SceneFixture;

namespace Cradle.Tests.Scene;

public class ObjectMeshTests : HostTest
{
    public ObjectMeshTests() => PrefabRoots();

    /// <summary>
    /// The asset is ready but Create has not been called, so a test can still use setters while
    /// m_SceneNode is null.
    /// </summary>
    private static ObjectMesh Loaded(string name = "prefab/house") => Mesh(Asset(name, PrefabType.Prefab, ModelTemplate()));

    [Fact]
    public void Model_with_no_setter_called_takes_the_defaults()
    {
        ObjectMesh mesh = Loaded();
        mesh.Create();

        Node node = mesh.m_SceneNode!;
        Assert.Same(PrefabManager.m_Root[(int)PrefabType.Prefab], node.Parent);
        Assert.Equal(Vector3.Zero, node.LocalPosition);
        Assert.Equal(Vector3.One, node.LocalScale);
        Assert.Equal(Quaternion.Identity, node.LocalRotation);
        Assert.True(node.ActiveSelf);
        // The template itself uses layer 5 and casts shadows, as the test for layer -1 shows, so
        // layer 1 and the cleared shadow flags come from the mesh's own defaults.
        Assert.All(Subtree(node), n => Assert.Equal(1, n.Layer));
        var renderers = new List<MeshRenderer>();
        node.GetComponentsInChildren(renderers);
        Assert.Equal(3, renderers.Count);
        Assert.All(renderers, r => Assert.False(r.CastShadows || r.ReceiveShadows));
        Assert.Equal(7u, node.Children[1].GetComponent<Light>()!.CullingMask);
        Assert.Equal(1f, node.Children[2].GetComponent<Animator>()!.Speed);
        Assert.Null(node.GetComponent<BoxCollider>());
    }

    [Fact]
    public void Settings_recorded_before_loading_take_effect_at_creation()
    {
        // The parent needs its node before the child is created, or the child would end up at the
        // top of the scene.
        var parent = Loaded("prefab/table");
        parent.Create();
        ObjectMesh mesh = Loaded();
        mesh.SetPosition(new Vector3(1, 2, 3));
        mesh.SetScale(new Vector3(2, 2, 2));
        mesh.SetRotation(new Vector3(0, 90, 0));
        mesh.m_nLayer = 1;
        mesh.m_bCastShadow = true;
        // m_SceneNode is still null here, so this call and SetLightMask below must accept a null
        // node. The values take effect through the fields.
        mesh.SetLayer(mesh.m_SceneNode);
        mesh.m_nLightMask = 3;
        mesh.SetLightMask(mesh.m_SceneNode);
        mesh.SetAnimationSpeed(0.5f);
        mesh.SetVisible(false);
        mesh.SetLightmap("body", 2, new Vector4(0.5f, 0.5f, 0.25f, 0));
        mesh.SetParent(parent, "body/arm/Hand");
        mesh.SetClickID(12);
        mesh.SetAnimation(Anim("anim/wave.anim", Hold("wave", 4)), 1, 0, 0);
        // No setter may create the node by itself.
        Assert.Null(mesh.m_SceneNode);

        mesh.Create();

        Node node = mesh.m_SceneNode!;
        Assert.Equal("Hand", node.Parent!.Name);
        // Position, scale and rotation are local, so attaching to Hand leaves them as they were
        // set.
        Assert.Equal(new Vector3(1, 2, 3), node.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), node.LocalScale);
        Assert.Equal(MathUtil.FromEulerDegrees(new Vector3(0, 90, 0)), node.LocalRotation);
        Assert.True(node.GetComponent<MeshRenderer>()!.CastShadows);
        Assert.Equal(3u, node.Children[1].GetComponent<Light>()!.CullingMask);
        Assert.Equal(0.5f, node.Children[2].GetComponent<Animator>()!.Speed);
        // The speed reaches the particle system as well as the animator.
        Assert.Equal(0.5f, node.Children[2].GetComponent<ParticleSystem>()!.Main.SimulationSpeed);
        Assert.False(node.ActiveSelf);
        MeshRenderer body = node.Children[0].GetComponent<MeshRenderer>()!;
        Assert.Equal(2, body.LightmapIndex);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.25f, 0), body.LightmapScaleOffset);
        // The click identifier given before loading is applied at creation, together with the
        // collider that ray casts need.
        Assert.Equal(12, node.GetComponent<ObjectClickID>()!.m_nClickID);
        Assert.NotNull(node.GetComponent<BoxCollider>());
        // The animation asked for before the node existed never plays.
        Assert.Null(node.GetComponent<AnimationComponent>());
    }

    [Fact]
    public void Lightmaps_queued_before_creation_replay_last_to_first_and_after_creation_the_last_call_wins()
    {
        ObjectMesh mesh = Loaded();
        mesh.SetLightmap("body", 1, Vector4.One);
        mesh.SetLightmap("body", 2, Vector4.One);
        mesh.Create();
        MeshRenderer body = mesh.m_SceneNode!.Children[0].GetComponent<MeshRenderer>()!;
        // Replay runs backwards through the queue: index 2 is applied first and then 1, so the
        // earliest call wins.
        Assert.Equal(1, body.LightmapIndex);

        mesh.SetLightmap("body", 3, Vector4.One);
        mesh.SetLightmap("body", 4, Vector4.One);
        Assert.Equal(4, body.LightmapIndex);
        // The two calls made after creation went straight to the renderer and did not lengthen the
        // recorded queue.
        Assert.Equal(2, mesh.m_Lightmap!.Count);
    }

    [Theory]
    // The root is not a candidate, a skinned renderer is not a mesh renderer, unknown paths do nothing.
    [InlineData("")]
    [InlineData(null)]
    [InlineData("cloth")]
    [InlineData("body/nothing")]
    [InlineData("Hand")]
    public void Lightmap_for_no_mesh_renderer_does_nothing(string? name)
    {
        ObjectMesh mesh = Loaded();
        mesh.Create();
        mesh.SetLightmap(name, 9, Vector4.One);
        var renderers = new List<MeshRenderer>();
        mesh.m_SceneNode!.GetComponentsInChildren(renderers);
        // -1 is the index of a renderer without a lightmap, so the 9 must not have reached any of
        // them.
        Assert.All(renderers, r => Assert.Equal(-1, r.LightmapIndex));
    }

    [Fact]
    public void Lightmap_refreshes_the_shared_materials_shader_by_name()
    {
        // Two distinct shaders share one name, and the material starts on the first.
        var old = new Shader("Scene/Lit", "", "");
        var loaded = new Shader("Scene/Lit", "v", "f");
        var material = new Material(old);
        ObjectMesh mesh = Mesh(Asset("prefab/house", PrefabType.Prefab, ModelTemplate(material)));
        mesh.Create();
        // Registering after Create makes sure that the swap seen below comes from SetLightmap and
        // not from creation.
        ShaderRegistry.Register(loaded);
        try
        {
            mesh.SetLightmap("body", 0, Vector4.One);
            Assert.Same(loaded, material.Shader);
        }
        finally
        {
            // The registry is static, so the shader has to be removed even when the assertion
            // fails.
            ShaderRegistry.Unregister(loaded);
        }
    }

    [Fact]
    public void Animation_speed_equal_to_the_stored_one_does_nothing_even_for_new_components()
    {
        ObjectMesh mesh = Loaded();
        mesh.Create();
        mesh.SetAnimationSpeed(2);
        Node fx = mesh.m_SceneNode!.Children[2];
        Assert.Equal(2f, fx.GetComponent<Animator>()!.Speed);
        // This animator arrives after speed 2 was stored. The second call finds the same speed and
        // returns without visiting components, so the newcomer keeps its default of 1.
        var late = new Node("late", mesh.m_SceneNode);
        Animator lateAnimator = late.AddComponent<Animator>();
        mesh.SetAnimationSpeed(2);
        Assert.Equal(1f, lateAnimator.Speed);
    }

    [Fact]
    public void Blend_time_cross_fades_unless_an_adjust_time_starts_the_clip_at_once()
    {
        ObjectMesh mesh = Loaded();
        mesh.Create();
        ObjectAnim idle = Anim("anim/idle.anim", Hold("idle", 0));
        ObjectAnim run = Anim("anim/run.anim", Hold("run", 4));
        ObjectAnim jump = Anim("anim/jump.anim", Hold("jump", 8));

        // The first clip starts at once even with a blend time.
        mesh.SetAnimation(idle, 1, 0.3f, 0);
        AnimationComponent component = mesh.m_SceneNode!.GetComponent<AnimationComponent>()!;
        Assert.Equal(1f, component["idle"]!.Weight);

        mesh.SetAnimation(run, 1, 0.3f, 0);
        // During a cross-fade the outgoing clip keeps playing.
        Assert.True(component.IsPlayingClip("idle"));
        // Half of the 0.3 second blend has passed, so the new clip has half its weight.
        component.Advance(0.15f);
        Assert.Equal(0.5f, component["run"]!.Weight, 3);

        // A non-zero adjust time overrides the blend time: the other clips stop, and jump starts
        // at 0.5 seconds with full weight.
        mesh.SetAnimation(jump, 1, 0.3f, 0.5f);
        Assert.False(component.IsPlayingClip("idle"));
        Assert.False(component.IsPlayingClip("run"));
        Assert.Equal(0.5f, component["jump"]!.Time);
        Assert.Equal(1f, component["jump"]!.Weight);
        Assert.Same(jump.m_Clip, component.Clip);
    }

    [Fact]
    public void Animation_speed_goes_to_the_states_and_a_different_speed_is_stored()
    {
        ObjectMesh mesh = Loaded();
        mesh.Create();
        mesh.SetAnimation(Anim("anim/idle.anim", Hold("idle", 0)), 3, 0, 0);
        AnimationComponent component = mesh.m_SceneNode!.GetComponent<AnimationComponent>()!;
        Assert.Equal(3f, mesh.m_fSpeed);
        Assert.Equal(3f, component["idle"]!.Speed);
        // A speed passed along with an animation is treated like SetAnimationSpeed: it is stored
        // and also reaches the animators below.
        Assert.Equal(3f, mesh.m_SceneNode.Children[2].GetComponent<Animator>()!.Speed);
        // The state is put out of step by hand while the stored speed stays 3. Playing again at 3
        // must still write the state, so the shortcut for an unchanged speed does not cover it.
        component["idle"]!.Speed = 1;
        mesh.SetAnimation(Anim("anim/idle.anim", Hold("other", 0)), 3, 0, 0);
        Assert.Equal(3f, component["idle"]!.Speed);
    }

    [Theory]
    [InlineData("prefab/house", 0, false)]
    [InlineData("prefab/house", -4, false)]
    [InlineData("prefab/house", 1, true)]
    [InlineData("chars/hero.skeleton", 5, false)]
    public void Click_identifier_adds_a_collider_only_when_positive_and_not_on_a_skeleton(string name, int id, bool collider)
    {
        // The last case has a positive identifier and differs from the third by its asset name, a
        // skeleton, which alone keeps the collider away.
        ObjectMesh mesh = Loaded(name);
        mesh.Create();
        mesh.SetClickID(id);
        Assert.Equal(collider, mesh.m_SceneNode!.GetComponent<BoxCollider>() != null);
        Assert.Equal(collider, mesh.m_SceneNode.GetComponent<ObjectClickID>() != null);
        // The identifier is recorded even when no component is added for it.
        Assert.Equal(id, mesh.m_nClickID);
    }

    [Fact]
    public void Click_identifier_later_set_to_zero_keeps_the_old_one_for_ray_casts()
    {
        ObjectMesh mesh = Loaded();
        mesh.SetPosition(new Vector3(0, 0, 10));
        mesh.SetClickID(42);
        mesh.Create();
        // Zero neither removes nor overwrites the ObjectClickID component, so ray casts go on
        // reporting 42.
        mesh.SetClickID(0);
        Assert.Equal(42, mesh.m_SceneNode!.GetComponent<ObjectClickID>()!.m_nClickID);
        unsafe
        {
            // The fitted box spans y 0..2 of the template's mesh.
            Assert.Equal(42, StaticScene.SceneIntersect(0, 1, 0, 0, 0, 1, 1 << 1, null, null, null, null, null, null));
            // The same ray with a mask for layer 5 alone misses the model, which sits on layer 1,
            // and a miss returns -1.
            Assert.Equal(-1, StaticScene.SceneIntersect(0, 1, 0, 0, 0, 1, 1 << 5, null, null, null, null, null, null));
        }
    }

    [Fact]
    public void Attaching_to_a_parent_of_another_layer_moves_the_whole_child_to_it()
    {
        ObjectMesh parent = Loaded("prefab/table");
        // The child stays on the default layer 1, so attaching it has to change the layer.
        parent.m_nLayer = 9;
        parent.Create();
        ObjectMesh child = Loaded();
        child.m_bReceiveShadow = true;
        child.Create();

        child.SetParent(parent, null);

        Assert.Same(parent.m_SceneNode, child.m_SceneNode!.Parent);
        // The new layer is stored in the child's own field as well as on its nodes, so the two
        // stay in agreement.
        Assert.Equal(9, child.m_nLayer);
        Assert.All(Subtree(child.m_SceneNode), n => Assert.Equal(9, n.Layer));
        Assert.True(child.m_SceneNode.GetComponent<MeshRenderer>()!.ReceiveShadows);
    }

    [Theory]
    [InlineData("body/arm/Hand", "Hand")]
    [InlineData("arm/Hand", "model")]
    [InlineData("body", "body")]
    [InlineData("Hand", "Hand")]
    [InlineData("nowhere", "model")]
    [InlineData("", "model")]
    public void Parent_node_name_is_a_path_then_a_name_below_then_the_root(string nodeName, string attachedTo)
    {
        // The name is tried first as a path from the parent's root, so "body/arm/Hand" resolves
        // directly. "Hand" is no such path but is found as a name further down. "arm/Hand" is
        // neither, since arm lies below body, and falls back to the root, as unknown and empty
        // names do.
        ObjectMesh parent = Loaded("prefab/table");
        parent.Create();
        ObjectMesh child = Loaded();
        child.SetPosition(new Vector3(0, 1, 0));
        child.Create();
        child.SetParent(parent, nodeName);
        Assert.Equal(attachedTo, child.m_SceneNode!.Parent!.Name);
        // Attaching keeps the local position and does not try to preserve the place in the world.
        Assert.Equal(new Vector3(0, 1, 0), child.m_SceneNode.LocalPosition);
    }

    [Fact]
    public void Parent_not_yet_loaded_leaves_the_child_at_the_top_of_the_scene()
    {
        ObjectMesh parent = Loaded("prefab/table");
        ObjectMesh child = Loaded();
        child.SetParent(parent, null);
        child.Create();
        // A parent without a node gives null, not the prefab root that a model with no parent
        // gets.
        Assert.Null(child.m_SceneNode!.Parent);

        // Creating the parent later does not collect the waiting child. The caller has to call
        // SetParent again.
        parent.Create();
        Assert.Null(child.m_SceneNode.Parent);
        child.SetParent(parent, null);
        Assert.Same(parent.m_SceneNode, child.m_SceneNode.Parent);
    }

    [Fact]
    public void Destroying_the_parent_takes_the_child_node_and_its_setters_then_only_record()
    {
        ObjectMesh parent = Loaded("prefab/table");
        parent.Create();
        ObjectMesh child = Loaded();
        child.SetParent(parent, null);
        child.Create();
        Node childNode = child.m_SceneNode!;

        // The child's node goes with the parent's subtree, but the child ObjectMesh lives on and
        // still refers to the destroyed node.
        parent.Destroy();

        Assert.True(childNode.IsDestroyed);
        child.SetPosition(new Vector3(5, 5, 5));
        child.SetClickID(3);
        Assert.Equal(new Vector3(5, 5, 5), child.m_Position);
        // The identifier was only recorded: no component may be added to a destroyed node.
        Assert.Null(childNode.GetComponent<ObjectClickID>());
        // Destroying the child must also cope with its node being gone already.
        child.Destroy();
    }

    [Fact]
    public void A_model_cannot_be_attached_below_itself()
    {
        ObjectMesh a = Loaded();
        a.Create();
        ObjectMesh b = Loaded();
        b.Create();
        b.SetParent(a, null);

        // b already hangs below a, so this would close a loop, and the next call would hang a
        // under its own child. Both are ignored and leave the tree unchanged.
        a.SetParent(b, null);
        a.SetParent(a, "body");

        Assert.Same(PrefabManager.m_Root[0], a.m_SceneNode!.Parent);
        Assert.Same(a.m_SceneNode, b.m_SceneNode!.Parent);
    }

    [Fact]
    public void Layer_minus_one_at_creation_keeps_the_templates_layers_and_shadow_flags()
    {
        ObjectMesh mesh = Loaded();
        // -1 switches off the step that writes layer and shadow flags, so the template's layer 5
        // and its shadow casting come through.
        mesh.m_nLayer = -1;
        mesh.Create();
        Assert.Equal(5, mesh.m_SceneNode!.Layer);
        Assert.True(mesh.m_SceneNode.GetComponent<MeshRenderer>()!.CastShadows);
    }

    [Fact]
    public void An_asset_without_a_node_template_makes_no_node()
    {
        // The asset's content is a string, so Create finds no template and leaves m_SceneNode
        // null. The setter and Destroy must then work without a node.
        ObjectMesh mesh = Mesh(Asset("prefab/odd", PrefabType.Prefab, "not a node"));
        mesh.Create();
        mesh.SetPosition(Vector3.One);
        Assert.Null(mesh.m_SceneNode);
        mesh.Destroy();
    }

    [Fact]
    public void The_ui_pass_puts_a_model_on_its_layer()
    {
        ObjectMesh mesh = Loaded();
        mesh.Create();
        // The call updates the stored layer and moves the whole subtree, so a later comparison
        // with a parent's layer sees 30.
        ObjectMesh.PlaceOnLayer(mesh, 30);
        Assert.Equal(30, mesh.m_nLayer);
        Assert.All(Subtree(mesh.m_SceneNode!), n => Assert.Equal(30, n.Layer));
    }
}
