using System.Runtime.InteropServices;

namespace Cradle.Engine;

/// <summary>
/// Native libraries (the display and sound stacks) print to standard error on their own. With the log
/// switched off the process's standard error goes to /dev/null, so "none" means no output at all.
/// </summary>
public static partial class NativeStderr
{
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return;
        }
        Console.Error.Flush();
        int devnull = open("/dev/null", 1 /* O_WRONLY */);
        if (devnull >= 0)
        {
            dup2(devnull, 2);
            close(devnull);
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc")]
    private static partial int dup2(int oldfd, int newfd);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
