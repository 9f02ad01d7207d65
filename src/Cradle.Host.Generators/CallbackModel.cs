/*
 * Holds the description of one callback and its parameters as the generator reads it, together
 * with the C# text fragments derived from it. Param maps a Kind to the type, packing and unpacking
 * code of an argument, and Callback joins those types into a function pointer type.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Cradle.Host.Generators;

/// <summary>How one argument crosses; the names match the host's FieldKind.</summary>
internal enum Kind
{
    Void,
    I32,
    U32,
    F32,
    U64,
    Str,
    Handle,
    OutI32,
    OutF32,
    Ptr,
    In,
    Out,
    Morph,
}

internal sealed class Param
{
    public string Name = "";
    public Kind Kind;
    public string Rule = "None";
    /// <summary>
    /// Index of the parameter that gives the size, or the size itself when Rule is "Fixed"; -1
    /// while nothing is set.
    /// </summary>
    public int SizeArg = -1;
    public int Scale = 1;
    /// <summary>
    /// Name of the size parameter, looked up and turned into SizeArg once all parameters are read.
    /// </summary>
    public string? SizeName;

    /// <summary>The entry's parameter type, as the module's C call passes it.</summary>
    public string EntryType => EntryTypeOf(Kind);

    public static string EntryTypeOf(Kind k) => k switch
    {
        Kind.Void => "void",
        Kind.I32 => "int",
        Kind.U32 => "uint",
        Kind.F32 => "float",
        Kind.U64 => "ulong",
        Kind.Str => "byte*",
        Kind.Handle => "ulong*",
        Kind.OutI32 => "int*",
        Kind.OutF32 => "float*",
        _ => "nint",
    };

    /// <summary>The value packed in one 64-bit word for the hook: 32-bit values zero-extended, floats as bits, pointers as addresses.</summary>
    public static string Pack(Kind k, string v) => k switch
    {
        Kind.I32 => $"(ulong)(uint){v}",
        Kind.U32 or Kind.U64 => v,
        Kind.F32 => $"BitConverter.SingleToUInt32Bits({v})",
        _ => $"(ulong)(nint){v}",
    };

    /// <summary>
    /// Undoes Pack: an int of -1 is packed as 0x00000000FFFFFFFF, and the cast to int gives -1
    /// again.
    /// </summary>
    public static string Unpack(Kind k, string w) => k switch
    {
        Kind.I32 => $"(int){w}",
        Kind.U32 => $"(uint){w}",
        Kind.F32 => $"BitConverter.UInt32BitsToSingle((uint){w})",
        Kind.U64 => w,
        Kind.Str or Kind.Handle or Kind.OutI32 or Kind.OutF32 => $"({EntryTypeOf(k)})(nint){w}",
        _ => $"(nint){w}",
    };
}

internal sealed class Callback
{
    public int Number;
    public string Name = "";
    public string Slot = "";
    public Kind Result;
    public List<Param> Params = [];
    public Location? Where;

    /// <summary>
    /// Numbers start at 1 and table slots at 0, so callback 1 sits in slot 0.
    /// </summary>
    public int Index => Number - 1;

    public string EntryName => "Entry_" + Name;

    /// <summary>
    /// The result type goes last, as C# wants it: an int and a float parameter with no result give
    /// "&lt;int, float, void&gt;".
    /// </summary>
    public string PointerType =>
        "delegate* unmanaged[Cdecl]<" + string.Concat(Params.Select(p => p.EntryType + ", ")) + Param.EntryTypeOf(Result) + ">";
}
