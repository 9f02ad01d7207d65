namespace Cradle.Host.Debugging.Trace;

/// <summary>
/// One argument read back from a trace. Values (integers, float bits, handles, out-pointer values) are in
/// <see cref="Value"/>; byte runs (strings, buffers, morph records) are <see cref="Offset"/> and
/// <see cref="Length"/> into the frame's data; <see cref="Null"/> marks a null pointer.
/// </summary>
public struct DecodedField
{
    public bool Null;
    public ulong Value;
    public int Offset;
    public int Length;

    /// <summary>Morph records: how many pointers the array held.</summary>
    public int Count;
}
