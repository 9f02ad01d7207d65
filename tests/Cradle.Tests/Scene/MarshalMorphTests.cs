/*
 * Checks that MarshalMorph.Decode turns a native array of record pointers into parallel arrays of
 * names and values. Record lays out the bytes by hand, so the expected layout is stated
 * independently of the struct.
 */
using System.Runtime.InteropServices;
using System.Text;
using Cradle.Host;
using Xunit;

namespace Cradle.Tests.Scene;

public unsafe class MarshalMorphTests
{
    /// <summary>
    /// A name of up to 32 bytes, zero-padded, is followed by a float at offset 32, 36 bytes in all.
    /// Longer names are cut.
    /// </summary>
    private static byte[] Record(string name, float value)
    {
        var bytes = new byte[MarshalMorph.Size];
        Encoding.UTF8.GetBytes(name).AsSpan(0, Math.Min(32, Encoding.UTF8.GetByteCount(name))).CopyTo(bytes);
        BitConverter.GetBytes(value).CopyTo(bytes, 32);
        return bytes;
    }

    [Fact]
    public void RecordsAreReadThroughThePointerArrayWhereverTheyLie()
    {
        Assert.Equal(36, sizeof(MarshalMorph));
        // Forty letters fill all 32 name bytes and leave no terminator, so decoding has to stop at
        // the field's end.
        byte[] full = Record(new string('n', 40), 0.25f);
        byte[] shortName = Record("arm", -2f);
        fixed (byte* a = full)
        fixed (byte* b = shortName)
        {
            // Results follow the order of the pointers, not of the records in memory, and a null
            // pointer yields an empty name and 0.
            nint[] pointers = [(nint)b, 0, (nint)a];
            fixed (nint* p = pointers)
            {
                MarshalMorph.Decode((nint)p, 3, out string[] names, out float[] values);
                Assert.Equal(["arm", "", new string('n', 32)], names);
                Assert.Equal([-2f, 0f, 0.25f], values);
            }
        }
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(true, -3)]
    [InlineData(false, 5)]
    public void NullBufferOrCountBelowOneReadsNothing(bool validBuffer, int count)
    {
        nint p = validBuffer ? Marshal.AllocHGlobal(8) : 0;
        try
        {
            MarshalMorph.Decode(p, count, out string[] names, out float[] values);
            Assert.Empty(names);
            Assert.Empty(values);
        }
        finally
        {
            if (p != 0)
            {
                Marshal.FreeHGlobal(p);
            }
        }
    }
}
