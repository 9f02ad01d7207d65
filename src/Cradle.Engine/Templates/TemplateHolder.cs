using Cradle.Engine.Scene;

namespace Cradle.Engine.Templates;

/// <summary>
/// Node templates live under one inactive scene root, so nothing draws, casts against or animates them;
/// instances are copies placed elsewhere. Made again if the scene was cleared.
/// </summary>
public static class TemplateHolder
{
    public const string NodeName = "[asset templates]";

    private static Node? s_Node;

    public static Node Node
    {
        get
        {
            if (s_Node == null || s_Node.IsDestroyed)
            {
                s_Node = new Node(NodeName) { ActiveSelf = false };
            }
            return s_Node;
        }
    }
}
