/*
 * Feeds damaged or misleading archives to AssetArchive and checks that each is turned down with a
 * null result and one logged error. Most tests take a valid archive from Fixtures, alter a few
 * bytes or a piece of JSON at one layer (zip, index, image, audio or glTF), and pass it to
 * FailsWithOneLine. The line it returns is then searched for the expected reason, which shows that
 * the intended check fired and not some other one. The random test differs in that a mutated
 * archive may also load, but then completely.
 */
using System.Buffers.Binary;
using System.Text;
using Cradle.Engine.Archives;
using Cradle.Engine.Scene;
using Cradle.Tests.Support;
using SharpGLTF.Schema2;
using Xunit;

namespace Cradle.Tests.Assets;

/// <summary>Archive bytes are untrusted: every bad archive fails with one log line naming it, and nothing throws.</summary>
public class HostileArchiveTests : HostTest
{
    /// <summary>
    /// The capture starts before the archive is opened so that it sees the error. Assert.Single
    /// rejects both silence and a second line, and the quoted name ties the message to this
    /// archive.
    /// </summary>
    private static string FailsWithOneLine(byte[] bytes, string name = "bad/archive")
    {
        using var log = new LogCapture();
        AssetArchive? archive = AssetArchive.FromBytes(bytes, name);
        Assert.Null(archive);
        string line = Assert.Single(log.Errors);
        Assert.Contains($"'{name}'", line);
        return line;
    }

    /// <summary>
    /// Converts the fixture's JSON glTF into the binary container. The dictionary of side files can
    /// be empty because the fixture's buffer is embedded as a data URI.
    /// </summary>
    private static byte[] ToGlb()
    {
        var context = ReadContext.CreateFromDictionary(new Dictionary<string, ArraySegment<byte>>(), false);
        return context.ReadSchema2(new MemoryStream(Fixtures.Gltf())).WriteGLB().ToArray();
    }

    [Fact]
    public void Truncated_archives_fail()
    {
        byte[] whole = Fixtures.Archive((AssetKind.NodeTemplate, "hero", ".glb", ToGlb()), (AssetKind.Audio, "a", ".wav", Fixtures.Wav(8000, 1, new short[64])));
        // Tries about 23 evenly spaced lengths, starting with an empty array and stopping short of
        // the whole. A zip ends with its directory, so every cut loses that. The minimum step of 1
        // keeps the loop moving if the archive is shorter than 23 bytes.
        for (int cut = 0; cut < whole.Length; cut += Math.Max(1, whole.Length / 23))
        {
            FailsWithOneLine(whole[..cut]);
        }
    }

    [Theory]
    [InlineData("glb")]
    [InlineData("png")]
    [InlineData("wav")]
    [InlineData("zip")]
    public void Mutated_bytes_load_or_fail_but_never_throw(string what)
    {
        byte[] glb = ToGlb();
        byte[] png = Fixtures.Png(4, 4, new byte[64]);
        byte[] wav = Fixtures.Wav(8000, 2, new short[32]);
        // The fixed seed makes a failing round repeatable.
        var random = new Random(1234);
        for (int round = 0; round < 150; round++)
        {
            // Fresh copies keep damage from piling up over the rounds.
            byte[] glbCopy = (byte[])glb.Clone(), pngCopy = (byte[])png.Clone(), wavCopy = (byte[])wav.Clone();
            byte[] target = what switch { "glb" => glbCopy, "png" => pngCopy, _ => wavCopy };
            if (what != "zip")
            {
                Mutate(target, random);
            }
            // The zip is built after a member has been mutated, so its checksums match and the
            // damage gets through to the glb, png or wav reader. In the "zip" case the finished
            // container is damaged instead.
            byte[] archive = Fixtures.Archive(
                (AssetKind.NodeTemplate, "hero", ".glb", glbCopy),
                (AssetKind.Texture, "t", ".png", pngCopy),
                (AssetKind.Audio, "a", ".wav", wavCopy));
            if (what == "zip")
            {
                Mutate(archive, random);
            }
            using var log = new LogCapture();
            AssetArchive? opened = AssetArchive.FromBytes(archive, "mutated");
            if (opened == null)
            {
                Assert.Single(log.Errors);
            }
            else
            {
                // An archive that opens must deliver its three objects; a partly loaded one is not
                // an accepted outcome.
                Assert.Equal(3, opened.LoadAllAssets().Length);
                opened.Unload();
            }
        }
    }

    private static void Mutate(byte[] bytes, Random random)
    {
        // One to five writes. A write may repeat the old value or hit the same place twice, so a
        // round can leave the bytes unchanged, which is one reason loading is allowed.
        int flips = random.Next(1, 6);
        for (int i = 0; i < flips; i++)
        {
            bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
        }
    }

    [Fact]
    public void Zip_entry_declaring_a_huge_size_fails_before_allocating()
    {
        byte[] archive = Fixtures.TextureArchive();
        // Almost 4 GiB, yet below 0xFFFFFFFF, which in a zip would mean that the real size is
        // stored in a zip64 field.
        PatchCentralSizes(archive, uncompressed: 0xFFFFFFF0u);
        Assert.Contains("declares", FailsWithOneLine(archive));
    }

    [Fact]
    public void Zip_entry_inflating_beyond_its_declared_size_fails()
    {
        byte[] archive = Fixtures.TextureArchive();
        // The opposite lie: the entry holds more than the 8 bytes it declares, so a check of the
        // declared size alone would let it through.
        PatchCentralSizes(archive, uncompressed: 8);
        FailsWithOneLine(archive);
    }

    // Rewrites the uncompressed size of every entry in the central directory.
    private static void PatchCentralSizes(byte[] zip, uint uncompressed)
    {
        // A central directory header has 46 fixed bytes, begins with this signature and keeps the
        // uncompressed size at offset 24. The loop bound keeps the read and the write inside the
        // array. Local headers carry another signature and stay as they were.
        for (int i = 0; i + 46 <= zip.Length; i++)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(i)) == 0x02014b50)
            {
                BinaryPrimitives.WriteUInt32LittleEndian(zip.AsSpan(i + 24), uncompressed);
            }
        }
    }

    [Fact]
    public void Image_declaring_huge_dimensions_fails_before_decoding()
    {
        byte[] png = Fixtures.Png(1, 1, [0, 0, 0, 255]);
        // A PNG starts with an 8-byte signature and 8 bytes of chunk length and type, so width is
        // at offset 16 and height at 20, both big-endian. At four bytes a pixel, 9000 x 9000 would
        // need 324 MB, while the file still holds the data of one pixel.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 9000);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 9000);
        string line = FailsWithOneLine(Fixtures.Archive((AssetKind.Texture, "huge", ".png", png)));
        Assert.Contains("9000x9000", line);
    }

    [Fact]
    public void Vertex_and_sample_counts_are_bounded()
    {
        // The limits are static and shared with other tests, so they are lowered here and put back
        // in the finally block even when an assertion fails.
        int vertices = ArchiveLimits.MaxVertices;
        long samples = ArchiveLimits.MaxAudioSamples;
        try
        {
            // The fixture's mesh has three vertices, one more than this limit; the 11 samples
            // below likewise exceed 10 by one.
            ArchiveLimits.MaxVertices = 2;
            Assert.Contains("vertices", FailsWithOneLine(Fixtures.Archive((AssetKind.NodeTemplate, "hero", ".gltf", Fixtures.Gltf()))));
            ArchiveLimits.MaxAudioSamples = 10;
            Assert.Contains("samples", FailsWithOneLine(Fixtures.Archive((AssetKind.Audio, "a", ".wav", Fixtures.Wav(8000, 1, new short[11])))));
        }
        finally
        {
            ArchiveLimits.MaxVertices = vertices;
            ArchiveLimits.MaxAudioSamples = samples;
        }
        // A data chunk declaring more than the file holds takes what is there.
        AssetArchive wav = AssetArchive.FromBytes(Fixtures.Archive((AssetKind.Audio, "a", ".wav", Fixtures.Wav(8000, 1, new short[5], declaredDataSize: 0xFFFFFFF0u))), "wav")!;
        // Five mono 16-bit samples are five frames, whatever the chunk header declares.
        Assert.Equal(5, ((Cradle.Engine.Audio.AudioClip)wav.LoadAllAssets()[0]).Frames);
    }

    [Fact]
    public void Binary_gltf_chunk_declaring_more_than_its_bytes_fails()
    {
        byte[] glb = ToGlb();
        // The 12-byte file header is followed by the length of the first chunk. The value chosen
        // is close to 2 GiB but still positive as a signed int, so it cannot be caught merely for
        // being negative.
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(12), 0x7FFFFFF0u);
        Assert.Contains("beyond its end", FailsWithOneLine(Fixtures.Archive((AssetKind.NodeTemplate, "hero", ".glb", glb))));
    }

    /// <summary>
    /// The rows go from an absurd count, stopped by the limit, to a count just one above the real
    /// 3, which must be compared with the buffer view, and then to a view that starts past the end
    /// of its buffer.
    /// </summary>
    [Theory]
    [InlineData("\"count\":3,\"type\":\"VEC3\"", "\"count\":300000000,\"type\":\"VEC3\"", "limit")]
    [InlineData("\"count\":3,\"type\":\"VEC3\"", "\"count\":4,\"type\":\"VEC3\"", "beyond its buffer view")]
    [InlineData("\"buffer\":0,\"byteOffset\":0,", "\"buffer\":0,\"byteOffset\":100000,", "outside its buffers")]
    public void Accessor_or_view_beyond_its_data_fails(string from, string to, string reason)
    {
        string gltf = Encoding.UTF8.GetString(Fixtures.Gltf());
        // Replace does nothing when the text is not found, so this guards against a change in the
        // fixture that would leave the document valid.
        Assert.Contains(from, gltf);
        gltf = gltf.Replace(from, to);
        Assert.Contains(reason, FailsWithOneLine(Fixtures.Archive((AssetKind.NodeTemplate, "hero", ".gltf", Encoding.UTF8.GetBytes(gltf)))));
    }

    [Fact]
    public void Paths_inside_the_archive_never_reach_the_file_system()
    {
        string dir = Path.Combine(Path.GetTempPath(), "cradle-hostile-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        string secret = Path.Combine(dir, "secret.bin");
        // The file really exists and can be read, so a failure below cannot be put down to a
        // missing file.
        File.WriteAllBytes(secret, new byte[1024]);
        string cwd = Environment.CurrentDirectory;
        try
        {
            // A relative name resolves against the current directory, so a reader that went to
            // disk would find secret.bin. The setting is process-wide and is restored before the
            // folder is deleted, since Windows refuses to delete a current directory.
            Environment.CurrentDirectory = dir;
            // A glTF buffer pointing at a file beside the process: not embedded, so the object fails.
            string gltf = Encoding.UTF8.GetString(Fixtures.Gltf());
            int start = gltf.IndexOf("data:application/octet-stream;base64,", StringComparison.Ordinal);
            int end = gltf.IndexOf('"', start);
            // Swaps the whole data URI, up to its closing quote, for a plain file name. The second
            // attempt names the same file by an absolute file URI.
            gltf = gltf[..start] + "secret.bin" + gltf[end..];
            FailsWithOneLine(Fixtures.Archive((AssetKind.NodeTemplate, "hero", ".gltf", Encoding.UTF8.GetBytes(gltf))));
            gltf = gltf.Replace("secret.bin", new Uri(secret).AbsoluteUri);
            FailsWithOneLine(Fixtures.Archive((AssetKind.NodeTemplate, "hero", ".gltf", Encoding.UTF8.GetBytes(gltf))));

            // An index naming an entry by a path outside the archive only finds no entry.
            byte[] index = Encoding.UTF8.GetBytes("""{"format":"cradle-archive","version":1,"objects":[{"kind":"texture","name":"x","entry":"../secret.bin"}]}""");
            Assert.Contains("missing", FailsWithOneLine(RawZip(("index.json", index))));
        }
        finally
        {
            Environment.CurrentDirectory = cwd;
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Each row breaks one thing: the version is above 1, the format name differs, the object kind
    /// is not known, or the JSON array is left open.
    /// </summary>
    [Theory]
    [InlineData("""{"format":"cradle-archive","version":2,"objects":[]}""", "newer")]
    [InlineData("""{"format":"other","version":1,"objects":[]}""", "not a cradle archive")]
    [InlineData("""{"format":"cradle-archive","version":1,"objects":[{"kind":"movie","entry":"a"}]}""", "unknown kind")]
    [InlineData("""[1,2""", "not valid JSON")]
    public void Bad_index_fails(string json, string reason)
    {
        Assert.Contains(reason, FailsWithOneLine(RawZip(("index.json", Encoding.UTF8.GetBytes(json)))));
    }

    [Fact]
    public void Broken_ogg_fails()
    {
        // The four letters are the mark that opens an Ogg page, so the data passes for Ogg at
        // first glance, but the zeros after it form no usable stream.
        byte[] ogg = [.. "OggS"u8, .. new byte[60]];
        Assert.Contains("Ogg", FailsWithOneLine(Fixtures.Archive((AssetKind.Audio, "music", ".ogg", ogg))));
    }

    [Fact]
    public void Missing_file_fails_with_one_line()
    {
        using var log = new LogCapture();
        // Opens by path, so FailsWithOneLine does not apply. The log is expected to carry the
        // asset name given as second argument.
        Assert.Null(AssetArchive.Open(Path.Combine(Path.GetTempPath(), "cradle-none-" + Guid.NewGuid()), "prefab/none"));
        Assert.Contains("'prefab/none'", Assert.Single(log.Errors));
    }

    /// <summary>
    /// Builds a zip from exactly the given entries, which allows an index that Fixtures.Archive
    /// would not write.
    /// </summary>
    private static byte[] RawZip(params (string Name, byte[] Data)[] entries)
    {
        using var ms = new MemoryStream();
        // The inner using must end before ToArray, because ZipArchive writes the central directory
        // when it is disposed; leaveOpen keeps the memory stream usable after that.
        using (var zip = new System.IO.Compression.ZipArchive(ms, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in entries)
            {
                using Stream s = zip.CreateEntry(name).Open();
                // The entry's stream is closed at the end of each pass, as a zip being created
                // allows one open entry at a time.
                s.Write(data);
            }
        }
        return ms.ToArray();
    }
}
