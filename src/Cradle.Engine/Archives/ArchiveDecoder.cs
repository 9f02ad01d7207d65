/*
 * Turns each index entry into a pending object by reading its zip bytes and handing them to the
 * reader for its kind. Results are added to the archive in index order, the order in which
 * LoadAllAssets later completes them. An exception from any reader ends the whole decode, and the
 * archive's callers then free what it already owns.
 */
using Cradle.Engine.Assets;
using Cradle.Engine.Gltf;

namespace Cradle.Engine.Archives;

/// <summary>Decodes each object the index lists, in order. Runs on any thread.</summary>
internal static class ArchiveDecoder
{
    public static void Decode(ZipInput zip, ArchiveIndex index, AssetArchive archive)
    {
        foreach (ArchiveIndexEntry e in index.Objects)
        {
            byte[] bytes = zip.Read(e.Entry);
            // An entry without a name goes by its zip entry name, in error messages too.
            string name = e.Name.Length > 0 ? e.Name : e.Entry;
            archive.AddPending(Decode(e, bytes, name, archive));
        }
    }

    private static PendingObject Decode(ArchiveIndexEntry e, byte[] bytes, string name, AssetArchive archive)
    {
        switch (e.Kind)
        {
            case AssetKind.NodeTemplate:
                return NodeTemplateReader.Read(GltfModel.Parse(bytes, name), archive, name);
            case AssetKind.SkinMesh:
                return SkinMeshReader.Read(GltfModel.Parse(bytes, name), archive, name);
            case AssetKind.AnimationClip:
                return new ReadyObject(AnimationReader.Read(GltfModel.Parse(bytes, name), e.Animation, name));
            case AssetKind.Texture:
                // Owned before anything else is done with it, so a later failure still frees it.
                var texture = archive.Own(TextureReader.Read(bytes, name));
                archive.NameTexture(texture);
                return new ReadyObject(texture);
            case AssetKind.Audio:
                return new ReadyObject(AudioReader.Read(bytes, name));
            case AssetKind.DependencyManifest:
                return new ReadyObject(DependencyManifest.Parse(bytes, name));
            case AssetKind.Shader:
                return new ShaderObject(archive.Own(ShaderReader.Read(bytes, name)));
            default:
                throw new ArchiveException($"object '{name}' has an unknown kind");
        }
    }
}
