/*
 * Refills and draws the particle quads of each visible system once per camera pass, after
 * RenderCameraCore has set the layer mask and switched culling off. RenderParticles first drops
 * the meshes of destroyed systems, then turns the camera's axes into quads through
 * ParticleBillboards.Fill. Meshes persist between passes in a dictionary keyed by system.
 */
using System.Numerics;
using Cradle.Engine.Particles;
using Cradle.Engine.UserInput;
using Silk.NET.OpenGL;

namespace Cradle.Engine.Rendering;

// Particle billboards, after the scene's transparent renderers: one dynamic mesh per live system, blended
// (or added), depth-tested without writing depth.
public sealed partial class GlRenderer
{
    private readonly Dictionary<ParticleSystem, Mesh> m_ParticleMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<ParticleSystem> m_ParticleGone = [];

    partial void RenderParticles(Camera camera)
    {
        IReadOnlyList<ParticleSystem> systems = ParticleSimulation.Systems;
        // Runs before the empty-list return, so the last destroyed system's mesh is freed too.
        ForgetGoneParticleSystems();
        if (systems.Count == 0)
        {
            return;
        }
        GL gl = m_Gl;
        Quaternion q = camera.Node.WorldRotation;
        // The camera's world-space right and up axes, which make the quads face this camera;
        // another camera needs a new fill.
        Vector3 right = Vector3.Transform(Vector3.UnitX, q), up = Vector3.Transform(Vector3.UnitY, q);
        for (int i = 0; i < systems.Count; i++)
        {
            ParticleSystem ps = systems[i];
            // A layer is one bit of the mask: layer 3 tests 1 << 3 = 8, so a mask of 5 skips it.
            if (ps.ParticleCount == 0 || !ps.IsActive || (m_Mask & (1u << ps.Node.Layer)) == 0)
            {
                continue;
            }
            Shader shader = ps.Material?.Shader ?? SceneShaders.Particles;
            GlProgram? p = Program(shader);
            if (p == null)
            {
                continue;
            }
            if (!m_ParticleMeshes.TryGetValue(ps, out Mesh? mesh))
            {
                mesh = new Mesh { Name = "particles", Dynamic = true };
                m_ParticleMeshes[ps] = mesh;
            }
            ParticleBillboards.Fill(ps, mesh, right, up);
            Apply(p, ps.Material, shader);
            // Set after Apply, so the system's Additive flag decides the blending, not the
            // material.
            m_State.DepthMask(false);
            m_State.Blend(ps.Additive ? GlBlend.Additive : GlBlend.Alpha);
            SceneUniforms u = Uniforms(p);
            gl.Uniform1(u.Additive, ps.Additive ? 1 : 0);
            BindFog(p);
            Draw(p, mesh, Matrix4x4.Identity);
        }
        m_State.DepthMask(true);
        m_State.Blend(GlBlend.Off);
    }

    private void ForgetGoneParticleSystems()
    {
        foreach (KeyValuePair<ParticleSystem, Mesh> kv in m_ParticleMeshes)
        {
            if (kv.Key.Node.IsDestroyed)
            {
                m_ParticleGone.Add(kv.Key);
            }
        }
        for (int i = 0; i < m_ParticleGone.Count; i++)
        {
            m_ParticleMeshes[m_ParticleGone[i]].Destroy();
            m_ParticleMeshes.Remove(m_ParticleGone[i]);
        }
        // A key left here would be looked up again next pass, after its entry is gone, and throw.
        m_ParticleGone.Clear();
    }
}
