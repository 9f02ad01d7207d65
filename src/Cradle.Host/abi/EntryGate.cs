namespace Cradle.Host.Abi;

/// <summary>
/// The values every entry reads before its work. They live in a class with no static initialiser, so
/// entries compiled fully optimised at their first call read them without a class-initialisation check.
/// </summary>
public static class EntryGate
{
    /// <summary>Managed id of the thread that drives the module; 0 until the table is first used.</summary>
    internal static int ModuleThread;

    /// <summary>
    /// Changes whenever the driving thread does; only that thread's <see cref="t_Ticket"/> equals it. Both
    /// start at 0: until the first call into the module (which hands the table over) no thread is refused.
    /// </summary>
    internal static int Ticket;

    // One thread-local read is cheaper than asking for the managed thread id on every call.
    [ThreadStatic]
    internal static int t_Ticket;

    /// <summary>True while a debugging tool listens to the entries.</summary>
    internal static bool Hook;
}
