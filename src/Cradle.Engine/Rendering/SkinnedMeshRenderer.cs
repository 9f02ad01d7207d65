using Cradle.Engine.Scene;

namespace Cradle.Engine.Rendering;

/// <summary>
/// A mesh skinned by bones that are scene nodes, in the mesh's bone order: on the GPU, or on the CPU where the
/// renderer finds that faster (<see cref="GlRenderer.SkinOnCpu"/>).
/// </summary>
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
        // The copy skins into a mesh of its own.
        copy.m_CpuSkinned = null;
        copy.ReleaseCpuSkin();
        return copy;
    }

    protected internal override void OnDestroy()
    {
        ReleaseCpuSkin();
        base.OnDestroy();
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
