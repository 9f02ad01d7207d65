/*
 * Builds one SkinMesh record from the first node that has a usable skinned mesh and wraps it in a
 * SkinMeshObject. Meshes and materials are gathered at once, while shaders wait for Complete,
 * which resolves them on its first call and returns the same record each time. Bones are recorded
 * by name, so the record refers to no live nodes.
 */
using Cradle.Engine.Archives;
using Cradle.Engine.Templates;
using SharpGLTF.Schema2;

namespace Cradle.Engine.Gltf;

/// <summary>The first skinned mesh of a glTF file as a <see cref="SkinMesh"/>: its first triangle primitive, the others as parts.</summary>
internal static class SkinMeshReader
{
    public static PendingObject Read(ModelRoot model, AssetArchive archive, string name)
    {
        foreach (var node in model.LogicalNodes)
        {
            if (node.Mesh == null || node.Skin == null)
            {
                continue;
            }
            var meshes = GltfMeshReader.Read(node.Mesh, node.Skin, name);
            // Checked before a mesh is handed to the archive, so a node passed over here leaves
            // none with it.
            if (meshes.Count == 0 || meshes[0].Mesh.BindPoses == null)
            {
                continue;
            }
            var bones = new string[node.Skin.JointsCount];
            for (int i = 0; i < bones.Length; i++)
            {
                bones[i] = GltfModel.NodeName(node.Skin.Joints[i]);
            }
            var materials = new GltfMaterials(archive, name);
            // Part indices are one behind primitive indices: of three primitives, 0 is the main
            // mesh, and 1 and 2 become parts 0 and 1.
            var parts = new SkinMeshPart[meshes.Count - 1];
            for (int i = 1; i < meshes.Count; i++)
            {
                parts[i - 1] = new SkinMeshPart { m_Mesh = archive.Own(meshes[i].Mesh), m_Material = materials.Get(meshes[i].Material) };
            }
            var skin = new SkinMesh
            {
                m_strBoneName = bones,
                m_Mesh = archive.Own(meshes[0].Mesh),
                m_Material = materials.Get(meshes[0].Material),
                m_Part = parts,
            };
            return new SkinMeshObject(skin, materials);
        }
        throw new ArchiveException($"glTF '{name}' has no skinned mesh");
    }
}

/// <summary>A skin record whose material may name a shader, found on the main thread.</summary>
internal sealed class SkinMeshObject(SkinMesh skin, GltfMaterials materials) : PendingObject
{
    private bool m_Done;

    public override object Complete(AssetArchive archive)
    {
        if (!m_Done)
        {
            materials.ResolveShaders();
            m_Done = true;
        }
        return skin;
    }
}
