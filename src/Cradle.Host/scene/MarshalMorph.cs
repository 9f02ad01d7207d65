using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Cradle.Host;

/// <summary>
/// One morph record as the module lays it out: 32 bytes of UTF-8 part name (zero-ended, or filling all 32),
/// then the value as a 32-bit float. The module passes an array of pointers to such records.
/// </summary>
[StructLayout(LayoutKind.Sequential, Size = Size)]
public unsafe struct MarshalMorph
{
    public const int Size = 36;
    public const int NameBytes = 32;

    public fixed byte m_PartName[NameBytes];
    public float m_fValue;

    /// <summary>
    /// Reads <paramref name="nCount"/> records through the pointer array at <paramref name="pAllBuffer"/>
    /// into names and values (element i from record i). Nothing is read for a null array or a count below
    /// 1; a null record pointer gives an empty name and 0.
    /// </summary>
    public static void Decode(nint pAllBuffer, int nCount, out string[] strPartName, out float[] fValue)
    {
        if (pAllBuffer == 0 || nCount < 1)
        {
            strPartName = [];
            fValue = [];
            return;
        }
        strPartName = new string[nCount];
        fValue = new float[nCount];
        var pointers = new ReadOnlySpan<nint>((void*)pAllBuffer, nCount);
        for (int i = 0; i < nCount; i++)
        {
            nint record = pointers[i];
            if (record == 0)
            {
                strPartName[i] = "";
                continue;
            }
            var bytes = new ReadOnlySpan<byte>((void*)record, Size);
            strPartName[i] = Static.GetString(bytes[..NameBytes]);
            fValue[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes[NameBytes..]);
        }
    }
}
