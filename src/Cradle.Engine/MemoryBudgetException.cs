namespace Cradle.Engine;

/// <summary>A reservation beyond <see cref="MemoryBudget.Limit"/>; handled wherever an out-of-memory is.</summary>
public sealed class MemoryBudgetException(string message) : OutOfMemoryException(message);
