using Silk.NET.OpenGL;

namespace Cradle.Engine.Rendering;

// The per-instance model matrix: four vec4 attributes read from the renderer's instance buffer, one step
// per instance. They are vertex-array state, so each mesh's array is pointed at the buffer once.
internal sealed unsafe partial class GlMesh
{
    private uint m_InstanceBuffer;

    /// <summary>Points the (bound) vertex array's instance attributes at <paramref name="buffer"/>, bound as the array buffer.</summary>
    public void UseInstanceBuffer(uint buffer)
    {
        if (m_InstanceBuffer == buffer)
        {
            return;
        }
        GL gl = m_Gl;
        for (uint i = 0; i < 4; i++)
        {
            uint location = InstancedSource.ModelLocation + i;
            gl.EnableVertexAttribArray(location);
            gl.VertexAttribPointer(location, 4, VertexAttribPointerType.Float, false, 64, (void*)(i * 16));
            gl.VertexAttribDivisor(location, 1);
        }
        m_InstanceBuffer = buffer;
    }
}
