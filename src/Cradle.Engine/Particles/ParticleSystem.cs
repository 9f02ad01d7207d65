using System.Numerics;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;

namespace Cradle.Engine.Particles;

/// <summary>
/// Billboards simulated on the CPU: emitted from a shape at a rate and in bursts, moved by their speed and
/// gravity, faded and resized over their life. The particle simulation advances every live system once a
/// frame by the frame time times <see cref="ParticleMainModule.SimulationSpeed"/>; the renderer draws the
/// live particles as camera-facing quads with <see cref="Material"/>.
/// </summary>
public sealed class ParticleSystem : Component
{
    private static uint s_NextSeed = 0x9E3779B9u;

    private Particle[] m_Particles = [];
    private int m_Count;
    private float m_CycleTime;
    private float m_EmitCarry;
    private bool m_Started;
    private uint m_Random = NextSeed();

    public ParticleMainModule Main { get; private set; } = new();

    public ParticleEmissionModule Emission { get; private set; } = new();

    /// <summary>Drawn with its main texture; null draws plain quads in the particle colours.</summary>
    public Material? Material { get; set; }

    /// <summary>Adds the particles' light to what is behind them (sparks) instead of blending over it (smoke).</summary>
    public bool Additive { get; set; }

    /// <summary>Emitting: true from <see cref="Play"/> until <see cref="Stop"/> or the end of a cycle that does not loop.</summary>
    public bool IsEmitting { get; private set; }

    public bool IsAlive => IsEmitting || m_Count > 0;

    public int ParticleCount => m_Count;

    /// <summary>The live particles, valid until the next advance.</summary>
    public ReadOnlySpan<Particle> Particles => m_Particles.AsSpan(0, m_Count);

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => m_CycleTime;

    public void Play()
    {
        m_Started = true;
        if (!IsEmitting)
        {
            IsEmitting = true;
            m_CycleTime = 0;
            m_EmitCarry = 0;
        }
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles go at once, else they live out their lives.</summary>
    public void Stop(bool clear = false)
    {
        m_Started = true;
        IsEmitting = false;
        if (clear)
        {
            m_Count = 0;
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now (up to the maximum).</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        Matrix4x4 world = Main.WorldSpace ? Node.WorldMatrix : Matrix4x4.Identity;
        for (int i = 0; i < count && m_Count < m_Particles.Length; i++)
        {
            m_Particles[m_Count++] = Spawn(world);
        }
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds of frame time (scaled by the simulation speed).</summary>
    public void Advance(float deltaTime)
    {
        if (!m_Started)
        {
            m_Started = true;
            if (Main.PlayOnAwake)
            {
                Play();
            }
        }
        float step = deltaTime * Main.SimulationSpeed;
        if (!(step > 0))
        {
            return;
        }
        Simulate(step);
        if (IsEmitting)
        {
            EmitFor(step);
        }
    }

    private void Simulate(float step)
    {
        Vector3 gravity = new Vector3(0, -9.81f, 0) * Main.GravityModifier;
        Vector4 startColor = Main.StartColor;
        Vector4 endColor = startColor * Main.EndColor;
        float endSize = Main.EndSize;
        for (int i = m_Count - 1; i >= 0; i--)
        {
            ref Particle p = ref m_Particles[i];
            p.Age += step;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter for billboards blended by age; swap the last one in.
                m_Particles[i] = m_Particles[--m_Count];
                continue;
            }
            p.Velocity += gravity * step;
            p.Position += p.Velocity * step;
            float t = p.Age / p.Lifetime;
            p.Color = Vector4.Lerp(startColor, endColor, t);
            p.Size = p.StartSize * (1 + (endSize - 1) * t);
        }
    }

    private void EmitFor(float step)
    {
        float duration = Math.Max(Main.Duration, 1e-3f);
        float from = m_CycleTime;
        float to = from + step;
        EmitBursts(from, Math.Min(to, duration));
        m_EmitCarry += Math.Max(0, Emission.RateOverTime) * (Math.Min(to, duration) - from);
        int n = (int)m_EmitCarry;
        m_EmitCarry -= n;
        Emit(n);
        if (to < duration)
        {
            m_CycleTime = to;
            return;
        }
        if (!Main.Loop)
        {
            IsEmitting = false;
            m_CycleTime = duration;
            return;
        }
        // Into the next cycle (a step longer than a whole cycle emits one more cycle at most).
        m_CycleTime = 0;
        EmitFor(Math.Min(to - duration, duration * 0.999f));
    }

    private void EmitBursts(float from, float to)
    {
        var bursts = Emission.Bursts;
        for (int i = 0; i < bursts.Count; i++)
        {
            float t = bursts[i].Time;
            if ((t > from || (from == 0 && t == 0)) && t <= to)
            {
                Emit(bursts[i].Count);
            }
        }
    }

    private Particle Spawn(in Matrix4x4 world)
    {
        Vector3 position, direction;
        float radius = Math.Max(0, Emission.Radius);
        if (Emission.Shape == ParticleShape.Sphere)
        {
            direction = RandomUnitVector();
            position = direction * radius * MathF.Cbrt(Random01());
        }
        else
        {
            float a = Random01() * MathF.Tau;
            float r = radius * MathF.Sqrt(Random01());
            var (sin, cos) = MathF.SinCos(a);
            position = new Vector3(cos * r, 0, sin * r);
            // Out along the cone: the farther from the axis a particle starts, the more it leans out.
            float angle = Math.Clamp(Emission.Angle, 0, 90) * MathUtil.Deg2Rad;
            float lean = radius > 0 ? r / radius * angle : Random01() * angle;
            float spin = radius > 0 ? a : Random01() * MathF.Tau;
            var (ss, sc) = MathF.SinCos(spin);
            direction = new Vector3(MathF.Sin(lean) * sc, MathF.Cos(lean), MathF.Sin(lean) * ss);
        }
        float speed = Range(Main.StartSpeedMin, Main.StartSpeedMax);
        float size = Range(Main.StartSizeMin, Main.StartSizeMax);
        return new Particle
        {
            Position = Vector3.Transform(position, world),
            Velocity = Vector3.TransformNormal(direction, world) * speed,
            Color = Main.StartColor,
            Size = size,
            StartSize = size,
            Rotation = Random01() * MathF.Tau,
            Age = 0,
            Lifetime = Math.Max(1e-3f, Range(Main.StartLifetimeMin, Main.StartLifetimeMax)),
        };
    }

    private void EnsureCapacity()
    {
        int max = Math.Clamp(Main.MaxParticles, 0, 100_000);
        if (m_Particles.Length != max)
        {
            Array.Resize(ref m_Particles, max);
            m_Count = Math.Min(m_Count, max);
        }
    }

    private float Range(float min, float max) => min + (max - min) * Random01();

    // xorshift32: cheap, allocation-free, and each system has its own stream.
    private float Random01()
    {
        uint x = m_Random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        m_Random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private Vector3 RandomUnitVector()
    {
        float z = Random01() * 2 - 1;
        float a = Random01() * MathF.Tau;
        float r = MathF.Sqrt(Math.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private static uint NextSeed()
    {
        s_NextSeed = s_NextSeed * 1664525u + 1013904223u;
        return s_NextSeed | 1u;
    }

    protected internal override void OnAttached() => ParticleSimulation.Register(this);

    protected internal override void OnDestroy() => ParticleSimulation.Unregister(this);

    protected internal override Component CloneForInstance()
    {
        var copy = (ParticleSystem)base.CloneForInstance();
        copy.Main = Main.Clone();
        copy.Emission = Emission.Clone();
        copy.m_Particles = [];
        copy.m_Count = 0;
        copy.m_Started = false;
        copy.IsEmitting = false;
        copy.m_Random = NextSeed();
        return copy;
    }
}
