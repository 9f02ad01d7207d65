using System.Numerics;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;

namespace Cradle.Engine.Animation;

/// <summary>
/// Morph weights as animation sees them: four at a time, on the node's mesh renderer and on the renderers of
/// its further primitives (children named "NODE#1", "NODE#2", ...), which share the mesh's weights.
/// </summary>
internal static class MorphWeights
{
    public static Vector4 Read(Node node, int offset)
    {
        float[]? w = node.GetComponent<MeshRenderer>()?.MorphWeights;
        float At(int i) => w != null && i < w.Length ? w[i] : 0f;
        return new Vector4(At(offset), At(offset + 1), At(offset + 2), At(offset + 3));
    }

    public static void Write(Node node, int offset, Vector4 v)
    {
        Set(node.GetComponent<MeshRenderer>(), offset, v);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Node c = children[i];
            if (c.Name.Length > node.Name.Length && c.Name[node.Name.Length] == '#' && c.Name.StartsWith(node.Name, StringComparison.Ordinal))
            {
                Set(c.GetComponent<MeshRenderer>(), offset, v);
            }
        }
    }

    private static void Set(MeshRenderer? r, int offset, Vector4 v)
    {
        if (r?.MorphWeights is not float[] w)
        {
            return;
        }
        for (int i = 0; i < 4 && offset + i < w.Length; i++)
        {
            w[offset + i] = v[i];
        }
    }
}
