using System.Numerics;
using Cradle.Engine.Scene;

namespace Cradle.Engine.Templates;

/// <summary>
/// A particle system as a model declares it (node extras "particles": { ... }, keys named as the properties in
/// camel case). Plain data: the particle system is made from it.
/// </summary>
public sealed class ParticleSettings : Component
{
    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public float StartLifetime { get; set; } = 5f;
    public float StartSpeed { get; set; } = 5f;
    public float StartSize { get; set; } = 1f;
    public Vector4 StartColor { get; set; } = Vector4.One;
    public Vector4 EndColor { get; set; } = new(1, 1, 1, 0);
    public float EndSize { get; set; } = 1f;
    public float GravityModifier { get; set; }
    public float SimulationSpeed { get; set; } = 1f;
    public int MaxParticles { get; set; } = 1000;
    public bool WorldSpace { get; set; } = true;
    public float RateOverTime { get; set; } = 10f;

    /// <summary>"cone" or "sphere".</summary>
    public string Shape { get; set; } = "cone";

    public float ShapeAngle { get; set; } = 25f;
    public float ShapeRadius { get; set; } = 1f;
    public bool Additive { get; set; }

    /// <summary>Name of a material of the model (or "archive:Name") the particles draw with.</summary>
    public string? Material { get; set; }
}
