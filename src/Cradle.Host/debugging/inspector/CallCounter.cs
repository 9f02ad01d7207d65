namespace Cradle.Host.Debugging.Inspector;

/// <summary>
/// Counts the module's callbacks per slot, in the frame running and in total, for the Module panel. It sits
/// in the debug hook's observer place and hands everything on to the observer that was there (a comparison
/// with a trace), so that one keeps working and answering.
/// </summary>
internal sealed unsafe class CallCounter : ICallbackObserver
{
    private readonly int[] m_Running = new int[CallbackTable.Count];

    /// <summary>The observer that was in the hook before; everything is handed on to it.</summary>
    public ICallbackObserver? Inner { get; set; }

    public long[] Total { get; } = new long[CallbackTable.Count];

    /// <summary>Calls per slot from the start of the last module frame to the start of the one running.</summary>
    public int[] LastFrame { get; } = new int[CallbackTable.Count];

    public static string NameOf(int slot) =>
        (uint)slot < (uint)CallbackSchema.Callbacks.Length ? CallbackSchema.Callbacks[slot].Name : $"slot {slot}";

    public void Callback(int slot, ulong* a)
    {
        if ((uint)slot < (uint)m_Running.Length)
        {
            m_Running[slot]++;
            Total[slot]++;
        }
        Inner?.Callback(slot, a);
    }

    public ulong Answer(int slot, ulong* a, ulong result) => Inner is ICallbackObserver o ? o.Answer(slot, a, result) : result;

    /// <summary>A module frame begins: what was counted since the last one becomes the last frame's counts.</summary>
    public void NextFrame()
    {
        Array.Copy(m_Running, LastFrame, m_Running.Length);
        Array.Clear(m_Running);
    }
}
