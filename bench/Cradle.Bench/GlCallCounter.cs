using System.Runtime.InteropServices;

namespace Cradle.Bench;

/// <summary>
/// Counts every GL call a context makes: each entry point the loader hands out is replaced by a 13-byte
/// x86-64 stub that bumps one counter and jumps on to the driver's function, so arguments pass untouched.
/// Other architectures get the driver's pointers and <see cref="Available"/> is false.
/// </summary>
internal static unsafe class GlCallCounter
{
    private const int MaxEntries = 8192;
    private const int Size = 8 + MaxEntries * 8 + MaxEntries * 16;
    private static byte* s_Region;
    private static int s_Used;
    private static readonly Dictionary<string, nint> s_Stubs = [];

    public static bool Available { get; } = RuntimeInformation.ProcessArchitecture == Architecture.X64 && OperatingSystem.IsLinux();

    public static long Calls => s_Region == null ? 0 : *(long*)s_Region;

    /// <summary>Wraps a GL proc-address loader.</summary>
    public static Func<string, nint> Wrap(Func<string, nint> loader) => name =>
    {
        nint real = loader(name);
        if (real == 0 || !Available)
        {
            return real;
        }
        if (s_Stubs.TryGetValue(name, out nint stub))
        {
            return stub;
        }
        if (s_Region == null)
        {
            // PROT_READ | PROT_WRITE | PROT_EXEC, MAP_PRIVATE | MAP_ANONYMOUS
            s_Region = (byte*)mmap(0, Size, 7, 0x22, -1, 0);
            if ((nint)s_Region == -1)
            {
                s_Region = null;
                return real;
            }
        }
        if (s_Used == MaxEntries)
        {
            return real;
        }
        int k = s_Used++;
        long* target = (long*)(s_Region + 8) + k;
        *target = real;
        byte* code = s_Region + 8 + MaxEntries * 8 + k * 16;
        // inc qword [rip + counter]
        code[0] = 0x48; code[1] = 0xFF; code[2] = 0x05;
        *(int*)(code + 3) = (int)(s_Region - (code + 7));
        // jmp qword [rip + target]
        code[7] = 0xFF; code[8] = 0x25;
        *(int*)(code + 9) = (int)((byte*)target - (code + 13));
        s_Stubs[name] = (nint)code;
        return (nint)code;
    };

    [DllImport("libc", SetLastError = true)]
    private static extern nint mmap(nint addr, nuint length, int prot, int flags, int fd, nint offset);
}
