using System.Numerics;
using Cradle.Engine.Rendering;

namespace Cradle.Engine.Particles;

/// <summary>
/// Turns a system's live particles into camera-facing quads in one dynamic mesh: world-space positions
/// (particles in local space are carried through the node's transform), uv 0–1 across each quad, the
/// particle's colour on its four corners. The mesh keeps its arrays between fills.
/// </summary>
public static class ParticleBillboards
{
    /// <summary>Fills <paramref name="mesh"/> for a camera whose right and up axes are given in world space; returns the quad count.</summary>
    public static int Fill(ParticleSystem system, Mesh mesh, Vector3 cameraRight, Vector3 cameraUp)
    {
        ReadOnlySpan<Particle> particles = system.Particles;
        int n = particles.Length;
        mesh.Dynamic = true;
        mesh.Resize(n * 4, n * 6, uv: true, uv2: false, normals: false, colors: true);
        if (n == 0)
        {
            mesh.MarkChanged();
            return 0;
        }
        Matrix4x4 toWorld = system.Main.WorldSpace ? Matrix4x4.Identity : system.Node.WorldMatrix;
        Vector3[] positions = mesh.Positions;
        Vector2[] uv = mesh.UV!;
        Vector4[] colors = mesh.Colors!;
        uint[] indices = mesh.Indices;
        for (int i = 0; i < n; i++)
        {
            ref readonly Particle p = ref particles[i];
            Vector3 centre = Vector3.Transform(p.Position, toWorld);
            var (sin, cos) = MathF.SinCos(p.Rotation);
            float h = p.Size * 0.5f;
            Vector3 right = (cameraRight * cos + cameraUp * sin) * h;
            Vector3 up = (cameraUp * cos - cameraRight * sin) * h;
            int v = i * 4;
            positions[v] = centre - right - up;
            positions[v + 1] = centre + right - up;
            positions[v + 2] = centre + right + up;
            positions[v + 3] = centre - right + up;
            uv[v] = new Vector2(0, 0);
            uv[v + 1] = new Vector2(1, 0);
            uv[v + 2] = new Vector2(1, 1);
            uv[v + 3] = new Vector2(0, 1);
            colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = p.Color;
            int k = i * 6;
            indices[k] = (uint)v;
            indices[k + 1] = (uint)(v + 2);
            indices[k + 2] = (uint)(v + 1);
            indices[k + 3] = (uint)v;
            indices[k + 4] = (uint)(v + 3);
            indices[k + 5] = (uint)(v + 2);
        }
        mesh.MarkChanged();
        return n;
    }
}
