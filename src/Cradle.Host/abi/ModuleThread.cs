using Cradle.Engine;
using Cradle.Engine.Logging;
using Cradle.Host.Debugging;
using Microsoft.Extensions.Logging;

namespace Cradle.Host.Abi;

/// <summary>
/// The thread that drives the module: the one that makes the host's calls into it. The host's state has no
/// locks, so a callback from any other thread (a thread of the module's own) is refused with a neutral
/// result; each callback logs its first refusal.
/// </summary>
public static class ModuleThread
{
    private static readonly ILogger s_Log = EngineLog.For("Host");
    private static readonly int[] s_Warned = new int[CallbackTable.Count];

    /// <summary>Managed id of the driving thread; 0 until the table is first used.</summary>
    public static int Id => EntryGate.ModuleThread;

    /// <summary>The outermost call into the module is being made on this thread.</summary>
    public static void Claim()
    {
        int id = Environment.CurrentManagedThreadId;
        if (EntryGate.ModuleThread != id)
        {
            EntryGate.ModuleThread = id;
            EntryGate.Ticket++;
        }
        EntryGate.t_Ticket = EntryGate.Ticket;
    }

    /// <summary>An entry was called on another thread than <see cref="Id"/>: true when the call must be refused.</summary>
    public static bool Refuse(int slot)
    {
        int caller = Environment.CurrentManagedThreadId;
        // Before any call into the module, whoever uses the table first drives it.
        int driver = Interlocked.CompareExchange(ref EntryGate.ModuleThread, caller, 0);
        if (driver == 0 || driver == caller)
        {
            EntryGate.t_Ticket = EntryGate.Ticket;
            return false;
        }
        string name = CallbackSchema.Callbacks[slot].Name;
        if (Interlocked.Exchange(ref s_Warned[slot], 1) == 0)
        {
            s_Log.LogError("{Callback} was called on thread {Caller}, not on the thread that drives the module ({Driver}): refused (logged once per callback)",
                name, caller, driver);
        }
        DebugHook.Refused(slot);
        return true;
    }

    internal static void Reset()
    {
        EntryGate.ModuleThread = 0;
        EntryGate.Ticket++;
        Array.Clear(s_Warned);
    }
}
