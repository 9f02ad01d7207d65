namespace Cradle.Engine.Scene;

/// <summary>The scene: its root nodes in order, and the behaviours the loop calls.</summary>
public static class SceneGraph
{
    private static readonly List<Node> s_Roots = [];
    private static readonly List<Behaviour> s_Behaviours = [];

    public static IReadOnlyList<Node> Roots => s_Roots;

    internal static IReadOnlyList<Behaviour> Behaviours => s_Behaviours;

    /// <summary>Live nodes in the scene (debug counters and the soak).</summary>
    public static int NodeCount { get; internal set; }

    internal static void AddRoot(Node node) => s_Roots.Add(node);

    internal static void RemoveRoot(Node node) => s_Roots.Remove(node);

    internal static void Register(Behaviour b) => s_Behaviours.Add(b);

    internal static void Unregister(Behaviour b) => s_Behaviours.Remove(b);

    /// <summary>Destroys every node (tests start from an empty scene).</summary>
    public static void Clear()
    {
        for (int i = s_Roots.Count - 1; i >= 0; i--)
        {
            s_Roots[i].Destroy();
        }
        s_Roots.Clear();
        s_Behaviours.Clear();
    }
}
