using System.Numerics;
using Cradle.Engine;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;

namespace Cradle.Host;

/// <summary>
/// A model placed in the scene. Every setter records its value, so settings made while the asset loads take
/// effect when the node is made; with a node, the value is applied as well.
/// </summary>
/// <remarks>
/// Built here: the recorded fields, the transform, visibility, layer and light-mask setters, and creation as a
/// copy of the template under the kind's root node. Still to come with the scene work: attaching to a parent
/// node, lightmaps on existing nodes, click colliders, animation playback and speeds.
/// </remarks>
public sealed class ObjectMesh : PrefabObject
{
    /// <summary>One lightmap assignment recorded while the node does not exist.</summary>
    public sealed class LightmapInfo
    {
        public string? m_strName;
        public int m_nIndex;
        public Vector4 m_Paremter;
    }

    public ObjectMesh? m_Parent;
    public string? m_strParentName;
    public Node? m_SceneNode;
    public Vector3 m_Position = Vector3.Zero;
    public Vector3 m_Scale = Vector3.One;
    public Quaternion m_Rotation = Quaternion.Identity;
    public int m_nLayer = 1;
    public int m_nLightMask;
    public int m_nClickID;
    public float m_fSpeed = 1f;
    public bool m_bCastShadow;
    public bool m_bReceiveShadow;
    public List<LightmapInfo>? m_Lightmap;
    public bool m_bVisible = true;

    /// <summary>Made and not destroyed, directly or with an ancestor.</summary>
    public bool HasNode => m_SceneNode != null && !m_SceneNode.IsDestroyed;

    public void SetPosition(Vector3 vPosition)
    {
        m_Position = vPosition;
        if (HasNode)
        {
            m_SceneNode!.LocalPosition = vPosition;
        }
    }

    public void SetScale(Vector3 vScale)
    {
        m_Scale = vScale;
        if (HasNode)
        {
            m_SceneNode!.LocalScale = vScale;
        }
    }

    /// <summary>Euler angles in degrees, applied z, then x, then y.</summary>
    public void SetRotation(Vector3 vRotation) => SetRotation(MathUtil.FromEulerDegrees(vRotation));

    public void SetRotation(Quaternion quatRotation)
    {
        m_Rotation = quatRotation;
        if (HasNode)
        {
            m_SceneNode!.LocalRotation = quatRotation;
        }
    }

    public void SetVisible(bool bVisible)
    {
        m_bVisible = bVisible;
        if (HasNode)
        {
            m_SceneNode!.ActiveSelf = bVisible;
        }
    }

    /// <summary>Puts the node and everything below it on <see cref="m_nLayer"/> with the recorded shadow flags.</summary>
    public void SetLayer(Node obj)
    {
        obj.Layer = m_nLayer;
        if (obj.GetComponent<MeshRenderer>() is MeshRenderer r)
        {
            r.CastShadows = m_bCastShadow;
            r.ReceiveShadows = m_bReceiveShadow;
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SetLayer(children[i]);
        }
    }

    /// <summary>The UI pass's layer move: records the layer and, with a node, puts the whole model on it.</summary>
    public static void PlaceOnLayer(PrefabObject obj, int nLayer)
    {
        if (obj is ObjectMesh mesh)
        {
            mesh.m_nLayer = nLayer;
            if (mesh.HasNode)
            {
                mesh.SetLayer(mesh.m_SceneNode!);
            }
        }
    }

    /// <summary>Gives every light at or below the node the recorded culling mask.</summary>
    public void SetLightMask(Node obj)
    {
        if (obj.GetComponent<Light>() is Light l)
        {
            l.CullingMask = unchecked((uint)m_nLightMask);
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SetLightMask(children[i]);
        }
    }

    public void SetClickID(int nID) => m_nClickID = nID;

    public void SetLightmap(string? strName, int nIndex, Vector4 vParmeter)
    {
        if (!HasNode)
        {
            (m_Lightmap ??= []).Add(new LightmapInfo { m_strName = strName, m_nIndex = nIndex, m_Paremter = vParmeter });
        }
    }

    public void SetParent(ObjectMesh parent, string? strNodeName)
    {
        m_Parent = parent;
        m_strParentName = strNodeName;
    }

    /// <summary>Animation is not recorded: it acts on an existing node only.</summary>
    public void SetAnimation(ObjectAnim anim, float fSpeed, float fBlendTime, float fAdjustTime)
    {
    }

    public void SetAnimationSpeed(float fSpeed)
    {
        if (fSpeed != m_fSpeed)
        {
            m_fSpeed = fSpeed;
        }
    }

    /// <summary>Body morphs have no effect in this system.</summary>
    public void SetMorph(string[] strPartName, float[] fValue)
    {
    }

    protected override void OnCreate()
    {
        if (m_Asset.m_AllAssets is not { Length: > 0 } all || all[0] is not Node template)
        {
            return;
        }
        m_SceneNode = template.Instantiate(PrefabManager.m_Root[(int)m_Asset.m_Type]);
        m_SceneNode.LocalPosition = m_Position;
        m_SceneNode.LocalScale = m_Scale;
        m_SceneNode.LocalRotation = m_Rotation;
        if (m_nLayer != -1)
        {
            SetLayer(m_SceneNode);
        }
        if (m_nLightMask != 0)
        {
            SetLightMask(m_SceneNode);
        }
        if (!m_bVisible)
        {
            SetVisible(false);
        }
    }

    protected override void OnDestroy()
    {
        if (HasNode)
        {
            m_SceneNode!.Destroy();
        }
        m_SceneNode = null;
    }
}
