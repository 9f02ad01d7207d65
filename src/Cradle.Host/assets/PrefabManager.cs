namespace Cradle.Host;

// Not built yet: the catalogue comes with the asset issue. Signatures are the ones other parts call.
public static class PrefabManager
{
    /// <summary>One root node per kind; models are placed under the root of their asset's kind.</summary>
    public static readonly Engine.Scene.Node?[] m_Root = new Engine.Scene.Node?[(int)PrefabType.TypeMax];

    public static void Initialize() { }

    public static PrefabAsset? GetAsset(string strFileName) => null;

    public static PrefabAsset LoadAsset(string strFileName, bool bLoadImmediately) => throw new NotImplementedException("The asset catalogue is not built yet.");

    /// <summary>Finds or starts loading the asset and makes an instance (never null).</summary>
    public static PrefabObject Create(string strFileName, bool bLoadImmediately) => throw new NotImplementedException("The asset catalogue is not built yet.");

    public static void ClearPreload(int nCacheType) { }

    /// <summary>Frame step: polls downloads and background loads, completes waiting instances, unloads unused assets.</summary>
    public static void Update() { }
}
