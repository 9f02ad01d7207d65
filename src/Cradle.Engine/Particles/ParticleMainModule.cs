using System.Numerics;

namespace Cradle.Engine.Particles;

/// <summary>The system's main settings: cycle, what each particle starts with, speed of the whole simulation.</summary>
public sealed class ParticleMainModule
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Start a new cycle when one ends; otherwise emission stops and the live particles die out.</summary>
    public bool Loop { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    public float StartLifetimeMin { get; set; } = 5f;
    public float StartLifetimeMax { get; set; } = 5f;
    public float StartSpeedMin { get; set; } = 5f;
    public float StartSpeedMax { get; set; } = 5f;
    public float StartSizeMin { get; set; } = 1f;
    public float StartSizeMax { get; set; } = 1f;

    /// <summary>Linear RGBA.</summary>
    public Vector4 StartColor { get; set; } = Vector4.One;

    /// <summary>Times the world's gravity (9.81 down along −y).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Scales the whole simulation's time: 0 freezes it, 2 runs it twice as fast.</summary>
    public float SimulationSpeed { get; set; } = 1f;

    public int MaxParticles { get; set; } = 1000;

    /// <summary>Particles live in world space (they stay where emitted when the emitter moves); else in the node's space.</summary>
    public bool WorldSpace { get; set; } = true;

    /// <summary>Colour multiplier reached at the end of a particle's life; the default fades alpha to 0.</summary>
    public Vector4 EndColor { get; set; } = new(1, 1, 1, 0);

    /// <summary>Size multiplier reached at the end of a particle's life.</summary>
    public float EndSize { get; set; } = 1f;

    internal ParticleMainModule Clone() => (ParticleMainModule)MemberwiseClone();
}
