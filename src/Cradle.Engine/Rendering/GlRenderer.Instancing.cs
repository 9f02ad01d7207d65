using System.Numerics;
using Silk.NET.OpenGL;

namespace Cradle.Engine.Rendering;

// Instanced drawing: a run of renderers with one mesh and one material goes out as one draw, each
// instance's model matrix read from a streamed buffer.
public sealed unsafe partial class GlRenderer
{
    /// <summary>Shortest run drawn instanced; a shorter one is cheaper as plain draws.</summary>
    private const int MinInstances = 2;

    private uint m_InstanceBuffer;

    /// <summary>Instanced draws since this renderer was made (tests).</summary>
    internal int InstancedDraws { get; private set; }
    private Matrix4x4[] m_InstanceData = new Matrix4x4[64];

    /// <summary>The instanced form of a program, built once; null when its shader has none or it does not build.</summary>
    private GlProgram? InstancedProgram(GlProgram p, Shader shader)
    {
        if (p.InstancedTried)
        {
            return p.Instanced;
        }
        p.InstancedTried = true;
        string? vertex = InstancedSource.Vertex(p.VertexSource, p.FragmentSource);
        if (vertex == null)
        {
            return null;
        }
        try
        {
            p.Instanced = new GlProgram(m_Gl, vertex, p.FragmentSource, shader.Name + " (instanced)");
        }
        catch (InvalidOperationException)
        {
            // Plain draws still work; nothing to report.
            p.Instanced = null;
        }
        m_State.Invalidate();
        return p.Instanced;
    }

    /// <summary>Draws renderers [from, to) of the list in one call; false when they must be drawn one by one.</summary>
    private bool DrawInstanced(List<MeshRenderer> list, int from, int to)
    {
        MeshRenderer first = list[from];
        Material? material = first.SharedMaterial;
        Shader shader = SceneShader(first, material, first.SharedMesh!);
        if (Program(shader) is not GlProgram p || InstancedProgram(p, shader) is not GlProgram ip)
        {
            return false;
        }
        if (Drawable(first.SharedMesh!) is not GlMesh g)
        {
            return true;
        }
        Bind(ip, first, material, shader, null);
        int count = to - from;
        if (m_InstanceData.Length < count)
        {
            m_InstanceData = new Matrix4x4[Math.Max(count, m_InstanceData.Length * 2)];
        }
        for (int i = 0; i < count; i++)
        {
            m_InstanceData[i] = list[from + i].Node.WorldMatrix;
        }
        DrawInstances(g, count);
        return true;
    }

    /// <summary>Uploads the first <paramref name="count"/> matrices of the instance data and draws the mesh that many times.</summary>
    private void DrawInstances(GlMesh g, int count)
    {
        GL gl = m_Gl;
        if (m_InstanceBuffer == 0)
        {
            m_InstanceBuffer = gl.GenBuffer();
        }
        m_State.BindArrayBuffer(m_InstanceBuffer);
        fixed (Matrix4x4* data = m_InstanceData)
        {
            // A fresh store each time: the driver need not wait for the draws still reading the last one.
            gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(count * sizeof(Matrix4x4)), data, BufferUsageARB.StreamDraw);
        }
        m_State.BindVertexArray(g.Vao);
        g.UseInstanceBuffer(m_InstanceBuffer);
        g.SetDefaults(m_State);
        gl.DrawElementsInstanced(PrimitiveType.Triangles, (uint)g.IndexCount, DrawElementsType.UnsignedInt, (void*)0, (uint)count);
        InstancedDraws++;
        RenderStats.Count(CurrentPass, g.IndexCount * count);
    }
}
