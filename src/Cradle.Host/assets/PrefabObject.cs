namespace Cradle.Host;

/// <summary>Base of every instance made from an asset.</summary>
public abstract class PrefabObject
{
    /// <summary>The asset the instance was made from; set before anything else happens to it, never changed.</summary>
    public PrefabAsset m_Asset = null!;

    /// <summary>Runs the creation step once the asset's objects are loaded.</summary>
    public void Create() => OnCreate();

    /// <summary>Leaves the asset (which may unload its archive), then tears down the instance's own objects.</summary>
    public void Destroy()
    {
        m_Asset?.RemoveInstance(this);
        OnDestroy();
    }

    protected abstract void OnCreate();

    protected abstract void OnDestroy();
}
