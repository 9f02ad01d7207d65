using System.Text;
using Cradle.Host.Abi;

namespace Cradle.Tests.Abi;

/// <summary>
/// Writes the callback part of sdk/cradle_gamedll.h from the host's description of the table, so the header
/// module authors build against is never edited by hand there. Run the header test with
/// CRADLE_REGENERATE=1 to rewrite the file after changing the description.
/// </summary>
public static class HeaderText
{
    public const string Begin = "/* ---- The ";
    public const string End = "/* ---- Buffer layouts";

    public static string CType(FieldKind k) => k switch
    {
        FieldKind.I32 => "int32_t",
        FieldKind.U32 => "uint32_t",
        FieldKind.F32 => "float",
        FieldKind.U64 => "uint64_t",
        FieldKind.Str => "const char*",
        FieldKind.Handle => "uint64_t*",
        FieldKind.OutI32 => "int32_t*",
        FieldKind.OutF32 => "float*",
        _ => "void*",
    };

    public static string CType(ResultKind k) => k switch
    {
        ResultKind.I32 => "int32_t",
        ResultKind.U32 => "uint32_t",
        ResultKind.F32 => "float",
        ResultKind.U64 => "uint64_t",
        _ => "void",
    };

    /// <summary>The text from the callbacks' heading up to, not including, the buffer layouts' heading.</summary>
    public static string Callbacks()
    {
        CallbackShape[] table = CallbackSchema.Callbacks;
        var s = new StringBuilder();
        s.Append($"/* ---- The {table.Length} callbacks, in table order ").Append('-', 64).Append(" */\n\n");
        foreach (CallbackShape c in table)
        {
            string args = c.Fields.Length == 0 ? "void" : string.Join(", ", c.Fields.Select(f => CType(f.Kind) + " " + f.Name));
            s.Append($"typedef {CType(c.Result)} (*{c.Slot}_fn)({args});\n");
        }
        s.Append("""

            /*
             * X-macro over the table: X(number, slot, callback), in order. For example, to keep the table:
             *   #define X(n, slot, name) slot##_fn slot;
             *   struct Host { GAMEDLL_CALLBACKS(X) };
             *   #undef X
             */
            #define GAMEDLL_CALLBACKS(X) \

            """);
        for (int i = 0; i < table.Length; i++)
        {
            s.Append($"    X({i + 1,2}, {table[i].Slot}, {table[i].Name})").Append(i < table.Length - 1 ? " \\\n" : "\n");
        }
        s.Append($"\n/* The parameter list of GameDll_SetSystemInfo: the {table.Length} callbacks in table order. */\n");
        s.Append("#define GAMEDLL_SETSYSTEMINFO_PARAMS \\\n");
        for (int i = 0; i < table.Length; i++)
        {
            s.Append($"    {table[i].Slot}_fn {table[i].Slot}").Append(i < table.Length - 1 ? ", \\\n" : "\n");
        }
        s.Append('\n');
        return s.ToString();
    }

    /// <summary>The header with its callback part and count written from the description.</summary>
    public static string Rewrite(string header)
    {
        int begin = header.IndexOf(Begin, StringComparison.Ordinal);
        int end = header.IndexOf(End, StringComparison.Ordinal);
        if (begin < 0 || end < begin)
        {
            throw new InvalidDataException("The header has lost the headings that bound its callback part.");
        }
        string text = header[..begin] + Callbacks() + header[end..];
        return System.Text.RegularExpressions.Regex.Replace(text, @"#define GAMEDLL_CALLBACK_COUNT \d+",
            $"#define GAMEDLL_CALLBACK_COUNT {CallbackTable.Count}");
    }
}
