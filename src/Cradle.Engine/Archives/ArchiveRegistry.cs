namespace Cradle.Engine.Archives;

/// <summary>
/// Archives whose objects are decoded, by asset name, so a model can use textures and materials of an archive
/// it depends on. Decoding runs off the main thread, hence the lock.
/// </summary>
public static class ArchiveRegistry
{
    private static readonly Dictionary<string, AssetArchive> s_ByName = new(StringComparer.Ordinal);
    private static readonly Lock s_Lock = new();

    public static AssetArchive? Find(string name)
    {
        lock (s_Lock)
        {
            return s_ByName.GetValueOrDefault(name);
        }
    }

    /// <summary>Every decoded archive not unloaded, in no particular order.</summary>
    public static AssetArchive[] All()
    {
        lock (s_Lock)
        {
            return [.. s_ByName.Values];
        }
    }

    internal static void Add(AssetArchive archive)
    {
        lock (s_Lock)
        {
            s_ByName[archive.Name] = archive;
        }
    }

    internal static void Remove(AssetArchive archive)
    {
        lock (s_Lock)
        {
            if (s_ByName.TryGetValue(archive.Name, out AssetArchive? a) && a == archive)
            {
                s_ByName.Remove(archive.Name);
            }
        }
    }

    /// <summary>Forgets every archive without unloading (tests start clean).</summary>
    public static void Clear()
    {
        lock (s_Lock)
        {
            s_ByName.Clear();
        }
    }
}
