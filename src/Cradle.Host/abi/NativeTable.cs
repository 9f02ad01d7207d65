/*
 * Spreads a span of addresses over the parameters of one native call, made through a raw function
 * address that NativeGameModule looks up and whose span length it checks first.
 */
namespace Cradle.Host.Abi;

internal static unsafe class NativeTable
{
    /// <summary>GameDll_SetSystemInfo takes the 73 entries as separate arguments, not as an array.</summary>
    public static void CallSetSystemInfo(nint fn, ReadOnlySpan<nint> e)
    {
        // The cast is unchecked: the count of nint parameters and the Cdecl convention must match
        // the export, or the call itself goes wrong.
        var f = (delegate* unmanaged[Cdecl]<nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, nint, void>)fn;
        // Order is the contract: e[0] is the first parameter, e[72] the 73rd. A shorter span
        // throws before the native call starts.
        f(e[0], e[1], e[2], e[3], e[4], e[5], e[6], e[7], e[8], e[9], e[10], e[11], e[12], e[13], e[14], e[15], e[16], e[17], e[18], e[19], e[20], e[21], e[22], e[23], e[24], e[25], e[26], e[27], e[28], e[29], e[30], e[31], e[32], e[33], e[34], e[35], e[36], e[37], e[38], e[39], e[40], e[41], e[42], e[43], e[44], e[45], e[46], e[47], e[48], e[49], e[50], e[51], e[52], e[53], e[54], e[55], e[56], e[57], e[58], e[59], e[60], e[61], e[62], e[63], e[64], e[65], e[66], e[67], e[68], e[69], e[70], e[71], e[72]);
    }
}
