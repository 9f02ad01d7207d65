namespace Cradle.Host;

// Not built yet: the catalogue comes with the asset issue. Signatures are the ones other parts call.
public static class PrefabManager
{
    public static void Initialize() { }

    public static PrefabAsset? GetAsset(string strFileName) => null;

    // Until the catalogue lands every asset is a failed one.
    public static PrefabAsset LoadAsset(string strFileName, bool bLoadImmediately) =>
        new() { m_strFileName = strFileName, m_bFailed = true };

    /// <summary>Finds or starts loading the asset and makes an instance (never null).</summary>
    public static PrefabObject Create(string strFileName, bool bLoadImmediately)
    {
        var asset = LoadAsset(strFileName, bLoadImmediately);
        var obj = new Unloaded { m_Asset = asset };
        asset.m_ListObject.Add(obj);
        return obj;
    }

    private sealed class Unloaded : PrefabObject
    {
        protected override void OnCreate()
        {
        }

        protected override void OnDestroy()
        {
        }
    }

    public static void ClearPreload(int nCacheType) { }

    /// <summary>Frame step: polls downloads and background loads, completes waiting instances, unloads unused assets.</summary>
    public static void Update() { }
}
