using Cradle.Engine.Audio;

namespace Cradle.Host;

/// <summary>
/// Where the audio manager gets the instances it plays: the asset catalogue, always as an immediate load.
/// Tests put their own maker in <see cref="Create"/>.
/// </summary>
internal static class AudioInstances
{
    private static readonly Func<string, PrefabObject> s_Catalogue = static strFileName => PrefabManager.Create(strFileName, true);

    /// <summary>Makes an instance of the named asset (never null; it may not be a usable sound).</summary>
    internal static Func<string, PrefabObject> Create { get; set; } = s_Catalogue;

    internal static void Reset() => Create = s_Catalogue;

    /// <summary>The clip of a usable sound: the asset's first loaded object, when it is an audio clip.</summary>
    internal static AudioClip? GetClip(PrefabObject? obj) =>
        obj?.m_Asset?.m_AllAssets is { Length: > 0 } all ? all[0] as AudioClip : null;

    /// <summary>Whether the instance was made from the asset of exactly this name (case-sensitive).</summary>
    internal static bool IsNamed(PrefabObject obj, string? strFileName) =>
        strFileName != null && obj.m_Asset != null && obj.m_Asset.m_strFileName == strFileName;
}
