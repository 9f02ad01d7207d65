using Cradle.Engine.Scene;

namespace Cradle.Engine.Rendering;

/// <summary>Depth-first, pre-order position of nodes in the scene (roots in order, children in order).</summary>
internal static class SceneOrder
{
    /// <summary>True when <paramref name="a"/> comes before <paramref name="b"/>; a node comes before its descendants.</summary>
    public static bool Before(Node a, Node b)
    {
        if (a == b)
        {
            return false;
        }
        int da = Depth(a), db = Depth(b);
        Node x = a, y = b;
        while (da > db)
        {
            x = x.Parent!;
            da--;
        }
        while (db > da)
        {
            y = y.Parent!;
            db--;
        }
        if (x == y)
        {
            // One is the other's ancestor: the ancestor comes first.
            return x == a;
        }
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        IReadOnlyList<Node> siblings = x.Parent?.Children ?? SceneGraph.Roots;
        for (int i = 0; i < siblings.Count; i++)
        {
            if (siblings[i] == x)
            {
                return true;
            }
            if (siblings[i] == y)
            {
                return false;
            }
        }
        return false;
    }

    private static int Depth(Node n)
    {
        int d = 0;
        for (Node? p = n.Parent; p != null; p = p.Parent)
        {
            d++;
        }
        return d;
    }
}
