namespace Cradle.Engine.Native;

/// <summary>What a process run under a supervising parent needs from the system.</summary>
public static class ChildProcess
{
    public const int SigKill = 9;
    public const int SigTerm = 15;

    /// <summary>Asks the kernel to end this process when its parent dies, so no orphan keeps a window open.</summary>
    public static void DieWithParent()
    {
        if (OperatingSystem.IsLinux())
        {
            LibC.Prctl(LibC.PrSetPdeathsig, SigKill, 0, 0, 0);
        }
    }

    /// <summary>Sends a signal to another process (Unix); false when it could not be sent.</summary>
    public static bool Signal(int pid, int signal) => !OperatingSystem.IsWindows() && LibC.Kill(pid, signal) == 0;

    /// <summary>The usual name of a fatal signal number on Linux.</summary>
    public static string SignalName(int signal) => signal switch
    {
        4 => "SIGILL",
        6 => "SIGABRT",
        7 => "SIGBUS",
        8 => "SIGFPE",
        9 => "SIGKILL",
        11 => "SIGSEGV",
        15 => "SIGTERM",
        _ => "signal " + signal,
    };
}
