namespace Cradle.Host.Abi;

/// <summary>
/// The two values every entry reads before its work. They live in a class with no static initialiser, so
/// entries compiled fully optimised at their first call read them without a class-initialisation check.
/// </summary>
public static class EntryGate
{
    /// <summary>Managed id of the thread that drives the module; 0 until the table is first used.</summary>
    public static int ModuleThread;

    /// <summary>True while a debugging tool listens to the entries.</summary>
    public static bool Hook;
}
