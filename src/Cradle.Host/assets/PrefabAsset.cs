using System.Diagnostics;
using Cradle.Engine;
using Cradle.Engine.Archives;
using Cradle.Engine.Gltf;
using Cradle.Engine.Logging;
using Microsoft.Extensions.Logging;

namespace Cradle.Host;

/// <summary>
/// One asset: its archive under the data path, the objects loaded from it and the instances made of it. It
/// downloads the archive through the module when missing, holds instances of the archives it depends on,
/// opens its own synchronously or in the background, and unloads it when nothing uses the asset.
/// </summary>
public sealed class PrefabAsset
{
    public string m_strFileName = "";
    public string m_strFullPath = "";
    public PrefabType m_Type;

    /// <summary>Non-null exactly while a background open is in flight.</summary>
    public ArchiveRequest? m_Loading;

    /// <summary>The archive's loaded objects in index order; null until loaded. Instances read element 0.</summary>
    public object[]? m_AllAssets;

    public AssetArchive? m_Archive;

    /// <summary>One instance per dependency archive, in the manifest's order; the asset owns them.</summary>
    public PrefabObject[]? m_Depend;

    public readonly List<PrefabObject> m_ListObject = [];
    public LoadingState m_State
    {
        get => m_StateValue;
        set
        {
            if (value != m_StateValue && s_Log.IsEnabled(LogLevel.Debug))
            {
                s_Log.LogDebug("Asset '{Name}': {From} -> {To}", m_strFileName, m_StateValue, value);
            }
            m_StateValue = value;
        }
    }

    private static readonly ILogger s_Log = EngineLog.For("Assets");
    private LoadingState m_StateValue;
    public int m_nPreload;
    public bool m_bFailed;

    /// <summary>Seconds from the start of loading until loaded or failed; −1 while it runs (tools read it).</summary>
    public double m_dLoadSeconds = -1;

    /// <summary>The module's last answer about this asset's download (GameDll_Download, then each GameDll_DownloadState poll).</summary>
    public int m_nDownloadAnswer;

    private long m_LoadStarted;

    public void Load(bool bLoadImmediately)
    {
        m_LoadStarted = Stopwatch.GetTimestamp();
        m_State = LoadingState.Idle;
        // A plain prefix: the module passes the path with its trailing separator.
        m_strFullPath = RenderManager.m_strPath + m_strFileName;
        Platform.GameDll_FixFileError(m_strFileName);
        if (!File.Exists(m_strFullPath))
        {
            int n = Platform.GameDll_Download(m_strFileName);
            m_nDownloadAnswer = n;
            if (n == 1)
            {
                m_State = LoadingState.Downloading;
            }
            else if (n == -1)
            {
                m_bFailed = true;
                Finished();
                return;
            }
            else if (m_strFileName == PrefabManager.ShaderPackage)
            {
                // A data folder without its own shaders is normal: the engine's built-in ones serve.
                s_Log.LogInformation("No shader package at {Path}: the built-in shaders are used", m_strFullPath);
                m_bFailed = true;
                return;
            }
        }
        if (m_Type < PrefabType.Anim)
        {
            string[] depends = PrefabManager.m_Depend?.GetAllDependencies(m_strFileName) ?? [];
            if (depends.Length > 0)
            {
                m_Depend = new PrefabObject[depends.Length];
                for (int i = 0; i < depends.Length; i++)
                {
                    m_Depend[i] = PrefabManager.Create(depends[i], bLoadImmediately);
                }
                if (m_State == LoadingState.Idle)
                {
                    m_State = LoadingState.LoadingDepends;
                }
                PrefabManager.AddUpdate(this);
                return;
            }
        }
        if (m_State == LoadingState.Idle)
        {
            if (bLoadImmediately)
            {
                m_Archive = AssetArchive.Open(m_strFullPath, m_strFileName);
                object[]? objects = m_Archive?.LoadAllAssets();
                if (objects == null || objects.Length == 0)
                {
                    m_bFailed = true;
                }
                else
                {
                    m_AllAssets = objects;
                }
                Finished();
            }
            else
            {
                StartOpen();
            }
        }
        if (m_State != LoadingState.Idle)
        {
            PrefabManager.AddUpdate(this);
        }
    }

    /// <summary>One poll; true when the asset leaves the poll list.</summary>
    public bool Update()
    {
        switch (m_State)
        {
            case LoadingState.Downloading:
                int state = Platform.GameDll_DownloadState(m_strFileName);
                m_nDownloadAnswer = state;
                if (state == -1)
                {
                    // The module gave up: fail, so instances and dependents stop waiting on a file that will not come.
                    m_bFailed = true;
                    Finished();
                    return true;
                }
                if (state == 0)
                {
                    if (m_Depend != null)
                    {
                        m_State = LoadingState.LoadingDepends;
                    }
                    else
                    {
                        StartOpen();
                    }
                }
                return false;
            case LoadingState.LoadingDepends:
                foreach (PrefabObject d in m_Depend!)
                {
                    if (!IsComplete(d))
                    {
                        return false;
                    }
                }
                StartOpen();
                return false;
            case LoadingState.Loading:
                if (m_Loading == null)
                {
                    return true;
                }
                if (!m_Loading.IsDone)
                {
                    return false;
                }
                Complete();
                return true;
            default:
                return true;
        }
    }

    public PrefabObject CreateInstance()
    {
        PrefabObject obj = m_Type switch
        {
            PrefabType.Prefab => new ObjectMesh(),
            PrefabType.SkinMesh => new ObjectSkin(),
            PrefabType.Anim => new ObjectAnim(),
            PrefabType.Audio => new ObjectAudio(),
            PrefabType.Texture => new ObjectTexture(),
            _ => new ObjectDepend(),
        };
        obj.m_Asset = this;
        m_ListObject.Add(obj);
        if (m_AllAssets != null)
        {
            obj.Create();
        }
        return obj;
    }

    public void RemoveInstance(PrefabObject obj)
    {
        m_ListObject.Remove(obj);
        if (m_nPreload == 0 && m_ListObject.Count == 0)
        {
            Destroy();
        }
    }

    public void Destroy()
    {
        if (m_Loading != null)
        {
            return;
        }
        if (m_Depend != null)
        {
            PrefabObject[] depend = m_Depend;
            m_Depend = null;
            foreach (PrefabObject d in depend)
            {
                d.Destroy();
            }
        }
        if (m_Archive != null)
        {
            m_Archive.Unload();
            m_Archive = null;
        }
        PrefabManager.Remove(this);
    }

    private void StartOpen()
    {
        m_State = LoadingState.Loading;
        m_Loading = AssetArchive.OpenAsync(m_strFullPath, m_strFileName);
    }

    private void Complete()
    {
        AssetArchive? archive = m_Loading!.Archive;
        if (m_nPreload == 0 && m_ListObject.Count == 0)
        {
            m_Archive = archive;
            m_Loading = null;
            PrefabManager.m_DestroyOnUpdate.Add(this);
            return;
        }
        if (archive == null)
        {
            m_bFailed = true;
            m_Loading = null;
            Finished();
            return;
        }
        m_Archive = archive;
        object[] objects = archive.LoadAllAssets();
        m_Loading = null;
        if (objects.Length == 0)
        {
            m_bFailed = true;
            Finished();
            return;
        }
        m_AllAssets = objects;
        Finished();
        s_Log.LogDebug("Asset '{Name}' loaded: {Objects} objects, {Instances} waiting instances", m_strFileName, objects.Length, m_ListObject.Count);
        for (int i = m_ListObject.Count - 1; i >= 0; i--)
        {
            m_ListObject[i].Create();
        }
    }

    private void Finished() => m_dLoadSeconds = Stopwatch.GetElapsedTime(m_LoadStarted).TotalSeconds;

    // Dependencies are expected to be of kind Depend; one of another kind counts once its asset is loaded or failed.
    private static bool IsComplete(PrefabObject d) =>
        d is ObjectDepend depend ? depend.Complete() : d.m_Asset.m_AllAssets != null || d.m_Asset.m_bFailed;
}
