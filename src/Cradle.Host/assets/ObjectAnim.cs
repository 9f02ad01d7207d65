using Cradle.Engine.Animation;

namespace Cradle.Host;

/// <summary>An animation clip that models play, under the file title of its asset's name.</summary>
public sealed class ObjectAnim : PrefabObject
{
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
