/*
 * Builds a small valid archive of each kind, derives damaged variants from it and takes every
 * variant through the handle calls: create, poll until finished, destroy. The static managers are
 * reset before each variant, so one result cannot colour the next. Bit flips and cuts damage the
 * raw bytes, while RewriteIndex and Bomb write a new well-formed zip, so that their damage lies in
 * the contents and not in the container. A variant passes when it ends in state 1 or -1 within the
 * time and allocation limits.
 */
using System.IO.Compression;
using System.Text;
using Cradle.Engine.Archives;
using Cradle.Engine.Gltf;
using Cradle.Host;
using Cradle.Tests.Assets;

namespace Cradle.Tests.Robustness;

/// <summary>
/// Real archives of every kind, mutated (bit flips, truncation, swapped and oversized index entries, a zip
/// bomb) and loaded through the catalogue by handle: each one loads or fails its asset cleanly, and none
/// throws out of the frame poll or allocates without bound.
/// </summary>
public sealed unsafe class ArchiveCorruptionTests : AssetHostFixture
{
    /// <summary>
    /// 700 MiB, below the 1 GiB that the bomb unpacks to, so inflating it whole into managed memory
    /// would fail the test.
    /// </summary>
    private const long AllocationBound = 700L << 20;

    public static TheoryData<string> Kinds => ["prefab_model", "walk_anim", "body_skin", "checker_tex", "beep_audio", "shared_depend"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Mutated_archives_load_or_fail_cleanly(string name)
    {
        byte[] whole = Real(name);
        // The mask keeps the seed within 0 to 32767. .NET salts string hashes per process, so the
        // flipped bits differ between runs.
        var random = new Random(name.GetHashCode(StringComparison.Ordinal) & 0x7fff);
        var variants = new List<(string What, byte[] Bytes)>();
        for (int i = 0; i < 24; i++)
        {
            byte[] copy = (byte[])whole.Clone();
            // The upper bound is exclusive, so each copy gets 1 to 16 flips.
            for (int flips = random.Next(1, 17); flips > 0; flips--)
            {
                copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
            }
            variants.Add(($"flips #{i}", copy));
        }
        // Steps of a twelfth give about a dozen cuts, starting with an empty file: 1000 bytes are
        // cut at 0, 83, 166 and so on up to 996. Math.Max keeps the step above zero for an archive
        // under 12 bytes.
        for (int cut = 0; cut < whole.Length; cut += Math.Max(1, whole.Length / 12))
        {
            variants.Add(($"cut at {cut}", whole[..cut]));
        }
        // These three archives hold two objects each, so there is a pair to swap.
        if (name is "prefab_model" or "checker_tex" or "shared_depend")
        {
            // The X name is a temporary: without it the second replacement would leave both
            // entries pointing at the same object.
            variants.Add(("swapped entries", RewriteIndex(whole, json => json.Replace("objects/0.", "objects/X.").Replace("objects/1.", "objects/0.").Replace("objects/X.", "objects/1."))));
        }
        // The old value moves into a "was" property, so the index stays valid JSON and only the
        // kind is wrong.
        variants.Add(("wrong kind", RewriteIndex(whole, json => json.Replace("\"kind\": \"", "\"kind\": \"texture\", \"was\": \""))));
        variants.Add(("10^6 objects", RewriteIndex(whole, json => ManyObjects(json, 1_000_000))));
        variants.Add(("missing entry", RewriteIndex(whole, json => json.Replace("objects/0.", "objects/none."))));
        variants.Add(("newer version", RewriteIndex(whole, json => json.Replace("\"version\": 1", "\"version\": 99"))));
        variants.Add(("zip bomb", Bomb(whole)));

        foreach (var (what, bytes) in variants)
        {
            LoadsOrFailsCleanly(name, what, bytes);
        }
    }

    private void LoadsOrFailsCleanly(string name, string what, byte[] bytes)
    {
        // A fresh catalogue for each variant, so no earlier load is reused.
        PrefabManager.Reset();
        AssetAdapter.Reset();
        ArchiveRegistry.Clear();
        Put(name, bytes);
        Initialize();
        // The counter covers allocations on all threads and never falls when memory is collected,
        // so it measures everything the load asked for and not just what stays alive. The variants
        // were built earlier and do not count.
        long before = GC.GetTotalAllocatedBytes();
        ulong handle = AssetAdapter.PrefabCreate(name);
        Assert.NotEqual(0ul, handle);
        // Generous: a loaded machine may take a while to inflate a bomb up to the entry limit.
        var deadline = DateTime.UtcNow.AddSeconds(120);
        // Zero means still loading. The load advances through Update, so the loop has to keep
        // calling it, as a running host would on each frame.
        while (Complete(handle) == 0)
        {
            Assert.True(DateTime.UtcNow < deadline, $"{name}, {what}: still loading");
            PrefabManager.Update();
            Thread.Sleep(1);
        }
        int state = Complete(handle);
        Assert.True(state is 1 or -1, $"{name}, {what}: complete = {state}");
        long allocated = GC.GetTotalAllocatedBytes() - before;
        Assert.True(allocated < AllocationBound, $"{name}, {what}: {allocated >> 20} MB allocated");
        AssetAdapter.PrefabDestroy(handle);
        // One more poll after the destroy brings out any exception raised while a half-loaded
        // asset is let go.
        PrefabManager.Update();
    }

    /// <summary>
    /// A by-value parameter lives on the stack, so its address can be taken without pinning.
    /// </summary>
    private static int Complete(ulong handle) => AssetAdapter.PrefabComplete(&handle);

    /// <summary>
    /// Pixels take four bytes each, so an 8 by 8 texture needs 256. The default arm serves
    /// "shared_depend".
    /// </summary>
    private static byte[] Real(string name) => name switch
    {
        "prefab_model" => Fixtures.Archive((AssetKind.NodeTemplate, "hero", ".gltf", Fixtures.Gltf()), (AssetKind.Texture, "checker", ".png", Fixtures.Png(2, 2, new byte[16]))),
        "walk_anim" => Fixtures.Archive((AssetKind.AnimationClip, "walk", ".gltf", Fixtures.Gltf(extras: false))),
        "body_skin" => Fixtures.Archive((AssetKind.SkinMesh, "body", ".gltf", Fixtures.Gltf(extras: false))),
        "checker_tex" => Fixtures.Archive((AssetKind.Texture, "checker", ".png", Fixtures.Png(8, 8, new byte[256])), (AssetKind.Audio, "a", ".wav", Fixtures.Wav(8000, 1, new short[16]))),
        "beep_audio" => Fixtures.Archive((AssetKind.Audio, "beep", ".wav", Fixtures.Wav(8000, 2, new short[400]))),
        _ => Fixtures.Archive((AssetKind.Shader, "Demo/Flat", ".glsl", Encoding.UTF8.GetBytes(Fixtures.ShaderSource)), (AssetKind.Texture, "t", ".png", Fixtures.Png(1, 1, new byte[4]))),
    };

    /// <summary>
    /// Copies every entry into a new archive and passes only index.json through the edit. Writing
    /// the zip anew gives the edited entry a matching checksum, so the loader meets the changed
    /// index and not a CRC error.
    /// </summary>
    private static byte[] RewriteIndex(byte[] archive, Func<string, string> edit)
    {
        using var input = new ZipArchive(new MemoryStream(archive), ZipArchiveMode.Read);
        var output = new MemoryStream();
        // The central directory is written when the ZipArchive is disposed, so the bytes may only
        // be taken after this block. leaveOpen keeps the stream usable until then.
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var entry in input.Entries)
            {
                using var source = entry.Open();
                var data = new MemoryStream();
                source.CopyTo(data);
                byte[] bytes = data.ToArray();
                if (entry.FullName == "index.json")
                {
                    string before = Encoding.UTF8.GetString(bytes), after = edit(before);
                    Assert.NotEqual(before, after); // the mutation must bite
                    bytes = Encoding.UTF8.GetBytes(after);
                }
                // A zip being created allows one open entry at a time. This stream closes at the
                // end of each pass, before the next entry is made.
                using var target = zip.CreateEntry(entry.FullName).Open();
                target.Write(bytes);
            }
        }
        return output.ToArray();
    }

    /// <summary>
    /// Repeats the first object of the index count times: with a count of 3, [A,B] becomes [A,A,A].
    /// It relies on that object having no nested braces and on the objects array being the last
    /// array in the text, because the tail is taken from the final bracket.
    /// </summary>
    private static string ManyObjects(string json, int count)
    {
        // The search starts at the "objects" key, so an array standing before it is not picked up.
        int start = json.IndexOf('[', json.IndexOf("\"objects\"", StringComparison.Ordinal));
        int end = json.IndexOf('}', start);
        string first = json[(start + 1)..(end + 1)];
        var sb = new StringBuilder(json[..(start + 1)]);
        for (int i = 0; i < count; i++)
        {
            sb.Append(i == 0 ? "" : ",").Append(first);
        }
        return sb.Append(json[(json.LastIndexOf(']'))..]).ToString();
    }

    // The first object's entry replaced by 1 GiB of zeros that deflate to about a megabyte.
    private static byte[] Bomb(byte[] archive)
    {
        using var input = new ZipArchive(new MemoryStream(archive), ZipArchiveMode.Read);
        var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var entry in input.Entries)
            {
                using var target = zip.CreateEntry(entry.FullName, CompressionLevel.Fastest).Open();
                if (entry.FullName.StartsWith("objects/0", StringComparison.Ordinal))
                {
                    var zeros = new byte[1 << 20];
                    // 1024 writes of 1 MiB make 1 GiB without the test ever holding that much
                    // itself.
                    for (int i = 0; i < 1024; i++)
                    {
                        target.Write(zeros);
                    }
                }
                else
                {
                    using var source = entry.Open();
                    source.CopyTo(target);
                }
            }
        }
        return output.ToArray();
    }
}
