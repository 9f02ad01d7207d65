/*
 * Feeds the loader archives and files built to hit one particular check each, and matches the
 * logged error against the expected reason. Most tests hand bytes straight to
 * AssetArchive.FromBytes, which reports failure by returning null and logging a line. The
 * special-file test goes through the data directory and asset handles instead, since only there is
 * a path opened. Chain and Nodes write minimal glTF text for the node-tree cases, and
 * PatchCentralCrc damages a finished zip in place.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using Cradle.Host;
using Cradle.Tests.Assets;
using Xunit;

using Cradle.Tests.Support;
using Cradle.Engine.Archives;

namespace Cradle.Tests.Robustness;

/// <summary>
/// Archives crafted to hurt the host rather than mutated at random: a checksum that does not match,
/// special files under archive names. Each fails its asset with one line naming it, quickly.
/// </summary>
public sealed unsafe class CraftedArchiveTests : AssetHostFixture
{
    private static int Complete(ulong handle) => AssetAdapter.PrefabComplete(&handle);

    [Fact]
    public void An_entry_whose_crc_does_not_match_fails_the_asset()
    {
        byte[] archive = Fixtures.TextureArchive();
        PatchCentralCrc(archive, "objects/0");
        using var log = new LogCapture();
        Assert.Null(AssetArchive.FromBytes(archive, "ui/checker.tex"));
        string line = Assert.Single(log.Errors);
        Assert.Contains("'ui/checker.tex'", line);
        Assert.Contains("CRC", line);

        // The untouched archive still loads: the check costs nothing to a sound download.
        Assert.NotNull(AssetArchive.FromBytes(Fixtures.TextureArchive(), "ui/fine.tex"));
    }

    [Fact]
    public void Special_files_under_archive_names_fail_without_reading_or_blocking()
    {
        Initialize();
        Directory.CreateDirectory(Path.Combine(DataDir, "prefab"));
        // Reading /dev/zero never reaches an end, so following this link as an ordinary file would
        // read without limit.
        File.CreateSymbolicLink(Path.Combine(DataDir, "prefab", "zero"), "/dev/zero");
        Directory.CreateDirectory(Path.Combine(DataDir, "sound"));
        // The test needs a system that offers the mkfifo command. The exit code is checked so that
        // a FIFO that was never made cannot pass for one that was refused.
        using (var mkfifo = Process.Start("mkfifo", Path.Combine(DataDir, "sound", "beep.audio")))
        {
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        Directory.CreateDirectory(Path.Combine(DataDir, "prefab", "dir"));

        using var log = new LogCapture();
        long before = GC.GetTotalAllocatedBytes(precise: true);
        ulong zero = AssetAdapter.PrefabCreate("prefab/zero");
        ulong dir = AssetAdapter.PrefabCreate("prefab/dir");
        // Audio loads at once on the calling thread: a FIFO opened for reading would block it forever.
        ulong fifo = 0;
        // As a background thread it cannot keep the process alive if the open does block. The
        // successful Join also makes its write to fifo visible here.
        var opener = new Thread(() => fifo = AssetAdapter.PrefabCreate("sound/beep.audio")) { IsBackground = true };
        opener.Start();
        Assert.True(opener.Join(TimeSpan.FromSeconds(10)), "opening a FIFO blocked");
        Pump();
        Assert.Equal((-1, -1, -1), (Complete(zero), Complete(dir), Complete(fifo)));
        // One line for each of the three files: none fails silently and none is reported twice.
        Assert.Equal(3, log.Errors.Count);
        Assert.Contains(log.Errors, e => e.Contains("'prefab/zero'") && e.Contains("not a regular file"));
        Assert.True(GC.GetTotalAllocatedBytes(precise: true) - before < 256 << 20);
    }

    /// <summary>
    /// The strings given to Nodes are the child lists of nodes 0, 1, 2 and so on. "[1]", "[2]",
    /// "[0]" therefore closes a loop, and in "[2]", "[2]", "[]" nodes 0 and 1 both claim node 2.
    /// The last column is a fragment of the expected error. The reversed chain shows that depth is
    /// measured from the root and not by position in the list.
    /// </summary>
    public static TheoryData<string, string, string> Trees => new()
    {
        { "a 60,000-deep chain", Chain(60_000), "deeper than 256" },
        { "a 300-deep chain listed deepest first", Chain(300, reversed: true), "deeper than 256" },
        { "a cycle", Nodes("[1]", "[2]", "[0]"), "cycle" },
        { "two parents", Nodes("[2]", "[2]", "[]"), "more than one parent" },
        { "a child out of range", Nodes("[5]"), "outside" },
        { "too many nodes", Nodes([.. Enumerable.Repeat("[]", 70_000)]), "nodes (limit" },
    };

    [Theory]
    [MemberData(nameof(Trees))]
    public void Node_trees_the_library_cannot_walk_are_refused_before_it(string what, string gltf, string reason)
    {
        byte[] archive = Fixtures.Archive((AssetKind.NodeTemplate, "hero", ".gltf", Encoding.UTF8.GetBytes(gltf)));
        using var log = new LogCapture();
        Assert.Null(AssetArchive.FromBytes(archive, "prefab/" + what));
        string line = Assert.Single(log.Errors);
        Assert.Contains(reason, line);
    }

    /// <summary>
    /// 200 levels stay under the limit of 256 named in the refusals above, so the check must let
    /// them through.
    /// </summary>
    [Fact]
    public void A_deep_but_allowed_chain_still_loads()
    {
        byte[] archive = Fixtures.Archive((AssetKind.NodeTemplate, "hero", ".gltf", Encoding.UTF8.GetBytes(Chain(200))));
        using var log = new LogCapture();
        AssetArchive? opened = AssetArchive.FromBytes(archive, "prefab/deep");
        Assert.True(!log.Errors.Any(), string.Join("|", log.Errors));
        Assert.NotNull(opened);
    }

    /// <summary>
    /// Chain(3) gives the child lists [1], [2], [] with root 0. Reversed, it gives [], [0], [1]
    /// with root 2.
    /// </summary>
    private static string Chain(int depth, bool reversed = false)
    {
        var children = new string[depth];
        for (int i = 0; i < depth; i++)
        {
            int child = reversed ? i - 1 : i + 1;
            // The range test ends the chain: the last node's child would lie outside the array, so
            // it gets none.
            children[i] = child >= 0 && child < depth ? $"[{child}]" : "[]";
        }
        return Nodes(children, root: reversed ? depth - 1 : 0);
    }

    private static string Nodes(params string[] children) => Nodes(children, 0);

    private static string Nodes(string[] children, int root)
    {
        var sb = new StringBuilder($$"""{"asset":{"version":"2.0"},"scene":0,"scenes":[{"nodes":[{{root}}]}],"nodes":[""");
        for (int i = 0; i < children.Length; i++)
        {
            // A leaf omits the property altogether, since glTF does not permit an empty children
            // array.
            string list = children[i] == "[]" ? "" : $$""","children":{{children[i]}}""";
            sb.Append(i > 0 ? "," : "").Append($$"""{"name":"n{{i}}"{{list}}}""");
        }
        return sb.Append("]}").ToString();
    }

    /// <summary>Changes the CRC the central directory records for the first entry whose name starts so.</summary>
    internal static void PatchCentralCrc(byte[] zip, string namePrefix)
    {
        // A central directory record has 46 fixed bytes before its name: the CRC at offset 16, the
        // name length at 28. The scan tries every byte offset for the record's signature, so it
        // needs no end record to find the directory.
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
                // XOR with a non-zero value is certain to change the byte, so the recorded CRC can
                // no longer match the data.
                zip[i + 16] ^= 0x5A;
                return;
            }
        }
        // Failing loudly keeps a test from going on with an archive that was never changed.
        throw new InvalidOperationException($"no entry {namePrefix}");
    }
}
