using Cradle.Engine.Rendering;

namespace Cradle.Engine.Assets;

/// <summary>
/// A skin record: a skinned mesh, its material and the names of the bones it is weighted to, in the mesh's
/// bone order. Binding finds the skeleton's nodes by these names. Field names are the system's own.
/// </summary>
public sealed class SkinMesh
{
    public string[] m_strBoneName = [];

    public Mesh m_Mesh = null!;

    public Material m_Material = null!;
}
