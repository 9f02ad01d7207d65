using System.Globalization;
using System.Text;

namespace Cradle.Host.Debugging.Trace;

/// <summary>Recorded values as people read them, for the messages of the replay and the comparison.</summary>
public static class TraceText
{
    public static string Value(ResultKind kind, ulong v) => kind switch
    {
        ResultKind.I32 => ((int)v).ToString(CultureInfo.InvariantCulture),
        ResultKind.U32 => ((uint)v).ToString(CultureInfo.InvariantCulture),
        ResultKind.F32 => Float((uint)v),
        ResultKind.U64 => Handle(v),
        _ => "nothing",
    };

    public static string Float(uint bits) => BitConverter.UInt32BitsToSingle(bits).ToString("G9", CultureInfo.InvariantCulture);

    /// <summary>A handle as slot and id.</summary>
    public static string Handle(ulong h) => h == 0 ? "0" : $"0x{h:X} (slot {h >> 32}, id {(uint)h})";

    /// <summary>One argument as recorded.</summary>
    public static string Field(FieldShape f, DecodedField x, ReadOnlySpan<byte> data) => f.Kind switch
    {
        FieldKind.I32 or FieldKind.OutI32 when !x.Null => ((int)x.Value).ToString(CultureInfo.InvariantCulture),
        FieldKind.U32 => ((uint)x.Value).ToString(CultureInfo.InvariantCulture),
        FieldKind.F32 => Float((uint)x.Value),
        FieldKind.U64 => Handle(x.Value),
        FieldKind.Handle when !x.Null => Handle(x.Value),
        FieldKind.Str when !x.Null => Quote(data.Slice(x.Offset, x.Length)),
        FieldKind.In or FieldKind.Out when !x.Null => $"{x.Length} bytes",
        FieldKind.Morph when !x.Null => $"{x.Count} records",
        _ when x.Null => "null",
        _ => "a pointer",
    };

    /// <summary>
    /// Where two recordings of the same argument differ, with both values: for byte runs the first byte that
    /// differs, else the whole value.
    /// </summary>
    public static (string Recorded, string Now) Difference(FieldShape f, DecodedField was, ReadOnlySpan<byte> wasData, DecodedField now, ReadOnlySpan<byte> nowData)
    {
        bool runs = f.Kind is FieldKind.In or FieldKind.Morph;
        if (runs && !was.Null && !now.Null)
        {
            ReadOnlySpan<byte> a = wasData.Slice(was.Offset, was.Length), b = nowData.Slice(now.Offset, now.Length);
            int k = a.CommonPrefixLength(b);
            if (k < a.Length && k < b.Length)
            {
                return ($"byte {k} = 0x{a[k]:X2} (of {a.Length})", $"byte {k} = 0x{b[k]:X2} (of {b.Length})");
            }
        }
        return (Field(f, was, wasData), Field(f, now, nowData));
    }

    /// <summary>True when the two recordings of the argument are the same.</summary>
    public static bool Same(FieldShape f, DecodedField a, ReadOnlySpan<byte> aData, DecodedField b, ReadOnlySpan<byte> bData)
    {
        if (a.Null != b.Null)
        {
            return false;
        }
        return f.Kind switch
        {
            FieldKind.Str or FieldKind.In or FieldKind.Morph => a.Null || (a.Count == b.Count && aData.Slice(a.Offset, a.Length).SequenceEqual(bData.Slice(b.Offset, b.Length))),
            FieldKind.Ptr or FieldKind.Out or FieldKind.OutF32 => true,
            _ => a.Value == b.Value,
        };
    }

    private static string Quote(ReadOnlySpan<byte> bytes)
    {
        string s = Encoding.UTF8.GetString(bytes);
        return "\"" + (s.Length > 60 ? s[..60] + "…" : s) + "\"";
    }
}
