namespace Cradle.Host.Debugging.Trace;

/// <summary>The constants of the trace file.</summary>
public static class TraceFile
{
    /// <summary>The eight bytes every trace starts with.</summary>
    public static ReadOnlySpan<byte> Magic => "CRDLTRCE"u8;

    public const ushort Version = 2;

    /// <summary>The oldest version this reader still reads: version 1 lacks only the crash point.</summary>
    public const ushort OldestVersion = 1;

    /// <summary>Magic, version, flags, width, height, fixed step, pointer size.</summary>
    public const int HeaderSize = 8 + 2 + 2 + 4 + 4 + 8 + 4;

    /// <summary>A frame chunk larger than this is taken for a damaged file.</summary>
    public const int MaxChunk = 1 << 28;

    /// <summary>Longest note of a crash after the end mark.</summary>
    public const int MaxCrashNote = 1 << 16;
}
