namespace Cradle.Host.Debugging.Reload;

/// <summary>A build that is not taken; the running one stays.</summary>
public sealed class ReloadRefusedException(string message) : Exception(message);
