using System.Numerics;

namespace Cradle.Engine.Rendering;

/// <summary>
/// Triangle mesh: positions, optional uv, uv2, normals, colours (linear RGBA 0–1), bone weights, and 32-bit
/// indices. A dynamic mesh streams its buffers (refilled often). Arrays are owned by the mesh; callers
/// fill them through the setters, which keep capacity to avoid reallocating on refills.
/// </summary>
public sealed class Mesh : GraphicsResource
{
    public Vector3[] Positions { get; private set; } = [];
    public Vector2[]? UV { get; private set; }
    public Vector2[]? UV2 { get; private set; }
    public Vector3[]? Normals { get; private set; }
    public Vector4[]? Colors { get; private set; }

    /// <summary>Up to four bone indices a vertex (skinned meshes).</summary>
    public Vector4[]? BoneIndices { get; private set; }

    public Vector4[]? BoneWeights { get; private set; }

    /// <summary>Inverse bind pose per bone, in the mesh's bone order (skinned meshes).</summary>
    public Matrix4x4[]? BindPoses { get; set; }

    public uint[] Indices { get; private set; } = [];

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    /// <summary>Streamed buffers: refilled often (UI meshes, native meshes).</summary>
    public bool Dynamic { get; set; }

    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    /// <summary>Sets the vertex count and makes sure the arrays asked for exist with that many elements.</summary>
    public void Resize(int vertexCount, int indexCount, bool uv, bool uv2, bool normals, bool colors)
    {
        VertexCount = Math.Max(0, vertexCount);
        IndexCount = Math.Max(0, indexCount);
        Positions = Grow(Positions, VertexCount);
        UV = uv ? Grow(UV, VertexCount) : null;
        UV2 = uv2 ? Grow(UV2, VertexCount) : null;
        Normals = normals ? Grow(Normals, VertexCount) : null;
        Colors = colors ? Grow(Colors, VertexCount) : null;
        Indices = Grow(Indices, IndexCount);
        Touch();
    }

    public void SetSkin(Vector4[] boneIndices, Vector4[] boneWeights, Matrix4x4[] bindPoses)
    {
        BoneIndices = boneIndices;
        BoneWeights = boneWeights;
        BindPoses = bindPoses;
        Touch();
    }

    /// <summary>Empties the mesh (no vertices, no indices).</summary>
    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        Touch();
    }

    /// <summary>Call after writing into the arrays: recomputes bounds and marks the mesh for upload.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Touch();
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

    private static T[] Grow<T>(T[]? array, int count)
    {
        if (array != null && array.Length >= count)
        {
            return array;
        }
        var bigger = new T[count];
        if (array != null)
        {
            Array.Copy(array, bigger, array.Length);
        }
        return bigger;
    }
}
