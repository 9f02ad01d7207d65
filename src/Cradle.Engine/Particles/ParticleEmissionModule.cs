namespace Cradle.Engine.Particles;

/// <summary>How many particles are made: a steady rate, bursts, and the shape they come from.</summary>
public sealed class ParticleEmissionModule
{
    private List<ParticleBurst> m_Bursts = [];

    /// <summary>Particles a second of (simulation) time.</summary>
    public float RateOverTime { get; set; } = 10f;

    public List<ParticleBurst> Bursts => m_Bursts;

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float Angle { get; set; } = 25f;

    public float Radius { get; set; } = 1f;

    internal ParticleEmissionModule Clone()
    {
        var copy = (ParticleEmissionModule)MemberwiseClone();
        copy.m_Bursts = [.. m_Bursts];
        return copy;
    }
}
