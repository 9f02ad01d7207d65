using Cradle.Engine.Assets;
using Cradle.Engine.Scene;

namespace Cradle.Host;

/// <summary>
/// A skinned mesh bound to a skeleton model. Built here: the recorded fields and the skin record taken at
/// creation. The binding itself (the render node under the skeleton) comes with the scene work.
/// </summary>
public sealed class ObjectSkin : PrefabObject
{
    public ObjectMesh? m_Skeleton;
    public Node? m_RenderObject;
    public SkinMesh? m_SkinMesh;
    public int m_nClickID;

    public void SetSkeleton(ObjectMesh skeleton) => m_Skeleton = skeleton;

    public void SetClickID(int nID) => m_nClickID = nID;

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
        if (m_RenderObject != null && !m_RenderObject.IsDestroyed)
        {
            m_RenderObject.Destroy();
        }
        m_RenderObject = null;
    }
}
