using System.Numerics;
using System.Runtime.CompilerServices;
using Cradle.Engine;
using Cradle.Engine.Animation;
using Cradle.Engine.Particles;
using Cradle.Engine.Physics;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Engine.Templates;

namespace Cradle.Host;

/// <summary>
/// A 3D model placed in the scene, and the skeleton skins bind to. Store-then-apply: every setter records
/// its value and applies it only while the model's node exists; <see cref="OnCreate"/> makes the node and
/// applies everything recorded, in a fixed order. Animation is the exception: it acts only on a node.
/// </summary>
public sealed partial class ObjectMesh : PrefabObject
{
    public ObjectMesh? m_Parent;
    public string? m_strParentName;
    /// <summary>The model's node; whoever changes it calls <see cref="AssetAdapter.NodeChanged"/>.</summary>
    public Node? m_SceneNode;

    /// <summary>The handle-table slot holding this model, −1 for none; kept by the table.</summary>
    internal int m_nSlot = -1;
    public Vector3 m_Position = Vector3.Zero;
    public Vector3 m_Scale = Vector3.One;
    public Quaternion m_Rotation = Quaternion.Identity;

    /// <summary>Layer of every node of the model; −1 leaves the template's layers and shadow flags as they are.</summary>
    public int m_nLayer = 1;

    /// <summary>Culling mask of every light of the model; 0 at creation leaves the template's masks.</summary>
    public int m_nLightMask;

    public int m_nClickID;
    public float m_fSpeed = 1.0f;
    public bool m_bCastShadow;
    public bool m_bReceiveShadow;

    /// <summary>Lightmap assignments queued while the node does not exist; made on first use.</summary>
    public List<LightmapInfo>? m_Lightmap;

    public bool m_bVisible = true;

    /// <summary>The UI pass's layer move: records the layer and, with a node, puts the whole model on it.</summary>
    public static void PlaceOnLayer(PrefabObject obj, int nLayer)
    {
        if (obj is ObjectMesh mesh)
        {
            mesh.m_nLayer = nLayer;
            mesh.SetLayer(mesh.LiveNode);
        }
    }

    /// <summary>The node, while it exists (not destroyed itself or with an ancestor).</summary>
    internal Node? LiveNode => m_SceneNode is { IsDestroyed: false } n ? n : null;

    /// <summary>Made and not destroyed, directly or with an ancestor.</summary>
    public bool HasNode => LiveNode != null;

    public void SetPosition(Vector3 vPosition) => SetPosition(vPosition, m_SceneNode);

    public void SetScale(Vector3 vScale) => SetScale(vScale, m_SceneNode);

    /// <summary>Euler angles in degrees, applied z, then x, then y.</summary>
    public void SetRotation(Vector3 vRotation) => SetRotation(MathUtil.FromEulerDegrees(vRotation), m_SceneNode);

    public void SetRotation(Quaternion quatRotation) => SetRotation(quatRotation, m_SceneNode);

    // The handle table's setters pass the node their row holds (always m_SceneNode), read without a hop
    // through this object.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void SetPosition(Vector3 vPosition, Node? node)
    {
        m_Position = vPosition;
        if (node is { IsDestroyed: false })
        {
            node.LocalPosition = vPosition;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void SetScale(Vector3 vScale, Node? node)
    {
        m_Scale = vScale;
        if (node is { IsDestroyed: false })
        {
            node.LocalScale = vScale;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void SetRotation(Quaternion quatRotation, Node? node)
    {
        m_Rotation = quatRotation;
        if (node is { IsDestroyed: false })
        {
            node.LocalRotation = quatRotation;
        }
    }

    public void SetVisible(bool bVisible)
    {
        m_bVisible = bVisible;
        if (LiveNode is Node n)
        {
            n.ActiveSelf = bVisible;
        }
    }

    /// <summary>
    /// Puts <paramref name="obj"/> and its subtree on <see cref="m_nLayer"/> and sets every renderer's shadow
    /// flags. With a layer of −1 it changes nothing, as at creation.
    /// </summary>
    public void SetLayer(Node? obj)
    {
        if (obj == null || m_nLayer == -1)
        {
            return;
        }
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

    public void SetLightMask(Node? obj)
    {
        if (obj == null)
        {
            return;
        }
        if (obj.GetComponent<Light>() is Light light)
        {
            light.CullingMask = unchecked((uint)m_nLightMask);
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SetLightMask(children[i]);
        }
    }

    /// <summary>
    /// Records the identifier; a positive one on a model (not a skeleton) gives the root node a box collider
    /// fitted to the model and an <see cref="ObjectClickID"/>. A value below 1 later removes nothing.
    /// </summary>
    public void SetClickID(int nID)
    {
        m_nClickID = nID;
        if (nID < 1 || LiveNode is not Node root || m_Asset.m_strFileName.EndsWith(".skeleton", StringComparison.Ordinal))
        {
            return;
        }
        ObjectClickID? click = root.GetComponent<ObjectClickID>();
        if (click == null)
        {
            root.AddComponent<BoxCollider>();
            click = root.AddComponent<ObjectClickID>();
        }
        click.m_nClickID = m_nClickID;
    }

    /// <summary>
    /// Without a node, queues the assignment. With one, gives the mesh renderer of the child at path
    /// <paramref name="strName"/> the lightmap index and uv2 scale-offset, and refreshes its shared
    /// material's shader from the loaded shaders.
    /// </summary>
    public void SetLightmap(string? strName, int nIndex, Vector4 vParmeter)
    {
        if (LiveNode is not Node root)
        {
            (m_Lightmap ??= []).Add(new LightmapInfo(strName ?? "", nIndex, vParmeter));
            return;
        }
        if (FindChild(root, strName) is not Node child || PlainMeshRenderer(child) is not MeshRenderer renderer)
        {
            return;
        }
        renderer.LightmapIndex = nIndex;
        renderer.LightmapScaleOffset = vParmeter;
        if (renderer.SharedMaterial is Material material && material.Shader is Shader shader)
        {
            // A shader of that name may have been loaded since the material was made; a name that finds
            // nothing keeps the shader it has.
            material.Shader = ShaderRegistry.Find(shader.Name) ?? shader;
        }
    }

    public void SetParent(ObjectMesh? parent, string? strNodeName)
    {
        m_Parent = parent;
        m_strParentName = strNodeName;
        if (LiveNode is not Node node || parent?.LiveNode is not Node parentRoot)
        {
            return;
        }
        Node attach = parentRoot;
        if (strNodeName != null)
        {
            attach = FindChild(parentRoot, strNodeName) ?? Static.Find(parentRoot, strNodeName) ?? parentRoot;
        }
        if (IsInSubtree(attach, node))
        {
            // A model cannot hang below itself; such a request changes nothing.
            return;
        }
        node.SetParent(attach);
        node.LocalPosition = m_Position;
        node.LocalScale = m_Scale;
        node.LocalRotation = m_Rotation;
        if (parent.m_nLayer != m_nLayer)
        {
            m_nLayer = parent.m_nLayer;
            SetLayer(node);
        }
    }

    /// <summary>
    /// Plays <paramref name="anim"/> on the model's root node: cross-fades over <paramref name="fBlendTime"/>
    /// when something already plays and <paramref name="fAdjustTime"/> ≤ 0, else starts at once at
    /// <paramref name="fAdjustTime"/> seconds. Does nothing without a node (nothing is recorded).
    /// </summary>
    public void SetAnimation(ObjectAnim anim, float fSpeed, float fBlendTime, float fAdjustTime)
    {
        if (LiveNode is not Node root || anim.m_strName is not string name)
        {
            return;
        }
        AnimationComponent component = root.GetComponent<AnimationComponent>() ?? root.AddComponent<AnimationComponent>();
        AnimationClip? clip = component.GetClip(name);
        if (clip == null && anim.m_Clip != null)
        {
            component.AddClip(anim.m_Clip, name);
            clip = anim.m_Clip;
        }
        if (clip == null)
        {
            return;
        }
        if (fAdjustTime <= 0 && fBlendTime > 0 && component.Clip != null)
        {
            component.CrossFade(name, fBlendTime);
        }
        else
        {
            component.Clip = clip;
            component.Play(name);
            component[name]!.Time = float.IsFinite(fAdjustTime) ? fAdjustTime : 0;
        }
        if (fSpeed != m_fSpeed)
        {
            m_fSpeed = fSpeed;
            SetAnimSpeedRecursively(root);
        }
        else
        {
            foreach (AnimationState state in component.States)
            {
                state.Speed = m_fSpeed;
            }
        }
    }

    public void SetAnimationSpeed(float fSpeed)
    {
        if (fSpeed == m_fSpeed)
        {
            return;
        }
        m_fSpeed = fSpeed;
        SetAnimSpeedRecursively(LiveNode);
    }

    /// <summary>Body morphs have no effect in this system: the values arrive and are dropped.</summary>
    public void SetMorph(string[] strPartName, float[] fValue)
    {
    }

    internal void SetAnimSpeedRecursively(Node? o)
    {
        if (o == null)
        {
            return;
        }
        if (o.GetComponent<AnimationComponent>() is AnimationComponent animation)
        {
            foreach (AnimationState state in animation.States)
            {
                state.Speed = m_fSpeed;
            }
        }
        if (o.GetComponent<Animator>() is Animator animator)
        {
            animator.Speed = m_fSpeed;
        }
        if (o.GetComponent<ParticleSystem>() is ParticleSystem particles)
        {
            particles.Main.SimulationSpeed = m_fSpeed;
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SetAnimSpeedRecursively(children[i]);
        }
    }

    protected override void OnCreate()
    {
        // An asset whose first object is not a node template has nothing to place: the instance stays
        // without a node, its setters recording only.
        if (m_Asset.m_AllAssets is not { Length: > 0 } all || all[0] is not Node template)
        {
            return;
        }
        // Animation, collider and particle settings the archive declared become live components, once.
        TemplateSettings.Realize(template);
        Node node = template.Instantiate(null);
        node.ActiveSelf = true;
        m_SceneNode = node;
        AssetAdapter.NodeChanged(this);
        if (m_Parent != null)
        {
            SetParent(m_Parent, m_strParentName);
        }
        else if (PrefabManager.m_Root[(int)m_Asset.m_Type] is { IsDestroyed: false } kindRoot)
        {
            node.SetParent(kindRoot);
        }
        node.LocalPosition = m_Position;
        node.LocalScale = m_Scale;
        node.LocalRotation = m_Rotation;
        if (m_nLayer != -1)
        {
            SetLayer(node);
        }
        if (m_nLightMask != 0)
        {
            SetLightMask(node);
        }
        if (m_fSpeed != 1.0f)
        {
            SetAnimSpeedRecursively(node);
        }
        if (!m_bVisible)
        {
            SetVisible(false);
        }
        if (m_Lightmap != null)
        {
            for (int i = m_Lightmap.Count - 1; i >= 0; i--)
            {
                LightmapInfo info = m_Lightmap[i];
                SetLightmap(info.m_strName, info.m_nIndex, info.m_Paremter);
            }
        }
        if (m_nClickID >= 1)
        {
            SetClickID(m_nClickID);
        }
    }

    protected override void OnDestroy()
    {
        LiveNode?.Destroy();
        m_SceneNode = null;
        AssetAdapter.NodeChanged(this);
    }

    /// <summary>The node at a "/"-separated path of child names below <paramref name="root"/>; never the root itself.</summary>
    internal static Node? FindChild(Node root, string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }
        Node? found = NodePath.Resolve(root, path);
        return found == root ? null : found;
    }

    // A mesh renderer proper: skinned renderers do not take lightmaps.
    private static MeshRenderer? PlainMeshRenderer(Node node)
    {
        foreach (Component c in node.Components)
        {
            if (c is MeshRenderer r && c is not SkinnedMeshRenderer)
            {
                return r;
            }
        }
        return null;
    }

    private static bool IsInSubtree(Node candidate, Node root)
    {
        for (Node? n = candidate; n != null; n = n.Parent)
        {
            if (n == root)
            {
                return true;
            }
        }
        return false;
    }
}
