namespace Cradle.Pack;

/// <summary>An input that cannot be packed; the message names the input and the reason.</summary>
public sealed class PackException(string message) : Exception(message);
