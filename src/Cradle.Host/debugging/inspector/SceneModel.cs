namespace Cradle.Host.Debugging.Inspector;

/// <summary>The node tree from the scene's roots, the main camera's node, and the module's last scene ray cast.</summary>
public sealed record SceneModel(int NodeCount, IReadOnlyList<SceneModel.Node> Roots, SceneModel.Ray? LastRay, int Colliders)
{
    /// <summary>
    /// One node: local and world transform (rotations as quaternions), components by kind, the world box of
    /// its own renderers, the animations on it and, for a model's root, the handle that owns it.
    /// </summary>
    public sealed record Node(
        string Name,
        int Layer,
        bool Active,
        float[] LocalPosition,
        float[] LocalRotation,
        float[] LocalScale,
        float[] WorldPosition,
        float[] WorldRotation,
        IReadOnlyList<string> Components,
        float[]? BoundsMin,
        float[]? BoundsMax,
        IReadOnlyList<Animation>? Animations,
        string? Handle,
        IReadOnlyList<Node> Children);

    public sealed record Animation(string Name, float Time, float Speed, float Length, float Weight, bool Playing);

    /// <summary>Click id: that of the node hit (0 without one), −1 for a miss.</summary>
    public sealed record Ray(long Serial, float[] Origin, float[] Direction, string LayerMask, bool Hit, float[]? Point, float[]? Normal, int ClickId);
}
