using System.Buffers;
using System.Numerics;
using Silk.NET.OpenGL;

namespace Cradle.Engine.Rendering;

// A small mesh drawn many times goes out as copies of itself in one buffer, each copy's vertices carrying
// its number, so a batch of instances is one plain draw. A software rasteriser pays a fixed cost per
// instance of an instanced draw that outweighs a mesh of a few dozen vertices; a GPU draws either as fast.
internal sealed unsafe partial class GlMesh
{
    /// <summary>Most vertices a batch mesh holds, so a few small meshes cost little memory.</summary>
    public const int MaxBatchVertices = 16384;

    /// <summary>Fewest copies worth a batch mesh; a larger mesh is drawn instanced.</summary>
    public const int MinBatchCopies = 8;

    private GlMesh? m_Batch;
    private int m_BatchCopies, m_BatchVersion = -1;
    private uint m_SlotBuffer;

    /// <summary>Copies per batch draw, the index count of one copy (the batch mesh's own <see cref="IndexCount"/> covers them all).</summary>
    public int Copies { get; private set; } = 1;

    public int CopyIndexCount { get; private set; }

    /// <summary>Most copies one batch of <paramref name="mesh"/> may hold; 0 when it is drawn instanced instead.</summary>
    public static int BatchCapacity(Mesh mesh)
    {
        if (mesh.Dynamic || mesh.VertexCount == 0)
        {
            // A mesh rewritten every frame would be copied every frame.
            return 0;
        }
        int copies = Math.Min(InstancedSource.BatchSize, MaxBatchVertices / mesh.VertexCount);
        return copies < MinBatchCopies ? 0 : copies;
    }

    /// <summary>
    /// The batch mesh of <paramref name="mesh"/> (this mesh's data) holding at least <paramref name="run"/> copies
    /// or as many as it may, grown in powers of two and uploaded again when the mesh changed; null when the
    /// mesh is not batched.
    /// </summary>
    public GlMesh? Batch(Mesh mesh, int run)
    {
        int capacity = BatchCapacity(mesh);
        if (capacity == 0)
        {
            return null;
        }
        int want = Math.Min(capacity, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(run, 2)));
        if (m_Batch != null && m_BatchVersion == mesh.Version && m_BatchCopies >= want)
        {
            return m_Batch;
        }
        want = Math.Min(capacity, Math.Max(want, m_BatchCopies));
        m_Batch ??= new GlMesh(m_Gl);
        m_Batch.UploadCopies(mesh, want);
        m_BatchCopies = want;
        m_BatchVersion = mesh.Version;
        return m_Batch;
    }

    private void UploadCopies(Mesh mesh, int copies)
    {
        GL gl = m_Gl;
        int n = mesh.VertexCount;
        gl.BindVertexArray(Vao);
        UploadChannels(mesh, copies, BufferUsageARB.StaticDraw);

        float[] slots = ArrayPool<float>.Shared.Rent(n * copies);
        for (int c = 0; c < copies; c++)
        {
            slots.AsSpan(c * n, n).Fill(c);
        }
        if (m_SlotBuffer == 0)
        {
            m_SlotBuffer = gl.GenBuffer();
        }
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, m_SlotBuffer);
        fixed (float* p = slots)
        {
            gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(n * copies * sizeof(float)), p, BufferUsageARB.StaticDraw);
        }
        ArrayPool<float>.Shared.Return(slots);
        gl.EnableVertexAttribArray(InstancedSource.SlotLocation);
        gl.VertexAttribPointer(InstancedSource.SlotLocation, 1, VertexAttribPointerType.Float, false, sizeof(float), (void*)0);

        int perCopy = mesh.IndexCount;
        uint[] indices = ArrayPool<uint>.Shared.Rent(perCopy * copies);
        ReadOnlySpan<uint> source = mesh.Indices.AsSpan(0, perCopy);
        for (int c = 0; c < copies; c++)
        {
            Span<uint> dst = indices.AsSpan(c * perCopy, perCopy);
            uint offset = (uint)(c * n);
            for (int i = 0; i < perCopy; i++)
            {
                dst[i] = source[i] + offset;
            }
        }
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, IndexBuffer);
        fixed (uint* p = indices)
        {
            gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(perCopy * copies * sizeof(uint)), p, BufferUsageARB.StaticDraw);
        }
        ArrayPool<uint>.Shared.Return(indices);
        gl.BindVertexArray(0);
        IndexCount = perCopy * copies;
        CopyIndexCount = perCopy;
        Copies = copies;
        m_Version = mesh.Version;
    }

    private void UploadRepeated<T>(int attrib, T[]? data, int count, int copies, int components, BufferUsageARB usage) where T : unmanaged
    {
        if (copies == 1 || data == null || data.Length < count)
        {
            Upload(attrib, data, count, components, usage);
            return;
        }
        T[] repeated = ArrayPool<T>.Shared.Rent(count * copies);
        for (int c = 0; c < copies; c++)
        {
            data.AsSpan(0, count).CopyTo(repeated.AsSpan(c * count));
        }
        Upload(attrib, repeated, count * copies, components, usage);
        ArrayPool<T>.Shared.Return(repeated);
    }

    private void DisposeBatch()
    {
        m_Batch?.Dispose();
        m_Batch = null;
        m_BatchCopies = 0;
        m_BatchVersion = -1;
        if (m_SlotBuffer != 0)
        {
            m_Gl.DeleteBuffer(m_SlotBuffer);
            m_SlotBuffer = 0;
        }
    }
}
