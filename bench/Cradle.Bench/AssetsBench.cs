/*
 * Times the engine's archive loading against a plain zip baseline over one shared set of files.
 * Run has Build pack the inputs into a temporary folder, then alternates Inflate and Open over the
 * same paths and reports both medians and their ratio. Inflate only decompresses the entries, so
 * the ratio shows what opening, asset creation and unloading add to it. The folder is deleted in a
 * finally block, so a failed run leaves no archives behind.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Cradle.Engine.Archives;
using Cradle.Pack;
using StbImageWriteSharp;

namespace Cradle.Bench;

/// <summary>
/// Opens and loads 200 archives of mixed kinds (models, textures, audio, clips) in the background, polled as
/// the frame loop does, against reading and inflating the same files.
/// </summary>
public sealed class AssetsBench : IBench
{
    private const int Count = 200;

    public string Name => "assets";

    public string Description => "200 mixed archives opened in the background, vs reading and inflating them";

    public int Run(string[] args)
    {
        // The process id keeps two benchmark runs at the same time out of each other's folder.
        string dir = Path.Combine(Path.GetTempPath(), "cradle-bench-assets-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            var paths = Build(dir);
            // Warm both paths once (JIT, file cache), then medians of alternating runs: the machine is shared.
            Inflate(paths);
            Open(paths);
            const int rounds = 7;
            var baselines = new double[rounds];
            var subjects = new double[rounds];
            for (int r = 0; r < rounds; r++)
            {
                baselines[r] = Time(() => Inflate(paths));
                subjects[r] = Time(() => Open(paths));
            }
            Array.Sort(baselines);
            Array.Sort(subjects);
            // With seven sorted rounds, index 7 / 2 = 3 is the fourth value, the true median; an
            // even round count would take the upper middle one.
            double baseline = baselines[rounds / 2], subject = subjects[rounds / 2];
            long bytes = paths.Sum(p => new FileInfo(p).Length);
            Results.Report(Name, $"open+load {subject:F1} ms, read+inflate {baseline:F1} ms, ratio {subject / baseline:F2} ({Count} archives, {bytes / 1024} KiB; medians of {rounds})");
            return 0;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static double Time(Action a)
    {
        var sw = Stopwatch.StartNew();
        a();
        return sw.Elapsed.TotalMilliseconds;
    }

    private static void Inflate(List<string> paths)
    {
        // One 64 KiB buffer serves all entries and its content is dropped, so the baseline pays
        // for reading and inflating but not for storing results.
        var buffer = new byte[1 << 16];
        foreach (string p in paths)
        {
            using var zip = new ZipArchive(new MemoryStream(File.ReadAllBytes(p)), ZipArchiveMode.Read);
            foreach (ZipArchiveEntry e in zip.Entries)
            {
                using Stream s = e.Open();
                while (s.Read(buffer, 0, buffer.Length) > 0)
                {
                }
            }
        }
    }

    private static void Open(List<string> paths)
    {
        // ToList forces the lazy Select, so all the requests are issued before the first poll;
        // without it they would be created only as they are enumerated.
        var requests = paths.Select(p => AssetArchive.OpenAsync(p, Path.GetFileName(p))).ToList();
        var archives = new List<AssetArchive>();
        // The frame loop polls each request once per frame; here frames follow each other without pause.
        while (requests.Count > 0)
        {
            // Walking backwards lets RemoveAt(i) shift only entries already visited in this pass.
            for (int i = requests.Count - 1; i >= 0; i--)
            {
                if (requests[i].IsDone)
                {
                    // A request that is done without an archive aborts the benchmark, since a
                    // partial load would give a meaningless time.
                    AssetArchive a = requests[i].Archive ?? throw new InvalidOperationException("bench archive failed");
                    a.LoadAllAssets();
                    archives.Add(a);
                    requests.RemoveAt(i);
                }
            }
            Thread.Yield();
        }
        // Unloading waits until the last archive has loaded, so all 200 are held at once and the
        // unload cost is part of the measured time.
        foreach (AssetArchive a in archives)
        {
            a.Unload();
        }
    }

    private static List<string> Build(string dir)
    {
        // The fixed seed makes noise repeat from run to run, so the packed inputs stay comparable.
        var random = new Random(7);
        string gltf = Path.Combine(dir, "model.gltf");
        File.WriteAllBytes(gltf, AssetsBenchModel.Gltf());
        var paths = new List<string>();
        for (int i = 0; i < Count; i++)
        {
            string out_ = Path.Combine(dir, $"a{i}");
            string input;
            // With 200 archives each of the four kinds gets 50; models and clips are both packed
            // from the one shared glTF.
            switch (i % 4)
            {
                case 0:
                    Packer.Pack(out_, [gltf], AssetKind.NodeTemplate);
                    break;
                case 1:
                    var rgba = new byte[128 * 128 * 4];
                    for (int p = 0; p < rgba.Length; p++)
                    {
                        // p / 4 % 128 is the pixel's column, and the XOR changes only its low four
                        // bits: column 100 gives 96 to 111. The noise keeps the image from
                        // compressing to almost nothing.
                        rgba[p] = (byte)((p / 4 % 128) ^ random.Next(16));
                    }
                    input = Path.Combine(dir, $"t{i}.png");
                    using (var fs = File.Create(input))
                    {
                        new ImageWriter().WritePng(rgba, 128, 128, ColorComponents.RedGreenBlueAlpha, fs);
                    }
                    Packer.Pack(out_, [input]);
                    break;
                case 2:
                    input = Path.Combine(dir, $"s{i}.wav");
                    File.WriteAllBytes(input, Wav(22050, random));
                    Packer.Pack(out_, [input]);
                    break;
                default:
                    Packer.Pack(out_, [gltf], AssetKind.AnimationClip);
                    break;
            }
            paths.Add(out_);
        }
        return paths;
    }

    private static byte[] Wav(int frames, Random random)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The RIFF size counts what follows this field: 36 header bytes plus two bytes per mono
        // 16-bit frame, so 22050 frames give 44136.
        w.Write(36 + frames * 2);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(22050);
        w.Write(44100);
        w.Write((short)2);
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(frames * 2);
        for (int i = 0; i < frames; i++)
        {
            // The peak is about 8000 + 200, well inside the range of a short, so the cast can't
            // wrap.
            w.Write((short)(Math.Sin(i * 0.05) * 8000 + random.Next(-200, 200)));
        }
        w.Flush();
        return ms.ToArray();
    }
}
