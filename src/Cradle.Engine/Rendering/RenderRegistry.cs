using Cradle.Engine.Scene;

namespace Cradle.Engine.Rendering;

/// <summary>
/// Every mesh renderer and light attached to a node, kept as they are added, removed, destroyed or change
/// layer, so a camera pass reads flat lists of the layers it shows instead of walking the scene. Renderers
/// are bucketed by their node's layer. Main thread only.
/// </summary>
internal static class RenderRegistry
{
    private static readonly List<MeshRenderer>[] s_ByLayer = NewBuckets();
    private static readonly List<Light> s_Lights = [];
    private static long s_Sequence;

    private static List<MeshRenderer>[] NewBuckets()
    {
        var buckets = new List<MeshRenderer>[32];
        for (int i = 0; i < buckets.Length; i++)
        {
            buckets[i] = [];
        }
        return buckets;
    }

    /// <summary>The renderers on one layer, in no particular order.</summary>
    public static List<MeshRenderer> OnLayer(int layer) => s_ByLayer[layer];

    public static int Count
    {
        get
        {
            int n = 0;
            foreach (List<MeshRenderer> b in s_ByLayer)
            {
                n += b.Count;
            }
            return n;
        }
    }

    public static void Add(MeshRenderer r)
    {
        r.m_Sequence = ++s_Sequence;
        Insert(r);
    }

    public static void Remove(MeshRenderer r)
    {
        if (r.m_RegistryIndex < 0)
        {
            return;
        }
        List<MeshRenderer> bucket = s_ByLayer[r.m_RegistryLayer];
        int i = r.m_RegistryIndex;
        MeshRenderer last = bucket[^1];
        bucket[i] = last;
        last.m_RegistryIndex = i;
        bucket.RemoveAt(bucket.Count - 1);
        r.m_RegistryIndex = -1;
    }

    /// <summary>A node moved to another layer: its renderer moves to that bucket.</summary>
    public static void LayerChanged(Node node)
    {
        IReadOnlyList<Component> components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is MeshRenderer { m_RegistryIndex: >= 0 } r)
            {
                Remove(r);
                Insert(r);
            }
        }
    }

    private static void Insert(MeshRenderer r)
    {
        List<MeshRenderer> bucket = s_ByLayer[r.Node.Layer];
        r.m_RegistryLayer = r.Node.Layer;
        r.m_RegistryIndex = bucket.Count;
        bucket.Add(r);
    }

    public static void Add(Light light) => s_Lights.Add(light);

    public static void Remove(Light light) => s_Lights.Remove(light);

    /// <summary>The enabled directional light on an active node that comes first in scene order, or null.</summary>
    public static Light? FirstDirectionalLight()
    {
        Light? first = null;
        for (int i = 0; i < s_Lights.Count; i++)
        {
            Light l = s_Lights[i];
            if (l.Enabled && l.Type == LightType.Directional && !l.Node.IsDestroyed && l.Node.ActiveInHierarchy
                && (first == null || SceneOrder.Before(l.Node, first.Node)))
            {
                first = l;
            }
        }
        return first;
    }
}
