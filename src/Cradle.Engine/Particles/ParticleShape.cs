namespace Cradle.Engine.Particles;

/// <summary>Where particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From a disc of the radius in the node's xz plane, within the cone's angle of the node's +y.</summary>
    Cone,

    /// <summary>From inside a ball of the radius, outwards in every direction.</summary>
    Sphere,
}
