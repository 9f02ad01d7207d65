namespace Cradle.Host.Debugging;

/// <summary>The replay comparison: sees each callback before the host runs it, and may give the module another answer after.</summary>
public unsafe interface ICallbackObserver
{
    void Callback(int slot, ulong* a);

    /// <summary>The result the module gets; may also rewrite what the host wrote into the module's memory.</summary>
    ulong Answer(int slot, ulong* a, ulong result);
}
