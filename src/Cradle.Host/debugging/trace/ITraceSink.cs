namespace Cradle.Host.Debugging.Trace;

/// <summary>Where recorded frames go: a trace file, or the inputs kept in memory while watching the module.</summary>
public interface ITraceSink
{
    /// <summary>The records of the frame being recorded.</summary>
    TraceBuffer Frame { get; }

    bool Failed { get; }

    /// <summary>Ends the current frame's chunk; the records that follow belong to the next frame.</summary>
    void EndFrame();

    /// <summary>Drops the frame being recorded (a record could not be completed) and stops recording.</summary>
    void Abandon(string why);
}
