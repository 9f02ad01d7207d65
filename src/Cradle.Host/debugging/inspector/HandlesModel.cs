namespace Cradle.Host.Debugging.Inspector;

/// <summary>The handle table: the slots in use, and the node subtree of the selected handle.</summary>
public sealed record HandlesModel(int InUse, int Capacity, uint LastId, IReadOnlyList<HandlesModel.Slot> Slots, SceneModel.Node? SelectedTree)
{
    /// <summary>
    /// One slot in use. State is loading, loaded, failed or downloading. Position to parent are those of a
    /// model (null for other kinds); the parent is the handle of the model it hangs below, or null.
    /// </summary>
    public sealed record Slot(
        int Index,
        string Handle,
        uint Id,
        string Kind,
        string Asset,
        string State,
        float[]? Position,
        bool? Visible,
        int? Layer,
        int? ClickId,
        string? Parent,
        string? ParentNode,
        bool? HasNode);
}
