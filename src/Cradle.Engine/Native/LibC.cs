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
}
