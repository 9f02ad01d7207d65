using Cradle.Engine.Archives;
using Cradle.Engine.Gltf;
using Cradle.Engine.Scene;

namespace Cradle.Host;

/// <summary>
/// The catalogue of assets: kind by name, one list per kind, the dependency manifest, one root node per kind,
/// and the per-frame poll of assets that are downloading, waiting for dependencies or loading.
/// </summary>
public static class PrefabManager
{
    public const string ManifestArchive = "game";
    public const string ShaderPackage = "texture/shaderpackage.shader";

    private const int KindCount = (int)PrefabType.TypeMax;

    internal static DependencyManifest? m_Depend;
    internal static Node[] m_Root = new Node[KindCount];
    internal static List<PrefabAsset>[] m_Asset = new List<PrefabAsset>[KindCount];
    internal static List<PrefabAsset> m_Update = [];
    internal static List<PrefabAsset> m_DestroyOnUpdate = [];

    private static readonly List<PrefabAsset> s_Walk = [];
    private static string? s_ManifestPath;
    private static AssetArchive? s_ManifestArchive;
    private static PrefabObject? s_ShaderPackage;

    /// <summary>
    /// Sets the catalogue up for the data path. A module may call <c>SetPath</c> again (some do every frame):
    /// the roots, the catalogue and the shader package are kept, and only a changed path reads its manifest
    /// again, so repeated calls make nothing new.
    /// </summary>
    public static unsafe void Initialize()
    {
        // The UI pass reaches models through the handle table.
        UIModelBinding.Resolve = &AssetAdapter.GetGameDllObject;
        UIModelBinding.PlaceOnLayer = &ObjectMesh.PlaceOnLayer;
        for (int i = 0; i < KindCount; i++)
        {
            m_Asset[i] ??= [];
            if (m_Root[i] is not { IsDestroyed: false })
            {
                m_Root[i] = new Node("prefab_" + ((PrefabType)i).ToString().ToLowerInvariant());
            }
        }
        string manifestPath = RenderManager.m_strPath + ManifestArchive;
        if (manifestPath == s_ManifestPath)
        {
            return;
        }
        s_ManifestPath = manifestPath;
        LoadManifest(manifestPath);
        if (s_ShaderPackage is { m_Asset.m_bFailed: true })
        {
            // Missing under the old path: ask again under the new one.
            s_ShaderPackage.Destroy();
            s_ShaderPackage = null;
        }
        s_ShaderPackage ??= Create(ShaderPackage, true);
    }

    private static void LoadManifest(string manifestPath)
    {
        if (File.Exists(manifestPath) && AssetArchive.Open(manifestPath, ManifestArchive) is AssetArchive archive)
        {
            object[] objects = archive.LoadAllAssets();
            if (objects.Length > 0 && objects[0] is DependencyManifest manifest)
            {
                // The manifest's archive stays open until another path brings another manifest.
                s_ManifestArchive?.Unload();
                s_ManifestArchive = archive;
                m_Depend = manifest;
            }
            else
            {
                archive.Unload();
            }
        }
    }

    public static PrefabType GetAssetType(string strFileName)
    {
        if (strFileName.StartsWith("prefab", StringComparison.Ordinal))
        {
            return PrefabType.Prefab;
        }
        if (strFileName.EndsWith("audio", StringComparison.Ordinal))
        {
            return PrefabType.Audio;
        }
        if (strFileName.EndsWith("skeleton", StringComparison.Ordinal))
        {
            return PrefabType.Prefab;
        }
        if (strFileName.EndsWith("anim", StringComparison.Ordinal))
        {
            return PrefabType.Anim;
        }
        if (strFileName.EndsWith("skin", StringComparison.Ordinal))
        {
            return PrefabType.SkinMesh;
        }
        if (strFileName.EndsWith("tex", StringComparison.Ordinal))
        {
            return PrefabType.Texture;
        }
        return PrefabType.Depend;
    }

    public static PrefabAsset? GetAsset(string strFileName)
    {
        if (string.IsNullOrEmpty(strFileName))
        {
            return null;
        }
        List<PrefabAsset>? list = m_Asset[(int)GetAssetType(strFileName)];
        if (list == null)
        {
            return null;
        }
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (string.Equals(list[i].m_strFileName, strFileName, StringComparison.Ordinal))
            {
                return list[i];
            }
        }
        return null;
    }

    public static PrefabAsset LoadAsset(string strFileName, bool bLoadImmediately)
    {
        PrefabType type = GetAssetType(strFileName);
        List<PrefabAsset> list = m_Asset[(int)type]
            ?? throw new InvalidOperationException("The asset catalogue is used before the data path was set.");
        if (GetAsset(strFileName) is PrefabAsset found)
        {
            return found;
        }
        var asset = new PrefabAsset { m_Type = type, m_strFileName = strFileName };
        list.Add(asset);
        bool immediate = type is PrefabType.Anim or PrefabType.Audio || bLoadImmediately
            || strFileName.EndsWith("skeleton", StringComparison.Ordinal);
        try
        {
            asset.Load(immediate);
        }
        catch
        {
            // A call into the module failed part way (a missing export): a half-made asset would answer
            // "loading" for its name for ever, so it leaves the catalogue and the next create starts again.
            asset.Destroy();
            Remove(asset);
            throw;
        }
        return asset;
    }

    /// <summary>Finds or starts loading the asset and makes an instance (never null).</summary>
    public static PrefabObject Create(string strFileName, bool bLoadImmediately) =>
        LoadAsset(strFileName, bLoadImmediately).CreateInstance();

    public static void AddUpdate(PrefabAsset asset) => m_Update.Add(asset);

    /// <summary>Frame step: polls downloads and background loads, completes waiting instances, unloads unused assets.</summary>
    public static void Update()
    {
        // The module may destroy or create assets from inside a poll (GameDll_DownloadState), so walk a copy
        // and remove by identity: an index into the live list can name another asset by then.
        s_Walk.Clear();
        s_Walk.AddRange(m_Update);
        for (int i = s_Walk.Count - 1; i >= 0; i--)
        {
            PrefabAsset asset = s_Walk[i];
            // Unless the module changed the list, the asset still stands at its index.
            bool inPlace = i < m_Update.Count && m_Update[i] == asset;
            if (!inPlace && !m_Update.Contains(asset))
            {
                continue;
            }
            if (asset.Update())
            {
                int at = i < m_Update.Count && m_Update[i] == asset ? i : m_Update.IndexOf(asset);
                if (at >= 0)
                {
                    m_Update.RemoveAt(at);
                }
            }
        }
        s_Walk.Clear();
        if (m_DestroyOnUpdate.Count > 0)
        {
            for (int i = m_DestroyOnUpdate.Count - 1; i >= 0; i--)
            {
                m_DestroyOnUpdate[i].Destroy();
            }
            m_DestroyOnUpdate.Clear();
        }
    }

    public static void Remove(PrefabAsset asset)
    {
        m_Asset[(int)asset.m_Type]?.Remove(asset);
        m_Update.Remove(asset);
    }

    public static void ClearPreload(int nCacheType)
    {
        for (int k = 0; k < KindCount; k++)
        {
            List<PrefabAsset>? list = m_Asset[k];
            if (list == null)
            {
                continue;
            }
            for (int i = list.Count - 1; i >= 0; i--)
            {
                // Destroying one asset can take dependencies of lower index with it.
                if (i >= list.Count)
                {
                    continue;
                }
                PrefabAsset asset = list[i];
                if (asset.m_nPreload == nCacheType)
                {
                    asset.m_nPreload = 0;
                    if (asset.m_ListObject.Count == 0)
                    {
                        asset.Destroy();
                    }
                }
            }
        }
    }

    /// <summary>Unloads every catalogued archive and forgets the catalogue (tests start from nothing).</summary>
    internal static void Reset()
    {
        foreach (List<PrefabAsset>? list in m_Asset)
        {
            foreach (PrefabAsset a in list ?? [])
            {
                a.m_Archive?.Unload();
            }
        }
        foreach (Node? root in m_Root)
        {
            if (root != null && !root.IsDestroyed)
            {
                root.Destroy();
            }
        }
        s_ManifestArchive?.Unload();
        s_ManifestArchive = null;
        s_ManifestPath = null;
        s_ShaderPackage = null;
        m_Depend = null;
        m_Root = new Node[KindCount];
        m_Asset = new List<PrefabAsset>[KindCount];
        m_Update = [];
        m_DestroyOnUpdate = [];
    }
}
