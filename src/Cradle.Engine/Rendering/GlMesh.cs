using System.Numerics;
using Silk.NET.OpenGL;

namespace Cradle.Engine.Rendering;

/// <summary>
/// GPU side of a <see cref="Mesh"/>: a vertex array with one buffer per channel (the streams, in attribute
/// order) and a 32-bit index buffer. Dynamic meshes use streaming buffers.
/// </summary>
internal sealed unsafe partial class GlMesh : IGpuResource
{
    private readonly GL m_Gl;
    private readonly uint[] m_Buffers = new uint[GlAttrib.Count];
    private readonly bool[] m_Present = new bool[GlAttrib.Count];
    private int m_Version = -1, m_VertexCount;

    /// <summary>Uploads of moved vertices only (tests).</summary>
    internal int MovedUploads { get; private set; }

    public GlMesh(GL gl)
    {
        m_Gl = gl;
        Vao = gl.GenVertexArray();
        for (int i = 0; i < m_Buffers.Length; i++)
        {
            m_Buffers[i] = gl.GenBuffer();
        }
        IndexBuffer = gl.GenBuffer();
    }

    public uint Vao { get; private set; }

    public uint IndexBuffer { get; private set; }

    public int IndexCount { get; private set; }

    /// <summary>False when an index names no vertex: such a mesh is not drawn (out-of-range fetches are undefined).</summary>
    public bool IndicesValid { get; private set; } = true;

    public bool Has(int attrib) => m_Present[attrib];

    public uint Buffer(int stream) => stream >= 0 && stream < m_Buffers.Length && m_Present[stream] ? m_Buffers[stream] : 0;

    /// <summary>Uploads what changed; true when it did (the vertex array and buffer bindings then changed).</summary>
    public bool Sync(Mesh mesh)
    {
        if (m_Version == mesh.Version)
        {
            return false;
        }
        // Uploaded since the last change of anything but vertices moved in place: only those go again.
        bool moved = m_Version >= 0 && m_Version >= mesh.LayoutVersion && m_VertexCount == mesh.VertexCount;
        m_Version = mesh.Version;
        m_VertexCount = mesh.VertexCount;
        GL gl = m_Gl;
        BufferUsageARB usage = mesh.Dynamic ? BufferUsageARB.StreamDraw : BufferUsageARB.StaticDraw;
        int n = mesh.VertexCount;
        gl.BindVertexArray(Vao);
        if (moved)
        {
            Upload(GlAttrib.Position, mesh.Positions, n, 3, usage);
            Upload(GlAttrib.Normal, mesh.Normals, n, 3, usage);
            Upload(GlAttrib.Tangent, mesh.Tangents, n, 4, usage);
            gl.BindVertexArray(0);
            MovedUploads++;
            return true;
        }
        UploadChannels(mesh, 1, usage);

        IndexCount = mesh.IndexCount;
        uint max = 0;
        ReadOnlySpan<uint> idx = mesh.Indices.AsSpan(0, IndexCount);
        for (int i = 0; i < idx.Length; i++)
        {
            max = Math.Max(max, idx[i]);
        }
        IndicesValid = IndexCount == 0 || max < (uint)n;
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, IndexBuffer);
        fixed (uint* p = idx)
        {
            gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(IndexCount * sizeof(uint)), p, usage);
        }
        gl.BindVertexArray(0);
        return true;
    }

    /// <summary>Every channel of the mesh into the bound vertex array, <paramref name="copies"/> times over.</summary>
    private void UploadChannels(Mesh mesh, int copies, BufferUsageARB usage)
    {
        int n = mesh.VertexCount;
        // The component counts must match s_Components, from which Describe lays out the same
        // buffers for chunks.
        UploadRepeated(GlAttrib.Position, mesh.Positions, n, copies, 3, usage);
        UploadRepeated(GlAttrib.UV, mesh.UV, n, copies, 2, usage);
        UploadRepeated(GlAttrib.UV2, mesh.UV2, n, copies, 2, usage);
        UploadRepeated(GlAttrib.Normal, mesh.Normals, n, copies, 3, usage);
        UploadRepeated(GlAttrib.Color, mesh.Colors, n, copies, 4, usage);
        UploadRepeated(GlAttrib.BoneIndices, mesh.BoneIndices, n, copies, 4, usage);
        UploadRepeated(GlAttrib.BoneWeights, mesh.BoneWeights, n, copies, 4, usage);
        UploadRepeated(GlAttrib.Tangent, mesh.Tangents, n, copies, 4, usage);
    }

    private void Upload<T>(int attrib, T[]? data, int count, int components, BufferUsageARB usage) where T : unmanaged
    {
        GL gl = m_Gl;
        // An array shorter than count is treated as absent, so the copy below cannot read past its
        // end; a longer one, such as a pooled array, has only its first count elements uploaded.
        bool present = data != null && data.Length >= count;
        m_Present[attrib] = present;
        if (!present)
        {
            // An earlier upload may have enabled this attribute; left on, it would go on reading
            // the old buffer instead of the constant from SetDefaults.
            gl.DisableVertexAttribArray((uint)attrib);
            return;
        }
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, m_Buffers[attrib]);
        fixed (T* p = data)
        {
            gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(count * sizeof(T)), p, usage);
        }
        gl.EnableVertexAttribArray((uint)attrib);
        // The stride is the element size, so T must be exactly that many packed floats: 12 bytes
        // for 3 components.
        gl.VertexAttribPointer((uint)attrib, components, VertexAttribPointerType.Float, false, (uint)sizeof(T), (void*)0);
    }

    /// <summary>Gives absent channels their constant value (current attribute state is not part of the vertex array).</summary>
    public void SetDefaults(GlStateCache state)
    {
        if (!m_Present[GlAttrib.UV])
        {
            state.VertexAttrib(GlAttrib.UV, new Vector4(0f, 0f, 0f, 1f));
        }
        if (!m_Present[GlAttrib.UV2])
        {
            state.VertexAttrib(GlAttrib.UV2, new Vector4(0f, 0f, 0f, 1f));
        }
        if (!m_Present[GlAttrib.Normal])
        {
            state.VertexAttrib(GlAttrib.Normal, Vector4.Zero);
        }
        if (!m_Present[GlAttrib.Color])
        {
            state.VertexAttrib(GlAttrib.Color, Vector4.One);
        }
        if (!m_Present[GlAttrib.BoneIndices])
        {
            state.VertexAttrib(GlAttrib.BoneIndices, Vector4.Zero);
        }
        if (!m_Present[GlAttrib.BoneWeights])
        {
            state.VertexAttrib(GlAttrib.BoneWeights, Vector4.Zero);
        }
        if (!m_Present[GlAttrib.Tangent])
        {
            state.VertexAttrib(GlAttrib.Tangent, new Vector4(1f, 0f, 0f, 1f));
        }
    }

    public void Dispose()
    {
        // A zero Vao marks a mesh already disposed, which makes a second call do nothing. The
        // batch is a GlMesh too, so DisposeBatch runs this method on it.
        if (Vao == 0)
        {
            return;
        }
        DisposeBatch();
        DisposeChunks();
        m_Gl.DeleteVertexArray(Vao);
        m_Gl.DeleteBuffers(m_Buffers);
        m_Gl.DeleteBuffer(IndexBuffer);
        Vao = 0;
        IndexBuffer = 0;
    }
}
