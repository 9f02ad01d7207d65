namespace Cradle.Engine.Archives;

/// <summary>Where opens go while <see cref="AssetArchive.Source"/> is set (a host re-running a session).</summary>
public interface IArchiveSource
{
    /// <summary>An archive decoded earlier from this file, still valid, or null to read the file.</summary>
    AssetArchive? Reuse(string path, string name);

    /// <summary>When a background open of this asset may be seen finished; null for at once.</summary>
    Task? Gate(string name);
}
