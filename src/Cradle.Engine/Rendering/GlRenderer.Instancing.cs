using System.Numerics;
using System.Runtime.InteropServices;
using Cradle.Engine.Animation;
using Silk.NET.OpenGL;

namespace Cradle.Engine.Rendering;

// Instanced drawing: a run of renderers with one mesh and one material goes out as one draw, each
// instance's model matrix read from a streamed buffer.
public sealed unsafe partial class GlRenderer
{
    /// <summary>Shortest run drawn instanced; a shorter one is cheaper as plain draws.</summary>
    private const int MinInstances = 2;

    private uint m_InstanceBuffer, m_BatchBuffer;

    /// <summary>Instanced draws since this renderer was made (tests).</summary>
    internal int InstancedDraws { get; private set; }
    private Matrix4x4[] m_InstanceData = new Matrix4x4[64];

    /// <summary>The instanced form of a program, built once; null when its shader has none or it does not build.</summary>
    private GlProgram? InstancedProgram(GlProgram p, Shader shader)
    {
        if (!p.InstancedTried)
        {
            p.InstancedTried = true;
            p.Instanced = Variant(InstancedSource.Vertex(p.VertexSource, p.FragmentSource), p, shader.Name + " (instanced)");
        }
        return p.Instanced;
    }

    /// <summary>The batched form of a program, built once; null when its shader has none or it does not build.</summary>
    private GlProgram? BatchedProgram(GlProgram p, Shader shader)
    {
        if (!p.BatchedTried)
        {
            p.BatchedTried = true;
            p.Batched = Variant(InstancedSource.Batched(p.VertexSource, p.FragmentSource), p, shader.Name + " (batched)");
        }
        return p.Batched;
    }

    private GlProgram? Variant(string? vertex, GlProgram p, string name)
    {
        if (vertex == null)
        {
            return null;
        }
        GlProgram? variant;
        try
        {
            variant = new GlProgram(m_Gl, vertex, p.FragmentSource, name);
        }
        catch (InvalidOperationException)
        {
            // Plain draws still work; nothing to report.
            variant = null;
        }
        m_State.Invalidate();
        return variant;
    }

    /// <summary>
    /// The program for a run of copies of a mesh: batched for a small mesh, else instanced (never for skins,
    /// whose palettes only the batch carries); null when the run must be drawn one by one.
    /// </summary>
    private GlProgram? RunProgram(GlProgram p, Shader shader, Mesh mesh, bool skins)
    {
        GlProgram? batched = GlMesh.BatchCapacity(mesh) > 0 ? BatchedProgram(p, shader) : null;
        return batched ?? (skins ? null : InstancedProgram(p, shader));
    }

    /// <summary>Draws renderers [from, to) of the list in one call; false when they must be drawn one by one.</summary>
    private bool DrawInstanced(List<MeshRenderer> list, int from, int to)
    {
        MeshRenderer first = list[from];
        Material? material = first.SharedMaterial;
        Mesh mesh = first.SharedMesh!;
        Shader shader = SceneShader(first, material, mesh);
        int count = to - from;
        int bones = SkinBones(first);
        bool cpuSkins = bones >= 0 && CpuSkinned(first);
        if (Program(shader) is not GlProgram p)
        {
            return false;
        }
        if ((bones < 0 || cpuSkins) && StreamsCopies(mesh, cpuSkins))
        {
            if (Drawable(mesh) is GlMesh sg)
            {
                Bind(p, first, material, shader, null);
                DrawStreamedCopies(p, sg, mesh, CollectionsMarshal.AsSpan(list).Slice(from, count), cpuSkins);
            }
            return true;
        }
        if (cpuSkins || RunProgram(p, shader, mesh, skins: bones >= 0) is not GlProgram ip)
        {
            return false;
        }
        if (Drawable(mesh) is not GlMesh g)
        {
            return true;
        }
        Bind(ip, first, material, shader, null);
        if (bones >= 0)
        {
            DrawSkinRun(ip, g, mesh, list, from, to, bones);
            return true;
        }
        ReserveInstances(count);
        for (int i = 0; i < count; i++)
        {
            m_InstanceData[i] = list[from + i].Node.WorldMatrix;
        }
        DrawRun(ip, g, mesh, count);
        return true;
    }

    /// <summary>Bones a skin draws with (what its palette holds); −1 for a renderer that is not skinned.</summary>
    private static int SkinBones(MeshRenderer r) =>
        r is SkinnedMeshRenderer s && s.Bones.Length > 0 && r.SharedMesh?.BoneWeights != null ? Math.Min(s.Bones.Length, Skinning.MaxBones) : -1;

    /// <summary>
    /// Draws skins [from, to) of one mesh and bone count with the batched <paramref name="program"/> (current):
    /// each copy's model matrix, palette and the identity after it from the block.
    /// </summary>
    private void DrawSkinRun(GlProgram program, GlMesh g, Mesh mesh, List<MeshRenderer> list, int from, int to, int bones)
    {
        if (g.Batch(mesh, to - from) is not GlMesh batch)
        {
            return;
        }
        int stride = bones + 2;
        int count = to - from;
        ReserveInstances(count * stride);
        for (int i = 0; i < count; i++)
        {
            var skin = (SkinnedMeshRenderer)list[from + i];
            int at = i * stride;
            m_InstanceData[at] = skin.Node.WorldMatrix;
            int n = Skinning.ComputePalette(skin, m_InstanceData.AsSpan(at + 1, bones));
            m_InstanceData.AsSpan(at + 1 + n, stride - 1 - n).Fill(Matrix4x4.Identity);
        }
        SceneUniforms u = Uniforms(program);
        if (u.Skinned >= 0 && u.LastSkinned != 1)
        {
            m_Gl.Uniform1(u.Skinned, 1);
            u.LastSkinned = 1;
        }
        SetBoneStride(program, stride, bones);
        DrawBatches(batch, count, stride);
    }

    /// <summary>Room for <paramref name="count"/> matrices and the rest of the last batch after them.</summary>
    private void ReserveInstances(int count)
    {
        int need = count + InstancedSource.BatchSize;
        if (m_InstanceData.Length < need)
        {
            Array.Resize(ref m_InstanceData, Math.Max(need, m_InstanceData.Length * 2));
        }
    }

    /// <summary>Draws the first <paramref name="count"/> matrices of the instance data with the mesh, in the way <paramref name="program"/> (current) reads them.</summary>
    private void DrawRun(GlProgram program, GlMesh g, Mesh mesh, int count)
    {
        if (!program.ReadsBatch)
        {
            DrawInstances(g, count);
        }
        else if (g.Batch(mesh, count) is GlMesh batch)
        {
            SetBoneStride(program, 1, 0);
            DrawBatches(batch, count);
        }
    }

    private void SetBoneStride(GlProgram program, int stride, int limit)
    {
        if (program.LastBoneStride != stride)
        {
            m_Gl.Uniform1(program.BoneStride, stride);
            program.LastBoneStride = stride;
        }
        if (program.LastBoneLimit != limit)
        {
            m_Gl.Uniform1(program.BoneLimit, limit);
            program.LastBoneLimit = limit;
        }
    }

    /// <summary>
    /// Draws <paramref name="count"/> copies of the batch mesh, each reading <paramref name="stride"/> matrices
    /// of the instance data, as many copies a draw as the mesh and the block hold.
    /// </summary>
    private void DrawBatches(GlMesh batch, int count, int stride = 1)
    {
        GL gl = m_Gl;
        if (m_BatchBuffer == 0)
        {
            m_BatchBuffer = gl.GenBuffer();
        }
        gl.BindBuffer(BufferTargetARB.UniformBuffer, m_BatchBuffer);
        m_State.BindVertexArray(batch.Vao);
        batch.SetDefaults(m_State);
        int perDraw = Math.Min(batch.Copies, InstancedSource.BatchSize / stride);
        for (int start = 0; start < count; start += perDraw)
        {
            int n = Math.Min(perDraw, count - start);
            fixed (Matrix4x4* data = &m_InstanceData[start * stride])
            {
                // The whole block each time (a shorter store leaves the block partly unbacked); a fresh
                // store, so the driver need not wait for the draw still reading the last one.
                gl.BufferData(BufferTargetARB.UniformBuffer, (nuint)(InstancedSource.BatchSize * sizeof(Matrix4x4)), data, BufferUsageARB.StreamDraw);
            }
            gl.BindBufferBase(BufferTargetARB.UniformBuffer, InstancedSource.BatchBinding, m_BatchBuffer);
            gl.DrawElements(PrimitiveType.Triangles, (uint)(n * batch.CopyIndexCount), DrawElementsType.UnsignedInt, (void*)0);
            InstancedDraws++;
            RenderStats.Count(CurrentPass, n * batch.CopyIndexCount);
        }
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
