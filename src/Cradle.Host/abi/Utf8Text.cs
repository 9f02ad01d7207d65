using System.Runtime.InteropServices;
using System.Text;

namespace Cradle.Host.Abi;

internal static unsafe class Utf8Text
{
    private const int MaxKnownBytes = 32;

    // Strings a module passes every frame (the device query keys) come back as one shared instance, so
    // asking allocates nothing; every other string is decoded into a new one.
    private static readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> s_Known =
        SystemInfoManager.Keys.ToDictionary(k => k, StringComparer.Ordinal).GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>A NUL-terminated UTF-8 string from the module; null stays absent. Invalid bytes become U+FFFD.</summary>
    public static string? Decode(byte* p)
    {
        if (p == null)
        {
            return null;
        }
        ReadOnlySpan<byte> bytes = MemoryMarshal.CreateReadOnlySpanFromNullTerminated(p);
        if (bytes.Length <= MaxKnownBytes)
        {
            Span<char> chars = stackalloc char[MaxKnownBytes];
            int n = Encoding.UTF8.GetChars(bytes, chars);
            return s_Known.TryGetValue(chars[..n], out string? known) ? known : new string(chars[..n]);
        }
        return Encoding.UTF8.GetString(bytes);
    }
}
