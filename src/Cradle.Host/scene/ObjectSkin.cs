using Cradle.Engine.Gltf;
using Cradle.Engine.Physics;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;

namespace Cradle.Host;

/// <summary>
/// A skin: a skinned mesh that makes no node of its own until bound to a skeleton model. Binding puts one
/// render node under the skeleton's root node, with a skinned renderer whose bones are the skeleton's
/// nodes of the skin's bone names (further primitives of the skin's mesh draw on children of that node); it
/// then moves, hides and dies with the skeleton.
/// </summary>
public sealed class ObjectSkin : PrefabObject
{
    public ObjectMesh? m_Skeleton;
    public Node? m_RenderObject;
    public SkinMesh? m_SkinMesh;
    public int m_nClickID;

    internal Node? LiveRenderObject => m_RenderObject is { IsDestroyed: false } n ? n : null;

    /// <summary>Records the skeleton and binds now if both the skin's asset and the skeleton's node are there.</summary>
    public void SetSkeleton(ObjectMesh? skeleton)
    {
        m_Skeleton = skeleton;
        if (m_SkinMesh == null || skeleton?.LiveNode is not Node root)
        {
            return;
        }
        LiveRenderObject?.Destroy();
        var node = new Node(Static.GetFileTitle(m_Asset.m_strFileName), root);
        m_RenderObject = node;
        node.LocalScale = System.Numerics.Vector3.One;
        node.LocalPosition = System.Numerics.Vector3.Zero;
        node.LocalRotation = System.Numerics.Quaternion.Identity;
        if (skeleton.m_nLayer != -1)
        {
            node.Layer = skeleton.m_nLayer;
        }
        string[] names = m_SkinMesh.m_strBoneName ?? [];
        var bones = new Node?[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            bones[i] = names[i] == null ? null : Static.Find(root, names[i]);
        }
        node.AddComponent(new SkinnedMeshRenderer
        {
            Bones = bones,
            SharedMesh = m_SkinMesh.m_Mesh,
            SharedMaterial = m_SkinMesh.m_Material,
            UpdateWhenOffscreen = true,
        });
        // Further primitives (other materials of the same mesh) on children, as node templates hold them.
        SkinMeshPart[] parts = m_SkinMesh.m_Part ?? [];
        for (int i = 0; i < parts.Length; i++)
        {
            var part = new Node($"{node.Name}#{i + 1}", node) { Layer = node.Layer };
            part.AddComponent(new SkinnedMeshRenderer
            {
                Bones = (Node?[])bones.Clone(),
                SharedMesh = parts[i].m_Mesh,
                SharedMaterial = parts[i].m_Material,
                UpdateWhenOffscreen = true,
            });
        }
        if (m_nClickID >= 1)
        {
            SetClickID(m_nClickID);
        }
    }

    /// <summary>Records the identifier; a positive one gives the render node (not the skeleton) a box collider and an <see cref="ObjectClickID"/>.</summary>
    public void SetClickID(int nID)
    {
        m_nClickID = nID;
        if (nID < 1 || LiveRenderObject is not Node node || m_Skeleton == null)
        {
            return;
        }
        ObjectClickID? click = node.GetComponent<ObjectClickID>();
        if (click == null)
        {
            node.AddComponent<BoxCollider>();
            click = node.AddComponent<ObjectClickID>();
        }
        click.m_nClickID = m_nClickID;
    }

    protected override void OnCreate()
    {
        m_SkinMesh = m_Asset.m_AllAssets is { Length: > 0 } all ? all[0] as SkinMesh : null;
        if (m_Skeleton != null)
        {
            SetSkeleton(m_Skeleton);
        }
    }

    protected override void OnDestroy()
    {
        LiveRenderObject?.Destroy();
        m_RenderObject = null;
    }
}
