namespace Cradle.Host;

/// <summary>One use of a dependency archive, held by the asset that needs it.</summary>
public sealed class ObjectDepend : PrefabObject
{
    public bool m_bComplete;

    /// <summary>Loaded, or failed: a failed dependency never holds up the asset that needs it.</summary>
    public bool Complete() => m_bComplete || m_Asset.m_bFailed;

    protected override void OnCreate() => m_bComplete = true;

    protected override void OnDestroy()
    {
    }
}
