using Cradle.Engine.Animation;
using Cradle.Engine.Particles;
using Cradle.Engine.Physics;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;

namespace Cradle.Engine.Templates;

/// <summary>
/// Turns what a model template declares as plain data (animation, box collider and particle settings) into
/// the live components, on the template itself, so instances copy them. The settings stay as read; a node
/// that already has the live component is left alone, so running it again changes nothing.
/// </summary>
public static class TemplateSettings
{
    public static void Realize(Node root) => Realize(root, root);

    private static void Realize(Node root, Node template)
    {
        // Whole subtree first, so a fitted box sees every renderer below it.
        var children = root.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Realize(children[i], template);
        }
        if (root.GetComponent<AnimationSettings>() is AnimationSettings a && root.GetComponent<AnimationComponent>() == null)
        {
            AnimationComponent component = root.AddComponent<AnimationComponent>();
            foreach (AnimationClip clip in a.Clips)
            {
                component.AddClip(clip, clip.Name);
            }
            component.Clip = (a.DefaultClip != null ? component.GetClip(a.DefaultClip) : null) ?? (a.Clips.Count > 0 ? a.Clips[0] : null);
            component.PlayAutomatically = a.PlayAutomatically;
        }
        if (root.GetComponent<BoxColliderSettings>() is BoxColliderSettings b && root.GetComponent<BoxCollider>() == null)
        {
            root.AddComponent(b.Size is { } size ? new BoxCollider { Center = b.Center, Size = size } : new BoxCollider());
        }
        if (root.GetComponent<ParticleSettings>() is ParticleSettings p && root.GetComponent<ParticleSystem>() == null)
        {
            ParticleSystem ps = FromSettings(p);
            ps.Material = p.Material == null ? null : FindMaterial(template, p.Material);
            root.AddComponent(ps);
        }
    }

    // A material of the model's own renderers, by name; references into other archives are not followed.
    private static Material? FindMaterial(Node node, string name)
    {
        if (node.GetComponent<MeshRenderer>()?.SharedMaterial is Material m && m.Name == name)
        {
            return m;
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (FindMaterial(children[i], name) is Material found)
            {
                return found;
            }
        }
        return null;
    }

    private static ParticleSystem FromSettings(ParticleSettings p)
    {
        var ps = new ParticleSystem { Additive = p.Additive };
        ParticleMainModule main = ps.Main;
        main.Duration = p.Duration;
        main.Loop = p.Loop;
        main.PlayOnAwake = p.PlayOnAwake;
        main.StartLifetimeMin = main.StartLifetimeMax = p.StartLifetime;
        main.StartSpeedMin = main.StartSpeedMax = p.StartSpeed;
        main.StartSizeMin = main.StartSizeMax = p.StartSize;
        main.StartColor = p.StartColor;
        main.EndColor = p.EndColor;
        main.EndSize = p.EndSize;
        main.GravityModifier = p.GravityModifier;
        main.SimulationSpeed = p.SimulationSpeed;
        main.MaxParticles = p.MaxParticles;
        main.WorldSpace = p.WorldSpace;
        ps.Emission.RateOverTime = p.RateOverTime;
        ps.Emission.Shape = p.Shape == "sphere" ? ParticleShape.Sphere : ParticleShape.Cone;
        ps.Emission.Angle = p.ShapeAngle;
        ps.Emission.Radius = p.ShapeRadius;
        return ps;
    }
}
