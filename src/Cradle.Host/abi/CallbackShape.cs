namespace Cradle.Host.Abi;

/// <summary>One callback of the table: its name, its slot name in the C table, its result and its arguments in order.</summary>
public sealed record CallbackShape(string Name, string Slot, ResultKind Result, FieldShape[] Fields);
