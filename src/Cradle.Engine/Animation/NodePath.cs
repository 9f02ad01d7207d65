/*
 * Walks from the root one slash-separated segment at a time, comparing names exactly, case
 * included, and gives null at the first segment without a match.
 */
using Cradle.Engine.Scene;

namespace Cradle.Engine.Animation;

/// <summary>Finds a node by its path of child names below a root: "" is the root, "Hips/Spine" a grandchild.</summary>
public static class NodePath
{
    public static Node? Resolve(Node root, string path)
    {
        if (path.Length == 0)
        {
            return root;
        }
        Node current = root;
        int start = 0;
        // The bound includes the length, so "Hips/" makes a second pass from 5 with an empty name,
        // which only a child with an empty name matches.
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            ReadOnlySpan<char> name = path.AsSpan(start, end - start);
            Node? next = null;
            var children = current.Children;
            for (int i = 0; i < children.Count; i++)
            {
                // Among siblings of one name the first wins, without backtracking.
                if (name.SequenceEqual(children[i].Name))
                {
                    next = children[i];
                    break;
                }
            }
            if (next == null)
            {
                return null;
            }
            current = next;
            if (slash < 0)
            {
                break;
            }
            start = slash + 1;
        }
        return current;
    }
}
