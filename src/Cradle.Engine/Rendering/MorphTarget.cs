using System.Numerics;

namespace Cradle.Engine.Rendering;

/// <summary>One morph target of a mesh: per-vertex offsets of positions and (optionally) normals.</summary>
public sealed class MorphTarget(Vector3[] positions, Vector3[]? normals)
{
    public Vector3[] Positions { get; } = positions;

    public Vector3[]? Normals { get; } = normals;
}
