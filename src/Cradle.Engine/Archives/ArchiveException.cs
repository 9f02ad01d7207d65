namespace Cradle.Engine.Archives;

/// <summary>An archive that cannot be used; the message is the reason, short enough for one log line.</summary>
public sealed class ArchiveException : Exception
{
    public ArchiveException(string message) : base(message)
    {
    }

    public ArchiveException(string message, Exception inner) : base(message, inner)
    {
    }
}
