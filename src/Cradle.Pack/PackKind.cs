using Cradle.Engine.Archives;
using Cradle.Engine.Assets;
using Cradle.Engine.Gltf;

namespace Cradle.Pack;

/// <summary>What a glTF input becomes, from the archive's name as the host classifies it, or from --as.</summary>
public static class PackKind
{
    /// <summary>The object kind a model file gives in an archive of this name.</summary>
    public static AssetKind ForModel(string archiveName)
    {
        if (archiveName.StartsWith("prefab", StringComparison.Ordinal))
        {
            return AssetKind.NodeTemplate;
        }
        if (archiveName.EndsWith("skeleton", StringComparison.Ordinal))
        {
            return AssetKind.NodeTemplate;
        }
        if (archiveName.EndsWith("anim", StringComparison.Ordinal))
        {
            return AssetKind.AnimationClip;
        }
        if (archiveName.EndsWith("skin", StringComparison.Ordinal))
        {
            return AssetKind.SkinMesh;
        }
        return AssetKind.NodeTemplate;
    }

    /// <summary>The kind an input file gives by its extension; null when the extension is not supported.</summary>
    public static AssetKind? ForFile(string path, AssetKind model) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".gltf" or ".glb" => model,
        ".png" or ".jpg" or ".jpeg" => AssetKind.Texture,
        ".wav" or ".ogg" or ".oga" => AssetKind.Audio,
        ".glsl" => AssetKind.Shader,
        _ => null,
    };

    /// <summary>
    /// What a file holds by its first bytes, with the entry extension it is stored under; null when the
    /// bytes say nothing (text formats: glTF JSON and GLSL are known by their extension).
    /// </summary>
    public static (AssetKind Kind, string Extension)? ForContent(ReadOnlySpan<byte> head, AssetKind model)
    {
        if (TextureReader.IsPng(head))
        {
            return (AssetKind.Texture, ".png");
        }
        if (TextureReader.IsJpg(head))
        {
            return (AssetKind.Texture, ".jpg");
        }
        if (AudioReader.IsWav(head))
        {
            return (AssetKind.Audio, ".wav");
        }
        if (AudioReader.IsOgg(head))
        {
            return (AssetKind.Audio, ".ogg");
        }
        if (head.Length >= 4 && head[..4].SequenceEqual("glTF"u8))
        {
            return (model, ".glb");
        }
        return null;
    }

    /// <summary>--as names: node, skin, anim, texture, audio, shader.</summary>
    public static bool TryParse(string text, out AssetKind kind) =>
        AssetKinds.TryParse(text, out kind) && kind != AssetKind.DependencyManifest;
}
