using Cradle.Engine.Rendering;

namespace Cradle.Host;

/// <summary>The first object of a skin asset: a skinned mesh, its material, and the names of its bones in the mesh's bone order.</summary>
public sealed class SkinMesh
{
    public string[] m_strBoneName = [];
    public Mesh? m_Mesh;
    public Material? m_Material;
}
