using Cradle.Engine.Archives;
using Cradle.Engine.Gltf;
using SharpGLTF.Schema2;

namespace Cradle.Pack;

/// <summary>What to make of the inputs beyond their kind: the clip of an anim archive, and where warnings go.</summary>
public sealed record PackOptions(AssetKind? As = null, string? Clip = null, Action<string>? Warn = null);

/// <summary>
/// Builds archives from files people already make: one object per input, in input order. glTF models are
/// stored as self-contained binary glTF (external buffers and images taken in) holding only what the
/// archive's kind reads; images, audio and shaders as they are, known by their content. Each object is
/// decoded once here exactly as the engine will, so a bad input fails the pack.
/// </summary>
public static class Packer
{
    /// <summary>Packs <paramref name="inputs"/> into <paramref name="outPath"/>; the archive's name is OUT's file name.</summary>
    public static void Pack(string outPath, IReadOnlyList<string> inputs, AssetKind? asKind = null) =>
        Pack(outPath, inputs, new PackOptions(asKind));

    public static void Pack(string outPath, IReadOnlyList<string> inputs, PackOptions options)
    {
        if (inputs.Count == 0)
        {
            throw new PackException("no input files given");
        }
        string archiveName = Path.GetFileName(outPath);
        AssetKind modelKind = options.As ?? PackKind.ForModel(archiveName);
        bool skeleton = options.As == null && archiveName.EndsWith("skeleton", StringComparison.Ordinal);
        var warn = Once(options.Warn);
        var writer = new ArchiveWriter();
        foreach (string input in inputs)
        {
            if (!File.Exists(input))
            {
                throw new PackException($"{input}: no such file");
            }
            (AssetKind kind, string extension, bool isModel) = Classify(input, modelKind);
            if (options.As != null)
            {
                // --as decides what a model becomes; other files must already be of that kind.
                if (isModel && options.As is not (AssetKind.NodeTemplate or AssetKind.SkinMesh or AssetKind.AnimationClip))
                {
                    throw new PackException($"{input}: a glTF file cannot be packed as {AssetKinds.Name(options.As.Value)}");
                }
                if (!isModel && kind != options.As)
                {
                    throw new PackException($"{input}: is a {AssetKinds.Name(kind)} file, not {AssetKinds.Name(options.As.Value)}");
                }
            }
            string name = Path.GetFileNameWithoutExtension(input);
            byte[] data;
            if (isModel)
            {
                ModelRoot model = GltfInput.Load(input, warn);
                int? clip = kind == AssetKind.AnimationClip ? ClipIndex(model, options.Clip, input) : null;
                if (kind != AssetKind.NodeTemplate && model.LogicalPunctualLights.Count > 0)
                {
                    warn($"{input}: lights dropped (a {AssetKinds.Name(kind)} archive holds none)");
                }
                var glb = Glb.Parse(GltfInput.ToGlb(model, input));
                GltfPruner.Prune(glb, kind, skeleton, clip);
                data = glb.ToBytes();
            }
            else
            {
                data = Read(input);
                if (kind == AssetKind.Texture)
                {
                    data = ImageInput.EightBit(data, input, out bool reduced);
                    if (reduced)
                    {
                        warn($"{input}: 16 bits per channel; packed with 8");
                    }
                }
            }
            Check(input, kind, name, extension, data);
            writer.Add(kind, name, extension, data);
        }
        writer.Save(outPath);
    }

    /// <summary>
    /// One anim archive per clip of <paramref name="input"/>, named <paramref name="outPrefix"/> + the clip's
    /// name (characters a file name cannot hold become "_") + ".anim". Returns the paths written.
    /// </summary>
    public static List<string> PackEveryClip(string outPrefix, string input, Action<string>? warn = null)
    {
        if (!File.Exists(input))
        {
            throw new PackException($"{input}: no such file");
        }
        if (Classify(input, AssetKind.AnimationClip) is not (_, _, true))
        {
            throw new PackException($"{input}: only a glTF file has clips");
        }
        ModelRoot model = GltfInput.Load(input, Once(warn));
        if (model.LogicalAnimations.Count == 0)
        {
            throw new PackException($"{input}: has no animation");
        }
        var written = new List<string>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var animation in model.LogicalAnimations)
        {
            string clip = string.IsNullOrEmpty(animation.Name) ? $"clip{animation.LogicalIndex}" : animation.Name;
            string file = SafeName(clip);
            if (!names.Add(file))
            {
                file += "_" + animation.LogicalIndex;
                names.Add(file);
            }
            string path = outPrefix + file + ".anim";
            Pack(path, [input], new PackOptions(AssetKind.AnimationClip, clip, warn));
            written.Add(path);
        }
        return written;
    }

    /// <summary>Writes the dependency manifest archive from a JSON object of archive name → dependency names.</summary>
    public static void PackManifest(string outPath, string depsJson)
    {
        byte[] json = Read(depsJson);
        try
        {
            DependencyManifest.Parse(json, Path.GetFileName(depsJson));
        }
        catch (ArchiveException e)
        {
            throw new PackException($"{depsJson}: {e.Message}");
        }
        var writer = new ArchiveWriter();
        writer.Add(AssetKind.DependencyManifest, "manifest", ".json", json);
        writer.Save(outPath);
    }

    // The kind by content where the bytes tell (a .png that is really a JPEG, Ogg under .oga), else by extension.
    private static (AssetKind Kind, string Extension, bool IsModel) Classify(string input, AssetKind modelKind)
    {
        byte[] head = new byte[16];
        int n;
        using (FileStream f = File.OpenRead(input))
        {
            n = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }
        string ext = Path.GetExtension(input).ToLowerInvariant();
        if (PackKind.ForContent(head.AsSpan(0, n), modelKind) is (AssetKind kind, string stored))
        {
            return (kind, stored, stored == ".glb");
        }
        return PackKind.ForFile(input, modelKind) switch
        {
            AssetKind k when ext is ".gltf" or ".glb" => (k, ".glb", true),
            AssetKind.Shader => (AssetKind.Shader, ".glsl", false),
            AssetKind k => (k, ext == ".jpeg" ? ".jpg" : ext == ".oga" ? ".ogg" : ext, false),
            null => throw new PackException($"{input}: unsupported file type (use .gltf, .glb, .png, .jpg, .wav, .ogg, .oga or .glsl)"),
        };
    }

    private static int ClipIndex(ModelRoot model, string? clip, string input)
    {
        if (model.LogicalAnimations.Count == 0)
        {
            throw new PackException($"{input}: has no animation");
        }
        if (clip == null)
        {
            return 0;
        }
        var found = model.LogicalAnimations.FirstOrDefault(a => a.Name == clip)
            ?? (int.TryParse(clip, out int i) && i >= 0 && i < model.LogicalAnimations.Count ? model.LogicalAnimations[i] : null);
        if (found == null)
        {
            string names = string.Join(", ", model.LogicalAnimations.Select(a => $"'{a.Name}'"));
            throw new PackException($"{input}: has no clip '{clip}' (it has {names})");
        }
        return found.LogicalIndex;
    }

    private static string SafeName(string clip)
    {
        var chars = clip.ToCharArray();
        char[] bad = [.. Path.GetInvalidFileNameChars(), '/', '\\', ':', '*', '?', '"', '<', '>', '|'];
        for (int i = 0; i < chars.Length; i++)
        {
            if (bad.Contains(chars[i]) || char.IsControl(chars[i]))
            {
                chars[i] = '_';
            }
        }
        string s = new string(chars).Trim();
        return s.Length == 0 || s is "." or ".." ? "clip" : s;
    }

    // Each warning once, however many inputs or clips repeat it.
    private static Action<string> Once(Action<string>? warn)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        return message =>
        {
            if (seen.Add(message))
            {
                warn?.Invoke(message);
            }
        };
    }

    private static void Check(string input, AssetKind kind, string name, string extension, byte[] data)
    {
        var one = new ArchiveWriter();
        one.Add(kind, name, extension, data);
        try
        {
            AssetArchive.Check(one.ToBytes(), name);
        }
        catch (ArchiveException e)
        {
            throw new PackException($"{input}: {e.Message}");
        }
    }

    private static byte[] Read(string input)
    {
        try
        {
            return File.ReadAllBytes(input);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PackException($"{input}: cannot be read ({e.Message})");
        }
    }
}
