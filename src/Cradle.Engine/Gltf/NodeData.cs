using System.Numerics;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;

namespace Cradle.Engine.Gltf;

/// <summary>One node of a decoded template; made into a scene node on the main thread.</summary>
internal sealed class NodeData(string name)
{
    public string Name { get; } = name;
    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    public Vector3 Scale { get; set; } = Vector3.One;
    public int Layer { get; set; }
    public bool Active { get; set; } = true;

    /// <summary>Components ready to attach (renderers, lights, declared settings).</summary>
    public List<Component> Components { get; } = [];

    /// <summary>For a skinned renderer among <see cref="Components"/>: the template nodes of its joints, by glTF node index.</summary>
    public int[]? Joints { get; set; }

    public List<NodeData> Children { get; } = [];

    public Node Build(Node parent, Dictionary<int, Node> byGltfIndex, List<(SkinnedMeshRenderer, int[])> skins, int gltfIndex)
    {
        var node = new Node(Name, parent)
        {
            LocalPosition = Position,
            LocalRotation = Rotation,
            LocalScale = Scale,
            Layer = Layer,
            ActiveSelf = Active,
        };
        if (gltfIndex >= 0)
        {
            byGltfIndex[gltfIndex] = node;
        }
        foreach (Component c in Components)
        {
            node.AddComponent(c);
            if (c is SkinnedMeshRenderer smr && Joints != null)
            {
                skins.Add((smr, Joints));
            }
        }
        foreach (NodeData child in Children)
        {
            child.Build(node, byGltfIndex, skins, child.GltfIndex);
        }
        return node;
    }

    /// <summary>The glTF node this came from; -1 for nodes the reader added (a shared root, extra primitives).</summary>
    public int GltfIndex { get; init; } = -1;
}
