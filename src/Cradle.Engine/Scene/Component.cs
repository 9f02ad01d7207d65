namespace Cradle.Engine.Scene;

/// <summary>
/// Something attached to a node. A node holds at most one component of each concrete type. Components are
/// copied with their node when a template is instantiated; override <see cref="RemapNodes"/> when a
/// component refers to other nodes of the copied subtree.
/// </summary>
public abstract class Component
{
    public Node Node { get; internal set; } = null!;

    public bool Enabled { get; set; } = true;

    /// <summary>Enabled, on a live node that is active in the hierarchy.</summary>
    public bool IsActive => Enabled && !Node.IsDestroyed && Node.ActiveInHierarchy;

    /// <summary>Called once when added to a node.</summary>
    protected internal virtual void OnAttached()
    {
    }

    /// <summary>Called once when the node is destroyed or the component removed. Free owned resources here.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Makes the copy placed on an instantiated node; the default is a shallow copy.</summary>
    protected internal virtual Component CloneForInstance() => (Component)MemberwiseClone();

    /// <summary>After a subtree copy: replaces references to template nodes by their copies.</summary>
    protected internal virtual void RemapNodes(IReadOnlyDictionary<Node, Node> map)
    {
    }
}
