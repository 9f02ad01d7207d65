using System.Numerics;
using System.Runtime.InteropServices;
using Silk.NET.OpenGL;

namespace Cradle.Engine.Rendering;

// The frame block: view, projection, ambient light and light direction in one uniform buffer at binding 0,
// rewritten only when one of them changed (a camera pass, the GUI's pixel matrices), so material changes
// set none of them.
public sealed unsafe partial class GlRenderer
{
    [StructLayout(LayoutKind.Sequential)]
    private struct FrameBlock
    {
        public Matrix4x4 View;
        public Matrix4x4 Proj;
        public Vector3 Ambient;
        public float Pad0;
        public Vector3 LightDir;
        public float Pad1;
    }

    // The buffer bound at the block's binding point: context state, so shared by every renderer of the context.
    private static uint s_BoundFrameBuffer;

    private uint m_FrameBuffer;
    private FrameBlock m_Frame;
    private bool m_FrameValid;

    /// <summary>Frame-block uploads since this renderer was made (tests).</summary>
    internal int FrameBlockUploads { get; private set; }

    private GlProgram? WithFrameBlock(Shader shader)
    {
        string? vertex = FrameUniformSource.Rewrite(shader.VertexSource);
        string? fragment = FrameUniformSource.Rewrite(shader.FragmentSource);
        if (vertex == null || fragment == null || (vertex == shader.VertexSource && fragment == shader.FragmentSource))
        {
            return null;
        }
        try
        {
            return new GlProgram(m_Gl, vertex, fragment, shader.Name);
        }
        catch (InvalidOperationException)
        {
            // The shader as written still builds (or reports its own error).
            return null;
        }
    }

    private void UpdateFrameBlock()
    {
        var block = new FrameBlock { View = m_View, Proj = m_Proj, Ambient = Graphics.AmbientLight, LightDir = m_LightDir };
        GL gl = m_Gl;
        if (m_FrameBuffer == 0)
        {
            m_FrameBuffer = gl.GenBuffer();
            gl.BindBuffer(BufferTargetARB.UniformBuffer, m_FrameBuffer);
            gl.BufferData(BufferTargetARB.UniformBuffer, (nuint)sizeof(FrameBlock), null, BufferUsageARB.DynamicDraw);
        }
        if (s_BoundFrameBuffer != m_FrameBuffer)
        {
            gl.BindBufferBase(BufferTargetARB.UniformBuffer, FrameUniformSource.Binding, m_FrameBuffer);
            s_BoundFrameBuffer = m_FrameBuffer;
        }
        else if (m_FrameValid && block.View == m_Frame.View && block.Proj == m_Frame.Proj && block.Ambient == m_Frame.Ambient && block.LightDir == m_Frame.LightDir)
        {
            return;
        }
        m_Frame = block;
        m_FrameValid = true;
        gl.BindBuffer(BufferTargetARB.UniformBuffer, m_FrameBuffer);
        gl.BufferSubData(BufferTargetARB.UniformBuffer, 0, (nuint)sizeof(FrameBlock), &block);
        FrameBlockUploads++;
    }
}
