/*
 * Draws a fixed list of mesh and node pairs with as little GL work as possible, giving the scene
 * renderer a floor to be compared with. The constructor links the program and uploads each
 * distinct mesh once, so thousands of draws can share a few vertex arrays. Frame then reads the
 * camera and node matrices afresh on each call and issues one draw per pair. Construction, Frame
 * and Dispose all need the same GL context to be current.
 */
using System.Numerics;
using Cradle.Engine;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Silk.NET.OpenGL;

namespace Cradle.Bench;

/// <summary>
/// The plain GL loop the scene frame is measured against: one small lit program, one vertex array per mesh,
/// and per instance a model matrix and one draw call (characters drawn unskinned).
/// </summary>
internal sealed unsafe class SceneBenchBaseline : IDisposable
{
    private readonly GL m_Gl;
    private readonly uint m_Program;
    private readonly int m_Model, m_ViewProj;
    /// <summary>
    /// Owns the GL objects, one entry per distinct mesh, and is what Dispose walks; m_Draws only
    /// repeats the vertex array names.
    /// </summary>
    private readonly Dictionary<Mesh, (uint Vao, uint Vbo, uint Nbo, uint Ibo, int Count)> m_Vaos = [];
    private readonly (uint Vao, int Count, Node Node)[] m_Draws;

    public SceneBenchBaseline(GL gl, List<(Mesh Mesh, Node Node)> draws)
    {
        m_Gl = gl;
        // The attribute locations 0 and 3 must match those enabled in Upload. Brightness is 0.35
        // plus the diffuse term, so an upward normal gives 0.35 + 0.7 = 1.05, which an 8-bit
        // colour target clamps to white.
        m_Program = GlUtil.LinkProgram(gl, """
            #version 330 core
            layout(location = 0) in vec3 aPos;
            layout(location = 3) in vec3 aNormal;
            uniform mat4 uModel, uViewProj;
            out vec3 vNormal;
            void main() { vNormal = mat3(uModel) * aNormal; gl_Position = uViewProj * uModel * vec4(aPos, 1.0); }
            """, """
            #version 330 core
            in vec3 vNormal;
            out vec4 oColor;
            void main() { oColor = vec4(vec3(0.35 + max(dot(normalize(vNormal), vec3(0.5, 0.7, -0.5)), 0.0)), 1.0); }
            """, "bench baseline");
        m_Model = gl.GetUniformLocation(m_Program, "uModel");
        m_ViewProj = gl.GetUniformLocation(m_Program, "uViewProj");
        m_Draws = new (uint, int, Node)[draws.Count];
        for (int i = 0; i < draws.Count; i++)
        {
            if (!m_Vaos.TryGetValue(draws[i].Mesh, out var v))
            {
                m_Vaos[draws[i].Mesh] = v = Upload(draws[i].Mesh);
            }
            m_Draws[i] = (v.Vao, v.Count, draws[i].Node);
        }
    }

    /// <summary>
    /// Sets viewport, clear colour, depth test and program on each call, because the scene renderer
    /// uses the same context between calls and may leave other state behind.
    /// </summary>
    public void Frame(Camera camera)
    {
        GL gl = m_Gl;
        gl.Viewport(0, 0, (uint)Screen.Width, (uint)Screen.Height);
        gl.ClearColor(0, 0, 0, 1);
        gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
        gl.Enable(EnableCap.DepthTest);
        gl.UseProgram(m_Program);
        Matrix4x4 viewProj = camera.WorldToClipMatrix;
        // Matrix4x4 is stored by rows for row vectors; passed without transposing, GLSL reads
        // those rows as columns, which suits the shader's matrix-times-vector order.
        gl.UniformMatrix4(m_ViewProj, 1, false, (float*)&viewProj);
        for (int i = 0; i < m_Draws.Length; i++)
        {
            Matrix4x4 model = m_Draws[i].Node.WorldMatrix;
            gl.UniformMatrix4(m_Model, 1, false, (float*)&model);
            gl.BindVertexArray(m_Draws[i].Vao);
            gl.DrawElements(PrimitiveType.Triangles, (uint)m_Draws[i].Count, DrawElementsType.UnsignedInt, (void*)0);
        }
        // Unbinds the array so that a later index buffer binding cannot alter the last mesh's
        // vertex array.
        gl.BindVertexArray(0);
    }

    /// <summary>
    /// The mesh must have normals. Both attributes are tightly packed, three floats or 12 bytes per
    /// vertex.
    /// </summary>
    private (uint, uint, uint, uint, int) Upload(Mesh mesh)
    {
        GL gl = m_Gl;
        uint vao = gl.GenVertexArray();
        gl.BindVertexArray(vao);
        uint vbo = Buffer(BufferTargetARB.ArrayBuffer, mesh.Positions.AsSpan(0, mesh.VertexCount));
        gl.EnableVertexAttribArray(0);
        gl.VertexAttribPointer(0, 3, VertexAttribPointerType.Float, false, 12, (void*)0);
        uint nbo = Buffer(BufferTargetARB.ArrayBuffer, mesh.Normals!.AsSpan(0, mesh.VertexCount));
        gl.EnableVertexAttribArray(3);
        gl.VertexAttribPointer(3, 3, VertexAttribPointerType.Float, false, 12, (void*)0);
        // The vertex array records the index buffer binding, so this must happen while it is still
        // bound; Frame relies on that and binds no index buffer.
        uint ibo = Buffer(BufferTargetARB.ElementArrayBuffer, mesh.Indices.AsSpan(0, mesh.IndexCount));
        gl.BindVertexArray(0);
        return (vao, vbo, nbo, ibo, mesh.IndexCount);
    }

    private uint Buffer<T>(BufferTargetARB target, ReadOnlySpan<T> data) where T : unmanaged
    {
        uint b = m_Gl.GenBuffer();
        m_Gl.BindBuffer(target, b);
        fixed (T* p = data)
        {
            m_Gl.BufferData(target, (nuint)(data.Length * sizeof(T)), p, BufferUsageARB.StaticDraw);
        }
        return b;
    }

    public void Dispose()
    {
        foreach (var v in m_Vaos.Values)
        {
            m_Gl.DeleteVertexArray(v.Vao);
            m_Gl.DeleteBuffer(v.Vbo);
            m_Gl.DeleteBuffer(v.Nbo);
            m_Gl.DeleteBuffer(v.Ibo);
        }
        m_Gl.DeleteProgram(m_Program);
    }
}
