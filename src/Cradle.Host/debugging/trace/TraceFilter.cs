namespace Cradle.Host.Debugging.Trace;

/// <summary>Which callbacks and exports a recording keeps; without a filter it keeps them all.</summary>
public sealed class TraceFilter(bool[] callbacks, bool[] exports)
{
    public bool Callback(int slot) => callbacks[slot];

    public bool Export(HostCall kind) => exports[(int)kind];
}
