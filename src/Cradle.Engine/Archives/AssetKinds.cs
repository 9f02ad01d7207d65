/*
 * Converts between kinds and index names through one array, whose order must follow the
 * declaration order of AssetKind.
 */
namespace Cradle.Engine.Archives;

/// <summary>The index's names of the object kinds.</summary>
public static class AssetKinds
{
    private static readonly string[] s_Names = ["node", "skin", "anim", "texture", "audio", "manifest", "shader"];

    public static string Name(AssetKind kind) => s_Names[(int)kind];

    public static bool TryParse(string? name, out AssetKind kind)
    {
        int i = Array.IndexOf(s_Names, name);
        // An unknown name gives -1, clamped here to NodeTemplate, so callers must check the
        // result.
        kind = (AssetKind)Math.Max(i, 0);
        return i >= 0;
    }
}
