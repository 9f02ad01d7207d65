using System.Runtime.InteropServices;

namespace Cradle.Engine.Native;

/// <summary>
/// Native libraries (the display and sound stacks) print to standard error on their own. With the log
/// switched off the process's standard error goes to /dev/null, so "none" means no output at all.
/// </summary>
public static partial class NativeStderr
{
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        Console.Error.Flush();
        try
        {
            int devnull = open("/dev/null", 1 /* O_WRONLY */);
            if (devnull >= 0)
            {
                // Best effort: if either fails, standard error stays as it was.
                _ = dup2(devnull, 2);
                _ = close(devnull);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the C library's calls the native lines stay; nothing else depends on this.
        }
    }

    private const string LibC = "libc.so.6";

    [LibraryImport(LibC, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport(LibC)]
    private static partial int dup2(int oldfd, int newfd);

    [LibraryImport(LibC)]
    private static partial int close(int fd);
}
