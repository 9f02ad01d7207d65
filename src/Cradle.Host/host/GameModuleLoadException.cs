namespace Cradle.Host;

/// <summary>The game module cannot be loaded or lacks an export; the message is meant for the person who built it.</summary>
public sealed class GameModuleLoadException(string message, Exception? inner = null) : Exception(message, inner);
