using Cradle.Engine.Assets;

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
        ".wav" or ".ogg" => AssetKind.Audio,
        ".glsl" => AssetKind.Shader,
        _ => null,
    };

    /// <summary>--as names: node, skin, anim, texture, audio, shader.</summary>
    public static bool TryParse(string text, out AssetKind kind) =>
        AssetKinds.TryParse(text, out kind) && kind != AssetKind.DependencyManifest;
}
