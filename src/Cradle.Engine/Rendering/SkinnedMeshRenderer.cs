using Cradle.Engine.Scene;

namespace Cradle.Engine.Rendering;

/// <summary>A mesh skinned on the GPU by bones that are scene nodes, in the mesh's bone order.</summary>
public sealed partial class SkinnedMeshRenderer : MeshRenderer
{
    /// <summary>One entry per bone of the mesh; a null entry leaves those vertices at the bind pose.</summary>
    public Node?[] Bones { get; set; } = [];

    /// <summary>Drawn (and skinned) even when its bounds are off screen.</summary>
    public bool UpdateWhenOffscreen { get; set; }

    protected internal override Component CloneForInstance()
    {
        var copy = (SkinnedMeshRenderer)base.CloneForInstance();
        copy.Bones = (Node?[])Bones.Clone();
        return copy;
    }

    protected internal override void RemapNodes(IReadOnlyDictionary<Node, Node> map)
    {
        for (int i = 0; i < Bones.Length; i++)
        {
            if (Bones[i] is Node b && map.TryGetValue(b, out Node? copy))
            {
                Bones[i] = copy;
            }
        }
    }
}
