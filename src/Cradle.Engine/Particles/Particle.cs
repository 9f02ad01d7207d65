using System.Numerics;

namespace Cradle.Engine.Particles;

/// <summary>One live billboard: world position (or local, see <see cref="ParticleMainModule.WorldSpace"/>), motion, look and age.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Current colour (linear RGBA), faded over the lifetime.</summary>
    public Vector4 Color;

    /// <summary>Current edge length in scene units.</summary>
    public float Size;

    /// <summary>Billboard roll in radians.</summary>
    public float Rotation;

    public float Age;
    public float Lifetime;
    public float StartSize;
}
