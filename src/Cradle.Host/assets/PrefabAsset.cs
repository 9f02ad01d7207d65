namespace Cradle.Host;

// Not built yet: the loading lifecycle comes with the asset issue. The fields are the ones other parts read.
public sealed class PrefabAsset
{
    public string m_strFileName = "";
    public string m_strFullPath = "";
    public PrefabType m_Type;

    /// <summary>The archive's loaded objects in index order; null until loaded. Instances read element 0.</summary>
    public object[]? m_AllAssets;

    public readonly List<PrefabObject> m_ListObject = [];
    public int m_nPreload;
    public bool m_bFailed;

    public void RemoveInstance(PrefabObject obj) => m_ListObject.Remove(obj);
}
