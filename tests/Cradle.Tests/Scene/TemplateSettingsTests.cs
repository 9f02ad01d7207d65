/*
 * Checks that TemplateSettings.Realize turns the settings attached to a node tree into working
 * components: an animation, a box collider and particle systems. One tree is built, realized twice
 * and then inspected, so the same assertions cover the conversion and its repeatability. The base
 * class resets host and engine state before and after the case.
 */
using System.Numerics;
using Cradle.Engine.Animation;
using Cradle.Engine.Particles;
using Cradle.Engine.Physics;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Engine.Templates;
using Cradle.Tests.Support;
using Xunit;

namespace Cradle.Tests.Scene;

public class TemplateSettingsTests : HostTest
{
    [Fact]
    public void Declared_settings_become_components_once_and_keep_their_data()
    {
        var root = new Node("model") { ActiveSelf = false };
        var smoke = new Material(null) { Name = "Smoke" };
        root.AddComponent(new MeshRenderer { SharedMesh = SceneFixture.Box(Vector3.Zero, new Vector3(2, 4, 2)), SharedMaterial = smoke });
        var idle = new AnimationClip { Name = "Idle" };
        var run = new AnimationClip { Name = "Run" };
        var anim = new AnimationSettings { DefaultClip = "Run", PlayAutomatically = false };
        anim.Clips.Add(idle);
        anim.Clips.Add(run);
        root.AddComponent(anim);
        root.AddComponent(new BoxColliderSettings { Center = new Vector3(9, 9, 9) });
        var fx = new Node("fx", root);
        // The material is given by name only. It matches the one on the root's renderer, so the
        // assertion below can expect that same instance.
        fx.AddComponent(new ParticleSettings { Material = "Smoke", Shape = "sphere", StartSize = 3, RateOverTime = 7, Additive = true });
        var sparks = new Node("sparks", root);
        sparks.AddComponent(new ParticleSettings { Material = "other:Sparks" });

        TemplateSettings.Realize(root);
        // A repeated pass must add nothing; the Assert.Single calls fail on a duplicate.
        TemplateSettings.Realize(root);

        AnimationComponent a = Assert.Single(root.Components.OfType<AnimationComponent>());
        Assert.Same(run, a.Clip);
        Assert.Same(idle, a.GetClip("Idle"));
        Assert.False(a.PlayAutomatically);
        // No declared size: the box fits the renderers and the declared centre goes with the fit.
        BoxCollider box = Assert.Single(root.Components.OfType<BoxCollider>());
        Assert.Equal(new Vector3(2, 4, 2), box.Size);
        // The midpoint of (0, 0, 0) and (2, 4, 2), not the declared (9, 9, 9).
        Assert.Equal(new Vector3(1, 2, 1), box.Center);
        ParticleSystem ps = Assert.Single(fx.Components.OfType<ParticleSystem>());
        Assert.Same(smoke, ps.Material);
        Assert.Equal(ParticleShape.Sphere, ps.Emission.Shape);
        Assert.Equal(3f, ps.Main.StartSizeMax);
        Assert.Equal(7f, ps.Emission.RateOverTime);
        Assert.True(ps.Additive);
        // Nothing in the tree has a material of this name, so the system is still made, with a
        // null material.
        Assert.Null(sparks.GetComponent<ParticleSystem>()!.Material);
        Assert.NotNull(root.GetComponent<AnimationSettings>());
    }
}
