namespace Cradle.Host.Abi;

/// <summary>One argument of a callback: its C name, how it crosses, and for buffers how big they are.</summary>
public readonly record struct FieldShape(string Name, FieldKind Kind, SizeRule Size = SizeRule.None, int SizeArg = -1, int Scale = 1);
