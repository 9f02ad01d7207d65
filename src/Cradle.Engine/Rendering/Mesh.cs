using System.Numerics;
using Cradle.Engine.UserInput;

namespace Cradle.Engine.Rendering;

/// <summary>
/// Triangle mesh: positions, optional uv, uv2, normals, colours (linear RGBA 0–1), bone weights, and 32-bit
/// indices. A dynamic mesh streams its buffers (refilled often). Arrays are owned by the mesh; callers
/// fill them through the setters, which keep capacity to avoid reallocating on refills. A channel that is
/// absent reads as null; its storage is kept for the next fill.
/// </summary>
public sealed class Mesh : GraphicsResource
{
    private Vector2[] m_UV = [];
    private Vector2[] m_UV2 = [];
    private Vector3[] m_Normals = [];
    private Vector4[] m_Colors = [];
    private bool m_HasUV, m_HasUV2, m_HasNormals, m_HasColors;

    private Vector3[] m_Positions = [];
    private uint[] m_Indices = [];

    public Vector3[] Positions => m_Positions;
    public Vector2[]? UV => m_HasUV ? m_UV : null;
    public Vector2[]? UV2 => m_HasUV2 ? m_UV2 : null;
    public Vector3[]? Normals => m_HasNormals ? m_Normals : null;
    public Vector4[]? Colors => m_HasColors ? m_Colors : null;

    /// <summary>Per-vertex tangent (xyz) and bitangent sign (w: bitangent = w × normal × tangent), for normal maps.</summary>
    public Vector4[]? Tangents { get; private set; }

    /// <summary>Morph targets: offsets blended onto positions and normals by a renderer's weights.</summary>
    public MorphTarget[]? MorphTargets { get; set; }

    /// <summary>Up to four bone indices a vertex (skinned meshes).</summary>
    public Vector4[]? BoneIndices { get; private set; }

    public Vector4[]? BoneWeights { get; private set; }

    /// <summary>Inverse bind pose per bone, in the mesh's bone order (skinned meshes).</summary>
    public Matrix4x4[]? BindPoses { get; set; }

    public uint[] Indices => m_Indices;

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    /// <summary>Streamed buffers: refilled often (UI meshes, native meshes).</summary>
    public bool Dynamic { get; set; }

    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    /// <summary>Sets the vertex count and makes sure the arrays asked for exist with that many elements, zeroed.</summary>
    public void Resize(int vertexCount, int indexCount, bool uv, bool uv2, bool normals, bool colors)
    {
        vertexCount = Math.Max(0, vertexCount);
        indexCount = Math.Max(0, indexCount);
        // All or nothing: refuse before any channel is resized.
        long perVertex = 12 + (uv ? 8 : 0) + (uv2 ? 8 : 0) + (normals ? 12 : 0) + (colors ? 16 : 0);
        MemoryBudget.Check(vertexCount * perVertex + indexCount * 4L - CapacityBytes, "mesh", Name);
        VertexCount = vertexCount;
        IndexCount = indexCount;
        Grow(ref m_Positions, VertexCount);
        Positions.AsSpan(0, VertexCount).Clear();
        SetChannel(ref m_UV, ref m_HasUV, uv, VertexCount);
        SetChannel(ref m_UV2, ref m_HasUV2, uv2, VertexCount);
        SetChannel(ref m_Normals, ref m_HasNormals, normals, VertexCount);
        SetChannel(ref m_Colors, ref m_HasColors, colors, VertexCount);
        Grow(ref m_Indices, IndexCount);
        Indices.AsSpan(0, IndexCount).Clear();
        RecalculateBounds();
        Changed();
    }

    /// <summary>Sets or (null) removes the tangents; one per vertex.</summary>
    public void SetTangents(Vector4[]? tangents)
    {
        Tangents = tangents;
        Changed();
    }

    public void SetSkin(Vector4[] boneIndices, Vector4[] boneWeights, Matrix4x4[] bindPoses)
    {
        BoneIndices = boneIndices;
        BoneWeights = boneWeights;
        BindPoses = bindPoses;
        Changed();
    }

    /// <summary>Empties the mesh: no vertices, no indices, no optional channels (storage is kept).</summary>
    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        m_HasUV = m_HasUV2 = m_HasNormals = m_HasColors = false;
        BoundsMin = BoundsMax = Vector3.Zero;
        Changed();
    }

    // The Write* calls hand out the mesh's own storage for a channel so a fill decodes straight into it.
    // Positions set the vertex count; the other channels should be written with the same count.
    // Call MarkChanged when done.

    public Span<Vector3> WritePositions(int count)
    {
        Grow(ref m_Positions, Math.Max(0, count));
        VertexCount = Math.Max(0, count);
        return Positions.AsSpan(0, VertexCount);
    }

    public Span<Vector2> WriteUV(int count) => Write(ref m_UV, ref m_HasUV, count);

    public Span<Vector2> WriteUV2(int count) => Write(ref m_UV2, ref m_HasUV2, count);

    public Span<Vector3> WriteNormals(int count) => Write(ref m_Normals, ref m_HasNormals, count);

    public Span<Vector4> WriteColors(int count) => Write(ref m_Colors, ref m_HasColors, count);

    public Span<uint> WriteIndices(int count)
    {
        Grow(ref m_Indices, Math.Max(0, count));
        IndexCount = Math.Max(0, count);
        return Indices.AsSpan(0, IndexCount);
    }

    public void SetVertices(ReadOnlySpan<Vector3> v)
    {
        v.CopyTo(WritePositions(v.Length));
        MarkChanged();
    }

    public void SetUV(ReadOnlySpan<Vector2> v)
    {
        v.CopyTo(WriteUV(v.Length));
        Changed();
    }

    public void SetUV2(ReadOnlySpan<Vector2> v)
    {
        v.CopyTo(WriteUV2(v.Length));
        Changed();
    }

    public void SetNormals(ReadOnlySpan<Vector3> v)
    {
        v.CopyTo(WriteNormals(v.Length));
        Changed();
    }

    public void SetColors(ReadOnlySpan<Vector4> v)
    {
        v.CopyTo(WriteColors(v.Length));
        Changed();
    }

    /// <summary>Triangle list; every index should name a vertex (the renderer skips a mesh whose indices do not).</summary>
    public void SetTriangles(ReadOnlySpan<uint> indices)
    {
        indices.CopyTo(WriteIndices(indices.Length));
        Changed();
    }

    /// <summary>
    /// The device's name of the buffer of vertex stream <paramref name="stream"/> (0: positions, 1: uv,
    /// 2: uv2, 3: normals, 4: colours; one channel a stream), uploading the mesh first. 0 without a device
    /// or when the stream is absent. Under OpenGL this is the buffer object's name.
    /// </summary>
    public nint GetNativeVertexBufferPtr(int stream) => Graphics.Renderer.GetNativeVertexBuffer(this, stream);

    /// <summary>The device's name of the index buffer (32-bit indices), uploading the mesh first; 0 without a device.</summary>
    public nint GetNativeIndexBufferPtr() => Graphics.Renderer.GetNativeIndexBuffer(this);

    /// <summary>The version of the last change other than vertices moved in place (<see cref="MarkMoved"/>).</summary>
    internal int LayoutVersion { get; private set; }

    private void Changed()
    {
        Touch();
        LayoutVersion = Version;
    }

    /// <summary>
    /// As <see cref="MarkChanged(Vector3, Vector3)"/> after rewriting only the positions, normals and
    /// tangents of the same vertices, in place: the device uploads just those again.
    /// </summary>
    internal void MarkMoved(Vector3 boundsMin, Vector3 boundsMax)
    {
        BoundsMin = boundsMin;
        BoundsMax = boundsMax;
        Touch();
    }

    /// <summary>As <see cref="MarkMoved(Vector3, Vector3)"/>, the bounds taken from the positions.</summary>
    internal void MarkMoved()
    {
        RecalculateBounds();
        Touch();
    }

    /// <summary>Call after writing into the arrays: recomputes bounds and marks the mesh for upload.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Changed();
    }

    /// <summary>As <see cref="MarkChanged()"/>, with bounds the caller already took while writing the positions.</summary>
    public void MarkChanged(Vector3 boundsMin, Vector3 boundsMax)
    {
        BoundsMin = boundsMin;
        BoundsMax = boundsMax;
        Changed();
    }

    public void RecalculateBounds()
    {
        if (VertexCount == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < VertexCount; i++)
        {
            min = Vector3.Min(min, Positions[i]);
            max = Vector3.Max(max, Positions[i]);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    private Span<T> Write<T>(ref T[] store, ref bool present, int count)
    {
        count = Math.Max(0, count);
        Grow(ref store, count);
        present = true;
        return store.AsSpan(0, count);
    }

    private void SetChannel<T>(ref T[] store, ref bool present, bool wanted, int count)
    {
        present = wanted;
        if (wanted)
        {
            Grow(ref store, count);
            store.AsSpan(0, count).Clear();
        }
    }

    /// <summary>Bytes held by the vertex and index arrays, counted against the memory budget until destroyed.</summary>
    public long CapacityBytes =>
        m_Positions.Length * 12L + m_UV.Length * 8L + m_UV2.Length * 8L + m_Normals.Length * 12L + m_Colors.Length * 16L + m_Indices.Length * 4L;

    protected override void OnDestroy() => MemoryBudget.Release(CapacityBytes);

    // Grows within the memory budget; storage far larger than a refill needs is given back.
    private void Grow<T>(ref T[] array, int count) => MemoryBudget.Fit(ref array, count, "mesh", Name);
}
