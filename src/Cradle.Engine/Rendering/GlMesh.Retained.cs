using System.Numerics;
using Silk.NET.OpenGL;

namespace Cradle.Engine.Rendering;

// Copies drawn in world space keep what they streamed: a chunk of a batch mesh holds the transformed
// positions, normals and tangents of one draw's copies, named by who the copies were (each renderer's
// registry number, its node's world stamp and, for a skin, the version of its skinned vertices). A draw
// of the same copies again, the next frame or the next pass, draws the chunk as it is: a scene that keeps
// still costs no vertex work and no upload. Every other channel is the batch's own, and so are the indices
// unless back faces are dropped on the CPU: then each chunk keeps the front triangles for its last viewers.
internal sealed unsafe partial class GlMesh
{
    /// <summary>Most chunks a batch keeps; past this the least recently drawn is written over.</summary>
    private const int MaxChunks = 64;

    /// <summary>Camera passes a chunk may go undrawn before it is freed.</summary>
    private const int ChunkLifetime = 600;

    private static readonly int[] s_Components = [3, 2, 2, 3, 4, 4, 4, 4];

    private readonly List<Chunk> m_Chunks = [];

    internal sealed class Chunk
    {
        public uint Vao;
        public uint Positions, Normals, Tangents;
        public ulong[] Ids = [];
        public int Length;
        public int Version = -1;
        public long LastPass;

        // The streamed positions, kept for culling, and the front faces found for the last few viewers.
        public Vector3[] World = [];
        public bool WorldKept;
        public readonly FrontView[] Views = [new(), new(), new()];
        public uint BoundIndices;
    }

    /// <summary>The triangles of a chunk that may face one viewer: its clip matrix and viewport.</summary>
    internal sealed class FrontView
    {
        public Matrix4x4 Clip;
        public int Width, Height;
        public uint Indices;
        public int Count;
        public long LastPass;
        public bool Valid, Clockwise;

        public bool Matches(in Matrix4x4 clip, int width, int height, bool clockwise) =>
            Valid && Width == width && Height == height && Clockwise == clockwise && Clip == clip;
    }

    /// <summary>The chunk that holds the copies named by <paramref name="ids"/> as they are now, or null.</summary>
    public Chunk? FindChunk(ReadOnlySpan<ulong> ids, long pass)
    {
        foreach (Chunk c in m_Chunks)
        {
            if (c.Version == m_Version && c.Length == ids.Length && c.Ids.AsSpan(0, c.Length).SequenceEqual(ids))
            {
                c.LastPass = pass;
                return c;
            }
        }
        return null;
    }

    /// <summary>
    /// A chunk to write the copies named by <paramref name="ids"/> into (the caller streams them next): one
    /// not drawn in this <paramref name="pass"/>, the least recently drawn first, else a new one.
    /// </summary>
    public Chunk TakeChunk(ReadOnlySpan<ulong> ids, long pass)
    {
        Chunk? take = null;
        for (int i = m_Chunks.Count - 1; i >= 0; i--)
        {
            Chunk c = m_Chunks[i];
            if (pass - c.LastPass > ChunkLifetime)
            {
                FreeChunk(c);
                m_Chunks.RemoveAt(i);
                continue;
            }
            if (c.LastPass != pass && (take == null || c.LastPass < take.LastPass))
            {
                take = c;
            }
        }
        if (take == null && m_Chunks.Count >= MaxChunks)
        {
            take = m_Chunks[0];
            foreach (Chunk c in m_Chunks)
            {
                take = c.LastPass < take.LastPass ? c : take;
            }
        }
        if (take == null)
        {
            GL gl = m_Gl;
            take = new Chunk { Vao = gl.GenVertexArray(), Positions = gl.GenBuffer(), Normals = gl.GenBuffer(), Tangents = gl.GenBuffer() };
            m_Chunks.Add(take);
        }
        if (take.Version != m_Version)
        {
            Describe(take);
            take.Version = m_Version;
        }
        if (take.Ids.Length < ids.Length)
        {
            take.Ids = new ulong[ids.Length];
        }
        ids.CopyTo(take.Ids);
        take.Length = ids.Length;
        foreach (FrontView view in take.Views)
        {
            view.Valid = false;
        }
        take.LastPass = pass;
        return take;
    }

    /// <summary>The chunk's vertex array: its own buffers for the streamed channels, the batch's for the rest.</summary>
    private void Describe(Chunk chunk)
    {
        GL gl = m_Gl;
        gl.BindVertexArray(chunk.Vao);
        for (int attrib = 0; attrib < GlAttrib.Count; attrib++)
        {
            if (!m_Present[attrib])
            {
                gl.DisableVertexAttribArray((uint)attrib);
                continue;
            }
            uint buffer = attrib switch
            {
                GlAttrib.Position => chunk.Positions,
                GlAttrib.Normal => chunk.Normals,
                GlAttrib.Tangent => chunk.Tangents,
                _ => m_Buffers[attrib],
            };
            gl.BindBuffer(BufferTargetARB.ArrayBuffer, buffer);
            gl.EnableVertexAttribArray((uint)attrib);
            gl.VertexAttribPointer((uint)attrib, s_Components[attrib], VertexAttribPointerType.Float, false, (uint)(s_Components[attrib] * sizeof(float)), (void*)0);
        }
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, IndexBuffer);
        chunk.BoundIndices = IndexBuffer;
        gl.BindVertexArray(0);
    }

    /// <summary>Makes <paramref name="indices"/> the element buffer of <paramref name="chunk"/>'s vertex array, bound now.</summary>
    public void BindChunkIndices(Chunk chunk, uint indices)
    {
        if (chunk.BoundIndices != indices)
        {
            m_Gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, indices);
            chunk.BoundIndices = indices;
        }
    }

    /// <summary>Uploads <paramref name="kept"/> as <paramref name="view"/>'s triangles, bound to <paramref name="chunk"/>'s vertex array (bound now).</summary>
    public void UploadFrontView(Chunk chunk, FrontView view, ReadOnlySpan<ushort> kept)
    {
        if (view.Indices == 0)
        {
            view.Indices = m_Gl.GenBuffer();
        }
        BindChunkIndices(chunk, view.Indices);
        fixed (ushort* p = kept)
        {
            m_Gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(kept.Length * sizeof(ushort)), p, BufferUsageARB.StreamDraw);
        }
        view.Count = kept.Length;
    }

    /// <summary>Replaces one streamed channel of <paramref name="chunk"/> with a fresh store.</summary>
    public void StreamChunk<T>(Chunk chunk, int attrib, ReadOnlySpan<T> data) where T : unmanaged
    {
        uint buffer = attrib switch
        {
            GlAttrib.Position => chunk.Positions,
            GlAttrib.Normal => chunk.Normals,
            _ => chunk.Tangents,
        };
        m_Gl.BindBuffer(BufferTargetARB.ArrayBuffer, buffer);
        fixed (T* p = data)
        {
            m_Gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(data.Length * sizeof(T)), p, BufferUsageARB.StreamDraw);
        }
    }

    private void FreeChunk(Chunk c)
    {
        m_Gl.DeleteVertexArray(c.Vao);
        m_Gl.DeleteBuffer(c.Positions);
        m_Gl.DeleteBuffer(c.Normals);
        m_Gl.DeleteBuffer(c.Tangents);
        foreach (FrontView view in c.Views)
        {
            if (view.Indices != 0)
            {
                m_Gl.DeleteBuffer(view.Indices);
            }
        }
    }

    private void DisposeChunks()
    {
        foreach (Chunk c in m_Chunks)
        {
            FreeChunk(c);
        }
        m_Chunks.Clear();
    }
}
