namespace Cradle.Host.Debugging;

/// <summary>Sees each callback's packed arguments before the host runs it (the replay comparison).</summary>
public unsafe interface ICallbackObserver
{
    void Callback(int slot, ulong* a);
}
