/*
 * Steps particle systems by hand and compares counts, motion, colours and billboard geometry with
 * values worked out in advance. Emitter removes the randomness by giving speed and lifetime equal
 * minimum and maximum values and the emission no spread. Time moves only when a test calls
 * Advance, on one system or through ParticleSimulation, and particles come from the rate, from
 * bursts or from Emit.
 */
using System.Numerics;
using Cradle.Engine.Particles;
using Cradle.Engine.Scene;
using Cradle.Tests.Support;
using Xunit;

namespace Cradle.Tests.Scene;

public class ParticleSystemTests : HostTest
{
    /// <summary>
    /// Zero radius and angle start each particle at the node and send it straight up. At the
    /// default rate of 0, nothing appears unless a test calls Emit or adds a burst.
    /// </summary>
    private static ParticleSystem Emitter(Vector3 at, float rate = 0)
    {
        var node = new Node("fx") { LocalPosition = at };
        var ps = node.AddComponent<ParticleSystem>();
        ps.Emission.RateOverTime = rate;
        ps.Emission.Radius = 0;
        ps.Emission.Angle = 0;
        ps.Main.StartSpeedMin = ps.Main.StartSpeedMax = 2;
        ps.Main.StartLifetimeMin = ps.Main.StartLifetimeMax = 2;
        return ps;
    }

    [Theory]
    // Frame time × simulation speed decides how much is emitted.
    [InlineData(1f, 1f, 10)]
    [InlineData(0.5f, 2f, 10)]
    [InlineData(1f, 0.5f, 5)]
    [InlineData(1f, 0f, 0)]
    public void Simulation_speed_scales_emission(float frame, float speed, int expected)
    {
        ParticleSystem ps = Emitter(Vector3.Zero, rate: 10);
        ps.Main.SimulationSpeed = speed;
        for (int i = 0; i < 10; i++)
        {
            // With frame 0.5 and speed 2, each step simulates 0.05 × 2 = 0.1 s and emits 10 × 0.1
            // = 1 particle. With frame 1 and speed 0.5 a step yields half a particle, so the
            // fraction must carry over to reach 5.
            ps.Advance(frame / 10);
        }
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Particles_fly_up_fade_and_die_where_they_were_emitted()
    {
        ParticleSystem ps = Emitter(new Vector3(5, 0, 0));
        ps.Advance(0);
        ps.Emit(1);
        // Live particles must not follow the node, so x stays 5. After 1 s of a 2 s life the
        // particle has risen 2 × 1 = 2 and lost half its alpha.
        ps.Node.LocalPosition = new Vector3(50, 0, 0);

        ps.Advance(1f);
        Particle p = ps.Particles[0];
        Assert.Equal(new Vector3(5, 2, 0), p.Position);
        Assert.Equal(0.5f, p.Color.W, 4);
        Assert.Equal(1f, p.Color.X, 4);

        ps.Advance(1.01f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Gravity_bends_the_flight()
    {
        ParticleSystem ps = Emitter(Vector3.Zero);
        ps.Main.GravityModifier = 1;
        ps.Advance(0);
        ps.Emit(1);
        ps.Advance(0.5f);
        Assert.Equal(2 - 9.81f * 0.5f, ps.Particles[0].Velocity.Y, 3);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_a_one_shot_system_dies_out()
    {
        ParticleSystem ps = Emitter(Vector3.Zero);
        ps.Main.Duration = 1;
        ps.Main.Loop = false;
        ps.Main.StartLifetimeMin = ps.Main.StartLifetimeMax = 0.5f;
        ps.Emission.Bursts.Add(new ParticleBurst(0, 30));
        ps.Emission.Bursts.Add(new ParticleBurst(0.25f, 5));

        ps.Advance(0.1f);
        Assert.Equal(30, ps.ParticleCount);
        ps.Advance(0.2f);
        // The clock passes 0.25 between 0.1 and 0.3, adding 5; the burst at 0 must not fire again,
        // and no particle has reached its 0.5 s lifetime.
        Assert.Equal(35, ps.ParticleCount);
        ps.Advance(0.8f);
        Assert.False(ps.IsEmitting);
        ps.Advance(0.5f);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Maximum_caps_the_live_particles()
    {
        ParticleSystem ps = Emitter(Vector3.Zero, rate: 1000);
        ps.Main.MaxParticles = 20;
        ps.Advance(1f);
        Assert.Equal(20, ps.ParticleCount);
    }

    [Fact]
    public void Instances_simulate_on_their_own_through_the_system()
    {
        var template = new Node("template") { ActiveSelf = false };
        var ps = template.AddComponent<ParticleSystem>();
        ps.Emission.RateOverTime = 10;
        Node copy = template.Instantiate(null);
        copy.ActiveSelf = true;
        copy.GetComponent<ParticleSystem>()!.Main.SimulationSpeed = 2;

        ParticleSimulation.Instance.Advance(0.5f);

        Assert.Equal(0, ps.ParticleCount);
        // 0.5 s × speed 2 × rate 10 = 10. The inactive template is not advanced, and its speed
        // stays 1 because the copy has its own settings.
        Assert.Equal(10, copy.GetComponent<ParticleSystem>()!.ParticleCount);
        Assert.Equal(1f, ps.Main.SimulationSpeed);
    }

    [Fact]
    public void Billboards_face_the_camera_at_the_particle_size_and_colour()
    {
        ParticleSystem ps = Emitter(new Vector3(0, 0, 5));
        ps.Main.StartSizeMin = ps.Main.StartSizeMax = 2;
        ps.Main.StartSpeedMin = ps.Main.StartSpeedMax = 0;
        ps.Main.StartColor = new Vector4(1, 0.5f, 0, 1);
        ps.Advance(0);
        ps.Emit(2);
        var mesh = new Cradle.Engine.Rendering.Mesh();

        int quads = ParticleBillboards.Fill(ps, mesh, Vector3.UnitX, Vector3.UnitY);

        Assert.Equal(2, quads);
        Assert.Equal(8, mesh.VertexCount);
        Assert.Equal(12, mesh.IndexCount);
        for (int v = 0; v < 4; v++)
        {
            Vector3 corner = mesh.Positions[v] - new Vector3(0, 0, 5);
            Assert.Equal(0f, corner.Z, 4);
            // The quad's side is 2, so a corner lies 1 from the centre along each camera axis: √(1
            // + 1) = √2.
            Assert.Equal(MathF.Sqrt(2), corner.Length(), 4);
            Assert.Equal(new Vector4(1, 0.5f, 0, 1), mesh.Colors![v]);
        }
        ps.Stop(clear: true);
        Assert.Equal(0, ParticleBillboards.Fill(ps, mesh, Vector3.UnitX, Vector3.UnitY));
        // Filling from an empty system must also clear the indices left by the previous call.
        Assert.Equal(0, mesh.IndexCount);
    }
}
