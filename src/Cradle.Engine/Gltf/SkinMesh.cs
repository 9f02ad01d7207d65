using Cradle.Engine.Rendering;

namespace Cradle.Engine.Gltf;

/// <summary>
/// A skin record: a skinned mesh, its material and the names of the bones it is weighted to, in the mesh's
/// bone order. Binding finds the skeleton's nodes by these names. Field names are the system's own.
/// </summary>
public sealed class SkinMesh
{
    public string[] m_strBoneName = [];

    public Mesh m_Mesh = null!;

    public Material m_Material = null!;

    /// <summary>The mesh's further primitives (other materials), skinned to the same bones; drawn on children of the render node.</summary>
    public SkinMeshPart[] m_Part = [];
}

/// <summary>One further primitive of a skin: its mesh and material.</summary>
public sealed class SkinMeshPart
{
    public Mesh m_Mesh = null!;

    public Material m_Material = null!;
}
