/*
 * Turns a decoded glTF node tree into live nodes: shaders are resolved, the tree is built under
 * the template holder, and skinned renderers then get their bones. The built node is kept, so a
 * later Complete returns it without building again.
 */
using Cradle.Engine.Archives;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Engine.Templates;

namespace Cradle.Engine.Gltf;

/// <summary>A decoded template; on the main thread it becomes a scene node under <see cref="TemplateHolder"/>.</summary>
internal sealed class NodeTemplateObject(NodeData root, GltfMaterials materials, int rootGltfIndex) : PendingObject
{
    private Node? m_Node;

    public override object Complete(AssetArchive archive)
    {
        if (m_Node != null)
        {
            return m_Node;
        }
        materials.ResolveShaders();
        var byIndex = new Dictionary<int, Node>();
        var skins = new List<(SkinnedMeshRenderer, int[])>();
        m_Node = root.Build(TemplateHolder.Node, byIndex, skins, rootGltfIndex);
        foreach (var (renderer, joints) in skins)
        {
            var bones = new Node?[joints.Length];
            for (int i = 0; i < joints.Length; i++)
            {
                // Bones can point anywhere in the tree, hence the wait for the whole build; a
                // joint outside it leaves a null, so the later bones keep their positions.
                bones[i] = byIndex.GetValueOrDefault(joints[i]);
            }
            renderer.Bones = bones;
        }
        archive.AddTemplate(m_Node);
        return m_Node;
    }
}
