using Cradle.Engine.Assets;
using SharpGLTF.Schema2;

namespace Cradle.Pack;

/// <summary>
/// Builds archives from files people already make: one object per input, in input order. glTF models are
/// stored as self-contained binary glTF (external buffers and images taken in); images, audio and shaders as
/// they are. Each object is decoded once here exactly as the engine will, so a bad input fails the pack.
/// </summary>
public static class Packer
{
    /// <summary>Packs <paramref name="inputs"/> into <paramref name="outPath"/>; the archive's name is OUT's file name.</summary>
    public static void Pack(string outPath, IReadOnlyList<string> inputs, AssetKind? asKind = null)
    {
        if (inputs.Count == 0)
        {
            throw new PackException("no input files given");
        }
        string archiveName = Path.GetFileName(outPath);
        AssetKind modelKind = asKind ?? PackKind.ForModel(archiveName);
        var writer = new ArchiveWriter();
        foreach (string input in inputs)
        {
            AssetKind? byFile = PackKind.ForFile(input, modelKind);
            if (byFile == null)
            {
                throw new PackException($"{input}: unsupported file type (use .gltf, .glb, .png, .jpg, .wav, .ogg or .glsl)");
            }
            AssetKind kind = byFile.Value;
            bool isModel = Path.GetExtension(input).ToLowerInvariant() is ".gltf" or ".glb";
            if (asKind != null)
            {
                // --as decides what a model becomes; other files must already be of that kind.
                if (isModel && asKind is not (AssetKind.NodeTemplate or AssetKind.SkinMesh or AssetKind.AnimationClip))
                {
                    throw new PackException($"{input}: a glTF file cannot be packed as {AssetKinds.Name(asKind.Value)}");
                }
                if (!isModel && kind != asKind)
                {
                    throw new PackException($"{input}: is a {AssetKinds.Name(kind)} file, not {AssetKinds.Name(asKind.Value)}");
                }
            }
            if (!File.Exists(input))
            {
                throw new PackException($"{input}: no such file");
            }
            string name = Path.GetFileNameWithoutExtension(input);
            byte[] data;
            string extension;
            if (isModel)
            {
                data = ToGlb(input);
                extension = ".glb";
            }
            else
            {
                data = Read(input);
                extension = Path.GetExtension(input).ToLowerInvariant() == ".jpeg" ? ".jpg" : Path.GetExtension(input).ToLowerInvariant();
            }
            Check(input, kind, name, extension, data);
            writer.Add(kind, name, extension, data);
        }
        writer.Save(outPath);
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

    private static byte[] ToGlb(string input)
    {
        if (!File.Exists(input))
        {
            throw new PackException($"{input}: no such file");
        }
        try
        {
            ModelRoot model = ModelRoot.Load(input);
            return model.WriteGLB().ToArray();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new PackException($"{input}: not a readable glTF 2.0 file ({e.Message})");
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
