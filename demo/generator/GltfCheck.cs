using SharpGLTF.Schema2;

namespace Cradle.DemoData;

/// <summary>Reads every written glTF back with a strict reader, so a broken file fails here, not in the packer.</summary>
public static class GltfCheck
{
    public static string? Validate(IEnumerable<SourceAsset> assets)
    {
        foreach (string file in assets.SelectMany(a => a.Files).Where(f => f.EndsWith(".gltf", StringComparison.Ordinal)))
        {
            try
            {
                ModelRoot.Load(file);
            }
            catch (Exception e)
            {
                return $"{Path.GetFileName(file)} is not valid glTF: {e.Message}";
            }
        }
        return null;
    }
}
