namespace Cradle.Host.Debugging.Inspector;

/// <summary>
/// The module as the host sees it: callbacks per frame and in total (counted while the inspector looks,
/// from <see cref="CountingSince"/>), its time per frame, the frame steps that failed and strict findings.
/// </summary>
public sealed record ModuleModel(
    bool Counting,
    long CountingSince,
    long ModuleFrames,
    long CallsLastFrame,
    long CallsTotal,
    IReadOnlyList<ModuleModel.Call> Calls,
    float LastFrameMs,
    float MeanFrameMs,
    float[] FrameMs,
    long Failures,
    IReadOnlyList<ModuleModel.Failure> RecentFailures,
    ModuleModel.StrictFindings? Strict)
{
    public sealed record Call(int Slot, string Name, int LastFrame, long Total);

    public sealed record Failure(long Frame, string Text);

    public sealed record StrictFindings(int Total, IReadOnlyDictionary<string, int> ByKind, IReadOnlyList<string> Latest);
}
