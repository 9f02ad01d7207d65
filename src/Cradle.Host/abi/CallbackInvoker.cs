// Calls an entry of the table through its address, with arguments packed as the entries pack them for
// DebugHook (32-bit values zero-extended, floats as their bits, pointers as addresses). Made from the
// callback table; keep the two in step.
namespace Cradle.Host.Abi;

/// <summary>
/// Calls a native-convention function whose address is known only as a number, choosing its
/// signature by slot. Each case casts the address to the function pointer type for that slot, turns
/// the 64-bit words of the argument array back into typed values and packs the result into one word
/// again. Word i belongs to parameter i whatever its type. Nothing checks at run time that the cast
/// fits the function, so a case that differs from its entry in the number, order or type of
/// parameters corrupts the call without an error at this point.
/// </summary>
public static unsafe class CallbackInvoker
{
    /// <summary>Calls entry <paramref name="slot"/> (0-based) and returns its result packed the same way (0 for void).</summary>
    public static ulong Invoke(ReadOnlySpan<nint> entries, int slot, ulong* a)
    {
        // The span checks the index, so a slot that is negative or past the end of the table
        // throws here, before any call is made.
        nint f = entries[slot];
        switch (slot)
        {
            // With no parameters the argument array is not read, so it may be null for this slot.
            // The same holds for slots 12, 15, 34, 65, 67 and 69.
            case 0:
                ((delegate* unmanaged[Cdecl]<void>)f)();
                return 0;
            // A pointer travels as its address: the word is cast to nint and then to the pointer
            // type. The memory behind it must stay in place until the call returns.
            case 1:
                ((delegate* unmanaged[Cdecl]<byte*, int, void>)f)((byte*)(nint)a[0], (int)a[1]);
                return 0;
            // Three words are read here: a string pointer, a plain address and an int.
            case 2:
            {
                int r = ((delegate* unmanaged[Cdecl]<byte*, nint, int, int>)f)((byte*)(nint)a[0], (nint)a[1], (int)a[2]);
                // The step through uint keeps the upper half zero. A result of -1 comes back as
                // 0x00000000FFFFFFFF; a direct cast to ulong would set all 64 bits.
                return (ulong)(uint)r;
            }
            case 3:
                ((delegate* unmanaged[Cdecl]<int, void>)f)((int)a[0]);
                return 0;
            // A float is rebuilt from its bits, not converted. The word 0x3F800000 stands for 1.0,
            // while a numeric cast would make it 1065353216.
            case 4:
                ((delegate* unmanaged[Cdecl]<float, void>)f)(BitConverter.UInt32BitsToSingle((uint)a[0]));
                return 0;
            case 5:
                ((delegate* unmanaged[Cdecl]<byte*, void>)f)((byte*)(nint)a[0]);
                return 0;
            case 6:
                ((delegate* unmanaged[Cdecl]<byte*, void>)f)((byte*)(nint)a[0]);
                return 0;
            // The float and the int each take a full word, so the int is at a[1] although both
            // values need only 32 bits.
            case 7:
                ((delegate* unmanaged[Cdecl]<float, int, void>)f)(BitConverter.UInt32BitsToSingle((uint)a[0]), (int)a[1]);
                return 0;
            case 8:
                ((delegate* unmanaged[Cdecl]<int, void>)f)((int)a[0]);
                return 0;
            case 9:
            {
                uint r = ((delegate* unmanaged[Cdecl]<int, int, int, int, nint, int, uint>)f)((int)a[0], (int)a[1], (int)a[2], (int)a[3], (nint)a[4], (int)a[5]);
                // A uint widens to ulong with zeros, so unlike the int results it needs no cast.
                return r;
            }
            case 10:
                ((delegate* unmanaged[Cdecl]<int, nint, int, void>)f)((int)a[0], (nint)a[1], (int)a[2]);
                return 0;
            // Only the low 32 bits of the word count for a uint; the cast drops the rest.
            case 11:
                ((delegate* unmanaged[Cdecl]<uint, void>)f)((uint)a[0]);
                return 0;
            // Takes nothing but returns a value, so the result is the only thing that passes
            // through here.
            case 12:
            {
                uint r = ((delegate* unmanaged[Cdecl]<uint>)f)();
                return r;
            }
            // Eight words, with addresses at a[4] and a[6] among the uints. Reading one of those
            // as a uint would cut a 64-bit address in half.
            case 13:
                ((delegate* unmanaged[Cdecl]<uint, uint, uint, uint, nint, uint, nint, uint, void>)f)((uint)a[0], (uint)a[1], (uint)a[2], (uint)a[3], (nint)a[4], (uint)a[5], (nint)a[6], (uint)a[7]);
                return 0;
            case 14:
                ((delegate* unmanaged[Cdecl]<uint, nint, uint, nint, uint, void>)f)((uint)a[0], (nint)a[1], (uint)a[2], (nint)a[3], (uint)a[4]);
                return 0;
            case 15:
                ((delegate* unmanaged[Cdecl]<void>)f)();
                return 0;
            case 16:
                ((delegate* unmanaged[Cdecl]<int, void>)f)((int)a[0]);
                return 0;
            // The first word is an address, the next four are float bits and the last is an int,
            // so six words must be filled.
            case 17:
                ((delegate* unmanaged[Cdecl]<ulong*, float, float, float, float, int, void>)f)((ulong*)(nint)a[0], BitConverter.UInt32BitsToSingle((uint)a[1]), BitConverter.UInt32BitsToSingle((uint)a[2]), BitConverter.UInt32BitsToSingle((uint)a[3]), BitConverter.UInt32BitsToSingle((uint)a[4]), (int)a[5]);
                return 0;
            case 18:
                ((delegate* unmanaged[Cdecl]<int, nint, void>)f)((int)a[0], (nint)a[1]);
                return 0;
            case 19:
                ((delegate* unmanaged[Cdecl]<nint, int, void>)f)((nint)a[0], (int)a[1]);
                return 0;
            // The int* is passed on as an address, so the called entry works on the caller's own
            // int and not on a copy.
            case 20:
                ((delegate* unmanaged[Cdecl]<nint, int*, void>)f)((nint)a[0], (int*)(nint)a[1]);
                return 0;
            case 21:
                ((delegate* unmanaged[Cdecl]<nint, int, void>)f)((nint)a[0], (int)a[1]);
                return 0;
            // Nine words, a[0] to a[8]: three uints, two addresses and four ints.
            case 22:
                ((delegate* unmanaged[Cdecl]<uint, uint, uint, nint, nint, int, int, int, int, void>)f)((uint)a[0], (uint)a[1], (uint)a[2], (nint)a[3], (nint)a[4], (int)a[5], (int)a[6], (int)a[7], (int)a[8]);
                return 0;
            case 23:
                ((delegate* unmanaged[Cdecl]<byte*, void>)f)((byte*)(nint)a[0]);
                return 0;
            // Seven floats in a row. They share one type, so a swapped pair would still compile
            // and only show as wrong values.
            case 24:
                ((delegate* unmanaged[Cdecl]<float, float, float, float, float, float, float, void>)f)(BitConverter.UInt32BitsToSingle((uint)a[0]), BitConverter.UInt32BitsToSingle((uint)a[1]), BitConverter.UInt32BitsToSingle((uint)a[2]), BitConverter.UInt32BitsToSingle((uint)a[3]), BitConverter.UInt32BitsToSingle((uint)a[4]), BitConverter.UInt32BitsToSingle((uint)a[5]), BitConverter.UInt32BitsToSingle((uint)a[6]));
                return 0;
            case 25:
                ((delegate* unmanaged[Cdecl]<float, void>)f)(BitConverter.UInt32BitsToSingle((uint)a[0]));
                return 0;
            case 26:
                ((delegate* unmanaged[Cdecl]<int, void>)f)((int)a[0]);
                return 0;
            // The int comes first and the three floats follow in a[1] to a[3].
            case 27:
                ((delegate* unmanaged[Cdecl]<int, float, float, float, void>)f)((int)a[0], BitConverter.UInt32BitsToSingle((uint)a[1]), BitConverter.UInt32BitsToSingle((uint)a[2]), BitConverter.UInt32BitsToSingle((uint)a[3]));
                return 0;
            case 28:
                ((delegate* unmanaged[Cdecl]<float, float, nint, void>)f)(BitConverter.UInt32BitsToSingle((uint)a[0]), BitConverter.UInt32BitsToSingle((uint)a[1]), (nint)a[2]);
                return 0;
            case 29:
                ((delegate* unmanaged[Cdecl]<nint, void>)f)((nint)a[0]);
                return 0;
            // The longest list in the table: six floats, an int and six float pointers, up to
            // a[12]. An argument array of 13 words is therefore enough for any slot.
            case 30:
            {
                int r = ((delegate* unmanaged[Cdecl]<float, float, float, float, float, float, int, float*, float*, float*, float*, float*, float*, int>)f)(BitConverter.UInt32BitsToSingle((uint)a[0]), BitConverter.UInt32BitsToSingle((uint)a[1]), BitConverter.UInt32BitsToSingle((uint)a[2]), BitConverter.UInt32BitsToSingle((uint)a[3]), BitConverter.UInt32BitsToSingle((uint)a[4]), BitConverter.UInt32BitsToSingle((uint)a[5]), (int)a[6], (float*)(nint)a[7], (float*)(nint)a[8], (float*)(nint)a[9], (float*)(nint)a[10], (float*)(nint)a[11], (float*)(nint)a[12]);
                return (ulong)(uint)r;
            }
            // Two ints and then seven floats; the index into the array goes on counting across the
            // change of type, so the first float is a[2].
            case 31:
                ((delegate* unmanaged[Cdecl]<int, int, float, float, float, float, float, float, float, void>)f)((int)a[0], (int)a[1], BitConverter.UInt32BitsToSingle((uint)a[2]), BitConverter.UInt32BitsToSingle((uint)a[3]), BitConverter.UInt32BitsToSingle((uint)a[4]), BitConverter.UInt32BitsToSingle((uint)a[5]), BitConverter.UInt32BitsToSingle((uint)a[6]), BitConverter.UInt32BitsToSingle((uint)a[7]), BitConverter.UInt32BitsToSingle((uint)a[8]));
                return 0;
            case 32:
                ((delegate* unmanaged[Cdecl]<int, int, void>)f)((int)a[0], (int)a[1]);
                return 0;
            // The second word is the address of a ulong, not the ulong itself.
            case 33:
                ((delegate* unmanaged[Cdecl]<int, ulong*, void>)f)((int)a[0], (ulong*)(nint)a[1]);
                return 0;
            case 34:
            {
                uint r = ((delegate* unmanaged[Cdecl]<uint>)f)();
                return r;
            }
            case 35:
            {
                int r = ((delegate* unmanaged[Cdecl]<byte*, int>)f)((byte*)(nint)a[0]);
                return (ulong)(uint)r;
            }
            case 36:
                ((delegate* unmanaged[Cdecl]<byte*, int, void>)f)((byte*)(nint)a[0], (int)a[1]);
                return 0;
            case 37:
                ((delegate* unmanaged[Cdecl]<int, void>)f)((int)a[0]);
                return 0;
            // The one entry with a 64-bit result; it already fills the word and goes back
            // unchanged.
            case 38:
            {
                ulong r = ((delegate* unmanaged[Cdecl]<byte*, ulong>)f)((byte*)(nint)a[0]);
                return r;
            }
            case 39:
            {
                int r = ((delegate* unmanaged[Cdecl]<ulong*, int>)f)((ulong*)(nint)a[0]);
                return (ulong)(uint)r;
            }
            // The one slot that takes a ulong by value, so the word is handed over whole. Where
            // the type is ulong*, the word is an address instead.
            case 40:
                ((delegate* unmanaged[Cdecl]<ulong, void>)f)(a[0]);
                return 0;
            case 41:
            {
                float r = ((delegate* unmanaged[Cdecl]<byte*, float>)f)((byte*)(nint)a[0]);
                // A float result goes back as its bits, so 1.0 is returned as 0x3F800000 and the
                // caller has to turn the bits into a float again.
                return BitConverter.SingleToUInt32Bits(r);
            }
            case 42:
                ((delegate* unmanaged[Cdecl]<ulong*, byte*, int, float, float, float, float, void>)f)((ulong*)(nint)a[0], (byte*)(nint)a[1], (int)a[2], BitConverter.UInt32BitsToSingle((uint)a[3]), BitConverter.UInt32BitsToSingle((uint)a[4]), BitConverter.UInt32BitsToSingle((uint)a[5]), BitConverter.UInt32BitsToSingle((uint)a[6]));
                return 0;
            // Slots 43, 45 and 46 share one signature. The address taken from the table is all
            // that tells them apart, so their order there matters.
            case 43:
                ((delegate* unmanaged[Cdecl]<ulong*, int, void>)f)((ulong*)(nint)a[0], (int)a[1]);
                return 0;
            case 44:
                ((delegate* unmanaged[Cdecl]<ulong*, int, int, int, void>)f)((ulong*)(nint)a[0], (int)a[1], (int)a[2], (int)a[3]);
                return 0;
            case 45:
                ((delegate* unmanaged[Cdecl]<ulong*, int, void>)f)((ulong*)(nint)a[0], (int)a[1]);
                return 0;
            case 46:
                ((delegate* unmanaged[Cdecl]<ulong*, int, void>)f)((ulong*)(nint)a[0], (int)a[1]);
                return 0;
            // Two pointers of different types, a ulong* and then a byte*. Both come from the same
            // kind of word, so only the cast records which is which.
            case 47:
                ((delegate* unmanaged[Cdecl]<ulong*, byte*, void>)f)((ulong*)(nint)a[0], (byte*)(nint)a[1]);
                return 0;
            case 48:
                ((delegate* unmanaged[Cdecl]<ulong*, nint, int, void>)f)((ulong*)(nint)a[0], (nint)a[1], (int)a[2]);
                return 0;
            // Two ulong pointers come before the byte pointer, which is therefore at a[2].
            case 49:
                ((delegate* unmanaged[Cdecl]<ulong*, ulong*, byte*, void>)f)((ulong*)(nint)a[0], (ulong*)(nint)a[1], (byte*)(nint)a[2]);
                return 0;
            // Mixes both conversions of floats: three are rebuilt from bits on the way in, and the
            // result is turned into bits on the way out.
            case 50:
            {
                float r = ((delegate* unmanaged[Cdecl]<ulong*, ulong*, float, float, float, float>)f)((ulong*)(nint)a[0], (ulong*)(nint)a[1], BitConverter.UInt32BitsToSingle((uint)a[2]), BitConverter.UInt32BitsToSingle((uint)a[3]), BitConverter.UInt32BitsToSingle((uint)a[4]));
                return BitConverter.SingleToUInt32Bits(r);
            }
            case 51:
                ((delegate* unmanaged[Cdecl]<ulong*, float, void>)f)((ulong*)(nint)a[0], BitConverter.UInt32BitsToSingle((uint)a[1]));
                return 0;
            // The same signature serves slots 52, 53 and 54: one address and three floats.
            case 52:
                ((delegate* unmanaged[Cdecl]<ulong*, float, float, float, void>)f)((ulong*)(nint)a[0], BitConverter.UInt32BitsToSingle((uint)a[1]), BitConverter.UInt32BitsToSingle((uint)a[2]), BitConverter.UInt32BitsToSingle((uint)a[3]));
                return 0;
            case 53:
                ((delegate* unmanaged[Cdecl]<ulong*, float, float, float, void>)f)((ulong*)(nint)a[0], BitConverter.UInt32BitsToSingle((uint)a[1]), BitConverter.UInt32BitsToSingle((uint)a[2]), BitConverter.UInt32BitsToSingle((uint)a[3]));
                return 0;
            case 54:
                ((delegate* unmanaged[Cdecl]<ulong*, float, float, float, void>)f)((ulong*)(nint)a[0], BitConverter.UInt32BitsToSingle((uint)a[1]), BitConverter.UInt32BitsToSingle((uint)a[2]), BitConverter.UInt32BitsToSingle((uint)a[3]));
                return 0;
            case 55:
                ((delegate* unmanaged[Cdecl]<ulong*, float, float, float, float, void>)f)((ulong*)(nint)a[0], BitConverter.UInt32BitsToSingle((uint)a[1]), BitConverter.UInt32BitsToSingle((uint)a[2]), BitConverter.UInt32BitsToSingle((uint)a[3]), BitConverter.UInt32BitsToSingle((uint)a[4]));
                return 0;
            // Ten words, an address and nine floats. The next slot takes one float more, up to
            // a[10], so an array sized for this one is too short for that.
            case 56:
                ((delegate* unmanaged[Cdecl]<ulong*, float, float, float, float, float, float, float, float, float, void>)f)((ulong*)(nint)a[0], BitConverter.UInt32BitsToSingle((uint)a[1]), BitConverter.UInt32BitsToSingle((uint)a[2]), BitConverter.UInt32BitsToSingle((uint)a[3]), BitConverter.UInt32BitsToSingle((uint)a[4]), BitConverter.UInt32BitsToSingle((uint)a[5]), BitConverter.UInt32BitsToSingle((uint)a[6]), BitConverter.UInt32BitsToSingle((uint)a[7]), BitConverter.UInt32BitsToSingle((uint)a[8]), BitConverter.UInt32BitsToSingle((uint)a[9]));
                return 0;
            case 57:
                ((delegate* unmanaged[Cdecl]<ulong*, float, float, float, float, float, float, float, float, float, float, void>)f)((ulong*)(nint)a[0], BitConverter.UInt32BitsToSingle((uint)a[1]), BitConverter.UInt32BitsToSingle((uint)a[2]), BitConverter.UInt32BitsToSingle((uint)a[3]), BitConverter.UInt32BitsToSingle((uint)a[4]), BitConverter.UInt32BitsToSingle((uint)a[5]), BitConverter.UInt32BitsToSingle((uint)a[6]), BitConverter.UInt32BitsToSingle((uint)a[7]), BitConverter.UInt32BitsToSingle((uint)a[8]), BitConverter.UInt32BitsToSingle((uint)a[9]), BitConverter.UInt32BitsToSingle((uint)a[10]));
                return 0;
            // Differs from the next slot only by the int at the end, which is read from a[2].
            case 58:
                ((delegate* unmanaged[Cdecl]<byte*, float, int, void>)f)((byte*)(nint)a[0], BitConverter.UInt32BitsToSingle((uint)a[1]), (int)a[2]);
                return 0;
            case 59:
                ((delegate* unmanaged[Cdecl]<byte*, float, void>)f)((byte*)(nint)a[0], BitConverter.UInt32BitsToSingle((uint)a[1]));
                return 0;
            case 60:
                ((delegate* unmanaged[Cdecl]<float, int, void>)f)(BitConverter.UInt32BitsToSingle((uint)a[0]), (int)a[1]);
                return 0;
            case 61:
                ((delegate* unmanaged[Cdecl]<int, void>)f)((int)a[0]);
                return 0;
            case 62:
                ((delegate* unmanaged[Cdecl]<byte*, void>)f)((byte*)(nint)a[0]);
                return 0;
            // Five words in, with the byte pointer in the middle at a[2], and an int result that
            // is zero-extended like the others.
            case 63:
            {
                int r = ((delegate* unmanaged[Cdecl]<uint, uint, byte*, int, int, int>)f)((uint)a[0], (uint)a[1], (byte*)(nint)a[2], (int)a[3], (int)a[4]);
                return (ulong)(uint)r;
            }
            case 64:
                ((delegate* unmanaged[Cdecl]<byte*, byte*, void>)f)((byte*)(nint)a[0], (byte*)(nint)a[1]);
                return 0;
            case 65:
                ((delegate* unmanaged[Cdecl]<void>)f)();
                return 0;
            // The int between the two pointers takes a whole word, so the second pointer is at
            // a[2].
            case 66:
                ((delegate* unmanaged[Cdecl]<byte*, int, byte*, void>)f)((byte*)(nint)a[0], (int)a[1], (byte*)(nint)a[2]);
                return 0;
            case 67:
                ((delegate* unmanaged[Cdecl]<void>)f)();
                return 0;
            // Three byte pointers in a row, the same shape as slot 72.
            case 68:
                ((delegate* unmanaged[Cdecl]<byte*, byte*, byte*, void>)f)((byte*)(nint)a[0], (byte*)(nint)a[1], (byte*)(nint)a[2]);
                return 0;
            case 69:
                ((delegate* unmanaged[Cdecl]<void>)f)();
                return 0;
            // Shares its two-pointer shape with slots 64 and 71.
            case 70:
                ((delegate* unmanaged[Cdecl]<byte*, byte*, void>)f)((byte*)(nint)a[0], (byte*)(nint)a[1]);
                return 0;
            case 71:
                ((delegate* unmanaged[Cdecl]<byte*, byte*, void>)f)((byte*)(nint)a[0], (byte*)(nint)a[1]);
                return 0;
            // The last slot, which belongs to callback number 73. A callback added after it needs
            // its own case here.
            case 72:
                ((delegate* unmanaged[Cdecl]<byte*, byte*, byte*, void>)f)((byte*)(nint)a[0], (byte*)(nint)a[1], (byte*)(nint)a[2]);
                return 0;
            // Reached only when the table holds more than 73 entries and the slot is 73 or higher;
            // the span lookup has already refused anything outside the table.
            default:
                throw new ArgumentOutOfRangeException(nameof(slot));
        }
    }
}
