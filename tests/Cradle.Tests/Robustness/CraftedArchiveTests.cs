using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using Cradle.Engine.Assets;
using Cradle.Host;
using Cradle.Tests.Assets;
using Xunit;

namespace Cradle.Tests.Robustness;

/// <summary>
/// Archives crafted to hurt the host rather than mutated at random: a checksum that does not match,
/// special files under archive names. Each fails its asset with one line naming it, quickly.
/// </summary>
public sealed unsafe class CraftedArchiveTests : AssetHostFixture
{
    private static int Complete(ulong handle) => AssetAdapter.PrefabComplete(&handle);

    [Fact]
    public void AnEntryWhoseCrcDoesNotMatchFailsTheAsset()
    {
        byte[] archive = Fixtures.TextureArchive();
        PatchCentralCrc(archive, "objects/0");
        using var log = new AssetLog();
        Assert.Null(AssetArchive.FromBytes(archive, "ui/checker.tex"));
        string line = Assert.Single(log.Errors);
        Assert.Contains("'ui/checker.tex'", line);
        Assert.Contains("CRC", line);

        // The untouched archive still loads: the check costs nothing to a sound download.
        Assert.NotNull(AssetArchive.FromBytes(Fixtures.TextureArchive(), "ui/fine.tex"));
    }

    [Fact]
    public void SpecialFilesUnderArchiveNamesFailWithoutReadingOrBlocking()
    {
        Initialize();
        Directory.CreateDirectory(Path.Combine(DataDir, "prefab"));
        File.CreateSymbolicLink(Path.Combine(DataDir, "prefab", "zero"), "/dev/zero");
        Directory.CreateDirectory(Path.Combine(DataDir, "sound"));
        using (var mkfifo = Process.Start("mkfifo", Path.Combine(DataDir, "sound", "beep.audio")))
        {
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        Directory.CreateDirectory(Path.Combine(DataDir, "prefab", "dir"));

        using var log = new AssetLog();
        long before = GC.GetTotalAllocatedBytes(precise: true);
        ulong zero = AssetAdapter.PrefabCreate("prefab/zero");
        ulong dir = AssetAdapter.PrefabCreate("prefab/dir");
        // Audio loads at once on the calling thread: a FIFO opened for reading would block it forever.
        ulong fifo = 0;
        var opener = new Thread(() => fifo = AssetAdapter.PrefabCreate("sound/beep.audio")) { IsBackground = true };
        opener.Start();
        Assert.True(opener.Join(TimeSpan.FromSeconds(10)), "opening a FIFO blocked");
        Pump();
        Assert.Equal((-1, -1, -1), (Complete(zero), Complete(dir), Complete(fifo)));
        Assert.Equal(3, log.Errors.Count());
        Assert.Contains(log.Errors, e => e.Contains("'prefab/zero'") && e.Contains("not a regular file"));
        Assert.True(GC.GetTotalAllocatedBytes(precise: true) - before < 256 << 20);
    }

    /// <summary>Changes the CRC the central directory records for the first entry whose name starts so.</summary>
    internal static void PatchCentralCrc(byte[] zip, string namePrefix)
    {
        for (int i = 0; i + 46 <= zip.Length; i++)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(i)) != 0x02014b50)
            {
                continue;
            }
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(i + 28));
            string name = Encoding.UTF8.GetString(zip, i + 46, nameLength);
            if (name.StartsWith(namePrefix, StringComparison.Ordinal))
            {
                zip[i + 16] ^= 0x5A;
                return;
            }
        }
        throw new InvalidOperationException($"no entry {namePrefix}");
    }
}
