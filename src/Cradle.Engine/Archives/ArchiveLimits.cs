namespace Cradle.Engine.Archives;

/// <summary>
/// Bounds applied to archive bytes before anything is allocated from them. Archives may arrive through
/// downloads, so every size they declare is checked against these first. Settable for tests.
/// </summary>
public static class ArchiveLimits
{
    /// <summary>Largest archive file read at all.</summary>
    public static long MaxArchiveBytes { get; set; } = 512L << 20;

    /// <summary>Largest uncompressed entry.</summary>
    public static long MaxEntryBytes { get; set; } = 128L << 20;

    /// <summary>Largest sum of the uncompressed entries read from one archive.</summary>
    public static long MaxTotalBytes { get; set; } = 512L << 20;

    public static int MaxEntries { get; set; } = 4096;

    public static int MaxObjects { get; set; } = 1024;

    /// <summary>Vertices of one mesh primitive; also bounds index, key and joint counts.</summary>
    public static int MaxVertices { get; set; } = 4 << 20;

    public static int MaxNodes { get; set; } = 65536;

    /// <summary>Morph targets per primitive (each holds a copy of the vertex positions).</summary>
    public static int MaxMorphTargets { get; set; } = 64;

    /// <summary>Decoded audio samples (all channels) of one clip: about 6 minutes of 48 kHz stereo.</summary>
    public static long MaxAudioSamples { get; set; } = 32L << 20;
}
