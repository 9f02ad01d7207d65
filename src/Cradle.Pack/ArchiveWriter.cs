using System.IO.Compression;
using Cradle.Engine.Archives;

namespace Cradle.Pack;

/// <summary>Writes an archive: the index first, then one entry per object, in order.</summary>
public sealed class ArchiveWriter
{
    private readonly ArchiveIndex m_Index = new();
    private readonly List<byte[]> m_Data = [];

    public int Count => m_Data.Count;

    public void Add(AssetKind kind, string name, string extension, byte[] data, string? animation = null)
    {
        string entry = $"objects/{m_Data.Count}{extension}";
        m_Index.Objects.Add(new ArchiveIndexEntry(kind, name, entry, animation));
        m_Data.Add(data);
    }

    public byte[] ToBytes()
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            Write(zip, ArchiveIndex.EntryName, m_Index.ToJson(), CompressionLevel.Optimal);
            for (int i = 0; i < m_Data.Count; i++)
            {
                // Compressed images and Ogg gain nothing from deflate.
                string entry = m_Index.Objects[i].Entry;
                bool packed = entry.EndsWith(".png", StringComparison.Ordinal) || entry.EndsWith(".jpg", StringComparison.Ordinal) || entry.EndsWith(".ogg", StringComparison.Ordinal);
                Write(zip, entry, m_Data[i], packed ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
            }
        }
        return ms.ToArray();
    }

    /// <summary>Writes to a temporary file beside <paramref name="path"/> and moves it into place.</summary>
    public void Save(string path)
    {
        byte[] bytes = ToBytes();
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string temp = full + ".tmp" + Environment.ProcessId;
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, full, overwrite: true);
    }

    private static void Write(ZipArchive zip, string name, byte[] data, CompressionLevel level)
    {
        ZipArchiveEntry e = zip.CreateEntry(name, level);
        // A fixed time keeps archives of the same inputs byte-identical.
        e.LastWriteTime = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
        using Stream s = e.Open();
        s.Write(data);
    }
}
