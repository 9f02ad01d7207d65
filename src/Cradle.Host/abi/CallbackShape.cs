namespace Cradle.Host.Abi;

/// <summary>One callback of the table: its name, its result and its arguments in order.</summary>
public sealed record CallbackShape(string Name, ResultKind Result, FieldShape[] Fields);
