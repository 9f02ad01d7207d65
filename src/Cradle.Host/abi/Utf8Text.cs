using System.Runtime.InteropServices;

namespace Cradle.Host.Abi;

internal static unsafe class Utf8Text
{
    /// <summary>A NUL-terminated UTF-8 string from the module; null stays absent. Invalid bytes become U+FFFD.</summary>
    public static string? Decode(byte* p) => p == null ? null : Marshal.PtrToStringUTF8((nint)p);
}
