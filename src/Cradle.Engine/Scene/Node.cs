using System.Numerics;
using System.Runtime.CompilerServices;
using Cradle.Engine.Rendering;

namespace Cradle.Engine.Scene;

/// <summary>
/// A scene node: name, local transform (y up, left-handed; rotations as quaternions), layer 0–31, active
/// flag, ordered children and components. A node without a parent is a root of the scene. Destroying a
/// node destroys its subtree at once.
/// </summary>
public sealed class Node
{
    private readonly List<Node> m_Children = [];
    private readonly List<Component> m_Components = [];
    private Vector3 m_Position;
    private Quaternion m_Rotation = Quaternion.Identity;
    private Vector3 m_Scale = Vector3.One;
    private Matrix4x4 m_World = Matrix4x4.Identity;
    private int m_Layer;
    private bool m_ActiveSelf = true;
    private bool m_ActiveInHierarchy = true;

    // World matrices are recomputed lazily: a transform setter marks only its own node, and a read checks the
    // chain above it. s_Epoch moves on every change anywhere, so in a frame without changes a read is one compare.
    private static ulong s_Epoch = 1;
    private static ulong s_NextStamp;
    private ulong m_CheckedEpoch;
    private ulong m_WorldStamp;
    private ulong m_ParentStampSeen;
    private bool m_LocalDirty = true;

    public Node(string name = "Node", Node? parent = null)
    {
        Name = name;
        SceneGraph.NodeCount++;
        if (parent == null)
        {
            SceneGraph.AddRoot(this);
        }
        else
        {
            Parent = parent;
            parent.m_Children.Add(this);
            m_ActiveInHierarchy = parent.m_ActiveInHierarchy;
        }
    }

    public string Name { get; set; }

    public Node? Parent { get; private set; }

    public IReadOnlyList<Node> Children => m_Children;

    public IReadOnlyList<Component> Components => m_Components;

    public bool IsDestroyed { get; private set; }

    /// <summary>Layer 0–31; values outside are clamped.</summary>
    public int Layer
    {
        get => m_Layer;
        set
        {
            int layer = Math.Clamp(value, 0, 31);
            if (layer != m_Layer)
            {
                m_Layer = layer;
                RenderRegistry.LayerChanged(this);
            }
        }
    }

    public bool ActiveSelf
    {
        get => m_ActiveSelf;
        set
        {
            if (value != m_ActiveSelf)
            {
                m_ActiveSelf = value;
                RefreshActive();
            }
        }
    }

    /// <summary>Active itself and every ancestor active; kept current when any of them changes.</summary>
    public bool ActiveInHierarchy => m_ActiveInHierarchy;

    public Vector3 LocalPosition
    {
        get => m_Position;
        set
        {
            m_Position = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => m_Rotation;
        set
        {
            m_Rotation = value;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => m_Scale;
        set
        {
            m_Scale = value;
            MarkDirty();
        }
    }

    /// <summary>Euler angles in degrees, applied z, then x, then y.</summary>
    public void SetLocalEulerAngles(Vector3 degrees) => LocalRotation = MathUtil.FromEulerDegrees(degrees);

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(m_Scale) * Matrix4x4.CreateFromQuaternion(m_Rotation) * Matrix4x4.CreateTranslation(m_Position);

    /// <summary>Local to world (row vectors: world = local × parent's world).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            EnsureWorld();
            return m_World;
        }
    }

    /// <summary>Changes whenever <see cref="WorldMatrix"/> does; lets caches of world data (bounds) stay valid.</summary>
    public ulong WorldVersion
    {
        get
        {
            EnsureWorld();
            return m_WorldStamp;
        }
    }

    private void EnsureWorld()
    {
        if (m_CheckedEpoch == s_Epoch)
        {
            return;
        }
        Node? parent = Parent;
        parent?.EnsureWorld();
        if (m_LocalDirty || (parent != null && parent.m_WorldStamp != m_ParentStampSeen))
        {
            m_World = parent == null ? LocalMatrix : LocalMatrix * parent.m_World;
            m_ParentStampSeen = parent?.m_WorldStamp ?? 0;
            m_WorldStamp = ++s_NextStamp;
            m_LocalDirty = false;
        }
        m_CheckedEpoch = s_Epoch;
    }

    public Vector3 WorldPosition => WorldMatrix.Translation;

    public Quaternion WorldRotation
    {
        get
        {
            Quaternion q = m_Rotation;
            for (Node? n = Parent; n != null; n = n.Parent)
            {
                q = Quaternion.Concatenate(q, n.m_Rotation);
            }
            return Quaternion.Normalize(q);
        }
    }

    /// <summary>The node's +z axis in world space.</summary>
    public Vector3 Forward => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, WorldMatrix));

    /// <summary>Sets the world position and rotation at once (root or child).</summary>
    public void SetWorldPose(Vector3 position, Quaternion rotation)
    {
        if (Parent == null)
        {
            m_Position = position;
            m_Rotation = rotation;
        }
        else
        {
            Matrix4x4.Invert(Parent.WorldMatrix, out Matrix4x4 inv);
            m_Position = Vector3.Transform(position, inv);
            m_Rotation = Quaternion.Normalize(Quaternion.Concatenate(rotation, Quaternion.Inverse(Parent.WorldRotation)));
        }
        MarkDirty();
    }

    /// <summary>Moves the node under <paramref name="parent"/> (null: to the roots), keeping its local transform.</summary>
    public void SetParent(Node? parent)
    {
        if (IsDestroyed || parent == Parent)
        {
            return;
        }
        for (Node? n = parent; n != null; n = n.Parent)
        {
            if (n == this)
            {
                throw new InvalidOperationException($"Node '{Name}' cannot become a child of its own descendant.");
            }
        }
        if (Parent == null)
        {
            SceneGraph.RemoveRoot(this);
        }
        else
        {
            Parent.m_Children.Remove(this);
        }
        Parent = parent;
        if (parent == null)
        {
            SceneGraph.AddRoot(this);
        }
        else
        {
            parent.m_Children.Add(this);
        }
        MarkDirty();
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Node '{Name}' is destroyed.");
        }
        component.Node = this;
        m_Components.Add(component);
        component.OnAttached();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in m_Components)
        {
            if (c is T t)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>Adds every component of type T in this subtree (this node included, depth first) to the list.</summary>
    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        foreach (Component c in m_Components)
        {
            if (c is T t)
            {
                into.Add(t);
            }
        }
        foreach (Node child in m_Children)
        {
            child.GetComponentsInChildren(into);
        }
    }

    public void RemoveComponent(Component component)
    {
        if (m_Components.Remove(component))
        {
            component.OnDestroy();
        }
    }

    /// <summary>Destroys this node and its subtree now; destroying twice does nothing.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        for (int i = m_Children.Count - 1; i >= 0; i--)
        {
            m_Children[i].DestroyDetached();
        }
        m_Children.Clear();
        if (Parent == null)
        {
            SceneGraph.RemoveRoot(this);
        }
        else
        {
            Parent.m_Children.Remove(this);
        }
        Parent = null;
        DestroyOwn();
    }

    private void DestroyDetached()
    {
        for (int i = m_Children.Count - 1; i >= 0; i--)
        {
            m_Children[i].DestroyDetached();
        }
        m_Children.Clear();
        DestroyOwn();
    }

    private void DestroyOwn()
    {
        IsDestroyed = true;
        SceneGraph.NodeCount--;
        for (int i = m_Components.Count - 1; i >= 0; i--)
        {
            m_Components[i].OnDestroy();
        }
        m_Components.Clear();
    }

    /// <summary>Deep-copies this subtree with its components under <paramref name="parent"/>. Meshes, materials and textures stay shared.</summary>
    public Node Instantiate(Node? parent)
    {
        var map = new Dictionary<Node, Node>();
        Node copy = CopyInto(parent, map);
        foreach (Node n in map.Values)
        {
            foreach (Component c in n.m_Components)
            {
                c.RemapNodes(map);
            }
        }
        return copy;
    }

    private Node CopyInto(Node? parent, Dictionary<Node, Node> map)
    {
        var copy = new Node(Name, parent)
        {
            m_Position = m_Position,
            m_Rotation = m_Rotation,
            m_Scale = m_Scale,
            m_Layer = m_Layer,
            ActiveSelf = ActiveSelf,
        };
        map[this] = copy;
        foreach (Component c in m_Components)
        {
            copy.AddComponent(c.CloneForInstance());
        }
        foreach (Node child in m_Children)
        {
            child.CopyInto(copy, map);
        }
        return copy;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void MarkDirty()
    {
        m_LocalDirty = true;
        s_Epoch++;
    }

    // Visibility changes are rare next to reads: the walk happens here, not in every reader.
    private void RefreshActive()
    {
        bool active = m_ActiveSelf && (Parent == null || Parent.m_ActiveInHierarchy);
        if (active == m_ActiveInHierarchy)
        {
            return;
        }
        m_ActiveInHierarchy = active;
        foreach (Node child in m_Children)
        {
            child.RefreshActive();
        }
    }

    public override string ToString() => Name;
}
