namespace Cradle.Host.Debugging.Inspector;

/// <summary>The asset catalogue, the poll queue (in poll order) and the downloads under way.</summary>
public sealed record AssetsModel(IReadOnlyList<AssetsModel.Asset> Assets, IReadOnlyList<string> PollQueue, IReadOnlyList<AssetsModel.Download> Downloads)
{
    /// <summary>
    /// One catalogued asset. Sizes in bytes: the archive file, and what its loaded objects take decoded
    /// (pixels, vertices, samples); null while unknown. Load time in seconds, null while it runs.
    /// </summary>
    public sealed record Asset(
        string Name,
        string Kind,
        string State,
        int Instances,
        int Preload,
        long? ArchiveBytes,
        long? DecodedBytes,
        double? LoadSeconds,
        int Dependencies);

    /// <summary>An asset waiting for its file, with the module's last answer about it (1 or another "still running").</summary>
    public sealed record Download(string Name, int LastAnswer);
}
