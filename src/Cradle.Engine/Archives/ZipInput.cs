using System.IO.Compression;

namespace Cradle.Engine.Archives;

/// <summary>
/// Reads entries of an archive's zip held in memory, within <see cref="ArchiveLimits"/>. Entry names are only
/// keys here: nothing read from the archive ever reaches the file system.
/// </summary>
internal sealed class ZipInput : IDisposable
{
    private readonly ZipArchive m_Zip;
    private readonly Dictionary<string, ZipArchiveEntry> m_Entries = new(StringComparer.Ordinal);
    private long m_Total;

    public ZipInput(byte[] bytes)
    {
        try
        {
            m_Zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            if (m_Zip.Entries.Count > ArchiveLimits.MaxEntries)
            {
                throw new ArchiveException($"{m_Zip.Entries.Count} zip entries (limit {ArchiveLimits.MaxEntries})");
            }
            foreach (ZipArchiveEntry e in m_Zip.Entries)
            {
                m_Entries.TryAdd(e.FullName, e);
            }
        }
        catch (InvalidDataException e)
        {
            throw new ArchiveException($"not a readable zip file ({e.Message})");
        }
    }

    public byte[] Read(string name)
    {
        if (!m_Entries.TryGetValue(name, out ZipArchiveEntry? entry))
        {
            throw new ArchiveException($"entry '{name}' is missing");
        }
        long declared = entry.Length;
        if (declared < 0 || declared > ArchiveLimits.MaxEntryBytes)
        {
            throw new ArchiveException($"entry '{name}' declares {declared} bytes (limit {ArchiveLimits.MaxEntryBytes})");
        }
        if (m_Total + declared > ArchiveLimits.MaxTotalBytes)
        {
            throw new ArchiveException($"entries exceed {ArchiveLimits.MaxTotalBytes} bytes in total");
        }
        m_Total += declared;
        var data = new byte[declared];
        try
        {
            using Stream s = entry.Open();
            int got = 0;
            while (got < data.Length)
            {
                int n = s.Read(data, got, data.Length - got);
                if (n == 0)
                {
                    throw new ArchiveException($"entry '{name}' is truncated ({got} of {declared} bytes)");
                }
                got += n;
            }
            // The declared size is what we allocated for; an entry that inflates further is lying.
            if (s.ReadByte() >= 0)
            {
                throw new ArchiveException($"entry '{name}' inflates beyond its declared {declared} bytes");
            }
            CheckCrc(entry, data);
        }
        catch (InvalidDataException e)
        {
            throw new ArchiveException($"entry '{name}' is corrupt ({e.Message})");
        }
        return data;
    }

    public void Dispose() => m_Zip.Dispose();

    // A download cut or flipped in transit still inflates more often than not; the checksum tells.
    private static void CheckCrc(ZipArchiveEntry entry, byte[] data)
    {
        uint crc = System.IO.Hashing.Crc32.HashToUInt32(data);
        if (crc != entry.Crc32)
        {
            throw new ArchiveException($"entry '{entry.FullName}' fails its CRC check (stored {entry.Crc32:x8}, inflated {crc:x8}): the archive is corrupt");
        }
    }
}
