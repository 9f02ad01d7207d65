namespace Cradle.Host.Debugging.Trace;

/// <summary>One record of a frame as parsed: where its payload lies and, for a begin, its end.</summary>
public struct TraceEvent
{
    public TraceEventType Type;

    /// <summary>The export (<see cref="HostCall"/>) or the callback slot, 0-based.</summary>
    public byte Code;

    /// <summary>Nesting: 0 for the host's own calls into the module, 1 for their callbacks, and so on.</summary>
    public int Depth;

    /// <summary>Offset of the payload (after the type and code bytes) in the frame's data.</summary>
    public int Start;

    /// <summary>For a begin, the index of its end or failure record; -1 when the frame ends first.</summary>
    public int Match;

    /// <summary>Replay bookkeeping: a host call already answered.</summary>
    public bool Consumed;
}
