using Cradle.Engine.Animation;

namespace Cradle.Host;

/// <summary>An animation clip that models play, under the file title of its asset.</summary>
public sealed class ObjectAnim : PrefabObject
{
    /// <summary>The asset's first loaded object when it is a clip; null until created and for a failed asset.</summary>
    public AnimationClip? m_Clip;

    public string? m_strName;

    protected override void OnCreate()
    {
        m_Clip = m_Asset.m_AllAssets is { Length: > 0 } all ? all[0] as AnimationClip : null;
        m_strName = Static.GetFileTitle(m_Asset.m_strFileName);
    }

    protected override void OnDestroy()
    {
    }
}
