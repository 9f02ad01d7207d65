using System.Runtime.InteropServices;

namespace Cradle.Engine.Native;

/// <summary>The few C library calls the engine needs on Linux; nothing else declares them.</summary>
internal static unsafe partial class LibC
{
    public const int AtFdCwd = -100;
    public const uint StatxType = 0x1;
    public const ushort TypeMask = 0xF000;
    public const ushort TypeRegular = 0x8000;

    // struct statx has the same layout on every Linux architecture; stx_mode sits at byte 28.
    public const int StatxSize = 256;
    public const int StatxModeOffset = 28;

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    public static partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    public const int PrSetPdeathsig = 1;

    [LibraryImport("libc", EntryPoint = "prctl", SetLastError = true)]
    public static partial int Prctl(int option, nuint arg2, nuint arg3, nuint arg4, nuint arg5);

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    public static partial int Kill(int pid, int signal);

    private const int MallocTrimThreshold = -1, MallocTopPad = -2, MallocMmapThreshold = -3;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);

    private static bool s_HeapKept;

    /// <summary>
    /// Lets the C heap keep freed memory for reuse. A software GL driver allocates and frees large blocks
    /// every frame; by default the heap hands them back to the system and faults them in again, which took
    /// a seventh of the render thread's time. Keeps at most 128 MiB spare.
    /// </summary>
    public static void KeepFreedHeap()
    {
        if (s_HeapKept || !OperatingSystem.IsLinux())
        {
            return;
        }
        s_HeapKept = true;
        try
        {
            _ = Mallopt(MallocMmapThreshold, 32 << 20);
            _ = Mallopt(MallocTrimThreshold, 128 << 20);
            _ = Mallopt(MallocTopPad, 16 << 20);
        }
        catch (EntryPointNotFoundException)
        {
            // A C library without it keeps its own policy.
        }
    }
}
