using System.Diagnostics;

namespace Cradle.Engine.Crash;

public static class DebugBreak
{
    /// <summary>Counts requests, attached or not (tests read it).</summary>
    public static int Requests { get; private set; }

    /// <summary>Breaks into the debugger only when one is attached; otherwise only counts.</summary>
    public static void Request()
    {
        Requests++;
        if (Debugger.IsAttached)
        {
            Debugger.Break();
        }
    }
}
